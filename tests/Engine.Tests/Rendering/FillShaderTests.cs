using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests.Rendering;

public class FillShaderTests
{
    // A liquid sprite 100 rows high at rows 50..150 of a 200-row atlas, centred on its node (1 x 1 unit); its material's
    // rectangle floats as the game sets them: bottom edge 0.25 and height 0.5 of the texture, counted upward.
    static SpriteView Liquid(string shader, float fill, float water = 0f)
    {
        var node = new SceneNode("cup") { Position = Vec3.Zero };
        var v = node.Add<SpriteView>();
        v.Sprite = new Sprite("milk", new Texture(100, 200, name: "atlas"), new RectI(0, 50, 100, 100), new Vec2(0.5f, 0.5f));
        v.Material = new Material(shader);
        v.Material.SetFloat(Material.StartYProperty, 0.25f);
        v.Material.SetFloat(Material.TotalYProperty, 0.5f);
        v.Material.SetFloat(Material.FillProperty, fill);
        v.Material.SetFloat(Material.WaterHeightProperty, water);
        return v;
    }

    [Theory]
    [InlineData("Sprites/FillLit", 0.3f, 0f, new[] { "atlas:RectI { X = 0, Y = 120, Width = 100, Height = 30 }" }, -0.35f)]
    [InlineData("Sprites/FillLit", 1f, 0f, new[] { "atlas:RectI { X = 0, Y = 50, Width = 100, Height = 100 }" }, 0f)]
    [InlineData("Sprites/FillLit", 0f, 0f, new string[0], 0f)]
    [InlineData("Sprites/FillLit", 7f, 0f, new[] { "atlas:RectI { X = 0, Y = 50, Width = 100, Height = 100 }" }, 0f)]
    [InlineData("Sprites/Lit", 0.3f, 0f, new[] { "atlas:RectI { X = 0, Y = 50, Width = 100, Height = 100 }" }, 0f)]
    // Half full and the water line a quarter up the sprite: the cut level, then split at the water line.
    [InlineData("Sprites/WaterFillLit", 0.5f, -0.25f, new[] { "atlas:RectI { X = 0, Y = 125, Width = 100, Height = 25 }", "atlas:RectI { X = 0, Y = 100, Width = 100, Height = 25 }" }, -0.25f)]
    public void Fill_shaders_draw_the_rows_of_their_rectangle_up_to_the_level(string shader, float fill, float water, string[] parts, float centerY)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        new SceneNode("cam") { LocalPosition = new Vec3(0, 0, -6) }.Add<Camera>();
        Liquid(shader, fill, water);
        host.Render();
        var calls = host.Renderer.Calls.Where(c => c.Kind == "sprite").ToList();
        Assert.Equal(parts, calls.Select(c => c.Name));
        if (calls.Count == 0) return;
        // The drawn part keeps its place at the bottom of the sprite: its centre in world y.
        var cam = EngineContext.Current.MainCamera!;
        var mid = (calls.Select(c => c.Center.Y).Max() + calls.Select(c => c.Center.Y).Min()) / 2f;
        var world = cam.ScreenToWorld(new Vec2(0, host.Renderer.Height - mid), host.Renderer.Width, host.Renderer.Height).Y;
        Assert.Equal(centerY, world, 2);
    }
}
