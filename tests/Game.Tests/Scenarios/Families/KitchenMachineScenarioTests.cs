/*
 * Plays the kitchen machines through GameDriver with taps and drags, then asserts on their state,
 * colliders, colours and sounds. The theory takes a table of cases through one round: find or
 * spawn the item, change its state if the case asks for it, leave and re-enter the place, and
 * check the rebuilt item. The facts run longer stories, step by step, with frames in between so
 * that timers and physics can act. A revisit rebuilds the place, so whatever follows it must fetch
 * items again by archive index. Sound counts add up over a test, so the order of the asserts
 * matters.
 */
using MapleLane.Engine.Physics;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Gadgets;
using MapleLane.Game.Objects.Kitchen;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The home's big kitchen appliances and the café's grill, popcorn, ice cream and chocolate in their places.</summary>
public class KitchenMachineScenarioTests
{
    /// <summary>
    /// Set runs before the visit and Check on the rebuilt item after it. Both may be left out; such
    /// a case only proves that the item comes back under its index with the right class.
    /// </summary>
    public sealed record Case(int Map, string Id, Type Class, Action<BaseItem>? Set = null, Action<BaseItem>? Check = null)
    {
        /// <summary>
        /// The record's generated text would list its members, delegates included; the id alone
        /// keeps the test's display name short.
        /// </summary>
        public override string ToString() => Id;
    }

    public static TheoryData<Case> Cases => new()
    {
        new(2, "hk_fridge", typeof(RefrigeratorItem), i => ((RefrigeratorItem)i).SetState(2), i =>
        {
            var f = (RefrigeratorItem)i;
            // SetState(2) went in before the visit, so this shows that the number is saved and
            // read back as RightOpen.
            Assert.Equal(RefrigeratorItem.State.RightOpen, f.state);
            Assert.False(f.leftAnim!.Node.ActiveSelf);
            Assert.Equal(2, f.rightAnim!.curFrame);
            // One collider serves as the shelf for both doors: it is shifted to the open side,
            // +0.6 for the right door here and -0.6 for the left door in the tap test below.
            var shelf = f.platforms![0].Get<BoxCollider>()!;
            Assert.True(shelf.Enabled);
            Assert.Equal(0.6f, shelf.Offset.X, 3);
            Assert.All(f.childItems, c => Assert.True(c.coll!.Enabled));
        }),
        new(2, "hk_bread_maker", typeof(BreakMakerItem), i => ((BreakMakerItem)i).breakState = BreakMakerItem.BreakState.Completed,
            i => Assert.Equal(BreakMakerItem.BreakState.Completed, ((BreakMakerItem)i).breakState)),
        new(2, "hk_dishwasher", typeof(DishWasherItem), i => ((ContainerItem)i).SetState(1), i => Assert.Equal(ContainerItem.State.Open, ((DishWasherItem)i).state)),
        new(2, "hk_stove_b", typeof(GasStoveBItem), i => ((GasStoveBItem)i).SetState(1), i =>
        {
            var s = (GasStoveBItem)i;
            Assert.Equal(ClickShowItem.State.Show, s.state);
            Assert.True(s.model!.Find("Fire")!.ActiveSelf);
        }),
        new(5, "cafe_grill", typeof(GrillItem)),
        new(5, "cafe_popper", typeof(PopperItem)),
        new(5, "cafe_popcorn_cup", typeof(PopcornCupItem), i => ((PopcornCupItem)i).SetState(1), i =>
        {
            var c = (PopcornCupItem)i;
            Assert.Equal(PopcornCupItem.State.Full, c.state);
            Assert.True(c.model!.Find("Popcorn")!.ActiveSelf);
            Assert.True(c.CanEat());
        }),
        new(5, "cafe_chocolate", typeof(ChocolateFoodItem)),
        new(5, "icecream_mint", typeof(IceCreamItem)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_factory_makes_each_machine_and_a_visit_keeps_what_it_saves(Case c)
    {
        using var game = GameDriver.InPlace(c.Map);
        // Ice cream is handed out by the cart: one is made where the cart would put it.
        var item = game.Scene.items.FirstOrDefault(i => BaseItem.Exists(i) && i.itemData.id == c.Id) ?? game.Spawn(c.Id, new Vec2(66, 1.2f));
        // IsType wants the exact class, so an item built as a base class or a subclass of the
        // expected one fails.
        Assert.IsType(c.Class, item);
        // Taken before the visit, because the index is what links this object to the one rebuilt
        // from its record.
        var index = item.archiveData!.index;
        c.Set?.Invoke(item);
        game.Frames(2);
        game.Revisit(touchable: false);
        var back = game.Scene.GetItem(index);
        Assert.IsType(c.Class, back);
        c.Check?.Invoke(back!);
        game.NoErrors();
    }

    /// <summary>
    /// A drop point just above the host's first platform: the host's own X, and 0.3 over the
    /// platform's first child. The host must have a platform with at least one child, or this
    /// throws.
    /// </summary>
    static Vec2 Top(BaseItem host) => new(host.GetPosition().X, host.platforms![0].Children[0].Position.Y + 0.3f);

    [Fact]
    public void Sausages_on_the_grill_brown_and_smoke_in_their_zones_and_the_last_one_off_stops_the_sound()
    {
        using var game = GameDriver.InPlace(5);
        var grill = game.Find<GrillItem>();
        // Single makes the test fail if the place has no sausage, or more than one, to the right
        // of X 73. The second sausage is spawned, as two are needed to fill both smoke zones.
        var sausages = new List<FoodItem> { game.All<FoodItem>("kitchen_sausage").Single(s => s.GetPosition().X > 73) };
        sausages.Add((FoodItem)game.Spawn("kitchen_sausage", new Vec2(75.6f, 1.2f)));
        game.Frames(60);
        game.Drag(sausages[0], [Top(grill) + new Vec2(-0.8f, 0)]);
        Assert.Same(grill, sausages[0].parentItem);
        Assert.Equal(GrillItem.State.Burn, grill.state);
        // The drop at -0.8 from the middle lands in the first zone, so only the first flag is set;
        // the drop at +0.8 further down sets the second.
        Assert.Equal([true, false], grill.smokeEnableds);
        Assert.Equal(2, grill.smokeEfcs.Count);
        Assert.True(grill.smokeEfcs[0].ActiveSelf);
        // The count is for the whole test: one after the first sausage, two after the second.
        Assert.Equal(1, game.Played("sound_grilling"));
        game.Drag(sausages[1], [Top(grill) + new Vec2(0.8f, 0)]);
        Assert.Equal([true, true], grill.smokeEnableds);
        Assert.Equal(2, game.Played("sound_grilling"));
        game.Seconds(4);
        Assert.All(sausages, s => Assert.True(s.bodyColor.G < 255, "not browned"));

        // Both are set down 2.6 to the side of the grill. Only after the last one has left must
        // the grill return to Normal and let go of its audio player.
        foreach (var s in sausages) game.Drag(s, [new Vec2(grill.GetPosition().X + 2.6f, 3f)]);
        Assert.Equal(GrillItem.State.Normal, grill.state);
        Assert.Null(grill.audioPlayer);
        // Kept as a reference: away from the heat the colour must not move in the next two
        // seconds.
        var browned = sausages[0].bodyColor;
        game.Seconds(2);
        Assert.Equal(browned, sausages[0].bodyColor);
        game.NoErrors();
    }

    [Fact]
    public void Bread_in_the_bread_maker_toasts_for_three_seconds_pops_up_and_stays_toasted_over_a_visit()
    {
        using var game = GameDriver.InPlace(2);
        var maker = game.Find<BreakMakerItem>();
        var bread = game.All<FoodItem>("kitchen_bread").First(b => b.GetPosition().X > 60);
        game.Drag(bread, [Top(maker)], settle: 20);
        Assert.Same(maker, bread.parentItem);
        Assert.True(maker.isBurn);
        Assert.Equal(1, game.Played("sound_break_maker_1"));
        // At 60 frames a second the 20 settling frames and these 2.5 seconds make about 2.8
        // seconds, just short of the three the toasting takes. One more second passes the mark, so
        // the second sound must have played by then.
        game.Seconds(2.5f);
        Assert.Equal(0, game.Played("sound_break_maker_2"));
        game.Seconds(1f);
        Assert.Equal(1, game.Played("sound_break_maker_2"));
        Assert.Equal(BreakMakerItem.BreakState.Completed, maker.breakState);
        game.Seconds(0.5f);
        Assert.Equal(BreakMakerItem.UP_POSITION, bread.Node.LocalPosition.Y, 3);
        var toasted = bread.bodyColor;
        // Green starts from at most 255 and must have lost at least 30, leaving 225 or less.
        Assert.True(toasted.G <= 255 - 6 * 5, "browned " + toasted);
        game.Seconds(2);
        Assert.Equal(toasted, bread.bodyColor);

        var index = maker.archiveData!.index;
        game.Revisit();
        // The old maker belongs to the scene that was left, so the variable is pointed at the
        // rebuilt one before more asserts.
        maker = (BreakMakerItem)game.Scene.GetItem(index)!;
        Assert.Equal(BreakMakerItem.BreakState.Completed, maker.breakState);
        Assert.Equal(toasted, ((FoodItem)Assert.Single(maker.childItems)).bodyColor);
        game.NoErrors();
    }

    [Fact]
    public void The_fridge_opens_the_tapped_door_and_its_shelf_and_closes_on_a_tap_of_either_door_and_the_dish_washer_sparkles_open()
    {
        using var game = GameDriver.InPlace(2);
        var fridge = game.Find<RefrigeratorItem>();
        // Shut, the fridge keeps its contents out of reach by switching off their colliders, and
        // its shelf collider is off too.
        Assert.All(fridge.childItems, c => Assert.False(c.coll!.Enabled));
        var shelf = fridge.platforms![0].Get<BoxCollider>()!;
        Assert.False(shelf.Enabled);
        var p = fridge.GetPosition();
        game.Look(p.X);
        // The side of the tap picks the door: 0.6 left of the middle opens the left one.
        game.Tap(new Vec2(p.X - 0.6f, p.Y + 2.6f), after: 20);
        Assert.Equal(RefrigeratorItem.State.LeftOpen, fridge.state);
        Assert.Equal(1, game.Played("sound_refrigerator_open"));
        Assert.True(shelf.Enabled);
        Assert.Equal(-0.6f, shelf.Offset.X, 3);
        Assert.Equal(0.6f, fridge.coll!.Offset.X, 3);
        Assert.All(fridge.childItems, c => Assert.True(c.coll!.Enabled));
        // Open on the left, its collider is the closed right door: a tap there closes the left door.
        game.Tap(new Vec2(p.X + 0.6f, p.Y + 2.6f), after: 20);
        Assert.Equal(RefrigeratorItem.State.Close, fridge.state);
        Assert.Equal(1, game.Played("sound_refrigerator_close"));
        Assert.False(shelf.Enabled);
        Assert.Equal(0, fridge.leftAnim!.curFrame);

        var washer = game.Find<DishWasherItem>();
        game.Tap(washer, after: 2);
        // Two frames after the tap the sparkle has not sounded yet; it comes later, within the
        // next second.
        Assert.Equal(0, game.Played("sound_blink"));
        game.Seconds(1);
        Assert.Equal(ContainerItem.State.Open, washer.state);
        Assert.Equal(1, game.Played("sound_blink"));
        game.Tap(washer, after: 60);
        Assert.Equal(ContainerItem.State.Close, washer.state);
        // Still one in total: closing the door does not sparkle again.
        Assert.Equal(1, game.Played("sound_blink"));
        game.NoErrors();
    }

    [Fact]
    public void The_popcorn_cart_pops_popcorn_up_to_its_amount_and_a_cup_dragged_over_a_piece_fills_and_is_eaten()
    {
        using var game = GameDriver.InPlace(5);
        var popper = game.Find<PopperItem>();
        var tapAt = DeviceVisit.Centre(popper);
        game.Look(tapAt.X);
        game.Tap(tapAt, after: 15);
        var piece = Assert.Single(game.All<BaseItem>("cafe_popcorn_piece"));
        Assert.Same(popper, piece.parentItem);
        Assert.Equal(1, game.Played("sound_popper"));
        // Nine taps with the first one. Seven of these eight raise the pieces from one to eight,
        // and the last is refused with the error sound.
        for (var i = 0; i < 8; i++) game.Tap(tapAt, after: 15);
        Assert.Equal(8, game.All<BaseItem>("cafe_popcorn_piece").Count);
        Assert.Equal(1, game.Played("sound_error"));

        var cup = game.All<PopcornCupItem>().First();
        var target = new Vec2(piece.GetPosition().X, piece.GetPosition().Y + 0.2f);
        game.Drag(cup, [target], settle: 30);
        Assert.Equal(PopcornCupItem.State.Full, cup.state);
        // The cup uses up the piece it was dragged over, so eight become seven.
        Assert.Equal(7, game.All<BaseItem>("cafe_popcorn_piece").Count);
        Assert.True(cup.CanEat());
        var index = cup.archiveData!.index;
        game.Revisit();
        Assert.Equal(PopcornCupItem.State.Full, ((PopcornCupItem)game.Scene.GetItem(index)!).state);
        // A piece taken out frees a place in the cart.
        game.Tap(tapAt, after: 15);
        Assert.Equal(8, game.All<BaseItem>("cafe_popcorn_piece").Count);
        game.NoErrors();
    }
}
