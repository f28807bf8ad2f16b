/*
 * Checks cup colour mixing, a packer without boxes, sliding door parameters and the browning of
 * food, each on a single object built for the test. Colour mixing is a pure function and needs no
 * host. The others start one that captures the log, and the packer and door tests read it to see
 * whether a bad configuration was reported.
 */
using MapleLane.Engine;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Cups;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Objects.Kitchen;

/// <summary>The kitchen family's rules that the scenarios do not reach: colour mixing, configuration faults, heat steps.</summary>
public class KitchenRulesTests
{
    static readonly Rgba32 Clear = new(0, 0, 0, 0);
    static readonly Rgba32 Red = new(255, 0, 0, 255);
    static readonly Rgba32 Blue = new(0, 0, 255, 255);

    /// <summary>
    /// Columns are cup colour, source colour, cup amount, source amount and result. Channels are
    /// truncated, not rounded: 0.97 × 255 = 247.35 gives 247 and 0.03 × 255 = 7.65 gives 7. Alpha
    /// is 255 even when the cup starts clear, so it is not mixed by share.
    /// </summary>
    public static TheoryData<Rgba32, Rgba32, float, float, Rgba32> Mixes => new()
    {
        // The first filling frame of an empty cup: two thirds of the source (0.5 dt poured against dt), truncated.
        { Clear, Red, 0.5f / 60f, 1f / 60f, new Rgba32(169, 0, 0, 255) },
        // A full red cup takes at least 3 % of the blue poured in.
        { Red, Blue, 1f, 0f, new Rgba32(247, 0, 7, 255) },
        // Half and half.
        { Red, Blue, 0.5f, 0.5f, new Rgba32(127, 0, 127, 255) },
        // Nothing in the cup and nothing poured: no mixing, no NaN.
        { Red, Blue, 0f, 0f, Red },
        { Red, Blue, float.NaN, 0f, Red },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void Colours_mix_by_amount_with_the_source_never_below_three_percent(Rgba32 c1, Rgba32 c2, float f1, float f2, Rgba32 expected) =>
        Assert.Equal(expected, CupItem.MixColor(c1, c2, f1, f2));

    [Fact]
    public void A_packer_without_box_kinds_says_so_once_and_wraps_nothing()
    {
        using var host = LogLines.Host(out var log);
        MapleLane.Game.App.ClientConfig.showLog = true;
        var packer = PlaySet.Make<PackerItem>(Items.Kind("packer", d => d.scriptType = 31), 1, Vec2.Zero);
        var toy = PlaySet.Thing(PlaySet.ThingKind("toy"), new Vec2(0, 0.5f), 2);
        Assert.True(packer.AttachItem(toy, MapleLane.Game.Places.DepthType.Front, MapleLane.Game.Objects.Framework.BaseItem.AttachType.Place, false));
        // Ninety frames give the packer many chances to repeat its message, and there must still
        // be one. The toy stays on the packer.
        host.Frames(90);
        Assert.Single(log.All, l => l.Contains("打包机未配置包装盒物件packer", StringComparison.Ordinal));
        Assert.Same(packer, toy.parentItem);
    }

    /// <summary>
    /// The four numbers count only as a set. With three of them, or with "x" among them, all four
    /// defaults stay and the kind is named in the log. An empty text also keeps the defaults, but
    /// silently, as nothing was configured.
    /// </summary>
    [Theory]
    [InlineData("1.5,2.5,0.25,1", 1.5f, 2.5f, 0.25f, 1f, false)]
    [InlineData("1,2,3", 7.5f, 12.35f, 0.35f, 4.95f, true)]
    [InlineData("1,2,x,4", 7.5f, 12.35f, 0.35f, 4.95f, true)]
    [InlineData("", 7.5f, 12.35f, 0.35f, 4.95f, false)]
    public void Sliding_door_distances_come_from_four_numbers_or_stay_the_defaults(string text, float a, float b, float c, float d, bool logged)
    {
        using var host = LogLines.Host(out var log);
        MapleLane.Game.App.ClientConfig.showLog = true;
        var door = PlaySet.Make<DoubleSlidingDoorItem>(Items.Kind("wardrobe", k => { k.scriptType = 234; k.scriptParams = text; }), 1, Vec2.Zero,
            m => m.Add<MapleLane.Engine.Physics.BoxCollider>());
        Assert.Equal((a, b, c, d), (door.door1MinX, door.door1MaxX, door.door2MinX, door.door2MaxX));
        Assert.Equal(logged, log.Has("wardrobe"));
    }

    [Fact]
    public void Food_browns_one_step_each_time_more_than_0_6_s_of_heat_have_passed_and_stops_at_the_final_colour()
    {
        using var host = LogLines.Host(out _);
        var food = PlaySet.Make<FoodItem>(Items.Kind("toast", d => d.scriptType = 30), 1, Vec2.Zero);
        food.StartBurn();
        // Exactly 0.6 s is not enough; at 0.61 s the first step turns white into (255, 249, 246).
        food.Burn(0.6f);
        Assert.Equal(Rgba32.White, food.bodyColor);
        food.Burn(0.01f);
        Assert.Equal(new Rgba32(255, 249, 246, 255), food.bodyColor);
        // Each call alone is longer than 0.6 s, so forty of them keep the food browning until it
        // reaches BURNT, and further heat must not carry the colour past it.
        for (var i = 0; i < 40; i++) food.Burn(0.61f);
        Assert.Equal(FoodItem.BURNT, food.bodyColor);
    }
}
