/*
 * Checks the scene tree: transforms through parents, reparenting, lookup by path, active state,
 * copying and draw order. Each test starts its own host before it creates nodes and disposes it at
 * the end. Most read the nodes directly; the last renders and reads the recorded calls.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests;

public class SceneNodeTests
{
    /// <summary>
    /// Compares by distance, since rotation and scale leave small rounding errors.
    /// </summary>
    static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldTransformFollowsParents()
    {
        using var host = HeadlessHost.Start();
        var root = new SceneNode("root") { LocalPosition = new Vec3(10, 0, 1), LocalScale = new Vec3(2, 2, 1) };
        var child = new SceneNode("child");
        // With keepWorld false the child's local values count from the parent; the default keeps
        // the world placement instead.
        child.SetParent(root, keepWorld: false);
        child.LocalPosition = new Vec3(1, 0, 0.5f);
        // The parent's scale applies to the offset: x is 10 + 2 * 1 and z is 1 + 1 * 0.5.
        Near(new Vec3(12, 0, 1.5f), child.Position);
        root.LocalEuler = new Vec3(0, 0, 90);
        // A quarter turn carries the scaled offset (2, 0) to (0, 2).
        Near(new Vec3(10, 2, 1.5f), child.Position);
        Assert.Equal(90f, child.RotationZ, 3);
        // Setting the world position converts back through the turned, scaled parent; the parent's
        // own place becomes local zero.
        child.Position = new Vec3(10, 0, 1);
        Near(Vec3.Zero, child.LocalPosition);
        Assert.Equal(new Vec3(2, 2, 1), child.LossyScale);
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacement()
    {
        using var host = HeadlessHost.Start();
        // The mirrored x scale makes the conversion harder: to stay at world x 3, b needs local x
        // (3 - 5) / -1 = 2.
        var a = new SceneNode("a") { LocalPosition = new Vec3(5, 5, 0), LocalScale = new Vec3(-1, 1, 1) };
        var b = new SceneNode("b") { LocalPosition = new Vec3(3, 1, -2) };
        b.SetParent(a);
        Near(new Vec3(3, 1, -2), b.Position);
        Assert.Same(a, b.Parent);
        Assert.DoesNotContain(b, World.Roots);
        // Hanging a node below its own child would close a loop, so it throws.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void FindWalksExactNames()
    {
        using var host = HeadlessHost.Start();
        var root = new SceneNode("Canvas");
        var layer = new SceneNode("UILayer"); layer.SetParent(root);
        var btn = new SceneNode("Btn"); btn.SetParent(layer);
        Assert.Same(btn, root.Find("UILayer/Btn"));
        Assert.Null(root.Find("UILayer/btn"));
        Assert.Null(root.Find("Nope/Btn"));
        // A path for World.Find starts with the root's own name, while a node's Find starts at its
        // children.
        Assert.Same(btn, World.Find("Canvas/UILayer/Btn"));
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestors()
    {
        using var host = HeadlessHost.Start();
        var p = new SceneNode("p");
        var c = new SceneNode("c"); c.SetParent(p);
        p.SetActive(false);
        // The node's own flag is untouched; only the state worked out through its ancestors
        // changes.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        p.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
        c.SetActive(false);
        // d was never switched off itself, but joins a parent that is.
        var d = new SceneNode("d"); d.SetParent(c);
        Assert.False(d.ActiveInHierarchy);
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndOwnsItsMaterials()
    {
        using var host = HeadlessHost.Start();
        var tex = new Texture(4, 4, name: "t");
        var template = new SceneNode("cup") { Layer = 9, LocalPosition = new Vec3(1, 2, 3) };
        var model = new SceneNode("Model"); model.SetParent(template, keepWorld: false);
        var view = model.Add<SpriteView>();
        view.Sprite = new Sprite("cup_red", tex, new RectI(0, 0, 4, 4), new Vec2(0.5f, 0.5f));
        view.SortingOrder = 3;
        model.SetActive(false);

        var copy = template.Instantiate();
        Assert.NotSame(template, copy);
        Assert.Equal(9, copy.Layer);
        Assert.Equal(new Vec3(1, 2, 3), copy.LocalPosition);
        var copyModel = copy.Find("Model")!;
        Assert.False(copyModel.ActiveSelf);
        var copyView = copyModel.Get<SpriteView>()!;
        // The sprite is shared with the template, but the material is a separate object, so
        // changing one on the copy leaves the template alone.
        Assert.Same(view.Sprite, copyView.Sprite);
        Assert.Equal(3, copyView.SortingOrder);
        Assert.NotSame(view.Material, copyView.Material);
        // The copied component must belong to the copied node, not to the template's.
        Assert.Same(copyModel, copyView.Node);
    }

    [Fact]
    public void SpritesDrawBySortingOrderThenFarToNear()
    {
        using var host = HeadlessHost.Start();
        host.Engine.LoadingIndicator.Visible = false;
        var cam = new SceneNode("cam") { LocalPosition = new Vec3(0, 0, -6) }.Add<Camera>();
        void Make(string name, float z, int order)
        {
            var tex = new Texture(2, 2, name: name);
            var v = new SceneNode(name) { LocalPosition = new Vec3(0, 0, z) }.Add<SpriteView>();
            v.Sprite = new Sprite(name, tex, new RectI(0, 0, 2, 2), new Vec2(0.5f, 0.5f));
            v.SortingOrder = order;
        }
        // Made out of drawing order, so creation order alone cannot pass. The camera at z -6 sees
        // z 2 as farther than -1; ui is farthest but has the higher order. The two at equal depth
        // keep the order in which they were made.
        Make("front", -1, 0);
        Make("back", 2, 0);
        Make("ui", 5, 1);
        Make("middle", 0, 0);
        Make("middle2", 0, 0);
        host.Render();
        Assert.NotNull(cam);
        var names = host.Renderer.Calls.Where(c => c.Kind == "sprite").Select(c => c.Name.Split(':')[0]).ToList();
        Assert.Equal(["back", "middle", "middle2", "front", "ui"], names);
        Assert.Equal(new Vec2(800, 450), host.Renderer.Calls[0].Center);
    }
}
