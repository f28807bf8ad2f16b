/*
 * Drops products from a box attached to a vending machine and hides the box while its limit of
 * created items is reached. A tap calls CreateItem, which attaches the product to the machine and
 * records it on the box; AddCreateItem and RemoveCreateItem both refresh the visibility through
 * UpdateState.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Money;

/// <summary>A product box standing on a vending machine: a tap drops one product; sold out, it vanishes until a product is gone again.</summary>
public class VendingMachineBoxItem : BaseItem
{
    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        UpdateState();
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        CreateItem();
    }

    public override void AddCreateItem(BaseItem item)
    {
        base.AddCreateItem(item);
        UpdateState();
    }

    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        UpdateState();
    }

    public BaseItem? CreateItem()
    {
        if (!CreateLinks.HasStock(this)) return null;
        // A box that isn't attached to a vending machine gives nothing, as the machine supplies
        // the drop position and becomes the product's parent.
        if (parentItem is not VendingMachineItem machine || parentItem.itemData.scriptType != ItemScriptTypeConst.VENDING_MACHINE) return null;
        var position = machine.GetCreatePosition();
        var item = CreateLinks.Create(itemData.createIds![0], position);
        if (item == null) return null;
        machine.AttachItem(item, DepthType.Back, AttachType.Place, false);
        item.depthSystem?.SortBaseNode();
        AddCreateItem(item);
        item.DropDown(position, true);
        return item;
    }

    /// <summary>
    /// Only the model is hidden, so the box itself can still react to RemoveCreateItem and
    /// reappear. With createAmount 4 it shows for 0 to 3 products and hides at 4.
    /// </summary>
    public void UpdateState() => model?.SetActive(archiveData != null && archiveData.createIndexs.Count < itemData.createAmount);

    public int GetCreateItemAmount(int itemId)
    {
        if (archiveData == null) return 0;
        var n = 0;
        foreach (var i in archiveData.createIndexs)
            if (i == itemId) n++;
        return n;
    }
}
