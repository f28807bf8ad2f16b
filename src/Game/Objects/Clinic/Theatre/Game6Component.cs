using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>
/// Monitor game 6: the syringe is dragged onto the marked spot, then its plunger is pushed down until it is empty; taps on
/// the placed syringe change the colour of what is in it.
/// </summary>
public sealed class Game6Component : OperationComponent
{
    // The rectangle in which the spot is marked and the syringe's tip is dragged.
    public float MIN_X = -2.37f, MAX_X = -0.24f, MIN_Y = -3.25f, MAX_Y = -1.39f;
    /// <summary>How close the tip must come to the spot in both directions to settle on it.</summary>
    public const float SNAP = 0.1f;
    /// <summary>The plunger's local y when empty and its travel to full.</summary>
    public const float POLE_EMPTY_Y = 2.33f, POLE_TRAVEL = 1.625f;

    public SceneNode? needleTubing;
    public SpriteView? waterSprite;
    public SceneNode? pole;
    public SceneNode? target;
    public float fillAmount = 1f;
    public bool isMoving, isMoveComplete, isTouching, isComplete;
    public static readonly Rgba32[] colors =
    [
        new(227, 81, 82, 255), new(255, 151, 57, 255), new(197, 176, 255, 255),
        new(45, 170, 173, 255), new(255, 223, 87, 255), new(82, 220, 180, 255),
    ];
    public int curColorIndex;
    public Vec2 lastTouchPoint;
    public float newX, newY;
    public SceneNode? btnBack;
    public readonly List<SceneNode> efcs = new();

    protected override void OnCreated()
    {
        btnBack = Node.Find("BtnBack");
        needleTubing = Node.Find("NeedleTubing");
        waterSprite = needleTubing?.Find("WaterFill")?.Get<SpriteView>();
        pole = needleTubing?.Find("Pole");
        target = Node.Find("Target");
        FillMaterial.Setup(waterSprite);
        if (target != null)
        {
            var random = Node.Context.Services.Random;
            var x = random.Range(MIN_X, MAX_X);
            var y = random.Range(MIN_Y, MAX_Y);
            ZKTransform.SetLocalXY(target, x, y);
        }
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        var hit = TouchedPiece(touchEventData.curPos);
        if (MonitorSparkle.Is(hit, btnBack))
        {
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            displayer.ChangeType((int)OperationDisplayerItem.Type.Main);
            return;
        }
        isMoving = false;
        isTouching = false;
        if (hit != null && hit == needleTubing)
        {
            if (!isMoveComplete) isMoving = true;
            else if (!isComplete)
            {
                AudioManager.Instance.PlaySound(AudioConst.BTN_1);
                ChangeColor();
            }
        }
        else if (hit != null && hit == pole && !isComplete) isTouching = true;
        lastTouchPoint = touchEventData.curPos;
    }

    /// <summary>The syringe's content takes the next colour of the list, round to the first after the last.</summary>
    public void ChangeColor()
    {
        curColorIndex = (curColorIndex + 1) % colors.Length;
        ZKTransform.SetSpriteColor(waterSprite, colors[curColorIndex]);
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        var at = touchEventData.curPos;
        if (isMoving && needleTubing != null && !needleTubing.IsDestroyed)
        {
            var p = needleTubing.LocalPosition;
            newX = Math.Clamp(p.X + (at.X - lastTouchPoint.X), MIN_X, MAX_X);
            newY = Math.Clamp(p.Y + (at.Y - lastTouchPoint.Y), MIN_Y, MAX_Y);
            if (target != null && MathF.Abs(newX - target.LocalPosition.X) < SNAP && MathF.Abs(newY - target.LocalPosition.Y) < SNAP)
            {
                ZKTransform.SetLocalXY(needleTubing, target.LocalPosition.X, target.LocalPosition.Y);
                if (pole?.Get<BoxCollider>() is { } box) box.Enabled = true;
                isMoving = false;
                isMoveComplete = true;
                AudioManager.Instance.PlaySound("sound_embed");
            }
            else ZKTransform.SetLocalXY(needleTubing, newX, newY);
        }
        else if (isTouching && at.Y < lastTouchPoint.Y)
        {
            SetFillAmount(fillAmount + (at.Y - lastTouchPoint.Y));
            if (fillAmount <= 0f)
            {
                isTouching = false;
                isComplete = true;
                if (needleTubing != null) MonitorSparkle.Show(Node, efcs, needleTubing.Position);
            }
        }
        lastTouchPoint = at;
    }

    /// <summary>How full the syringe is (0 to 1): its content is cut to that level and the plunger sits on it.</summary>
    public void SetFillAmount(float val)
    {
        fillAmount = Math.Clamp(val, 0f, 1f);
        FillMaterial.SetFill(waterSprite, fillAmount);
        ZKTransform.SetLocalY(pole, fillAmount * POLE_TRAVEL + POLE_EMPTY_Y);
    }

    protected override void OnDestroyed() => MonitorSparkle.Release(efcs);
}
