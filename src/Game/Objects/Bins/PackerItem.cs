using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Bins;

/// <summary>
/// A packer: everything put on it is wrapped into a packing box 0.6 s later (a kind from the object's own pack ids,
/// else from the packer's), with a pop. Never moved by the framework.
/// </summary>
public class PackerItem : BaseItem
{
    public const float PACK_TIME = 0.6f;

    public readonly List<WaitPackItem> waitPackItems = new();
    readonly List<WaitPackItem> snapshot = new();
    bool reportedNoBoxes;

    protected override void OnLateFrame()
    {
        if (archiveData == null) return;
        var boxes = itemData.createIds;
        if (boxes is not { Length: > 0 })
        {
            // The configuration fault is reported once, not every frame.
            if (!reportedNoBoxes) Trace.LogError("打包机未配置包装盒物件" + itemData.id);
            reportedNoBoxes = true;
            return;
        }
        if (waitPackItems.Count == 0) return;
        var dt = Clock.FrameTime;
        // Wrapping releases items (which drops their records), so the queue is walked over a copy, the latest first.
        snapshot.Clear();
        snapshot.AddRange(waitPackItems);
        for (var i = snapshot.Count - 1; i >= 0; i--)
        {
            var record = snapshot[i];
            if (!waitPackItems.Contains(record)) continue;
            record.time += dt;
            if (record.time <= PACK_TIME) continue;
            Pack(record, boxes);
        }
    }

    void Pack(WaitPackItem record, string[] boxes)
    {
        var item = record.item;
        if (!Exists(item) || item.attachType == AttachType.Pack || item.parentItem != this)
        {
            waitPackItems.Remove(record);
            return;
        }
        var own = item.itemData.packIds;
        var kinds = own is { Length: > 0 } ? own : boxes;
        var kind = kinds[Node.Context.Services.Random.RangeExclusive(0, kinds.Length)];
        var at = item.GetPosition();
        var box = Scene.Existing?.CreateItem(kind, new Vec2(at.X, at.Y), GameConst.LAYER_SCENE);
        if (!Exists(box))
        {
            waitPackItems.Remove(record);
            return;
        }
        ReleaseAttachItem(item);
        box!.AttachItem(item, DepthType.Back, AttachType.Pack, false);
        box.DropDown(new Vec3(at.X, at.Y, box.GetPosition().Z), true);
        var p = box.GetPosition();
        KitchenFx.Pop(new Vec3(p.X, p.Y + 0.4f, p.Z - ZAxisConst.ITEM_INSIDE_EFC));
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var queued = false;
        if (item != null && item.itemData.scriptType != ItemScriptTypeConst.PACKING_BOX && !IsContainsItem(item))
        {
            waitPackItems.Add(new WaitPackItem(item, 0f));
            queued = true;
        }
        if (base.AttachItem(item!, depthType, attachType, updatePosition)) return true;
        // A refused attach leaves nothing waiting.
        if (queued) waitPackItems.RemoveAt(waitPackItems.Count - 1);
        return false;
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

    public bool IsContainsItem(BaseItem item)
    {
        foreach (var r in waitPackItems)
            if (r.item == item) return true;
        return false;
    }
}
