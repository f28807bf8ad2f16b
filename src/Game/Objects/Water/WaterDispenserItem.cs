using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Water;

/// <summary>
/// A water dispenser: its child "WaterOutlet" is a part trigger at which cups fill, and its stream "Water" (tinted with
/// the kind's body colour, the colour cups take in) shows while at least one cup is filling there.
/// </summary>
public class WaterDispenserItem : BaseItem
{
    public SceneNode? waterOutlet;
    public SceneNode? water;
    public SpriteView? waterSprite;
    public readonly List<BaseItem> targetItems = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        waterOutlet = FindChild(model, "WaterOutlet");
        if (waterOutlet != null) InitComponentTrigger(waterOutlet, ItemComponentTrigger.Type.WaterOutlet);
        water = FindChild(model, "Water");
        waterSprite = water?.Get<SpriteView>();
        if (waterSprite != null) waterSprite.Color = itemData.bodyColor.ToColorF();
    }

    /// <summary>Makes <paramref name="obj"/> a part trigger of this object, of the given type and without handlers.</summary>
    public void InitComponentTrigger(SceneNode obj, ItemComponentTrigger.Type type)
    {
        obj.Layer = LayerConst.ITEM_COMPONENT;
        var trigger = obj.Get<ItemComponentTrigger>() ?? obj.Add<ItemComponentTrigger>();
        trigger.Init(this, type, null, null, null);
        var c = obj.Get<BoxCollider>();
        if (c != null) c.IsTrigger = true;
    }

    public void AddTargetItem(BaseItem item)
    {
        if (item != null && !targetItems.Contains(item)) targetItems.Add(item);
        UpdateWaterState();
    }

    public void RemoveTargetItem(BaseItem item)
    {
        targetItems.Remove(item);
        UpdateWaterState();
    }

    /// <summary>The stream shows exactly while a live cup fills here; cups that went away are forgotten.</summary>
    public void UpdateWaterState()
    {
        targetItems.RemoveAll(i => !Exists(i));
        water?.SetActive(targetItems.Count > 0);
    }
}
