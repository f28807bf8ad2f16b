using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Pharmacy;

/// <summary>
/// The medicine packer: a pill put on it is wrapped 0.6 s later into its own package (the first kind of the pill's
/// create ids), which drops where the pill lay. Anything else on it stays as it is; a pill taken off in time stays
/// loose.
/// </summary>
public sealed class MedicinePackerItem : BaseItem
{
    public const float PACK_TIME = 0.6f;

    public readonly List<WaitPackItem> waitPackItems = new();

    static bool IsPill(BaseItem item) =>
        item.archiveData != null && item.itemData.type == ItemTypeConst.PILL && item.itemData.createIds is { Length: > 0 };

    public bool IsContainsItem(BaseItem item)
    {
        foreach (var w in waitPackItems)
            if (w.item == item) return true;
        return false;
    }

    // The packer stands still: none of the framework's motion, only the wrapping.
    protected override void OnLateFrame()
    {
        for (var i = waitPackItems.Count - 1; i >= 0; i--)
        {
            if (i >= waitPackItems.Count) continue;
            var w = waitPackItems[i];
            w.time += Clock.FrameTime;
            if (w.time <= PACK_TIME) continue;
            var pill = w.item;
            if (!Exists(pill) || pill.attachType == AttachType.Pack)
            {
                waitPackItems.RemoveAt(i);
                continue;
            }
            var at = pill.GetPosition();
            var package = Scene.Existing?.CreateItem(pill.itemData.createIds![0], new Vec2(at.X, at.Y), GameConst.LAYER_SCENE);
            if (package == null)
            {
                waitPackItems.RemoveAt(i);
                continue;
            }
            ReleaseAttachItem(pill);
            package.AttachItem(pill, DepthType.Back, AttachType.Pack, false);
            package.DropDown(at, true);
            AudioManager.Instance.PlaySound("sound_explode");
            var p = package.GetPosition();
            var efc = new Vec3(p.X, p.Y + 0.1f, p.Z - 0.0004f);
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", efc, 1f);
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", efc, 3f);
        }
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        // Only a pill that really lies on the packer waits: a refused attach queues nothing.
        if (done && IsPill(item) && !IsContainsItem(item)) waitPackItems.Add(new WaitPackItem(item, 0f));
        return done;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        for (var i = 0; i < waitPackItems.Count; i++)
            if (waitPackItems[i].item == item)
            {
                waitPackItems.RemoveAt(i);
                break;
            }
        base.ReleaseAttachItem(item);
    }
}
