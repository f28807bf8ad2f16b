/*
 * Drives the home's element creator through a GameDriver with real taps and simulated time. An
 * element is tapped, the clamp carries it home, and the electric button turns it into one of two
 * products named after it. Fetch and PressButton do these two steps and wait for each to end, so
 * tests call them in that order and look at the machine at rest. Between them the tests follow
 * selectElementIndex, which is 0 for an empty clamp and otherwise the element's index plus one,
 * and useIndexs, the zero-based list of elements used.
 */
using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Home;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The home's element creator: the clamp fetches an element and the electric button turns it into a new item.</summary>
public class ElementCreatorScenarioTests
{
    /// <summary>
    /// Each element can become either of two items, so ec_gem1 gives ec_gem2 or ec_gem3; the tests
    /// must accept both.
    /// </summary>
    static readonly string[] Products = ["ec_gem2", "ec_gem3", "ec_leaf2", "ec_leaf3", "ec_drop2", "ec_drop3"];

    /// <summary>
    /// The button is tapped 0.4 above its node's position, an element exactly at its own.
    /// </summary>
    static Vec2 World(ElementCreatorItem creator, SceneNode node) => new(node.Position.X, node.Position.Y + (node == creator.btnElectric ? 0.4f : 0f));

    /// <summary>Taps the element at <paramref name="index"/> and waits until the clamp is home with it.</summary>
    static void Fetch(GameDriver game, ElementCreatorItem creator, int index)
    {
        game.Look(creator);
        game.Tap(World(creator, creator.elements!.GetChild(index)));
        // The clamp must be on its way before the wait begins; a tap that missed would leave it
        // Static and the wait would end at once.
        Assert.Equal(ElementCreatorItem.Anim.Clamp, creator.anim);
        game.Until(() => creator.anim == ElementCreatorItem.Anim.Static, "the clamp's fetch", 20 * 60);
    }

    static void PressButton(GameDriver game, ElementCreatorItem creator)
    {
        game.Look(creator);
        game.Tap(World(creator, creator.btnElectric!));
        Assert.True(creator.isPlayElectricEfc);
        // The sparks have to be over before the helper returns, since a press made while they run
        // does not count as a new one.
        game.Seconds(2.5f);
        Assert.False(creator.isPlayElectricEfc);
    }

    /// <summary>
    /// All six products are summed, so an item made from the wrong element is noticed as well.
    /// </summary>
    static int ProductCount(GameDriver game) => Products.Sum(id => game.All(id).Count);

    [Fact]
    public void An_element_fetched_by_the_clamp_turns_into_its_new_item_and_stays_used_after_a_reload_and_a_restart()
    {
        using var game = GameDriver.InPlace(2);
        var creator = game.Find<ElementCreatorItem>("element_creator");
        Assert.Equal(3, creator.elements!.ChildCount);

        // Sparks with an empty clamp make nothing.
        PressButton(game, creator);
        Assert.Equal(0, ProductCount(game));
        Assert.Equal(1, game.Played("sound_electric_1"));

        Fetch(game, creator, 0);
        // The same element appears as 1 here and as 0 in useIndexs, because 0 in
        // selectElementIndex means an empty clamp.
        Assert.Equal(1, creator.selectElementIndex);
        Assert.Equal([0], creator.useIndexs);
        Assert.False(creator.elements.GetChild(0).ActiveSelf);
        // The held element hangs under the clamp point as clampElement, while the child at its old
        // place is hidden.
        Assert.Same(creator.clampPoint, creator.clampElement!.Parent);
        Assert.Equal(-1.16f, creator.clamp!.LocalPosition.X, 3);
        Assert.Equal(20f, creator.leftClamp!.LocalEuler.Z, 3);
        // A second tap while the clamp holds an element does nothing.
        game.Tap(World(creator, creator.elements.GetChild(1)));
        Assert.Equal(ElementCreatorItem.Anim.Static, creator.anim);

        // Held over a visit, the element comes back in the closed clamp.
        var index = creator.archiveData!.index;
        game.Revisit();
        creator = (ElementCreatorItem)game.Scene.GetItem(index)!;
        Assert.Equal(1, creator.selectElementIndex);
        Assert.Equal("ec_gem1", creator.clampElement!.Name);
        Assert.Equal(Vec3.Zero, creator.clampElement.LocalPosition);
        Assert.Equal(-20f, creator.rightClamp!.LocalEuler.Z, 3);
        Assert.False(creator.elements!.GetChild(0).ActiveSelf);

        PressButton(game, creator);
        // Exactly one of the two gem products exists, and the total of 1 rules out any other kind.
        var made = Assert.Single(new[] { "ec_gem2", "ec_gem3" }.SelectMany(id => game.All(id)));
        Assert.Equal(1, ProductCount(game));
        Assert.Equal(0, creator.selectElementIndex);
        Assert.Null(creator.clampElement);
        Assert.Equal(0f, creator.leftClamp!.LocalEuler.Z, 3);
        Assert.True(game.Played("sound_explode") >= 1);
        game.Seconds(2f);
        Assert.True(made.GetPosition().X < creator.GetPosition().X - 2f, "the new item drops out beside the machine");
        Assert.Equal(1.2f, made.GetPosition().Y, 1);

        game.Leave();
        // The restart checks that the used list comes from the save: element 0 stays hidden
        // although the clamp is empty, and element 1 can still be fetched.
        game.Restart();
        game.Enter(2);
        creator = (ElementCreatorItem)game.Scene.GetItem(index)!;
        Assert.Equal(0, creator.selectElementIndex);
        Assert.Null(creator.clampElement);
        Assert.Equal([0], creator.useIndexs);
        Assert.False(creator.elements!.GetChild(0).ActiveSelf);
        Assert.True(creator.elements.GetChild(1).ActiveSelf);
        Assert.Equal(1, ProductCount(game));
        game.NoErrors();
    }

    [Fact]
    public void A_creator_saved_holding_element_5_of_3_comes_back_with_an_empty_clamp_and_only_sparks()
    {
        using var game = GameDriver.InPlace(2);
        var creator = game.Find<ElementCreatorItem>("element_creator");
        var index = creator.archiveData!.index;
        // The callback edits the saved record between leaving and coming back. State 5 would mean
        // the fifth element of three, so it is dropped; in the used list, 1 hides the second
        // element and 7 matches none.
        game.Revisit(() =>
        {
            var record = SceneModel.Instance.mapsData[2].Single(d => d.index == index);
            record.state = 5;
            record.intList = [1, 7];
        });
        creator = (ElementCreatorItem)game.Scene.GetItem(index)!;
        Assert.Equal(0, creator.selectElementIndex);
        Assert.Null(creator.clampElement);
        Assert.Equal(0, creator.clampPoint!.ChildCount);
        Assert.Equal(0f, creator.leftClamp!.LocalEuler.Z, 3);
        Assert.True(creator.elements!.GetChild(0).ActiveSelf);
        Assert.False(creator.elements.GetChild(1).ActiveSelf);
        PressButton(game, creator);
        Assert.Equal(0, ProductCount(game));

        // The used list is carried over as it was, an index this machine lacks included.
        game.Revisit();
        creator = (ElementCreatorItem)game.Scene.GetItem(index)!;
        Assert.Equal([1, 7], creator.useIndexs);
        // The state the creator could not use is replaced by 0 in the record, unlike the used
        // list, which is kept whole.
        Assert.Equal(0, creator.archiveData!.state);
        game.NoErrors();
    }

    [Fact]
    public void An_element_without_a_name_is_used_up_without_an_item_and_the_machine_keeps_working()
    {
        using var game = GameDriver.InPlace(2);
        var creator = game.Find<ElementCreatorItem>("element_creator");
        // The product is derived from the element's name, so an empty name leads to no item; the
        // element is still used up and the clamp emptied.
        creator.elements!.GetChild(2).Name = "";
        Fetch(game, creator, 2);
        Assert.Equal(3, creator.selectElementIndex);
        Assert.Equal("", creator.clampElement!.Name);
        PressButton(game, creator);
        Assert.Equal(0, ProductCount(game));
        Assert.Null(creator.clampElement);
        Assert.Equal(0, creator.selectElementIndex);

        // Sparks while the clamp still travels make nothing, and a second press during the sparks is no new press.
        game.Look(creator);
        game.Tap(World(creator, creator.elements.GetChild(1)));
        game.Tap(World(creator, creator.btnElectric!), after: 30);
        // A press that restarted the sparks would set the timer back; a larger value afterwards
        // shows that the second tap was ignored. The sound count of 2 is one for the earlier press
        // and one for this.
        var timer = creator.electricTimer;
        game.Tap(World(creator, creator.btnElectric!));
        Assert.True(creator.electricTimer > timer);
        Assert.Equal(2, game.Played("sound_electric_1"));
        game.Until(() => creator.anim == ElementCreatorItem.Anim.Static, "the clamp's fetch", 20 * 60);
        Assert.Equal(0, ProductCount(game));
        Assert.Equal(2, creator.selectElementIndex);
        PressButton(game, creator);
        Assert.Single(new[] { "ec_leaf2", "ec_leaf3" }.SelectMany(id => game.All(id)));
        // The list keeps the order of use: the nameless element 2 first, then element 1.
        Assert.Equal([2, 1], creator.useIndexs);
        game.NoErrors();
    }
}
