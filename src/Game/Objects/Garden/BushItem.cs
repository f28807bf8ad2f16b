/*
 * Slides the front mask, and the object's collider with it, between x 0 (closed) and the x of
 * "EndPoint" (open). Init finds that point and ResetState applies the saved state without a slide;
 * a tap flips the state at once, and OnLateFrame moves the mask over the next second. The
 * colliders of the contents follow the state, not the mask's position.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Garden;

/// <summary>A bush whose foliage (the front mask) a tap slides aside to show what sits in it, or back over it.</summary>
public class BushItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    const float SLIDE_TIME = 1f;

    public State state = State.Open;
    public SceneNode? endPoint;
    public bool isPlayAnim;
    public float animTimer;
    public float startX;
    public float endX;

    /// <summary>
    /// Without an "EndPoint" the open and closed positions are both 0, and the foliage does not
    /// move.
    /// </summary>
    float OpenX => endPoint?.LocalPosition.X ?? 0f;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        endPoint = FindChild(model, "EndPoint");
    }

    public override void ResetState()
    {
        base.ResetState();
        if (archiveData == null) return;
        SetState(archiveData.state);
        // The model is drawn closed: a bush that comes back open must also look open.
        if (state == State.Open) SetMaskLocalX(OpenX);
    }

    public void SetState(int val)
    {
        // Zero is closed and any other value counts as open.
        var s = val == (int)State.Close ? State.Close : State.Open;
        if (s == state) return;
        state = s;
        SetContentsTouchable(s == State.Open);
        SetMaskLocalX(s == State.Open ? OpenX : 0f);
    }

    /// <summary>What lies in a closed bush cannot be touched, like the contents of a shut container.</summary>
    void SetContentsTouchable(bool val)
    {
        foreach (var c in childItems) c.SetAllCollidersEnabled(val);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        // Needed for an item that arrives in a closed bush, since SetContentsTouchable reaches
        // just the children present when the state changes.
        if (state == State.Close) item.SetAllCollidersEnabled(false);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        // Done in either state: an item taken out of a closed bush would otherwise stay
        // untouchable.
        item?.SetAllCollidersEnabled(true);
    }

    public void SetMaskLocalX(float x)
    {
        if (frontMask != null)
        {
            var lp = frontMask.LocalPosition;
            frontMask.LocalPosition = new Vec3(x, lp.Y, lp.Z);
        }
        // The collider's x offset moves with the foliage, so the touch area stays on what is
        // drawn.
        if (coll != null) coll.Offset = new Vec2(x, coll.Offset.Y);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isPlayAnim) return;
        if (state == State.Open)
        {
            state = State.Close;
            SetContentsTouchable(false);
            startX = OpenX;
            endX = 0f;
        }
        else
        {
            state = State.Open;
            SetContentsTouchable(true);
            startX = 0f;
            endX = OpenX;
        }
        isPlayAnim = true;
        animTimer = 0f;
        AudioManager.Instance.PlaySound("sound_bush_1");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        animTimer = MathF.Min(SLIDE_TIME, animTimer + Clock.FrameTime);
        if (animTimer >= SLIDE_TIME) isPlayAnim = false;
        // Closing with OpenX at 2, after 0.25 s x is 2 + (0 - 2) * 0.25 = 1.5. The capped timer
        // makes the last frame land exactly on endX.
        SetMaskLocalX(startX + (endX - startX) * animTimer / SLIDE_TIME);
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
