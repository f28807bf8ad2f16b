using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>
/// A small place built in code: a ground strip along y = -3 (its top at -3), a table at the origin whose surface top
/// lies at y 1, and makers for draggable things, bins and water.
/// </summary>
static class PlaySet
{
    public const float GroundTop = -3f;
    public const float TableTop = 1f;

    /// <summary>A ground strip from x -20 to 20 whose top is at <see cref="GroundTop"/>.</summary>
    public static SceneNode Ground(string name = "Ground", float width = 40f)
    {
        var g = new SceneNode(name) { Layer = LayerConst.GROUND };
        g.Position = new Vec3(0, GroundTop - 0.5f, 0);
        g.Add<BoxCollider>().Size = new Vec2(width, 1f);
        return g;
    }

    /// <summary>A host with a platform area (2 x 2 over its top) and a surface (2 wide) whose top is 1 above the host.</summary>
    public static T Host<T>(ItemData kind, Vec2 at, uint index = 0) where T : BaseItem, new() =>
        Make<T>(kind, index, at, m =>
        {
            m.Get<BoxCollider>()!.Size = new Vec2(2f, 2f);
            var area = Items.Child(m, "Platform");
            var areaBox = area.Add<BoxCollider>();
            areaBox.Size = new Vec2(2f, 2f);
            areaBox.Offset = new Vec2(0f, 1f);
            areaBox.IsTrigger = true;
            var surface = Items.Child(area, "Surface");
            surface.LocalPosition = new Vec3(0f, 0.95f, 0f);
            surface.Add<BoxCollider>().Size = new Vec2(2f, 0.1f);
            Items.Child(m, "DestroyPoint").LocalPosition = new Vec3(0f, 0.5f, 0f);
        });

    public static ItemData TableKind() => Items.Kind("table", d => { d.canPlaceTypes = [1]; d.placeSortType = (int)DepthType.Front; });

    /// <summary>A draggable thing of 0.5 x 0.5 that stands on tables.</summary>
    public static ItemData ThingKind(string id, Action<ItemData>? set = null) => Items.Kind(id, d =>
    {
        d.canDrag = true;
        d.placeType = 1;
        set?.Invoke(d);
    });

    public static T Make<T>(ItemData kind, uint index, Vec2 at, Action<SceneNode>? model = null) where T : BaseItem, new()
    {
        var root = new SceneNode(index + "." + kind.id);
        var m = new SceneNode("Model");
        m.SetParent(root, keepWorld: false);
        m.Add<Engine.Rendering.SpriteView>();
        m.Add<BoxCollider>().Size = new Vec2(0.5f, 0.5f);
        model?.Invoke(m);
        var item = root.Add<T>();
        var data = BaseItem.CreateBasicData(kind, 0, at.X, at.Y, false);
        data.index = index;
        data.mapId = ItemContext.Current.place?.GetMapId() ?? 0;
        item.Init(data);
        root.Position = new Vec3(at.X, at.Y, 0f);
        return item;
    }

    public static BaseItem Thing(ItemData kind, Vec2 at, uint index = 0) => Make<BaseItem>(kind, index, at);
}

/// <summary>A bin: takes whatever can be binned.</summary>
sealed class TestBin : BaseItem
{
    public int shakes;
    public override bool CanDestroyItem(BaseItem item) => true;
    public override void PlayDestroyShakeAnim() => shakes++;
}

/// <summary>Water: what it takes floats (the behaviour a pond's class adds on attaching).</summary>
sealed class TestWater : BaseItem
{
    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        item.InWater(true, item.waterHeight, true);
        return true;
    }
}
