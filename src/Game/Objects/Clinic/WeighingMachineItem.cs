using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>A weighing scale: four digits show the sum of the weight units of what stands on it directly.</summary>
public sealed class WeighingMachineItem : BaseItem
{
    public const float WEIGHT_FACTOR = 13.9f;

    public int weight;
    public Engine.SceneNode? numTrans;
    public SpriteAssets? spriteAssets;
    DigitDisplay? display;
    // Each child's weight as it was added, so taking it off subtracts exactly that (it may have changed size since).
    readonly Dictionary<BaseItem, int> weights = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteAssets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        numTrans = TemplateParts.Require(this, model, "Num");
        display = new DigitDisplay(numTrans, spriteAssets, 4);
    }

    public string ShownDigits => display?.Text ?? "";

    /// <summary>The integer part of collider width × height × scale × 13.9, in single precision.</summary>
    public static int WeightUnit(BaseItem item) => (int)(item.GetWeight() * WEIGHT_FACTOR);

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        var unit = Math.Max(0, WeightUnit(item));
        weights[item] = unit;
        weight += unit;
        SetNumber(weight);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item == null || !weights.Remove(item, out var unit)) return;
        weight = Math.Max(0, weight - unit);
        SetNumber(weight);
    }

    public void SetNumber(int num) => display?.Show(num);
}
