/*
 * Turns one touch into a new object and keeps a stock display in step with the creator's count.
 * TouchDown gets a kind and an instance from CreateLinks, then passes the running touch on to the
 * new object. Creation, removal and ResetState all end in UpdateState, which reads
 * archiveData.createIndexs, so AddCreateItem or the base call has to come before it.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Creators;

/// <summary>
/// A touch makes a random configured object under the finger, and the same touch drags it away; the children of
/// "State" show how much stock is left (without "State" nothing is shown).
/// </summary>
public class ItemCreatorBItem : BaseItem
{
    public SceneNode? stateTrans;
    public int stateNum;
    public int step;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        stateTrans = FindChild(model, "State");
        stateNum = stateTrans?.Children.Count ?? 0;
        // Stock units between neighbouring children, rounded down: an amount of 10 with 6 children
        // gives 10 / 5 = 2. A lone child would mean dividing by zero, so it gets 0.
        step = stateNum > 1 ? Math.Max(0, itemData.createAmount) / (stateNum - 1) : 0;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (!CreateLinks.HasStock(this)) return;
        var at = touchEventData.curPos;
        var item = CreateLinks.Create(CreateLinks.PickId(this), new Vec3(at.X, at.Y, 0f));
        if (item == null) return;
        AttachItem(item, (DepthType)itemData.placeSortType, (AttachType)(itemData.placeAttachType + 1), true);
        AddCreateItem(item);
        touchEventData.selectItem = item;
        // The new object did not exist when the finger landed, so it is given its own TouchDown
        // here.
        item.TouchDown(touchEventData);
        UpdateState();
    }

    public override void ResetState()
    {
        base.ResetState();
        UpdateState();
    }

    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        UpdateState();
    }

    void UpdateState()
    {
        if (stateNum <= 0 || stateTrans == null || archiveData == null) return;
        var remaining = itemData.createAmount - archiveData.createIndexs.Count;
        var shown = false;
        for (var i = 0; i < stateTrans.Children.Count; i++)
        {
            var child = stateTrans.Children[i];
            var value = i * step;
            child.Name = value.ToString(CultureInfo.InvariantCulture);
            // The first child whose value reaches the remaining stock is the one shown: with a
            // step of 2 and 7 left, that is 8.
            var show = !shown && value >= remaining;
            child.SetActive(show);
            shown |= show;
        }
    }
}
