using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A tap slides the model between its rest point and "EndPoint" in one second (a drawer, a sliding panel).</summary>
public class QuicklyTouchChangePosItem : BaseItem
{
    public enum State { OriginalPoint = 0, EndPoint = 1 }

    public State state;
    /// <summary>The two points, kept relative to the object so that a carried object's part slides with it.</summary>
    public Vec2 originalPoint;
    public Vec2 endPoint;
    public bool isPlayAnim;
    public float animTimer;
    public Vec2 startPos;
    public Vec2 endPos;
    public Vec2 tempPos;

    public override void ResetState()
    {
        base.ResetState();
        if (model == null) return;
        var lp = model.LocalPosition;
        originalPoint = new Vec2(lp.X, lp.Y);
        var end = FindChild(model, "EndPoint");
        if (end == null) ItemContext.Current.ErrorOnce("物件" + itemData.id + " 未配置EndPoint");
        // "EndPoint" is a child of the model: in the object's frame it lies at the model's point plus its offset.
        var e = end?.LocalPosition ?? Vec3.Zero;
        var s = model.LocalScale;
        endPoint = originalPoint + new Vec2(e.X * s.X, e.Y * s.Y);
        var saved = archiveData?.state == 1 ? State.EndPoint : State.OriginalPoint;
        state = State.OriginalPoint;
        SetState((int)saved);
    }

    public void SetState(int val)
    {
        var v = val != 0 ? State.EndPoint : State.OriginalPoint;
        if (v == state) return;
        state = v;
        ZKTransform.SetLocalXY(model, v == State.EndPoint ? endPoint : originalPoint);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isPlayAnim || model == null) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        isPlayAnim = true;
        animTimer = 0f;
        if (state == State.EndPoint)
        {
            startPos = endPoint;
            endPos = originalPoint;
            state = State.OriginalPoint;
        }
        else
        {
            startPos = originalPoint;
            endPos = endPoint;
            state = State.EndPoint;
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        animTimer += Clock.FrameTime;
        if (animTimer >= 1f)
        {
            animTimer = 1f;
            isPlayAnim = false;
        }
        tempPos = startPos + (endPos - startPos) * animTimer;
        ZKTransform.SetLocalXY(model, tempPos);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
