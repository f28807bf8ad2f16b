using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Money;

namespace MapleLane.Game.Objects.Creators;

/// <summary>A payment card: dragged over a card terminal, it starts the terminal's payment.</summary>
public class CreditCardItem : BaseItem
{
    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        if (Exists(collData.item) && collData.item!.itemData.scriptType == ItemScriptTypeConst.POS && collData.item is POSItem pos)
            pos.SwipingCard();
    }
}
