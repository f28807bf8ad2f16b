/*
 * Plays through the camp fire, fishing, fan, sprinkler, mounds, watering can and hose of place 6
 * as a player would. Each test opens its own PlaceRun, acts on items by taps, carries or touches,
 * steps the clock by seconds or frames, then checks item state, sound counts and positions.
 * LeaveAndReturn saves and reloads the place, so items are looked up again by id after it, and
 * references taken before it serve only for values such as their archive index. Each test also
 * checks that UnexpectedErrors is empty.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.App;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Garden;
using MapleLane.Game.Objects.Outdoor;
using MapleLane.Game.Objects.Water;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The seaside's camp and garden: the camp fire, fishing in the rock pool, the fan, the vegetable mounds with their sprinkler and the watering can, the garden hose.</summary>
public class SeasideGardenScenarioTests
{
    /// <summary>
    /// Looped over inside one test rather than fed to a theory, so all the ids are checked against
    /// the same loaded place.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { "garden_bonfire", typeof(BonfireItem) }, { "garden_rod", typeof(FishingRodItem) }, { "garden_bait", typeof(FishingBaitItem) },
        { "garden_fan", typeof(FanItem) }, { "garden_sprinkler", typeof(SprinklerItem) }, { "garden_mound", typeof(MoundItem) },
        { "garden_water_pipe", typeof(WaterPipeItem) }, { "garden_carrot_sprout", typeof(GrowPlantItem) }, { "garden_pool", typeof(WaterItem) },
    };

    /// <summary>
    /// Assert.IsType wants the exact class, so an item built as a base class or a subclass of the
    /// listed one fails, both on first load and after the reload.
    /// </summary>
    [Fact]
    public void Every_kind_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        using var run = new PlaceRun(6);
        var expected = Kinds.Select(r => ((string)r[0], (Type)r[1])).ToList();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        run.Seconds(0.5f);
        run.LeaveAndReturn();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
        // Searches Errors() as well as UnexpectedErrors(), so a line naming a garden_ id fails the
        // test whichever of the two lists holds it.
        Assert.DoesNotContain(run.Errors(), l => l.Contains("garden_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_lights_the_fire_and_its_light_another_puts_it_out_with_a_puff_a_reload_keeps_it_burning_and_a_binned_fire_takes_its_light()
    {
        using var run = new PlaceRun(6);
        var fire = run.Find<BonfireItem>("garden_bonfire");
        // The archive index is the fire's key in openLamps. It is read once here and must still
        // fit after the reload and after the fire is gone.
        var index = fire.archiveData!.index;
        Assert.False(run.scene.openLamps.ContainsKey(index));

        run.Tap(fire);
        Assert.Equal(BonfireItem.State.Show, fire.state);
        Assert.Equal(0.3f, run.scene.openLamps[index], 3);
        Assert.NotNull(fire.effect);
        Assert.True(fire.audioPlayer?.source?.isPlaying);
        // Lighting must not play the button click; the fire's own audioPlayer is the sound
        // expected here.
        Assert.Equal(0, run.Played("sound_btn_1"));

        run.Tap(fire);
        Assert.Equal(BonfireItem.State.Hide, fire.state);
        Assert.False(run.scene.openLamps.ContainsKey(index));
        Assert.Null(fire.audioPlayer);
        Assert.Equal(1, run.Played("sound_fire_out"));

        // The second tap left the fire out, so this third one relights it and the reload has a
        // burning fire to bring back.
        run.Tap(fire);
        run.LeaveAndReturn();
        fire = run.Find<BonfireItem>("garden_bonfire");
        Assert.Equal(BonfireItem.State.Show, fire.state);
        Assert.Equal(0.3f, run.scene.openLamps[index], 3);
        Assert.True(fire.audioPlayer?.source?.isPlaying);

        // Binned while it burns, the fire takes its light out of the place's sum.
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, index));
        run.host.Frames(2);
        Assert.False(run.scene.openLamps.ContainsKey(index));
        // The sum drops to 0 only if no other lamp in the place is lit, so a lamp added to the
        // layout and lit from the start would break this line.
        Assert.Equal(0f, run.scene.lampLight, 3);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void A_cast_sinks_the_bait_splashes_once_brings_up_a_catch_and_no_more_than_three_catches_live_at_once()
    {
        using var run = new PlaceRun(6);
        var rod = run.Find<FishingRodItem>("garden_rod");
        var bait = run.Find<FishingBaitItem>("garden_bait");
        Assert.Same(bait, rod.bait);
        // The fishing line ends at the bait's own model node, so the drawn line follows the bait
        // down and up without being moved separately.
        Assert.Same(bait.model, rod.model!.Find("Point")!.Get<MapleLane.Game.Visuals.Line>()!.point2);
        var rest = bait.GetPosition().Y;
        Assert.Equal(FishingBaitItem.MAX_Y, rest, 3);
        var ids = bait.itemData.createIds!;

        var caught = new List<BaseItem>();
        // Timeline of one cast, in seconds after the tap: at 0.5 no new splash, at 1.1 one splash
        // with the bait at MIN_Y, at 2.2 a catch on the hook, at 4.2 the bait is back at rest.
        // Played counts over the whole run, hence cast - 1 before the splash and cast after it.
        for (var cast = 1; cast <= 3; cast++)
        {
            run.Tap(rod);
            Assert.Equal(FishingBaitItem.Anim.Down, bait.anim);
            run.Seconds(0.5f);
            Assert.Equal(cast - 1, run.Played("sound_fishing_rod_1"));
            run.Seconds(0.6f);
            Assert.Equal(cast, run.Played("sound_fishing_rod_1"));
            Assert.Equal(FishingBaitItem.MIN_Y, bait.GetPosition().Y, 2);
            run.Seconds(1.1f);
            var fish = Assert.Single(bait.childItems);
            Assert.Contains(fish.itemData.id, ids);
            run.Seconds(2f);
            Assert.Equal(FishingBaitItem.Anim.None, bait.anim);
            Assert.Equal(rest, bait.GetPosition().Y, 3);
            Assert.Same(bait, fish.parentItem);

            // While the catch hangs on the hook a tap casts nothing and makes no error sound.
            run.Tap(bait);
            Assert.Equal(FishingBaitItem.Anim.None, bait.anim);
            Assert.Equal(0, run.Played("sound_error"));
            // The third catch stays on the hook for the reload check below, so caught holds just
            // the first two.
            if (cast == 3) break;
            // The landing spot shifts with the cast, 6.3 and then 7.3 to the right of the bait,
            // and the third catch later goes to 8.6, so the catches are set down apart.
            run.Carry(fish, new Vec2(bait.GetPosition().X + 5.3f + cast, 3f));
            Assert.NotSame(bait, fish.parentItem);
            // Kept for its archive index, which still names this fish in the place after the
            // reload.
            caught.Add(fish);
        }

        // The third catch is saved on the hook and comes back on it.
        var hanging = bait.childItems.Single().archiveData!.index;
        run.LeaveAndReturn();
        bait = run.Find<FishingBaitItem>("garden_bait");
        Assert.Equal(hanging, bait.childItems.Single().archiveData!.index);
        Assert.Equal(rest, bait.GetPosition().Y, 3);
        // Counts the two catches carried off as well as the one on the hook, so the limit of three
        // outlasts a reload.
        Assert.Equal(3, bait.archiveData!.createIndexs.Count);

        // Taken off, it still lives: three catches are about, so the next cast is refused with an error sound.
        run.Carry(bait.childItems.Single(), new Vec2(bait.GetPosition().X + 8.6f, 3f));
        run.Tap(run.Find<FishingRodItem>("garden_rod"));
        Assert.Equal(FishingBaitItem.Anim.None, bait.anim);
        Assert.Equal(1, run.Played("sound_error"));

        // One binned, a cast runs again; a bait saved while it is down comes back at its rest height.
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, caught[0].archiveData!.index));
        run.host.Frames(2);
        run.Tap(bait);
        Assert.Equal(FishingBaitItem.Anim.Down, bait.anim);
        // At 0.8 s the bait is between its start and the splash, so the place is left in the
        // middle of the cast.
        run.Seconds(0.8f);
        Assert.True(bait.GetPosition().Y < rest - 0.3f);
        run.LeaveAndReturn();
        bait = run.Find<FishingBaitItem>("garden_bait");
        Assert.Equal(rest, bait.GetPosition().Y, 3);
        Assert.Equal(FishingBaitItem.Anim.None, bait.anim);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_fan_speeds_up_in_2_s_runs_down_in_2_s_and_comes_back_at_its_angle_to_the_whole_degree()
    {
        using var run = new PlaceRun(6);
        var fan = run.Find<FanItem>("garden_fan");
        run.Tap(fan);
        Assert.Equal(FanItem.State.Rotate, fan.state);
        Assert.True(fan.audioPlayer?.source?.isPlaying);
        run.Seconds(1f);
        // One second is half of the two-second run-up, so the speed should be about halfway; the
        // range leaves room for frame steps.
        Assert.InRange(fan.speed, 150f, 210f);
        run.Seconds(1.2f);
        Assert.Equal(fan.MAX_SPEED, fan.speed, 1);

        run.Tap(fan);
        Assert.Null(fan.audioPlayer);
        run.Seconds(1f);
        Assert.InRange(fan.speed, 150f, 210f);
        // Switched on again before it stops, it speeds up from where it is.
        run.Tap(fan);
        // Three frames barely change the speed, so a fan that restarted from 0 would fall below
        // 150 here.
        run.host.Frames(3);
        Assert.InRange(fan.speed, 150f, 220f);
        run.Tap(fan);
        run.Seconds(2.2f);
        Assert.Equal(0f, fan.speed);
        var stopped = fan.fan!.RotationZ;
        run.Seconds(0.5f);
        Assert.Equal(stopped, fan.fan.RotationZ);

        // The fraction is set by hand to tell cutting from rounding: 123.7 must come back as 123,
        // not 124.
        fan.fan.RotationZ = 123.7f;
        run.LeaveAndReturn();
        fan = run.Find<FanItem>("garden_fan");
        Assert.Equal(FanItem.State.Static, fan.state);
        // Brings the angle into 0 to 360 whatever its sign, since % keeps the sign in C#: -237
        // stays -237, plus 360 gives 123.
        Assert.Equal(123f, (fan.fan!.RotationZ % 360f + 360f) % 360f, 2);

        // A fan saved running starts again from speed 0 at its angle.
        run.Tap(fan);
        run.LeaveAndReturn();
        fan = run.Find<FanItem>("garden_fan");
        Assert.Equal(FanItem.State.Rotate, fan.state);
        Assert.True(fan.speed < fan.MAX_SPEED);
        Assert.True(fan.audioPlayer?.source?.isPlaying);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_sprinkler_grows_its_mounds_in_turn_and_drops_a_mound_that_was_binned()
    {
        using var run = new PlaceRun(6);
        var sprinkler = run.Find<SprinklerItem>("garden_sprinkler");
        run.Tap(sprinkler);
        Assert.Equal(SprinklerItem.State.Open, sprinkler.state);
        Assert.Equal(1, run.Played("sound_btn_1"));
        // A copy, because the sprinkler shortens its own list when a mound is binned and the test
        // still needs all three.
        var mounds = sprinkler.mounds!.ToList();
        Assert.Equal(run.All("garden_mound").Count(), mounds.Count);
        Assert.Equal(3, mounds.Count);
        Assert.All(mounds, m => Assert.True(m.CanGrowUp()));

        // The second of the three goes to the bin; the other two grow in turn, twice each, then nothing more.
        var stages = mounds.ToDictionary(m => m, m => m.plantItem!.itemData.id);
        var binned = mounds[1];
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, binned.archiveData!.index));
        run.host.Frames(2);
        var order = new List<MoundItem>();
        // Five waits of 4.05 s make 20.25 s, which leaves time over after the four expected
        // growths to show that nothing more grows.
        for (var step = 0; step < 5; step++)
        {
            run.Wait(4.05f);
            foreach (var m in new[] { mounds[0], mounds[2] })
            {
                // A growth is seen as a change of the plant's id since the last look; stages then
                // takes the new id so that it is counted once.
                if (m.plantItem?.itemData.id == stages[m]) continue;
                order.Add(m);
                stages[m] = m.plantItem?.itemData.id ?? "";
            }
        }
        Assert.Equal(new[] { mounds[0], mounds[2], mounds[0], mounds[2] }, order);
        Assert.Equal(2, sprinkler.mounds!.Count);
        Assert.DoesNotContain(binned, sprinkler.mounds);
        Assert.All(new[] { mounds[0], mounds[2] }, m => Assert.False(m.CanGrowUp()));
        Assert.Equal("garden_carrot", mounds[0].plantItem!.itemData.id);

        run.Tap(sprinkler);
        Assert.Equal(SprinklerItem.State.Close, sprinkler.state);
        run.LeaveAndReturn();
        sprinkler = run.Find<SprinklerItem>("garden_sprinkler");
        Assert.Equal(SprinklerItem.State.Close, sprinkler.state);
        Assert.Null(sprinkler.mounds);
        Assert.Equal(2, run.All("garden_mound").Count());
        Assert.All(run.All("garden_mound").Cast<MoundItem>(), m => Assert.NotNull(m.plantItem));
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_watering_can_held_over_a_mound_grows_its_plant_and_a_mound_refuses_a_plant_from_below()
    {
        using var run = new PlaceRun(6);
        var mound = run.All("garden_mound").Cast<MoundItem>().First(m => m.plantItem?.itemData.id == "garden_tomato_sprout");
        var can = run.All("watering_can").Cast<WateringPotItem>().OrderBy(c => MathF.Abs(c.GetPosition().X - mound.GetPosition().X)).First();
        var touch = run.TouchAt(new Vec2(can.GetPosition().X, can.GetPosition().Y + 0.3f));
        can.TouchDown(touch);
        // The can must hang up and to the right of the mound, not on its centre, for the mound to
        // become its target.
        var target = mound.GetPosition() + new Vec3(0.666f, 1.0f, 0f);
        for (var i = 0; i < 150; i++)
        {
            var p = can.GetPosition();
            // Moves the finger by half the remaining gap each frame, so the can closes in on the
            // target: a gap of 2 becomes 1, then 0.5. The 150 frames also cover the time the
            // watering takes.
            touch.curPos += new Vec2(target.X - p.X, target.Y - p.Y) * 0.5f;
            can.TouchMove(touch);
            run.host.Frame();
        }
        // Checked before TouchUp, while the can is still held over the mound.
        Assert.Same(mound, can.targetItem);
        Assert.Equal("garden_tomato_plant", mound.plantItem!.itemData.id);
        Assert.Same(mound, mound.plantItem.parentItem);
        can.TouchUp(touch);
        run.host.Frames(120);

        var loose = run.Spawn("garden_carrot_sprout", new Vec2(mound.GetPosition().X + 6f, 1.2f));
        var emptyMound = run.All("garden_mound").Cast<MoundItem>().First();
        // The mound is emptied first, so that the refusal below comes from the plant's height and
        // not from a mound already taken.
        emptyMound.plantItem!.DestroySelf();
        run.host.Frames(1);
        loose.SetPosition(emptyMound.GetPosition().X, emptyMound.GetPosition().Y - 0.3f, loose.GetPosition().Z);
        Assert.False(emptyMound.CanPlaceItem(loose));
        loose.SetPosition(emptyMound.GetPosition().X, emptyMound.GetPosition().Y + 0.6f, loose.GetPosition().Z);
        Assert.True(emptyMound.CanPlaceItem(loose));
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_hose_nozzle_follows_the_finger_within_its_box_while_it_sprays_and_is_saved_where_it_was_left()
    {
        using var run = new PlaceRun(6);
        var pipe = run.Find<WaterPipeItem>("garden_water_pipe");
        var start = pipe.model!.LocalPosition;
        var touch = run.TouchAt(new Vec2(pipe.model.Position.X, pipe.model.Position.Y));
        pipe.TouchDown(touch);
        Assert.True(pipe.audioPlayer?.source?.isPlaying);
        Assert.NotNull(pipe.dragEfc);
        touch.curPos += new Vec2(9f, 5f);
        pipe.TouchMove(touch);
        // The move of 9 and 5 overshoots, so the nozzle stops at the box's upper right corner, 0.6
        // and 9.
        Assert.Equal(new Vec2(0.6f, 9f), new Vec2(pipe.model.LocalPosition.X, pipe.model.LocalPosition.Y));
        touch.curPos += new Vec2(-1.2f, -0.75f);
        pipe.TouchMove(touch);
        // Movement counts from the stopped nozzle, not from where the finger overshot to: 0.6 -
        // 1.2 = -0.6 and 9 - 0.75 = 8.25.
        Assert.Equal(-0.6f, pipe.model.LocalPosition.X, 3);
        Assert.Equal(8.25f, pipe.model.LocalPosition.Y, 3);
        touch.curPos += new Vec2(-20f, -20f);
        pipe.TouchMove(touch);
        Assert.Equal(new Vec2(-2.4f, 7.5f), new Vec2(pipe.model.LocalPosition.X, pipe.model.LocalPosition.Y));
        // From the lower left corner, -2.4 + 3 = 0.6 and 7.5 + 0.5 = 8, the position the record
        // and the reload must give back.
        touch.curPos += new Vec2(3f, 0.5f);
        pipe.TouchMove(touch);
        pipe.TouchUp(touch);
        Assert.Null(pipe.audioPlayer);
        Assert.NotEqual(start, pipe.model.LocalPosition);

        var record = new JsonObject();
        pipe.PackData(record);
        // Keys 34 and 39 hold the nozzle's local x and y as text with three decimals.
        Assert.Equal("0.600", (string?)record["34"]);
        Assert.Equal("8.000", (string?)record["39"]);
        run.LeaveAndReturn();
        pipe = run.Find<WaterPipeItem>("garden_water_pipe");
        Assert.Equal(0.6f, pipe.model!.LocalPosition.X, 3);
        Assert.Equal(8f, pipe.model.LocalPosition.Y, 3);
        Assert.Empty(run.UnexpectedErrors());
    }
}
