/*
 * Checks how the water shaders split and tint a sprite, by rendering one on a headless host and
 * reading the recorded sprite calls: their source rows, colour and shader.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests.Rendering;

public class WaterShaderTests
{
    // A 1 x 1 unit sprite centred on its node, 100 rows high.
    static SpriteView Duck(string shader, float waterHeight)
    {
        var node = new SceneNode("duck") { Position = Vec3.Zero };
        var v = node.Add<SpriteView>();
        v.Sprite = new Sprite("duck", new Texture(100, 100, name: "duck"), new RectI(0, 0, 100, 100), new Vec2(0.5f, 0.5f));
        v.Material = new Material(shader);
        v.Material.SetFloat(Material.WaterHeightProperty, waterHeight);
        return v;
    }

    /// <summary>
    /// The sprite spans y -0.5 to 0.5. A height of -0.25 lies 25 rows above its bottom, and rows
    /// count from the top, so 75 to 100 are tinted and drawn first. At 2 the whole sprite is under
    /// water, at -2 none of it is.
    /// </summary>
    [Theory]
    [InlineData("Sprites/WaterLit", -0.25f, new[] { "duck:RectI { X = 0, Y = 75, Width = 100, Height = 25 }", "duck:RectI { X = 0, Y = 0, Width = 100, Height = 75 }" }, 1)]
    [InlineData("Sprites/WaterFillLit", 2f, new[] { "duck:RectI { X = 0, Y = 0, Width = 100, Height = 100 }" }, 1)]
    [InlineData("Sprites/WaterLit", -2f, new[] { "duck:RectI { X = 0, Y = 0, Width = 100, Height = 100 }" }, 0)]
    [InlineData("Sprites/Lit", 0.25f, new[] { "duck:RectI { X = 0, Y = 0, Width = 100, Height = 100 }" }, 0)]
    public void Water_shaders_tint_the_rows_below_the_water_height(string shader, float water, string[] parts, int tinted)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        new SceneNode("cam") { LocalPosition = new Vec3(0, 0, -6) }.Add<Camera>();
        Duck(shader, water);
        host.Render();
        var calls = host.Renderer.Calls.Where(c => c.Kind == "sprite").ToList();
        Assert.Equal(parts, calls.Select(c => c.Name));
        // Tinted means any colour other than plain white.
        Assert.Equal(tinted, calls.Count(c => c.Color != new Rgba32(255, 255, 255, 255)));
        Assert.All(calls, c => Assert.Equal(shader, c.Shader));
    }
}
