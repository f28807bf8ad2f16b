using MapleLane.Game.Constants;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Cars;

/// <summary>A loose tyre: let go on a car's tyre, it takes that tyre's place and the car's old tyre falls off.</summary>
public class TyreItem : BaseItem
{
    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var view = model?.Get<Engine.Rendering.SpriteView>();
        var sprite = model?.Get<Visuals.SpriteAssets>()?.GetSprite("tyre_" + itemData.tyreId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (view != null && sprite != null) view.Sprite = sprite;
    }

    public override void CheckColls()
    {
        CarItem? car = null;
        var isLeft = false;
        foreach (var d in itemCompColls)
        {
            var t = d.trigger;
            if (t == null || t.IsDestroyed || t.type is not (ItemComponentTrigger.Type.LeftTyre or ItemComponentTrigger.Type.RightTyre)) continue;
            if (!Exists(t.owner) || t.owner!.itemData.scriptType != ItemScriptTypeConst.CAR || t.owner is not CarItem c) continue;
            car = c;
            isLeft = t.type == ItemComponentTrigger.Type.LeftTyre;
            break;
        }
        if (car == null)
        {
            base.CheckColls();
            return;
        }
        car.ChangeTyre(isLeft, itemData.tyreId);
        // Removing the tyre destroys it at once: nothing of it is touched after this.
        if (archiveData != null) GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData.index));
    }
}
