using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Incubators;

/// <summary>A pet egg: when an incubator's count-down ends it hatches, in place, into one of the young animals it lists.</summary>
public sealed class PetEggItem : BaseItem
{
    /// <summary>Turns the egg into a young animal where it lies; the animal, or null when the egg cannot hatch.</summary>
    public BaseItem? CreatePet()
    {
        var ids = itemData.changeIds;
        if (ids is not { Length: > 0 }) return null;
        var parent = parentItem;
        var depthType = depthSystem?.depthType ?? DepthType.Front;
        var attach = attachType;
        var pos = GetPosition();
        var id = ids[Node.Context.Services.Random.RangeExclusive(0, ids.Length)];
        var made = ItemContext.Current.place?.ChangeItem(this, id);
        if (!Exists(made)) return null;
        if (Exists(parent)) parent!.AttachItem(made!, depthType, attach, true);
        else made!.DropDown(pos, true);
        var root = made!.depthSystem;
        while (root?.parentNode != null) root = root.parentNode;
        root?.SortSelf(true);
        AudioManager.Instance.PlaySound(AudioConst.EXPLODE);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + EffectConst.EXPLODE_1, new Vec3(pos.X, pos.Y + 0.6f, pos.Z - 1f), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + EffectConst.BLINK_1, new Vec3(pos.X, pos.Y + 0.4f, pos.Z - 1f), 3f);
        return made;
    }
}
