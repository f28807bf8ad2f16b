/*
 * Plays the laundry objects of place 2 with taps, drags and direct attachments, and checks their
 * state, models and sounds after each step. Each test starts its own game and ends with a check
 * for errors, so nothing carries over from one to the next. Where the place is visited again, the
 * object is looked up by the archive index noted beforehand, and the checks go on with the object
 * found that way.
 */
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Laundry;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The home's laundry corner: washing machine, towels on their rails, umbrella, tissue box and lidded bin.</summary>
public class LaundryScenarioTests
{
    [Theory]
    [InlineData("hl_washing_machine", typeof(WashingMachineItem))]
    [InlineData("hl_towel_coral", typeof(TowelItem))]
    [InlineData("hl_umbrella", typeof(UmberllaItem))]
    [InlineData("hl_tissue_box", typeof(TissueBoxItem))]
    [InlineData("hl_bin", typeof(TrashcanBItem))]
    public void Every_laundry_kind_is_built_by_its_class(string id, Type type)
    {
        using var game = GameDriver.InPlace(2);
        Assert.IsType(type, game.Find(id));
        game.NoErrors();
    }

    [Fact]
    public void Clothes_in_the_closed_washing_machine_wash_and_opening_it_sparkles_and_stops()
    {
        using var game = GameDriver.InPlace(2);
        var washer = game.Find<WashingMachineItem>();
        game.Tap(washer, after: 30);
        Assert.Equal(ContainerItem.State.Open, washer.state);
        // The towel goes in while the door is open, attached directly rather than dragged, so the
        // outcome does not hang on where a drop lands.
        var towel = game.Spawn("hl_towel_coral", new Vec2(washer.GetPosition().X, 2f));
        Assert.True(washer.AttachItem(towel, DepthType.Front, BaseItem.AttachType.Place, true));
        // This point lies 1.85 above the washer's position. It is worked out once and used again
        // after the revisit, which relies on the washer coming back in the same place.
        var panel = new Vec2(washer.GetPosition().X, washer.GetPosition().Y + 1.85f);
        game.Tap(panel, after: 30);
        Assert.Equal(ContainerItem.State.Close, washer.state);
        Assert.NotNull(washer.audioPlayer);
        Assert.Equal(1, game.Played("sound_washing_machine"));
        Assert.NotNull(washer.dragEfc);
        var index = washer.archiveData!.index;
        game.Revisit();
        washer = (WashingMachineItem)game.Scene.GetItem(index)!;
        // The object found after the revisit already has its audio player, so a closed, loaded
        // washer takes up washing again without a tap.
        Assert.NotNull(washer.audioPlayer);
        game.Look(panel.X);
        game.Tap(panel, after: 30);
        Assert.Equal(ContainerItem.State.Open, washer.state);
        Assert.Equal(1, game.Played("sound_blink"));
        Assert.Null(washer.audioPlayer);
        game.NoErrors();
    }

    [Fact]
    public void A_towel_drapes_over_its_rail_lies_flat_when_picked_up_and_hangs_again_on_the_hook()
    {
        using var game = GameDriver.InPlace(2);
        var coral = game.Find<TowelItem>("hl_towel_coral");
        var mint = game.Find<TowelItem>("hl_towel_mint");
        Assert.Equal(TowelItem.State.State2, coral.state);
        Assert.Equal(TowelItem.State.State3, mint.state);
        // A larger z lies farther back, so the towel's back half hangs behind the rail.
        Assert.True(coral.back!.Position.Z > coral.parentItem!.GetPosition().Z);
        var hook = mint.parentItem!;
        // Carried 2.4 to the side, the towel is clear of the hook and goes flat, with a collider
        // 0.4 high. Let go 0.3 below the hook's position, it hangs again in the state it started
        // with.
        game.Drag(mint, [new Vec2(hook.GetPosition().X + 2.4f, 2.5f)]);
        Assert.Equal(TowelItem.State.State1, mint.state);
        Assert.Equal(0.4f, mint.coll!.Size.Y, 3);
        game.Drag(mint, [new Vec2(hook.GetPosition().X, hook.GetPosition().Y - 0.3f)]);
        Assert.Same(hook, mint.parentItem);
        Assert.Equal(TowelItem.State.State3, mint.state);
        game.NoErrors();
    }

    [Fact]
    public void The_umbrella_opens_in_a_hand_and_the_lidded_bin_swallows_only_while_open()
    {
        using var game = GameDriver.InPlace(2);
        var umbrella = game.Find<UmberllaItem>();
        var person = game.All<CharacterItem>().First();
        Assert.True(person.AttachItem(umbrella, DepthType.Front, BaseItem.AttachType.LeftHandTake, false));
        Assert.Equal(UmberllaItem.State.Open, umbrella.state);
        Assert.True(umbrella.model!.Find("Open")!.ActiveSelf);
        Assert.Equal(1, game.Played("sound_umberlla"));
        person.ReleaseAttachItem(umbrella);
        Assert.Equal(UmberllaItem.State.Close, umbrella.state);

        var bin = game.Find<TrashcanBItem>();
        var top = bin.GetDestroyPoint().Position;
        var tissue = game.Find("hl_tissue");
        Assert.False(bin.CanDestroyItem(tissue));
        game.Tap(bin, after: 15);
        Assert.Equal(TrashcanBItem.State.Open, bin.state);
        Assert.Equal(1, game.Played("sound_cabinet_open"));
        // Just the height differs between the two tries: 0.5 below the destroy point is refused
        // and 0.1 above it is accepted, with the bin open both times.
        tissue.Node.Position = new Vec3(top.X, top.Y - 0.5f, tissue.Node.Position.Z);
        Assert.False(bin.CanDestroyItem(tissue));
        tissue.Node.Position = new Vec3(top.X, top.Y + 0.1f, tissue.Node.Position.Z);
        Assert.True(bin.CanDestroyItem(tissue));
        var index = bin.archiveData!.index;
        game.Revisit();
        Assert.Equal(TrashcanBItem.State.Open, ((TrashcanBItem)game.Scene.GetItem(index)!).state);
        game.NoErrors();
    }

    [Fact]
    public void A_tissue_pulled_from_the_box_rustles_and_the_next_one_is_put_in()
    {
        using var game = GameDriver.InPlace(2);
        var box = game.Find<TissueBoxItem>();
        var tissue = Assert.Single(box.childItems);
        game.Drag(tissue, [new Vec2(box.GetPosition().X + 1.8f, 2f)]);
        Assert.Equal(1, game.Played("sound_paper"));
        // There is still one tissue in the box, but it is a different object from the one pulled
        // out, so the box has refilled itself.
        Assert.Single(box.childItems);
        Assert.NotSame(tissue, box.childItems[0]);
        game.NoErrors();
    }
}
