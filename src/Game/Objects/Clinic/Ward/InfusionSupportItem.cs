using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>
/// The drip stand: a bag dropped on its hook ("Pipe") hangs at "Platform/Point" and the bag hanging there before falls
/// to the floor. Its bracelet (the kind named by the stand's parameter) drains the hanging bag while it is on a person,
/// and may not be put on anybody while the stand is in the drawer.
/// </summary>
public sealed class InfusionSupportItem : BaseItem
{
    public InfusionBagItem? bagItem;
    public InfusionBraceletItem? braceletItem;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        InitComponentTrigger(TemplateParts.Require(this, model, "Pipe"), (int)ItemComponentTrigger.Type.InfusionBagBox);
    }

    public void InitComponentTrigger(object? obj, int type)
    {
        if (obj is not Engine.SceneNode pipe) return;
        pipe.Layer = LayerConst.ITEM_COMPONENT;
        var trigger = pipe.Get<ItemComponentTrigger>() ?? pipe.Add<ItemComponentTrigger>();
        trigger.Init(this, (ItemComponentTrigger.Type)type, null, null, null);
    }

    // A hanging bag stays untouchable whatever the stand's own colliders do.
    public override void SetChildsColliderEnabled(bool val)
    {
        foreach (var c in childItems)
            if (c is not InfusionBagItem) c.SetAllCollidersEnabled(val);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        if (done && item is InfusionBagItem bag)
        {
            bag.SetAllCollidersEnabled(false);
            bagItem = bag;
        }
        return done;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item is not InfusionBagItem bag) return;
        bag.SetAllCollidersEnabled(true);
        if (bagItem == bag) bagItem = null;
    }

    public override void SetLayer(int layer, int mapId)
    {
        base.SetLayer(layer, mapId);
        if (braceletItem == null || !Exists(braceletItem))
            braceletItem = Scene.Existing?.GetItemById(itemData.scriptParams) as InfusionBraceletItem;
        braceletItem?.SetCanAttach(layer != GameConst.LAYER_STORAGE_BOX);
    }

    /// <summary>The first bag hanging on the stand, or null.</summary>
    public BaseItem? GetInfusionBag()
    {
        foreach (var c in childItems)
            if (Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.INFUSION_BAG) return c;
        return null;
    }

    /// <summary>Hangs <paramref name="item"/> on the hook; the bag that hung there falls from its own x at the stand's height.</summary>
    public bool ChangeInfusionBag(BaseItem item)
    {
        if (GetInfusionBag() is { } old && old != item)
        {
            ReleaseAttachItem(old);
            var at = old.GetPosition();
            old.DropDown(new Vec3(at.X, GetPosition().Y, at.Z), false);
        }
        if (!AttachItem(item, DepthType.Front, AttachType.PlacePoint, true)) return false;
        AudioManager.Instance.PlaySound("sound_explode");
        var p = item.GetPosition();
        var efc = new Vec3(p.X, p.Y + 0.4f, p.Z - 0.0004f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", efc, 2f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", efc, 3f);
        return true;
    }

    /// <summary>Drains the hanging bag by half of <paramref name="val"/>, not below empty.</summary>
    public void MinusBagFill(float val)
    {
        if (GetInfusionBag() is InfusionBagItem bag) bag.MinusFillAmount(val);
    }
}
