/*
 * Runs a three-step cycle driven by taps: brushes rise, rolls spin with foam, then the rolls slow
 * down and the brushes sink. The field state holds the step the gantry is in or heading for, while
 * animState holds the vertical movement still running and blocks taps until it ends. QuicklyTouch
 * only sets up a step; OnLateFrame moves the nodes over the following frames and ends the cycle
 * with the car check. Init must gather the brushes and rolls before SetState, which places them
 * straight from the saved state.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Cars;

/// <summary>
/// A car-wash gantry: taps raise its brushes ("Brush", each with its rolls) out of the floor, spin them with foam, and
/// let them run down and sink; once they are down, every toy car standing in the wash sparkles clean.
/// </summary>
public class CarBrushItem : BaseItem
{
    public enum Anim { Static = 0, Up = 1, Down = 2 }
    public enum State { Down = 0, UpStatic = 1, UpRoll = 2 }

    public const float DOWN_Y = -4f;
    public const float UP_Y = 0.2f;
    public const float MAX_SPEED = 180f;
    public const float ACCELERATION = 90f;
    /// <summary>The wash where cars get clean: its size and its centre relative to the gantry.</summary>
    public static readonly Vec2 CHECK_SIZE = new(5.325f, 4.29f);
    public static readonly Vec2 CHECK_OFFSET = new(-0.34f, 2.65f);

    public readonly List<SceneNode> brushes = new();
    public readonly List<SceneNode> balls = new();
    public float curY;
    public float ballAngle;
    /// <summary>
    /// Roll speed in degrees per second, between 0 and MAX_SPEED; it also decides when the brushes
    /// may start to sink.
    /// </summary>
    public float speed;
    public Anim animState;
    public State state;
    public SceneNode? bubbleEfc;
    readonly List<Hit> hits = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        if (model != null)
            foreach (var c in model.Children)
                if (c.Name == "Brush")
                {
                    InitBrushZ(c);
                    brushes.Add(c);
                }
        SetState(data.state);
    }

    /// <summary>
    /// Spreads the rolls over separate depths and adds them to balls. With three rolls the brush
    /// sits at 4 gaps and the rolls at -1, -2 and -3 inside it, so on an unscaled brush they end at
    /// 3, 2 and 1 gaps in the model.
    /// </summary>
    public void InitBrushZ(SceneNode brush)
    {
        var n = brush.ChildCount;
        for (var i = n - 1; i >= 0; i--)
        {
            var ball = brush.GetChild(i);
            ZKTransform.SetLocalZ(ball, (i + 1) * -ZAxisConst.ITEM_INSIDE_GAP);
            balls.Add(ball);
        }
        ZKTransform.SetLocalZ(brush, (n + 1) * ZAxisConst.ITEM_INSIDE_GAP);
    }

    /// <summary>
    /// Type 1 is the tall box for raised brushes, any other value the low one. The lower edge
    /// hardly moves: 2.57 - 2.4 = 0.17 when tall, 0.57 - 0.405 = 0.165 when low.
    /// </summary>
    public void SetModelCollSize(int type)
    {
        if (coll == null) return;
        if (type == 1)
        {
            coll.Offset = new Vec2(-0.34f, 2.57f);
            coll.Size = new Vec2(5.89f, 4.8f);
        }
        else
        {
            coll.Offset = new Vec2(-0.34f, 0.57f);
            coll.Size = new Vec2(5.89f, 0.81f);
        }
    }

    /// <summary>
    /// Jumps to a saved state without movement or sound. A gantry restored as UpRoll starts with
    /// speed 0, so its rolls spin up again from rest.
    /// </summary>
    public void SetState(int val)
    {
        state = (State)val;
        switch (state)
        {
            case State.Down:
                SetBrushesY(DOWN_Y);
                SetModelCollSize(0);
                break;
            case State.UpStatic:
                SetBrushesY(UP_Y);
                SetModelCollSize(1);
                break;
            case State.UpRoll:
                PlayBubbleEffect();
                SetBrushesY(UP_Y);
                SetModelCollSize(1);
                break;
        }
    }

    public void SetBrushesY(float y)
    {
        foreach (var b in brushes) ZKTransform.SetLocalY(b, y);
    }

    public void SetBallsRotation(float angle)
    {
        foreach (var b in balls) b.RotationZ = angle;
    }

    public void PlayBubbleEffect() => PlayDragEffectLoop(ref bubbleEfc);

    public void StopBubbleEffect() => SetEffectLoop(bubbleEfc, false);

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (animState != Anim.Static) return;
        switch (state)
        {
            case State.Down:
                animState = Anim.Up;
                // The target state is stored as the movement begins, so a save made halfway
                // records where the brushes will end. The collider grows now too, before the
                // brushes have risen.
                state = State.UpStatic;
                curY = DOWN_Y;
                SetModelCollSize(1);
                PlayAudio("sound_car_brush_1", false);
                break;
            case State.UpStatic:
                state = State.UpRoll;
                PlayBubbleEffect();
                PlayAudio("sound_car_brush_2", true);
                break;
            case State.UpRoll:
                // The foam stops at once, but the rolls keep their speed here; OnLateFrame has to
                // run it down before curY starts to change.
                animState = Anim.Down;
                state = State.Down;
                curY = UP_Y;
                StopBubbleEffect();
                break;
        }
    }

    protected override void OnLateFrame()
    {
        if (archiveData == null) return;
        var dt = Clock.FrameTime;
        if (state == State.UpRoll)
        {
            // Gains 90 degrees per second each second, so full speed is reached after 2 s.
            speed = MathF.Min(speed + ACCELERATION * dt, MAX_SPEED);
            ballAngle += dt * speed;
            SetBallsRotation(ballAngle);
        }
        if (animState == Anim.Up)
        {
            // The 4.2 units from DOWN_Y to UP_Y take about 1.05 s at 4 units per second; the last
            // step is set to UP_Y exactly, so no overshoot remains.
            curY += 4f * dt;
            if (curY >= UP_Y)
            {
                SetBrushesY(UP_Y);
                animState = Anim.Static;
            }
            else SetBrushesY(curY);
        }
        else if (animState == Anim.Down)
        {
            // Slowing comes first and sinking second: from full speed the rolls need about 2 s to
            // stop, and only later frames lower the brushes.
            if (speed > 0f)
            {
                speed -= ACCELERATION * dt;
                if (speed < 0f)
                {
                    // Clamped before the angle is advanced, so the rolls never turn backwards; the
                    // looping sound is removed in the same step.
                    speed = 0f;
                    RemoveAudioPlayer();
                }
                ballAngle += dt * speed;
                SetBallsRotation(ballAngle);
            }
            else
            {
                curY -= 4f * dt;
                if (curY <= DOWN_Y)
                {
                    SetBrushesY(DOWN_Y);
                    animState = Anim.Static;
                    // The low collider returns only once the brushes are fully down, and the cars
                    // are checked at that moment, once per cycle.
                    SetModelCollSize(0);
                    CheckCarIsClean();
                }
                else SetBrushesY(curY);
            }
        }
    }

    /// <summary>Every toy car whose model overlaps the wash sparkles.</summary>
    public void CheckCarIsClean()
    {
        var p = GetPosition();
        // The zero direction makes the cast a test of the box where it stands. For a gantry at (0,
        // 0) it covers x from about -3.0 to 2.32 and y from about 0.5 to 4.8.
        Physics.World.BoxCastAll(new Vec2(p.X, p.Y) + CHECK_OFFSET, CHECK_SIZE, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM, hits);
        foreach (var h in hits)
        {
            // The object is looked up on the parent of the collider's node; hits without one, and
            // objects that are not cars, are skipped. The car's own data is not changed.
            var car = h.Collider.Node.Parent?.Get<BaseItem>();
            if (!Exists(car) || car!.itemData.scriptType != ItemScriptTypeConst.CAR) continue;
            var at = car.GetPosition();
            AudioManager.Instance.PlaySound("sound_blink");
            KitchenFx.Effect("efc_blink_1", new Vec3(at.X, at.Y + 1.5f, at.Z - ZAxisConst.ITEM_INSIDE_EFC), 3f);
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Down is left out of the record, also while the brushes are still sinking, because state
        // is already Down by then.
        if (state != State.Down) obj[A.STATE] = R.Int((int)state);
    }
}
