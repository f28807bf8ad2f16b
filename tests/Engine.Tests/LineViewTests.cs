/*
 * Checks that lines are drawn in depth order among sprites and that a line in local space follows
 * its node and is copied with it. The tests place views in front of a camera in a headless host,
 * render once and read the draw calls the renderer recorded, which carry screen positions in
 * pixels.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests;

public class LineViewTests
{
    static HeadlessHost Start()
    {
        var host = HeadlessHost.Start();
        // Hidden so that its drawing does not mix into the recorded calls.
        host.Engine.LoadingIndicator.Visible = false;
        // The camera stands at z -6, so a larger z is farther away: back at 2, the line at 0,
        // front at -2.
        new SceneNode("cam") { LocalPosition = new Vec3(0, 0, -6) }.Add<Camera>();
        return host;
    }

    static void Sprite(string name, float z)
    {
        var v = new SceneNode(name) { LocalPosition = new Vec3(0, 0, z) }.Add<SpriteView>();
        v.Sprite = new Sprite(name, new Texture(2, 2, name: name), new RectI(0, 0, 2, 2), new Vec2(0.5f, 0.5f));
    }

    [Fact]
    public void LinesDrawAmongSpritesFarToNear()
    {
        using var host = Start();
        Sprite("back", 2);
        Sprite("front", -2);
        var line = new SceneNode("rope").Add<LineView>();
        line.Start = new Vec3(-1, 0, 0);
        line.End = new Vec3(1, 0, 0);
        line.Color = new ColorF(1, 0, 0, 1);
        var hidden = new SceneNode("hidden").Add<LineView>();
        hidden.End = hidden.Start; // no length: nothing drawn
        host.Render();
        var kinds = host.Renderer.Calls.Where(c => c.Kind is "sprite" or "line").Select(c => c.Kind == "line" ? "line" : c.Name.Split(':')[0]).ToList();
        Assert.Equal(["back", "line", "front"], kinds);
        var drawn = host.Renderer.Calls.Single(c => c.Kind == "line");
        Assert.Equal(new Rgba32(255, 0, 0, 255), drawn.Color);
        Assert.Equal(new Vec2(800, 450), drawn.Center);
    }

    [Fact]
    public void LocalSpaceLinesFollowTheirNodeAndCopyWithIt()
    {
        using var host = Start();
        var node = new SceneNode("rope") { LocalPosition = new Vec3(2, 1, 0) };
        var line = node.Add<LineView>();
        line.UseWorldSpace = false;
        line.Start = new Vec3(-0.5f, 0, 0);
        line.End = new Vec3(0.5f, 0, 0);
        line.Width = 0.1f;
        line.SortingOrder = 4;
        Assert.Equal(new Vec3(1.5f, 1, 0), line.WorldStart);
        var copy = node.Instantiate().Get<LineView>()!;
        Assert.Equal((0.1f, 4, false), (copy.Width, copy.SortingOrder, copy.UseWorldSpace));
        Assert.NotSame(line.Material, copy.Material);
        // With the first node gone, the one line left to draw is the copy.
        World.DestroyImmediate(node);
        host.Render();
        const float px = 900 / 10.24f; // pixels per unit on a 900 px high screen
        var center = Assert.Single(host.Renderer.Calls, c => c.Kind == "line").Center;
        // The copy sits 2 units right and 1 up. With px about 87.89 its centre is near (975.8,
        // 362.1); y gets smaller going up because screen rows count downwards.
        Assert.Equal(800 + 2 * px, center.X, 2);
        Assert.Equal(450 - px, center.Y, 2);
    }
}
