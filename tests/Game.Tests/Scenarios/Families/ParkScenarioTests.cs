/*
 * Checks that the factory builds the expected classes in maps 3 to 6, then plays through the
 * park's trampoline, seesaw, slide, swing and cannon on map 4. The playground tests place or
 * attach an object, advance the run by frames or seconds, and compare positions and states with
 * the expected motion. Touches arrive in two ways: QuickTouch acts on an item directly, while the
 * last test sends a screen touch through the camera and compares a Snapshot of the item before and
 * after.
 */
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Garden;
using MapleLane.Game.Objects.Money;
using MapleLane.Game.Objects.Playground;
using MapleLane.Game.Objects.Prizes;
using MapleLane.Game.Objects.Rides;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// The park's, the shop's prize corner's and the seaside kiosk's objects built by the factory from the real pack, and the
/// park's playground; the other families of these places have their own classes beside this one.
/// </summary>
public class ParkScenarioTests
{
    /// <summary>
    /// Expected class for each item id, grouped by map. The ids must exist in the place with that
    /// map id, since Find is called on that place alone.
    /// </summary>
    public static TheoryData<int, string, Type> Kinds => new()
    {
        { 4, "trampoline_park", typeof(TrampolineItem) }, { 4, "seesaw_park", typeof(SeesawItem) },
        { 4, "seesaw_seat_left", typeof(SeesawChairItem) }, { 4, "slide_park", typeof(SlideItem) },
        { 4, "swing_park", typeof(ClickSwingItem) }, { 4, "cannon_toy", typeof(GunSaluteItem) },
        { 4, "lift_boom", typeof(LiftPlatformBItem) }, { 4, "spring_duck", typeof(KiddieRideBItem) },
        { 4, "icecream_cart", typeof(ItemCreatorBItem) }, { 4, "flowerpot_coral", typeof(FlowerpotItem) },
        { 4, "plant_sprout", typeof(GrowPlantItem) }, { 4, "watering_can", typeof(WateringPotItem) },
        { 4, "bush_park", typeof(BushItem) }, { 4, "treadmill_park", typeof(TreadmillItem) },
        { 4, "lift_scissor", typeof(LiftPlatformItem) },
        { 3, "popcorn_machine", typeof(ItemCreatorItem) }, { 3, "gift_box_shop", typeof(CreateItemBoxItem) },
        { 3, "egg_machine", typeof(EggMachineItem) }, { 3, "toy_pedestal", typeof(ItemCreatorCItem) },
        { 3, "key_slot_sun", typeof(TreasureKeyItem) }, { 3, "treasure_chest", typeof(TreasureBItem) },
        { 3, "ball_crate", typeof(CreateItemBoxItem) },
        { 6, "ride_car", typeof(RideItem) }, { 6, "pos_terminal", typeof(POSItem) }, { 6, "atm_sea", typeof(ATMItem) },
        { 6, "card_blue", typeof(CreditCardItem) },
        { 5, "vending_cafe", typeof(VendingMachineItem) }, { 5, "vending_box_sun", typeof(VendingMachineBoxItem) },
        { 5, "picker_cafe", typeof(SelectCreateItemItem) },
    };

    [Fact]
    public void Every_kind_of_the_four_places_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        // The maps are listed here and not taken from Kinds, so a row for another map is checked
        // only once its id is added to this list.
        foreach (var mapId in new[] { 3, 4, 5, 6 })
        {
            using var run = new PlaceRun(mapId);
            var expected = Kinds.Select(r => ((int)r[0], (string)r[1], (Type)r[2])).Where(r => r.Item1 == mapId).ToList();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            run.Seconds(0.5f);
            run.LeaveAndReturn();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
        }
    }

    // ---- playground

    [Fact]
    public void A_fat_pet_on_the_trampoline_bounces_1_25_high_again_and_again_and_is_slim_after_2_s()
    {
        using var run = new PlaceRun(4);
        var trampoline = run.Find<TrampolineItem>("trampoline_park");
        var pet = run.Find<AnimalBItem>("pet_tortoise");
        pet.SetBodyState(AnimalBItem.BodyState.Fat);
        var t = trampoline.GetPosition();
        pet.SetPosition(t.X, t.Y + 2f);
        pet.DropDown(pet.GetPosition(), true);
        Assert.Same(trampoline, pet.parentItem);
        run.Seconds(0.5f);
        // The platform's surface serves as zero height for both the bounce height and the landing
        // count.
        var rest = trampoline.platforms![0].Find("Surface")!.Position.Y;
        var top = float.MinValue;
        var landings = 0;
        var wasUp = false;
        for (var i = 0; i < 150; i++)
        {
            run.host.Frame();
            var y = pet.GetPosition().Y;
            top = MathF.Max(top, y);
            // A landing counts once the pet has been more than 0.5 up and then comes below 0.2.
            // Between those heights wasUp keeps its value: 0.6, 0.3, 0.1 above rest gives one
            // landing, and small movements near the surface give none.
            if (wasUp && y < rest + 0.2f) landings++;
            wasUp = y > rest + 0.5f || (wasUp && y >= rest + 0.2f);
        }
        Assert.Equal(1.25f, top - rest, 1);
        Assert.True(landings >= 2, $"the pet landed {landings} times");
        // The pet started out fat, so a normal body here shows that the bouncing itself slimmed
        // it.
        Assert.Equal(AnimalBItem.BodyState.Normal, pet.bodyState);
        Assert.True(run.Played("sound_trampoline_1") > 0);

        // Taken off, it is no longer bounced.
        trampoline.ReleaseAttachItem(pet);
        Assert.Null(trampoline.targetItem);
    }

    [Fact]
    public void The_seesaw_tips_10_degrees_toward_the_heavier_seat_in_half_a_second_levels_within_0_1_and_forgets_a_lost_seat()
    {
        using var run = new PlaceRun(4);
        var seesaw = run.Find<SeesawItem>("seesaw_park");
        var left = run.Find<SeesawChairItem>("seesaw_seat_left");
        var right = run.Find<SeesawChairItem>("seesaw_seat_right");
        // The seesaw must have linked the seats placed beside it in the map, as its tilt is worked
        // out from these two references.
        Assert.Same(left, seesaw.leftChair);
        Assert.Same(right, seesaw.rightChair);
        var ball = run.Spawn("ball_soft_red", new Vec2(0, 5));
        left.AttachItem(ball, DepthType.Front, BaseItem.AttachType.Place, false);

        // At 20 degrees a second, 0.45 seconds gives about 9 degrees, so the pole is still on its
        // way.
        run.Seconds(0.45f);
        Assert.InRange(seesaw.poleAngle, 8f, 9.9f);
        run.Seconds(0.1f);
        // After 0.55 seconds the speed alone would give 11 degrees. Exact equality holds because
        // the pole stops on the limit itself.
        Assert.Equal(SeesawItem.LEFT_ANGLE, seesaw.poleAngle);
        Assert.Equal(SeesawItem.State.Left, seesaw.state);
        // The seat rides on the tipped pole.
        var point = seesaw.pole!.Find("LeftPoint")!.Position;
        Assert.Equal(point.Y, left.GetPosition().Y, 3);

        // A right load within 0.1 of the left one levels the pole, 20 degrees a second.
        var other = run.Spawn("ball_soft_red", new Vec2(0, 5));
        right.AttachItem(other, DepthType.Front, BaseItem.AttachType.Place, false);
        // Confirms the precondition of the next step: the two loads differ by less than the gap
        // within which the seesaw counts as level.
        Assert.True(MathF.Abs(left.weight - right.weight) < SeesawItem.BALANCE_GAP);
        run.Seconds(0.55f);
        Assert.Equal(0f, seesaw.poleAngle);
        Assert.Equal(SeesawItem.State.Blance, seesaw.state);

        // A load whose size changed while it sat there takes off exactly what it put on.
        other.coll!.Size *= 2f;
        // The collider was doubled after loading, so the seat must take off the amount it added
        // earlier. An amount worked out again from the new size would not bring the weight back to
        // 0.
        right.ReleaseAttachItem(other);
        Assert.Equal(0f, right.weight);

        // With one seat gone the pole stays where it is.
        seesaw.ReleaseAttachItem(right);
        Assert.Null(seesaw.rightChair);
        // The left seat still carries its ball, so a seesaw that went on comparing weights would
        // tip now. The angle must stay as it is.
        var angle = seesaw.poleAngle;
        run.Seconds(0.5f);
        Assert.Equal(angle, seesaw.poleAngle);
    }

    [Fact]
    public void A_ball_put_on_top_of_the_slide_goes_down_the_curve_to_its_foot_and_stays_there()
    {
        using var run = new PlaceRun(4);
        var slide = run.Find<SlideItem>("slide_park");
        var foot = slide.GetPosition();
        var surface = slide.platforms![0].Find("Surface")!.Position;
        // Starts at the surface point on top of the slide, so the distances below are measured
        // from the upper end of the curve.
        var ball = run.Spawn("ball_soft_red", new Vec2(surface.X, surface.Y));
        slide.AttachItem(ball, DepthType.Front, BaseItem.AttachType.Place, false);
        var start = ball.GetPosition();
        run.Seconds(0.5f);
        var mid = ball.GetPosition();
        // 4 t² along x, on the curve 0.4 × d^1.5 above the foot.
        Assert.Equal(1.0f, mid.X - start.X, 1);
        // By the formula above, half a second gives 4 * 0.25 = 1 unit along x. The height must
        // then match the slide's own curve at the x the ball has really reached.
        Assert.Equal(slide.GetSlideY(new Vec2(foot.X, foot.Y), mid.X), mid.Y, 2);
        run.Seconds(1f);
        Assert.True(ball.IsStatic());
        Assert.Equal(foot.Y, ball.GetPosition().Y, 2);
        Assert.InRange(ball.GetPosition().X, foot.X - 0.3f, foot.X + 0.6f);
        var end = ball.GetPosition();
        run.Seconds(0.5f);
        // Exact equality, with no tolerance: once at the foot the ball may not creep at all.
        Assert.Equal(end, ball.GetPosition());
    }

    [Fact]
    public void The_swing_swings_once_then_dies_down_and_the_cannon_waits_between_salutes()
    {
        using var run = new PlaceRun(4);
        var swing = run.Find<ClickSwingItem>("swing_park");
        run.QuickTouch(swing);
        Assert.True(swing.isShake);
        run.Seconds(0.3f);
        var phase = swing.curVal;
        run.QuickTouch(swing);
        // The second touch arrives in mid-swing and must not set the swing back to an earlier
        // phase.
        Assert.True(swing.curVal >= phase);
        run.Seconds(20f);
        Assert.False(swing.isShake);
        Assert.Equal(0f, swing.swing!.LocalEuler.Z, 3);

        var cannon = run.Find<GunSaluteItem>("cannon_toy");
        Assert.Equal(3f, cannon.waitTime);
        run.QuickTouch(cannon);
        Assert.True(cannon.isPlayAnim);
        run.Seconds(1f);
        Assert.False(cannon.isPlayAnim);
        Assert.Equal(1, run.Played("sound_popper"));
        // Only 1 second after the first salute, inside the wait of 3 seconds, so this touch brings
        // no second sound.
        run.QuickTouch(cannon);
        run.Seconds(1f);
        Assert.Equal(1, run.Played("sound_popper"));
        // The time since the first salute is now 1 + 1 + 1.2 = 3.2 seconds, just past the wait, so
        // the next touch fires.
        run.Seconds(1.2f);
        run.QuickTouch(cannon);
        run.Seconds(1f);
        Assert.Equal(2, run.Played("sound_popper"));
    }

    [Fact]
    public void A_person_sitting_on_the_swing_swings_with_the_seat_and_comes_to_rest_on_it()
    {
        using var run = new PlaceRun(4);
        var swing = run.Find<ClickSwingItem>("swing_park");
        // Picks someone attached to nothing, so no earlier seat has to let go before the drop.
        var person = run.scene.items.OfType<CharacterItem>().First(c => BaseItem.Exists(c) && c.parentItem == null);
        var seat = swing.GetSitPoint().Position;
        // Half the person's height in world units. Abs is needed because a mirrored node has a
        // negative scale, which would turn the offset below upside down.
        var half = person.coll!.Size.Y * MathF.Abs(person.coll.Node.LossyScale.Y) / 2f;
        // Drop runs before the message argument is read, so a failed drop reports the error it has
        // just set.
        Assert.True(PlatformDropTests.Drop(run, person, new Vec2(seat.X, seat.Y - 0.85f + 0.3f - half * 0.6f), out var error), error);
        run.host.Frames(90);
        Assert.Same(swing, person.parentItem);
        // Recorded after 90 frames of settling, as the point the person must return to once the
        // swing stops.
        var rest = person.GetPosition();

        run.QuickTouch(swing);
        var xs = new List<float>();
        // Samples x every third frame over 120 frames, so the spread covers the movement itself
        // and not just one moment.
        for (var i = 0; i < 40; i++)
        {
            run.host.Frames(3);
            xs.Add(person.GetPosition().X);
        }
        Assert.True(xs.Max() - xs.Min() > 0.5f, $"the person stayed within {xs.Max() - xs.Min():0.00} of the seat's swing");
        run.Seconds(20f);
        Assert.False(swing.isShake);
        Assert.Same(swing, person.parentItem);
        // Being still attached is not enough: the person must also end within rounding of where
        // they sat before the touch.
        Assert.Equal(rest.X, person.GetPosition().X, 2);
        Assert.Equal(rest.Y, person.GetPosition().Y, 2);
    }

    [Theory]
    [InlineData("swing_park")]
    [InlineData("cannon_toy")]
    [InlineData("bush_park")]
    [InlineData("treadmill_park")]
    [InlineData("lift_scissor")]
    [InlineData("lift_boom")]
    public void A_finger_tapping_the_object_in_the_window_reaches_its_tap(string id)
    {
        using var run = new PlaceRun(4);
        var item = run.Find(id);
        // The grid below covers this box with 10 x 10 points from -0.9 to 0.9 in steps of 0.2.
        // Index 37 is column 7, row 3, which gives (0.5, -0.3). If every point is covered by
        // something else, First throws and the test fails.
        var box = item.coll!.RefreshWorldBox();
        // The object must be in view before its point is turned into screen coordinates, so the
        // camera moves first and gets 30 frames.
        MapleLane.Game.Services.CameraManager.Instance.SetPositionX(box.Center.X);
        run.host.Frames(30);
        var before = Snapshot(item);
        // A point of the object that nothing else covers (people stand about the place).
        var point = Enumerable.Range(0, 100).Select(i => box.FromUnit(new Vec2(-0.9f + 1.8f * (i % 10) / 9f, -0.9f + 1.8f * (i / 10) / 9f)))
            .First(p => MapleLane.Engine.Physics.Physics.PointAll(p, 1 << MapleLane.Game.Constants.LayerConst.ITEM) is { Count: > 0 } hits && hits[0].Collider == item.coll);
        var info = MapleLane.Engine.EngineContext.Current.Services.SystemInfo;
        // Worked out after the camera has moved, because the same world point has another screen
        // position for each camera position.
        var at = MapleLane.Engine.EngineContext.Current.MainCamera!.WorldToScreen(point, info.ScreenWidth, info.ScreenHeight);
        run.host.Touch(0, at);
        run.host.Frames(2);
        // Released where it went down, two frames later, so the input is seen as a tap and not as
        // a drag.
        run.host.Release(0, at);
        run.host.Frames(2);
        Assert.NotEqual(before, Snapshot(item));
    }

    /// <summary>
    /// Reduces an item to the state that its tap changes. A type without an arm of its own gives
    /// the same text before and after, so a new id in the theory above needs an arm here or its
    /// test fails.
    /// </summary>
    static string Snapshot(BaseItem item) => item switch
    {
        ClickSwingItem s => s.isShake.ToString(),
        GunSaluteItem g => g.isPlayAnim + "/" + g.timer,
        BushItem b => b.state.ToString(),
        TreadmillItem t => t.state.ToString(),
        LiftPlatformItem l => l.state.ToString(),
        LiftPlatformBItem l => l.state.ToString(),
        _ => "",
    };
}
