/*
 * Adds a lid to a bin: the lid state decides whether the inherited height test is asked at all,
 * and it is saved with the record. Loading and tapping both go through SetState, which swaps the
 * two lid nodes and fits the collider to the one shown. The swallowing shake and the destroy point
 * stay those of TrashcanItem.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Physics;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Bins;

/// <summary>A toilet: a bin with a lid, swallowing only while open; a tap lifts or lowers the lid ("Open" and "Close").</summary>
public class ClosestoolItem : TrashcanItem
{
    public enum State { Close = 0, Open = 1 }

    public const string LID_SOUND = "sound_closestool_open_close";

    public State state;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Any stored value but 1 counts as closed. As state starts at Close, SetState then returns
        // at once and leaves the model as loaded.
        SetState(data.state == (int)State.Open ? 1 : 0);
    }

    protected override void OnLateFrame() => base.OnLateFrame();

    public override bool CanDestroyItem(BaseItem item) => state == State.Open && base.CanDestroyItem(item);

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        SetState(state == State.Open ? 0 : 1);
        AudioManager.Instance.PlaySound(LID_SOUND);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }

    public void SetState(int val)
    {
        if (val == (int)state) return;
        // Set before the node lookup, so a model lacking a lid node still changes what it swallows
        // and saves.
        state = (State)val;
        var open = FindChild(model, "Open");
        var close = FindChild(model, "Close");
        if (open == null || close == null) return;
        open.SetActive(state == State.Open);
        close.SetActive(state == State.Close);
        var shown = state == State.Open ? open : close;
        var box = shown.Get<BoxCollider>();
        if (box == null || coll == null) return;
        coll.Size = box.Size;
        var lp = shown.LocalPosition;
        // The box offset is relative to the lid node, so the node's position is added: 0.1 on a
        // node at 0.5 gives 0.6.
        coll.Offset = box.Offset + new Vec2(lp.X, lp.Y);
    }
}
