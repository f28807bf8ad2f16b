/*
 * Works the machines of the garage in place 2 through GameDriver, by taps, drags and held touches,
 * and reads their state, sounds and events as time passes. One theory runs over Cases: it changes
 * an item, leaves and returns, and checks what was kept. The other tests follow a single machine
 * through its whole cycle, and their waits are chosen to fall just short of or just past the end
 * of a movement. Objects from before a visit are not used after it; an item is found again by the
 * index in its record.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Laundry;
using MapleLane.Game.Objects.Power;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The home's garage: the rolling shutter, the sliding door, the cat machine and its box, the dynamo, the electric machine and the clothing machine.</summary>
public class HomePowerScenarioTests
{
    /// <summary>
    /// One row of the theory. Set changes the item before the visit and Check examines the new
    /// instance after it; a row without them tests just that the class comes back. Both receive a
    /// BaseItem and cast it themselves.
    /// </summary>
    public sealed record Case(string Id, Type Class, Action<BaseItem>? Set = null, Action<BaseItem>? Check = null)
    {
        /// <summary>
        /// Names a test row by its item id, in place of the record's printed members with their
        /// delegates.
        /// </summary>
        public override string ToString() => Id;
    }

    /// <summary>
    /// The shutter loads open and the box loads shut, so their rows save the opposite state and a
    /// visit that lost it would fail. The dynamo and the electric machine set nothing.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("hp_rolling_door", typeof(RollingDoorItem), i => ((RollingDoorItem)i).SetState((int)RollingDoorItem.State.Close, true), i =>
        {
            // The state alone is not enough: after loading, a shut door must also stand at closeY
            // and have its first platform and the colliders of its stored things switched off.
            var d = (RollingDoorItem)i;
            Assert.Equal(RollingDoorItem.State.Close, d.state);
            Assert.Equal(d.closeY, d.door!.LocalPosition.Y, 4);
            Assert.False(d.platforms![0].Get<BoxCollider>()!.Enabled);
            Assert.All(d.childItems, c => Assert.False(c.coll!.Enabled));
        }),
        new("hp_sliding_door", typeof(SlidingDoorItem), i => ((SlidingDoorItem)i).state = SlidingDoorItem.State.Right, i =>
        {
            // Set wrote just the state field and moved nothing, so the model's position has to
            // follow from the state.
            Assert.Equal(SlidingDoorItem.State.Right, ((SlidingDoorItem)i).state);
            Assert.Equal(SlidingDoorItem.RIGHT_POSITION, i.model!.LocalPosition.X, 4);
        }),
        new("hp_cat_machine", typeof(CatMachineItem), i => ((CatMachineItem)i).state = CatMachineItem.State.Open, i =>
        {
            Assert.Equal(CatMachineItem.State.Open, ((CatMachineItem)i).state);
            Assert.Equal(CatMachineItem.OPEN_POSITION, i.model!.LocalPosition.X, 4);
        }),
        new("hp_cat_box", typeof(CatMachineBoxItem), i => ((CatMachineBoxItem)i).SetState(1), i =>
        {
            Assert.Equal(CatMachineBoxItem.State.Open, ((CatMachineBoxItem)i).state);
            // Assert.Single hands back the one child and fails when there are none or several.
            Assert.True(Assert.Single(i.childItems).coll!.Enabled);
        }),
        new("hp_dynamo", typeof(DynamoItem)),
        new("hp_electric_machine", typeof(ElectricMachineItem)),
        new("hp_clothing_machine", typeof(ClothingMachineItem), i => ((ClothingMachineItem)i).SetIcon(1), i =>
        {
            var m = (ClothingMachineItem)i;
            Assert.Equal(1, m.iconId);
            // This edition has no print pictures: the display stays blank.
            Assert.Null(m.displaySpriteRenderer!.Sprite);
        }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_factory_makes_each_garage_kind_and_a_visit_keeps_what_it_saves(Case c)
    {
        using var game = GameDriver.InPlace(2);
        var item = game.Find(c.Id);
        Assert.IsType(c.Class, item);
        // Taken before the visit, because the index is what identifies the same item in the
        // reloaded scene.
        var index = item.archiveData!.index;
        c.Set?.Invoke(item);
        game.Frames(2);
        game.Revisit(touchable: false);
        var back = game.Scene.GetItem(index);
        // IsType fails on null, so an item lost during the visit stops the test here, before Check
        // could dereference it.
        Assert.IsType(c.Class, back);
        c.Check?.Invoke(back!);
        game.NoErrors();
    }

    [Fact]
    public void The_shutter_reports_its_light_and_plays_its_sounds_at_the_start_of_each_roll_and_locks_what_it_stores()
    {
        using var game = GameDriver.InPlace(2);
        var door = game.Find<RollingDoorItem>("hp_rolling_door");
        var index = door.archiveData!.index;
        Assert.Equal(0.5f, door.lightVal);
        // Loaded open, it reported its light although its state did not change.
        Assert.Equal(0.5f, game.Scene.openLamps[index]);
        var stored = Assert.Single(door.childItems);
        var lamps = new List<object[]>();
        // Bound once the place has loaded, so the list holds what the taps report and not the
        // report made while loading.
        GlobalEventSystem.Bind(GameEvent.OPEN_CLOSE_LAMP, new EventObjectHandler(e => lamps.Add((object[])e.parameters!)));

        game.Tap(new Vec2(door.GetPosition().X + 1.5f, door.GetPosition().Y + 4f));
        Assert.Equal(RollingDoorItem.Anim.Down, door.anim);
        // Going dark is reported as index and false; the report of light further down carries the
        // brightness as a third value.
        Assert.Equal(new object[] { index, false }, Assert.Single(lamps));
        Assert.False(game.Scene.openLamps.ContainsKey(index));
        Assert.Equal(1, game.Played(RollingDoorItem.CLOSE_SOUND));
        Assert.Equal(0, game.Played(RollingDoorItem.OPEN_SOUND));
        // The stored thing and the platform are switched off as the roll begins, not when the door
        // arrives, so nothing can be taken out under a falling shutter.
        Assert.False(stored.coll!.Enabled);
        Assert.False(door.platforms![0].Get<BoxCollider>()!.Enabled);
        var close = door.close!.Get<BoxCollider>()!;
        Assert.Equal(close.Size, door.coll!.Size);
        // A tap while it rolls changes nothing.
        game.Seconds(1f);
        game.Tap(new Vec2(door.GetPosition().X + 1.5f, door.GetPosition().Y + 2f));
        Assert.Single(lamps);
        // About one second into the roll the door is still on its way. The 1.2 s that follow take
        // it past the end, after which it must stand at closeY with its sound player gone.
        Assert.InRange(door.door!.LocalPosition.Y, 1.3f, 1.7f);
        game.Seconds(1.2f);
        Assert.Equal(RollingDoorItem.Anim.None, door.anim);
        Assert.Equal(door.closeY, door.door.LocalPosition.Y, 4);
        Assert.Null(door.audioPlayer);

        // The wait of 150 lets the door roll all the way up inside this call, so the final
        // position can be read straight afterwards.
        game.Tap(new Vec2(door.GetPosition().X + 1.5f, door.GetPosition().Y + 2f), after: 150);
        Assert.Equal(2, lamps.Count);
        Assert.Equal(new object[] { index, true, 0.5f }, lamps[1]);
        Assert.Equal(0.5f, game.Scene.openLamps[index]);
        Assert.Equal(1, game.Played(RollingDoorItem.OPEN_SOUND));
        Assert.True(stored.coll.Enabled);
        Assert.Equal(door.openY, door.door.LocalPosition.Y, 4);
        game.NoErrors();
    }

    [Fact]
    public void The_electric_machine_is_carried_like_any_object_and_the_shut_garage_takes_nothing_new()
    {
        using var game = GameDriver.InPlace(2);
        var door = game.Find<RollingDoorItem>("hp_rolling_door");
        var machine = game.Find<ElectricMachineItem>("hp_electric_machine");
        Assert.Same(door, machine.parentItem);
        var floor = new Vec2(door.GetPosition().X + 3.2f, 2.0f);
        // Let go at a height of 2.0, the machine leaves the door as its parent and comes to rest
        // at about 1.2.
        game.Drag(machine, [floor]);
        Assert.Null(machine.parentItem);
        Assert.Equal(1.2f, machine.GetPosition().Y, 1);

        game.Tap(new Vec2(door.GetPosition().X + 1.5f, door.GetPosition().Y + 4f), after: 150);
        Assert.Equal(RollingDoorItem.State.Close, door.state);
        var inside = new Vec2(door.GetPosition().X, door.GetPosition().Y + 1.5f);
        game.Drag(machine, [inside]);
        Assert.Null(machine.parentItem);

        game.Tap(new Vec2(door.GetPosition().X + 1.5f, door.GetPosition().Y + 4f), after: 150);
        // The same machine goes to the same spot as before; with the shutter up it is accepted,
        // which shows that the shut door and not the place of the drop caused the refusal.
        game.Drag(machine, [inside]);
        Assert.Same(door, machine.parentItem);
        game.NoErrors();
    }

    [Fact]
    public void The_cat_machine_opens_and_shuts_the_first_box_only_and_a_shut_box_keeps_its_food_untouchable_over_a_visit()
    {
        using var game = GameDriver.InPlace(2);
        var machine = game.Find<CatMachineItem>("hp_cat_machine");
        var box = game.Find<CatMachineBoxItem>("hp_cat_box");
        var snack = Assert.Single(box.childItems);
        Assert.Equal(CatMachineBoxItem.State.Close, box.state);
        Assert.False(snack.coll!.Enabled);
        // Spawned after the first box was looked up, so box still means the one that came with the
        // place. It stays shut throughout, which shows that the machine serves one box.
        var second = (CatMachineBoxItem)game.Spawn("hp_cat_box", new Vec2(machine.GetPosition().X + 4f, 1.2f));
        game.Frames(2);

        game.Tap(machine);
        Assert.Equal(CatMachineItem.State.Open, machine.state);
        Assert.Equal(CatMachineBoxItem.State.Open, box.state);
        Assert.Equal(CatMachineBoxItem.State.Close, second.state);
        Assert.True(snack.coll.Enabled);
        Assert.Equal(1, game.Played("sound_cat_door_move_open"));
        // The state changes with the tap, but the door needs time to slide; it is at its open
        // position once 1.1 s have passed.
        game.Seconds(1.1f);
        Assert.Equal(CatMachineItem.OPEN_POSITION, machine.model!.LocalPosition.X, 4);

        // The open door now rests over the machine's right panel.
        game.Tap(new Vec2(machine.GetPosition().X + 0.7f, machine.GetPosition().Y + 0.9f), after: 70);
        Assert.Equal(CatMachineItem.State.Close, machine.state);
        Assert.Equal(0f, machine.model.LocalPosition.X, 4);
        Assert.False(snack.coll.Enabled);

        var boxIndex = box.archiveData!.index;
        game.Revisit(touchable: false);
        box = (CatMachineBoxItem)game.Scene.GetItem(boxIndex)!;
        // A shut box has to switch off its food's collider again after loading, since the reloaded
        // food is a new object.
        Assert.False(Assert.Single(box.childItems).coll!.Enabled);
        game.NoErrors();
    }

    [Fact]
    public void Cranking_the_dynamo_turns_its_wheel_swings_its_pointer_and_runs_its_liquid_through_the_colours()
    {
        using var game = GameDriver.InPlace(2);
        var dynamo = game.Find<DynamoItem>("hp_dynamo");
        game.Look(dynamo);
        var hub = dynamo.wheel!.Position;
        // A point on a circle round the hub, with angles growing counter-clockwise: At(0) lies 0.4
        // to the right of the hub and At(90) lies 0.4 above it.
        Vec2 At(float degrees, float r = 0.4f) => new(hub.X + r * MathF.Cos(degrees * MathF.PI / 180f), hub.Y + r * MathF.Sin(degrees * MathF.PI / 180f));

        // One move carrying the finger a quarter turn counter-clockwise: the wheel gets there in 0.25 s.
        game.Press(At(0f));
        Assert.Same(dynamo, game.Scene.touchEvtDatas[0].selectItem);
        game.MoveTo(At(90f), 1);
        Assert.Equal(90f, dynamo.targetVal, 1);
        game.Release(settle: 0);
        // A quarter turn in 0.25 s is 360 degrees a second, so after 0.2 s the wheel has made
        // about 72 of its 90 degrees and after 0.3 s it has arrived. Releasing with settle: 0
        // keeps extra time from slipping in before the count.
        game.Seconds(0.2f);
        Assert.True(dynamo.curVal < 90f);
        game.Seconds(0.1f);
        Assert.Equal(90f, dynamo.curVal, 1);

        // Kept turning at the wheel's top speed, the liquid blends one colour every 2 s.
        var start = dynamo.GetBodyColor();
        game.Press(At(90f));
        // Moves the finger 10 degrees a frame for 125 frames, 1250 degrees in all. Angles past 360
        // simply go round again, as At(450) is At(90). The steps are far below half a turn, where
        // the direction could no longer be told. The run must last beyond the first blend but not
        // the second, hence the index of 1.
        for (var i = 1; i <= 125; i++) game.Hold(1, At(90f + 10f * i));
        Assert.Equal(1, dynamo.liquidColorIndex);
        Assert.NotEqual(start, dynamo.GetBodyColor());
        Assert.NotEqual(0f, dynamo.curPointerAngle);
        Assert.InRange(dynamo.curPointerAngle, DynamoItem.MIN_ANGLE, DynamoItem.MAX_ANGLE);
        Assert.True(game.Played("sound_dynamo_1") >= 1);
        game.Release(settle: 0);

        // At rest the pointer swings back to 0 at 30 degrees a second.
        var pointer = MathF.Abs(dynamo.curPointerAngle);
        game.Seconds(0.8f);
        // In 0.8 s the pointer loses 24 degrees but does not pass 0: from 40 it comes to 16, from
        // 10 to 0. Absolute values are compared because it may have swung to either side.
        var expected = MathF.Max(0f, pointer - 30f * 0.8f);
        Assert.InRange(MathF.Abs(dynamo.curPointerAngle), expected - 1.5f, expected + 1.5f);
        Assert.Null(dynamo.audioPlayer);

        // After the last colour the blend goes on to the first.
        dynamo.liquidColorIndex = 5;
        Assert.Equal(dynamo.colors[0], dynamo.GetEndColor());
        // An index beyond the last colour is put right by GetStartColor itself, which writes 0
        // back to the field. The check of the index therefore has to come after the call.
        dynamo.liquidColorIndex = 6;
        Assert.Equal(dynamo.colors[0], dynamo.GetStartColor());
        Assert.Equal(0, dynamo.liquidColorIndex);
        game.NoErrors();
    }

    /// <summary>
    /// Drops the node's z to get the flat point that a tap takes.
    /// </summary>
    static Vec2 Button(SceneNode node) => new(node.Position.X, node.Position.Y);

    [Fact]
    public void The_clothing_machine_sews_a_garment_replaces_those_inside_once_each_and_refuses_past_its_amount()
    {
        using var game = GameDriver.InPlace(2);
        var machine = game.Find<ClothingMachineItem>("hp_clothing_machine");
        game.Look(machine);
        var removed = new List<uint>();
        // Records each removal by index, so that a garment removed twice would show up twice.
        GlobalEventSystem.Bind(GameEvent.REMOVE_ITEM, new EventObjectHandler(e => removed.Add((uint)e.parameters!)));

        // With no print pictures the arrows only switch between 0 and 1.
        game.Tap(Button(machine.rightBtn!));
        Assert.Equal(1, machine.iconId);
        game.Tap(Button(machine.leftBtn!));
        Assert.Equal(0, machine.iconId);
        // A further press to the left at 0 stays at 0; it neither goes negative nor jumps round to
        // 1.
        game.Tap(Button(machine.leftBtn!));
        Assert.Equal(0, machine.iconId);
        // Back to print 1, so the garment's topsIconId can be told from a default of 0.
        game.Tap(Button(machine.rightBtn!));

        // Empty, the machine sews at once: 2 s of sewing, then the door opens over the new garment.
        var tops1 = machine.clothingSelector!.GetChild(0);
        game.Tap(Button(tops1));
        Assert.Equal(ClothingMachineItem.Anim.StayDown, machine.anim);
        Assert.True(machine.leftLightAnim!.isPlaying);
        // Just past the 2 s of sewing: the garment exists, but its collider stays off until the
        // door has gone up about a second later.
        game.Seconds(2.1f);
        var first = Assert.IsType<ClothingItem>(Assert.Single(machine.childItems));
        // The selector's children are named after the item ids they make.
        Assert.Equal(tops1.Name, first.itemData.id);
        Assert.Equal(1, first.topsIconId);
        Assert.Equal(ClothingItem.State.Unfold, first.state);
        Assert.Contains(first.archiveData!.index, machine.archiveData!.createIndexs);
        Assert.False(first.coll!.Enabled);
        game.Seconds(1.1f);
        Assert.Equal(ClothingMachineItem.Anim.Static, machine.anim);
        Assert.True(first.coll.Enabled);
        Assert.Equal(ClothingMachineItem.UP_POSITION, machine.door!.LocalPosition.Y, 3);

        // Two garments inside when sewing ends: both go, once each, and the new one hangs there with its print.
        var other = game.Spawn("tops_2", new Vec2(machine.GetPosition().X, 2f));
        Assert.True(machine.AttachItem(other, DepthType.Front, BaseItem.AttachType.PlacePoint, true));
        // Read now, while both garments are still in the scene; the checks after sewing need the
        // indexes of items that are gone by then.
        var gone = new[] { first.archiveData.index, other.archiveData!.index };
        var tops5 = machine.clothingSelector.GetChild(2);
        game.Tap(Button(tops5));
        // The door stands open from the last garment, so this run starts by lowering it, where the
        // first one could begin at StayDown.
        Assert.Equal(ClothingMachineItem.Anim.MoveDown1, machine.anim);
        // About a second for the door and two for the sewing, with 0.2 s to spare.
        game.Seconds(3.2f);
        // Both lists are sorted because the order of removal does not matter. They stay lists and
        // not sets, so a garment removed twice would make the lengths differ.
        Assert.Equal(gone.OrderBy(i => i), removed.OrderBy(i => i));
        Assert.All(gone, i => Assert.Null(game.Scene.GetItem(i)));
        var made = Assert.IsType<ClothingItem>(Assert.Single(machine.childItems));
        Assert.Equal(tops5.Name, made.itemData.id);
        // The indexes of the replaced garments must have left the record; otherwise they would go
        // on counting towards the machine's amount.
        Assert.Equal([made.archiveData!.index], machine.archiveData.createIndexs);
        game.Seconds(1.1f);
        Assert.Equal(ClothingMachineItem.Anim.Static, machine.anim);

        // Taking the garment out closes the door.
        machine.ReleaseAttachItem(made);
        Assert.Equal(ClothingMachineItem.Anim.MoveDown2, machine.anim);
        game.Seconds(1.1f);
        Assert.Equal(ClothingMachineItem.DOWN_POSITION, machine.door.LocalPosition.Y, 3);

        // As many of its garments as its amount live: the press only says no.
        foreach (var id in new[] { "tops_1", "tops_2" }) machine.AddCreateItem(game.Spawn(id, new Vec2(machine.GetPosition().X - 3f, 1.2f)));
        // The garment taken out still lives in the place, so the two added above make three of the
        // machine's own. The press plays the error sound, starts no animation and leaves the
        // button up.
        game.Tap(Button(tops1));
        Assert.Equal(1, game.Played("sound_error"));
        Assert.Equal(ClothingMachineItem.Anim.Static, machine.anim);
        Assert.False(tops1.Find("Down")!.ActiveSelf);
        game.NoErrors();
    }
}
