/*
 * Runs a belt animation, a swaying platform and a number display for as long as the item has
 * children. SetState turns the stored or tapped state into a speed, and that one speed sets the
 * belt's frame interval, the sway and the rate of the slimming count. AttachItem starts the motion
 * from rest, OnLateFrame advances it, and ReleaseAttachItem stops it when the last child leaves.
 * Sway is kept as an offset from the platform position read in Init, so it does not build up over
 * time.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Rides;

/// <summary>
/// A treadmill with three speeds on a three-digit display: while something stands on it the belt runs and the
/// platform sways, and a fat pet standing on it first slims down.
/// </summary>
public class TreadmillItem : BaseItem
{
    public enum State { A = 0, B = 1, C = 2 }

    const float SWAY = 0.1f;
    /// <summary>
    /// Compared with time multiplied by speed, not plain seconds: the count takes 5 s at speed 0.4,
    /// 2.5 s at 0.8 and 2 s at 1.0.
    /// </summary>
    const float SLIM_COUNT = 2f;

    public State state;
    public float speed = 1f;
    public FrameAnimation? trackAnim;
    public float trackAnimOriginalSpeed;
    public Vec2 originalPlatformPos;
    public float curDifX;
    public float curDifY;
    public bool isMoveRight;
    public float stayTimer;
    public SceneNode? numTrans;
    public SpriteAssets? spriteAssets;
    DigitDisplay? display;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        trackAnim = FindChild(model, "Anim")?.Get<FrameAnimation>();
        // Kept so that each speed change divides the model's own interval and not an already
        // changed one.
        trackAnimOriginalSpeed = trackAnim?.interval ?? 0f;
        var platform = GetPlatform();
        if (platforms is { Count: > 0 } && platform != null) originalPlatformPos = new Vec2(platform.LocalPosition.X, platform.LocalPosition.Y);
        spriteAssets = model?.Get<SpriteAssets>();
        numTrans = FindChild(model, "Num");
        display = new DigitDisplay(numTrans, spriteAssets, 3);
        // Comes last because SetState uses the belt animation and the display found above.
        SetState(data.state);
    }

    public void SetState(int val)
    {
        state = (State)val;
        // An unknown state keeps the current speed, which is 1 on a new item.
        speed = state switch { State.A => 0.4f, State.B => 0.8f, State.C => 1.0f, _ => speed };
        RefreshDisplay();
        // The interval is the inverse of speed: at 0.4 each frame lasts 2.5 times as long as in
        // the model. A missing or zero interval is left alone.
        if (trackAnim != null && trackAnimOriginalSpeed > 0f) trackAnim.interval = trackAnimOriginalSpeed / speed;
    }

    void RefreshDisplay()
    {
        // An empty treadmill shows 0 whatever its state, so this has to run again whenever
        // children come or go, not only when the speed changes.
        var shown = childItems.Count == 0 ? 0 : state switch { State.A => 40, State.B => 80, State.C => 120, _ => 0 };
        display?.Show(shown);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound("sound_btn_1");
        // The speeds go round from A to B to C and back to A; an unknown state also goes to A.
        SetState(state switch { State.A => (int)State.B, State.B => (int)State.C, _ => (int)State.A });
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (childItems.Count > 0)
        {
            if (trackAnim != null && !trackAnim.isPlaying) trackAnim.Play(true);
            // Each new arrival, even beside another child, centres the platform and restarts the
            // slimming count.
            PlatformAtRest();
            isMoveRight = true;
            stayTimer = 0f;
            RefreshDisplay();
        }
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        // While another child remains, belt, sway and count carry on undisturbed.
        if (childItems.Count > 0) return;
        trackAnim?.Stop();
        PlatformAtRest();
        RefreshDisplay();
    }

    void PlatformAtRest()
    {
        curDifX = curDifY = 0f;
        MovePlatform();
    }

    void MovePlatform()
    {
        if (platforms is not { Count: > 0 }) return;
        var p = platforms[0];
        var lp = p.LocalPosition;
        // Only x and y are set from the stored rest position; z is taken from the node as it is
        // now.
        p.LocalPosition = new Vec3(originalPlatformPos.X + curDifX, originalPlatformPos.Y + curDifY, lp.Z);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (childItems.Count == 0) return;
        var dt = Clock.FrameTime;
        if (isMoveRight)
        {
            curDifX += speed * dt;
            // Clamping to the limit before turning keeps a long frame from carrying the platform
            // past 0.1 on either side.
            if (curDifX >= SWAY) { curDifX = SWAY; isMoveRight = false; }
        }
        else
        {
            curDifX -= speed * dt;
            if (curDifX <= -SWAY) { curDifX = -SWAY; isMoveRight = true; }
        }
        MovePlatform();
        stayTimer += dt * speed;
        if (stayTimer >= SLIM_COUNT)
        {
            var first = childItems[0];
            // Only the first child is checked, and the count restarts whether or not it was a pet
            // of this type.
            if (first.itemData.scriptType == ItemScriptTypeConst.ANIMAL_B && first is AnimalBItem pet) pet.TurnToThin();
            stayTimer = 0f;
        }
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
