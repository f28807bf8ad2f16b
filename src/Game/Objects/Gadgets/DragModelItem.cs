/*
 * Swaps the model's sprite and shifts the model while a finger holds the item, then puts both back
 * from the values Init stored. Both touch methods change the look before they call the base, so
 * the base runs with the new look already in place.
 */
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>Shows another sprite, shifted, while it is held ("DragModel").</summary>
public class DragModelItem : BaseItem
{
    public Sprite? originalSprite;
    public Vec3 originalPosition;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Once a sprite is stored, a further Init leaves it alone, so a swapped-in look cannot
        // replace the original.
        if (originalSprite != null || model == null) return;
        originalSprite = model.Get<SpriteView>()?.Sprite;
        originalPosition = model.LocalPosition;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        var drag = FindChild(model, "DragModel");
        var view = model?.Get<SpriteView>();
        if (itemData.canDrag && childItems.Count == 0 && drag != null && view != null)
        {
            view.Sprite = drag.Get<SpriteView>()?.Sprite ?? view.Sprite;
            model!.LocalPosition += drag.LocalPosition;
        }
        base.TouchDown(touchEventData);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        if (itemData.canDrag && model != null)
        {
            var view = model.Get<SpriteView>();
            if (view != null) view.Sprite = originalSprite;
            model.LocalPosition = originalPosition;
        }
        base.TouchUp(touchEventData);
    }
}
