/*
 * Checks, on an item built in code, that switching to the water shader and back replaces the
 * shader of each sprite according to what it had before. The change and the water height have to
 * stay inside the item, so a sprite view outside it shares one of its materials as a control.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Tests.Fixtures;
using static MapleLane.Game.Objects.Framework.BaseItem;

namespace MapleLane.Game.Tests.Objects;

public class BaseItemShaderTests
{
    [Fact]
    public void Water_swaps_the_lit_shaders_per_renderer_and_sets_the_water_height()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var shared = new Material(ShaderConst.Lit);
        var item = Items.Make(Items.Kind("duck"), model: m =>
        {
            m.Get<SpriteView>()!.Material = shared;
            Items.Child(m, "Fill").Add<SpriteView>().Material = new Material(ShaderConst.FILL);
            Items.Child(m, "Plain").Add<SpriteView>();
        });
        // This view is not part of the item, so a shader or height written into the shared
        // material itself, instead of into the item's own, would show up here.
        var other = new SpriteView { Material = shared };

        item.ChangeShader(ShaderType.Water);
        item.SetShaderWaterHeight(-0.3f);
        Assert.Equal([ShaderConst.WATER, ShaderConst.WATER_FILL, Material.Plain], item.sprites!.Select(s => s.Material.Shader));
        Assert.All(item.sprites!, s => Assert.Equal(-0.3f, s.Material.GetFloat(Material.WaterHeightProperty)));
        Assert.Equal(ShaderConst.Lit, other.Material.Shader);
        Assert.Equal(0f, shared.WaterHeight);

        item.ChangeShader(ShaderType.Default);
        Assert.Equal([ShaderConst.Lit, ShaderConst.FILL, Material.Plain], item.sprites!.Select(s => s.Material.Shader));
    }
}
