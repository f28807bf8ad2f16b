using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>Kinds and live objects built in code: a root with a "Model" child carrying a sprite view and a box collider.</summary>
static class Items
{
    public static ItemData Kind(string id, Action<ItemData>? set = null)
    {
        var d = new ItemData { id = id, model = id, scale = 1, dirX = 1, canDestroy = true };
        set?.Invoke(d);
        return d;
    }

    public static BaseItem Make(ItemData kind, uint index = 0, Action<SceneNode>? model = null, ItemArchiveData? record = null)
    {
        var root = new SceneNode(index + "." + kind.id);
        var m = new SceneNode("Model");
        m.SetParent(root, keepWorld: false);
        m.Add<SpriteView>();
        m.Add<BoxCollider>();
        model?.Invoke(m);
        var item = root.Add<BaseItem>();
        var data = record ?? BaseItem.CreateBasicData(kind, 0, 0, 0, false);
        if (index != 0) data.index = index;
        item.Init(data);
        return item;
    }

    /// <summary>Adds an empty child node.</summary>
    public static SceneNode Child(SceneNode parent, string name)
    {
        var n = new SceneNode(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }
}

/// <summary>A loaded place with a fixed id and a registry by index.</summary>
sealed class FakePlace : IItemPlace
{
    public int mapId;
    public readonly Dictionary<uint, BaseItem> items = new();

    public int GetMapId() => mapId;

    public BaseItem? GetItem(uint index) => items.GetValueOrDefault(index);

    public void AttachItemToLayer(BaseItem item, int layer)
    {
        item.depthSystem?.RemoveFromParent();
        item.Node.SetParent(null, keepWorld: true);
        item.SetLayer(layer, layer == 9 ? 0 : mapId);
    }

    /// <summary>Kinds <see cref="ChangeItem"/> can make, by id.</summary>
    public readonly Dictionary<string, ItemData> kinds = new();

    /// <summary>Replaces the object by a new one of the kind, with the same index, where it stood.</summary>
    public BaseItem? ChangeItem(BaseItem item, string id)
    {
        if (item.childItems.Count > 0 || !kinds.TryGetValue(id, out var kind)) return null;
        var p = item.Node.Position;
        var index = item.archiveData!.index;
        var record = item.archiveData;
        record.itemData = kind;
        record.x = p.X;
        record.y = p.Y;
        item.DestroySelf();
        var made = Items.Make(kind, index, record: record);
        made.Node.Position = p;
        items[index] = made;
        return made;
    }
}
