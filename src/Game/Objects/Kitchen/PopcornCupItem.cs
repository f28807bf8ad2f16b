/*
 * Turns an empty cup into a full one on contact with popcorn. The piece is not attached as a
 * child: OnItemTriggerEnter asks for its removal by event and only the state remembers it. That
 * state drives the visible "Popcorn" child, eating, placing and saving.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>A popcorn cup: dragged empty over a piece of popcorn, it takes the piece in and shows "Popcorn"; full, it can be eaten and holds nothing else.</summary>
public class PopcornCupItem : BaseItem
{
    public enum State { Empty = 0, Full = 1 }

    public State state = State.Empty;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Hidden explicitly because SetState returns early for a saved 0, which equals the initial
        // state.
        ZKTransform.SetObjectActive(FindChild(model, "Popcorn"), false);
        SetState(data.state);
    }

    public void SetState(int val)
    {
        if (val == (int)state) return;
        // Any nonzero value counts as Full.
        state = val == 0 ? State.Empty : State.Full;
        ZKTransform.SetObjectActive(FindChild(model, "Popcorn"), state == State.Full);
    }

    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        var other = collData.item;
        // A cup already holding an item takes no popcorn, even while its state is Empty.
        if (state != State.Empty || other?.archiveData == null || other.itemData.type != ItemTypeConst.POPCORN || childItems.Count > 0) return;
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, other.archiveData.index));
        SetState((int)State.Full);
    }

    public override bool CanEat() => state == State.Full;

    public override bool CanPlaceItem(BaseItem item) => state != State.Full && base.CanPlaceItem(item);

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (state != State.Empty) obj[A.STATE] = R.Int((int)state);
    }
}
