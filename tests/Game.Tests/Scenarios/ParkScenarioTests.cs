/*
 * Checks the playground, garden, lift, ride, creator, money and prize objects of places 3 to 6.
 * Each test builds a PlaceRun for one place, finds objects by id, acts on them by taps, touches or
 * direct attach and release calls, and advances time with Seconds or Frame before reading state.
 * Sounds serve as evidence too: Played counts how often one was played, which shows whether a tap
 * was accepted or refused. Where state must survive a save, the test calls LeaveAndReturn and
 * finds the objects again, since the place is then built anew.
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

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>The park's, the shop's prize corner's and the seaside kiosk's objects, built by the factory from the real pack.</summary>
public class ParkScenarioTests
{
    /// <summary>
    /// Each row gives a place, an item id found there on a first visit, and the class the factory
    /// must build for it. The class is compared exactly, so a row naming a base class fails.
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
        foreach (var mapId in new[] { 3, 4, 5, 6 })
        {
            // Disposed at the end of each pass, so only one place runs at a time.
            using var run = new PlaceRun(mapId);
            // A row comes out as an array of objects, hence the casts; only the rows of the
            // current place are kept.
            var expected = Kinds.Select(r => ((int)r[0], (string)r[1], (Type)r[2])).Where(r => r.Item1 == mapId).ToList();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            run.Seconds(0.5f);
            run.LeaveAndReturn();
            // The second pass covers objects rebuilt from saved data, where the first covers those
            // of a fresh place.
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
        // Starts the pet 2 above the trampoline, so that DropDown finds the trampoline beneath it
        // and attaches the pet there.
        pet.SetPosition(t.X, t.Y + 2f);
        pet.DropDown(pet.GetPosition(), true);
        Assert.Same(trampoline, pet.parentItem);
        run.Seconds(0.5f);
        // The surface is the zero level for both the bounce height and the landing count.
        var rest = trampoline.platforms![0].Find("Surface")!.Position.Y;
        var top = float.MinValue;
        var landings = 0;
        // Two thresholds keep one landing from being counted twice. Going above rest + 0.5 arms
        // the flag, and only falling below rest + 0.2 counts and clears it. With rest at 1.0,
        // heights 1.6, 1.3, 1.1, 1.05 arm, keep, count once, then count nothing.
        var wasUp = false;
        // 150 frames are 2.5 s at 60 a second. With the half second above that makes 3 s, past the
        // 2 s after which the pet must be slim.
        for (var i = 0; i < 150; i++)
        {
            run.host.Frame();
            var y = pet.GetPosition().Y;
            top = MathF.Max(top, y);
            if (wasUp && y < rest + 0.2f) landings++;
            wasUp = y > rest + 0.5f || (wasUp && y >= rest + 0.2f);
        }
        Assert.Equal(1.25f, top - rest, 1);
        // One landing could be the end of the first drop; two show that the trampoline throws the
        // pet up again.
        Assert.True(landings >= 2, $"the pet landed {landings} times");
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
        Assert.Same(left, seesaw.leftChair);
        Assert.Same(right, seesaw.rightChair);
        var ball = run.Spawn("ball_soft_red", new Vec2(0, 5));
        // Attached directly, so the load counts at once and the timing below starts from a level
        // pole.
        left.AttachItem(ball, DepthType.Front, BaseItem.AttachType.Place, false);

        run.Seconds(0.45f);
        // At 20 degrees a second the pole is near 9 degrees after 0.45 s. At 0.55 s it would be at
        // 11, so exact equality below shows that it stops at its limit.
        Assert.InRange(seesaw.poleAngle, 8f, 9.9f);
        run.Seconds(0.1f);
        Assert.Equal(SeesawItem.LEFT_ANGLE, seesaw.poleAngle);
        Assert.Equal(SeesawItem.State.Left, seesaw.state);
        // The seat rides on the tipped pole.
        var point = seesaw.pole!.Find("LeftPoint")!.Position;
        Assert.Equal(point.Y, left.GetPosition().Y, 3);

        // A right load within 0.1 of the left one levels the pole, 20 degrees a second.
        var other = run.Spawn("ball_soft_red", new Vec2(0, 5));
        right.AttachItem(other, DepthType.Front, BaseItem.AttachType.Place, false);
        Assert.True(MathF.Abs(left.weight - right.weight) < SeesawItem.BALANCE_GAP);
        // Coming back from 10 degrees takes 0.5 s; the rest is margin, and the pole must stop at
        // exactly 0 without passing it.
        run.Seconds(0.55f);
        Assert.Equal(0f, seesaw.poleAngle);
        Assert.Equal(SeesawItem.State.Blance, seesaw.state);

        // A load whose size changed while it sat there takes off exactly what it put on.
        other.coll!.Size *= 2f;
        right.ReleaseAttachItem(other);
        // Weighing the doubled ball anew on release would take off more than was put on and leave
        // the seat's weight off zero.
        Assert.Equal(0f, right.weight);

        // With one seat gone the pole stays where it is.
        seesaw.ReleaseAttachItem(right);
        Assert.Null(seesaw.rightChair);
        var angle = seesaw.poleAngle;
        // The left seat still carries its ball, so with both seats present the pole would tip
        // during this half second.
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
        var ball = run.Spawn("ball_soft_red", new Vec2(surface.X, surface.Y));
        slide.AttachItem(ball, DepthType.Front, BaseItem.AttachType.Place, false);
        // The start is read after attaching, because attaching may move the ball; the distance
        // below is measured from here.
        var start = ball.GetPosition();
        run.Seconds(0.5f);
        var mid = ball.GetPosition();
        // 4 t² along x, on the curve 0.4 × d^1.5 above the foot.
        Assert.Equal(1.0f, mid.X - start.X, 1);
        // The expected height is worked out from the ball's actual x, so this checks that it is on
        // the curve, whatever its timing.
        Assert.Equal(slide.GetSlideY(new Vec2(foot.X, foot.Y), mid.X), mid.Y, 2);
        run.Seconds(1f);
        Assert.True(ball.IsStatic());
        Assert.Equal(foot.Y, ball.GetPosition().Y, 2);
        // The ball may stop a little to either side of the foot, but not back up the slope or far
        // beyond it.
        Assert.InRange(ball.GetPosition().X, foot.X - 0.3f, foot.X + 0.6f);
        var end = ball.GetPosition();
        run.Seconds(0.5f);
        // Exact equality shows that the ball has really stopped, and is not creeping on while
        // reported as static.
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
        // The phase before the second tap. It must not drop afterwards, as it would if the tap
        // started the swing over.
        var phase = swing.curVal;
        run.QuickTouch(swing);
        Assert.True(swing.curVal >= phase);
        run.Seconds(20f);
        Assert.False(swing.isShake);
        // The swing has to end hanging straight, not merely stop at whatever angle it had reached.
        Assert.Equal(0f, swing.swing!.LocalEuler.Z, 3);

        var cannon = run.Find<GunSaluteItem>("cannon_toy");
        Assert.Equal(3f, cannon.waitTime);
        run.QuickTouch(cannon);
        Assert.True(cannon.isPlayAnim);
        run.Seconds(1f);
        Assert.False(cannon.isPlayAnim);
        Assert.Equal(1, run.Played("sound_popper"));
        // This tap comes 1 s after the first, within the 3 s wait, so no second salute may sound
        // even though the animation is over.
        run.QuickTouch(cannon);
        run.Seconds(1f);
        Assert.Equal(1, run.Played("sound_popper"));
        run.Seconds(1.2f);
        // 1 + 1 + 1.2 = 3.2 s after the first salute, just past the 3 s wait, so this tap fires
        // again.
        run.QuickTouch(cannon);
        run.Seconds(1f);
        Assert.Equal(2, run.Played("sound_popper"));
    }

    /// <summary>
    /// Sends a real screen touch through the host instead of calling the object, so the camera, the
    /// hit test and the tap handling all take part. Each id needs its own case in Snapshot, or the
    /// comparison at the end cannot see a change.
    /// </summary>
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
        // The box is searched below on a 10 by 10 grid from -0.9 to 0.9 in its own unit
        // coordinates, which keeps clear of the edges. Index 37 is column 7, row 3, so it tries
        // (0.5, -0.3). A point is taken only if this item's collider is the first hit there; if
        // none is, First throws.
        var box = item.coll!.RefreshWorldBox();
        // The item has to be in view, or its world point would map to a place outside the window.
        MapleLane.Game.Services.CameraManager.Instance.SetPositionX(box.Center.X);
        run.host.Frames(30);
        var before = Snapshot(item);
        // A point of the object that nothing else covers (people stand about the place).
        var point = Enumerable.Range(0, 100).Select(i => box.FromUnit(new Vec2(-0.9f + 1.8f * (i % 10) / 9f, -0.9f + 1.8f * (i / 10) / 9f)))
            .First(p => MapleLane.Engine.Physics.Physics.PointAll(p, 1 << MapleLane.Game.Constants.LayerConst.ITEM) is { Count: > 0 } hits && hits[0].Collider == item.coll);
        // The host takes touches in screen coordinates, so the world point goes through the camera
        // with the current screen size.
        var info = MapleLane.Engine.EngineContext.Current.Services.SystemInfo;
        var at = MapleLane.Engine.EngineContext.Current.MainCamera!.WorldToScreen(point, info.ScreenWidth, info.ScreenHeight);
        run.host.Touch(0, at);
        // Frames must run between touch and release, and again after it, for each to be handled as
        // input; two keep the touch short enough for a tap.
        run.host.Frames(2);
        run.host.Release(0, at);
        run.host.Frames(2);
        Assert.NotEqual(before, Snapshot(item));
    }

    /// <summary>
    /// Reduces an item to the state that a tap changes. Other kinds give an empty string before and
    /// after, which makes the tap test fail, so a new kind has to be added here.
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

    // ---- garden

    [Fact]
    public void The_can_held_over_a_pot_grows_its_plant_a_stage_every_2_s_until_it_flowers_and_the_flower_is_stored()
    {
        using var run = new PlaceRun(4);
        var pot = run.Find<FlowerpotItem>("flowerpot_coral");
        var can = run.Find<WateringPotItem>("watering_can");
        // Kept to show that later stages take over the sprout's archive index and not a new one.
        var index = pot.plant!.archiveData!.index;
        var touch = run.TouchAt(new Vec2(can.GetPosition().X, can.GetPosition().Y + 0.3f));
        // The pouring effect starts with the touch itself, before the can has been moved to any
        // pot.
        can.TouchDown(touch);
        Assert.True(FindChildActive(can, "DragEfc"));
        // Holds the can where its spout pours onto the pot (the can follows the finger with an offset).
        var target = pot.GetPosition() + new Vec3(0.666f, 1.1f, 0f);
        // Steers the can for the given time at 60 frames a second, so 2 s is 120 frames. Each
        // frame moves the finger by half of the can's remaining distance to the target, which
        // closes a gap of 0.8 as 0.4, 0.2, 0.1 whatever the offset between finger and can.
        void Hold(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                var p = can.GetPosition();
                touch.curPos += new Vec2(target.X - p.X, target.Y - p.Y) * 0.5f;
                can.TouchMove(touch);
                run.host.Frame();
            }
        }
        Hold(1.0f);
        Assert.Same(pot, can.targetItem);
        Assert.Equal("plant_sprout", pot.plant.itemData.id);
        // Watering time adds up over the calls: 1.0 s is still a sprout, 2.2 s is past the first 2
        // s step, and the next call's 4.2 s is past the second.
        Hold(1.2f);
        Assert.Equal("plant_bud", pot.plant!.itemData.id);
        Hold(2.0f);
        Assert.Equal("plant_flower", pot.plant!.itemData.id);
        // The plant object is a different item at each stage, but the index stays, so the saved
        // place still holds one plant in this pot.
        Assert.Equal(index, pot.plant.archiveData!.index);
        Assert.Same(pot, pot.plant.parentItem);
        Assert.False(pot.CanGrowUp());
        // More than a full step of further watering must leave the flower alone, since there is no
        // later stage.
        Hold(2.5f);
        Assert.Equal("plant_flower", pot.plant!.itemData.id);
        can.TouchUp(touch);
        Assert.False(FindChildActive(can, "DragEfc"));
        Assert.Null(can.targetItem);

        run.LeaveAndReturn();
        var again = run.Find<FlowerpotItem>("flowerpot_coral");
        Assert.Equal("plant_flower", again.plant!.itemData.id);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// Looks only at the direct children of the model, and First throws if the name is missing, so
    /// a renamed child fails the test instead of reading as inactive.
    /// </summary>
    static bool FindChildActive(BaseItem item, string name) => item.model!.Children.First(c => c.Name == name).ActiveSelf;

    [Fact]
    public void The_bush_hides_its_contents_opens_in_a_second_and_comes_back_open_or_closed_as_it_was_left()
    {
        using var run = new PlaceRun(4);
        var bush = run.Find<BushItem>("bush_park");
        // Single also checks that the bush starts with exactly one thing inside.
        var ball = bush.childItems.Single();
        var openX = bush.endPoint!.LocalPosition.X;
        Assert.Equal(BushItem.State.Close, bush.state);
        // While the bush is closed its contents must not be touchable, which is done by switching
        // off their collider.
        Assert.False(ball.coll!.Enabled);

        run.QuickTouch(bush);
        // The contents become reachable as soon as the bush is tapped, before the mask has moved.
        Assert.True(ball.coll.Enabled);
        run.Seconds(0.5f);
        // A tap half way through the opening must be ignored; the state stays Open and, by the
        // count at the end, no sound is played.
        run.QuickTouch(bush);
        Assert.Equal(BushItem.State.Open, bush.state);
        run.Seconds(0.6f);
        Assert.Equal(openX, bush.frontMask!.LocalPosition.X, 3);
        // The bush's own collider moves along with the mask, so that it no longer covers what was
        // hidden behind it.
        Assert.Equal(openX, bush.coll!.Offset.X, 3);

        run.LeaveAndReturn();
        bush = run.Find<BushItem>("bush_park");
        Assert.Equal(BushItem.State.Open, bush.state);
        Assert.Equal(openX, bush.frontMask!.LocalPosition.X, 3);
        Assert.True(bush.childItems.Single().coll!.Enabled);

        run.QuickTouch(bush);
        run.Seconds(1.1f);
        Assert.Equal(0f, bush.frontMask.LocalPosition.X, 3);
        run.LeaveAndReturn();
        bush = run.Find<BushItem>("bush_park");
        Assert.Equal(BushItem.State.Close, bush.state);
        Assert.False(bush.childItems.Single().coll!.Enabled);
        // One sound for opening and one for closing. The tap in mid-movement and the two reloads
        // add none.
        Assert.Equal(2, run.Played("sound_bush_1"));
    }

    // ---- lifts, treadmill and rides

    [Fact]
    public void Lifts_move_through_their_heights_one_tap_at_a_time_and_come_back_in_their_saved_pose()
    {
        using var run = new PlaceRun(4);
        var lift = run.Find<LiftPlatformItem>("lift_scissor");
        var deck = lift.platformTrans!;
        // Heights are compared as offsets from the deck's first position, which also serves for
        // the object built after the reload.
        var rest = deck.LocalPosition.Y;
        // Four taps make a full round: down two steps of 0.15, then up the same way to the start.
        var heights = new[] { -0.15f, -0.3f, -0.15f, 0f };
        foreach (var h in heights)
        {
            run.QuickTouch(lift);
            run.Seconds(0.5f);
            // The button sound marks an accepted tap. Its count must not change for a tap that
            // comes while the deck is still moving.
            var taps = run.Played("sound_btn_1");
            run.QuickTouch(lift);
            Assert.Equal(taps, run.Played("sound_btn_1"));
            // 0.5 + 0.6 = 1.1 s since the accepted tap, by which time the movement has ended and
            // the next tap will count.
            run.Seconds(0.6f);
            Assert.Equal(rest + h, deck.LocalPosition.Y, 3);
        }
        // The round is back at its start, so two more taps lead to the lowest point, a pose the
        // reload below cannot confuse with the default one.
        run.QuickTouch(lift);
        run.Seconds(1.1f);
        run.QuickTouch(lift);
        run.Seconds(1.1f);
        Assert.Equal(LiftPlatformItem.State.Point3, lift.state);

        var boom = run.Find<LiftPlatformBItem>("lift_boom");
        // World position, because the basket moves by the turning of the arm and not by a change
        // of its own local position.
        var tip = boom.platformTrans!.Position;
        run.QuickTouch(boom);
        run.Seconds(1.1f);
        Assert.Equal(-70f, boom.pole!.LocalEuler.Z, 2);
        Assert.True(boom.platformTrans.Position.Y < tip.Y - 0.1f, "the basket comes down with the arm");

        run.LeaveAndReturn();
        lift = run.Find<LiftPlatformItem>("lift_scissor");
        Assert.Equal(LiftPlatformItem.State.Point3, lift.state);
        Assert.Equal(rest - 0.3f, lift.platformTrans!.LocalPosition.Y, 3);
        // The scissor's pole has to be restored as well as the deck, or the lift would come back
        // with its parts not matching.
        Assert.Equal(80f, lift.pole2!.LocalEuler.Z, 2);
        boom = run.Find<LiftPlatformBItem>("lift_boom");
        Assert.Equal(LiftPlatformBItem.State.Point2, boom.state);
        Assert.Equal(-70f, boom.pole!.LocalEuler.Z, 2);
    }

    /// <summary>
    /// Each row gives the number of taps that choose the speed, the number then shown, and the
    /// seconds until a fat pet is slim. Fat is checked 0.2 s before that time and slim 0.1 s after
    /// it: for 5.0 s, at 4.8 and 5.1.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 5.0f)]
    [InlineData(1, 80, 2.5f)]
    [InlineData(2, 120, 2.0f)]
    public void The_treadmill_shows_its_speed_while_loaded_and_slims_a_fat_pet_after_2_over_speed_seconds(int taps, int shown, float slimAfter)
    {
        using var run = new PlaceRun(4);
        var treadmill = run.Find<TreadmillItem>("treadmill_park");
        var pet = run.Find<AnimalBItem>("pet_tortoise");
        for (var i = 0; i < taps; i++) run.QuickTouch(treadmill);
        // Choosing a speed shows nothing yet; the display stays at 0 until something stands on the
        // belt.
        Assert.Equal(0, ShownNumber(treadmill));
        pet.SetBodyState(AnimalBItem.BodyState.Fat);
        var t = treadmill.platforms![0].Find("Surface")!.Position;
        pet.SetPosition(t.X, t.Y + 1f);
        pet.DropDown(pet.GetPosition(), true);
        Assert.Same(treadmill, pet.parentItem);
        Assert.Equal(shown, ShownNumber(treadmill));
        run.Seconds(slimAfter - 0.2f);
        Assert.Equal(AnimalBItem.BodyState.Fat, pet.bodyState);
        run.Seconds(0.3f);
        Assert.Equal(AnimalBItem.BodyState.Normal, pet.bodyState);

        treadmill.ReleaseAttachItem(pet);
        Assert.Equal(0, ShownNumber(treadmill));
        run.LeaveAndReturn();
        // The cast relies on the states being numbered in the order in which taps reach them,
        // starting from 0.
        Assert.Equal((TreadmillItem.State)taps, run.Find<TreadmillItem>("treadmill_park").state);
    }

    /// <summary>
    /// Reads a display the way a player does, from the last character of each digit sprite's name,
    /// with the digits ordered by object name. Sprites ending in 0, 4 and 0 give "040", which
    /// parses to 40. A sprite whose name does not end in a digit makes the parse throw.
    /// </summary>
    static int ShownNumber(BaseItem item)
    {
        var digits = item.model!.Children.First(c => c.Name == "Num").Children.OrderBy(c => c.Name)
            .Select(c => c.Get<MapleLane.Engine.Rendering.SpriteView>()!.Sprite!.Name[^1]);
        return int.Parse(new string(digits.ToArray()), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_spring_ride_rocks_for_one_rider_only_and_stops_when_it_leaves()
    {
        using var run = new PlaceRun(4);
        var ride = run.Find<KiddieRideBItem>("spring_duck");
        var ball = run.Spawn("ball_soft_red", new Vec2(0, 5));
        Assert.True(ride.AttachItem(ball, DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.Equal(KiddieRideBItem.State.Shake, ride.state);
        Assert.False(ride.CanSit());
        // The ride is taken, so attaching must report false; the first rider keeps its place.
        Assert.False(ride.AttachItem(run.Spawn("ball_soft_red", new Vec2(0, 5)), DepthType.Front, BaseItem.AttachType.Place, false));
        // Read before any frame has run since the ball was attached, so this is still the seat's
        // rest position.
        var seat = ride.sitPoint!.LocalPosition;
        run.Seconds(0.7f);
        Assert.NotEqual(seat, ride.sitPoint.LocalPosition);
        ride.ReleaseAttachItem(ball);
        Assert.Equal(KiddieRideBItem.State.Static, ride.state);
        // Stopping must put the seat back exactly, not leave it where the rocking happened to be.
        Assert.Equal(seat, ride.sitPoint.LocalPosition);
    }

    [Fact]
    public void The_ride_on_car_poses_its_first_rider_only_and_turns_its_wheels_only_while_dragged()
    {
        using var run = new PlaceRun(6);
        var car = run.Find<RideItem>("ride_car");
        var box = run.Spawn("money_note", new Vec2(0, 5));
        // Anything may be put on the car, but only a character becomes the rider and is posed.
        Assert.True(car.AttachItem(box, DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.Null(car.rideCharacter);
        var person = run.scene.items.OfType<CharacterItem>().First();
        // The first person found may already be sitting on something, so it is released from there
        // before it is put on the car.
        person.parentItem?.ReleaseAttachItem(person);
        Assert.True(car.AttachItem(person, DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.Same(person, car.rideCharacter);
        // Facing right, the right hand and leg go behind the body.
        Assert.True(person.rightHand!.transform!.LocalPosition.Z > 0f);
        Assert.Equal(0f, person.leftHand!.transform!.LocalPosition.Z);
        car.ReleaseAttachItem(person);
        Assert.Null(car.rideCharacter);
        // Leaving the car has to undo the pose, or the arm would stay drawn behind the body.
        Assert.Equal(0f, person.rightHand.transform!.LocalPosition.Z);

        run.Seconds(0.5f);
        // A rider alone must not turn the wheels; half a second passes here without a touch.
        Assert.Equal(0f, car.leftTyre!.LocalEuler.Z);
        var touch = run.TouchAt(new Vec2(car.GetPosition().X, car.GetPosition().Y + 0.6f));
        car.TouchDown(touch);
        run.Seconds(0.5f);
        // The finger is down but not moving, so holding is enough to turn the wheels, at more than
        // 120 degrees a second.
        Assert.True(car.leftTyre.LocalEuler.Z < -60f);
        car.TouchUp(touch);
        var angle = car.leftTyre.LocalEuler.Z;
        run.Seconds(1f);
        Assert.Equal(angle, car.leftTyre.LocalEuler.Z);
    }

    // ---- creators, money devices and prize machines

    [Fact]
    public void Creators_hand_out_up_to_their_amount_a_removed_item_frees_a_unit_and_a_reload_keeps_the_count()
    {
        using var run = new PlaceRun(3);
        var popcorn = run.Find<ItemCreatorItem>("popcorn_machine");
        // Five is the whole amount, so all five taps must work and none may play the error sound.
        for (var i = 0; i < 5; i++) run.QuickTouch(popcorn);
        Assert.Equal(5, popcorn.archiveData!.createIndexs.Count);
        Assert.Equal(0, run.Played("sound_atm_error"));
        run.QuickTouch(popcorn);
        Assert.Equal(5, run.All("popcorn_box").Count());
        Assert.Equal(1, run.Played("sound_atm_error"));

        var eaten = run.All("popcorn_box").First();
        // The removed box leaves the creator's list at once, without a frame in between, and that
        // makes room for the next tap.
        run.scene.RemoveItem(eaten, true);
        Assert.Equal(4, popcorn.archiveData.createIndexs.Count);
        run.QuickTouch(popcorn);
        Assert.Equal(5, run.All("popcorn_box").Count());

        // The gift box: its red key blocks it; taken out, a gift comes in, and again each time one is taken.
        var box = run.Find<CreateItemBoxItem>("gift_box_shop");
        var key = box.childItems.Single();
        Assert.Equal("key_coral", key.itemData.id);
        box.ReleaseAttachItem(key);
        var gift = box.childItems.Single();
        Assert.StartsWith("gift_", gift.itemData.id);
        // The first gift came when the key left. Releasing it brings the second, releasing that
        // brings the third, and releasing the third brings nothing, as all three still exist and
        // use up the amount.
        box.ReleaseAttachItem(gift);
        box.ReleaseAttachItem(box.childItems.Single());
        box.ReleaseAttachItem(box.childItems.Single());
        Assert.Equal(3, box.archiveData!.createIndexs.Count);
        Assert.Empty(box.childItems);
        // Removing a gift that was taken out long ago frees a unit, and the empty box fills itself
        // at once.
        run.scene.RemoveItem(gift, true);
        Assert.Single(box.childItems);

        run.LeaveAndReturn();
        Assert.Equal(5, run.Find("popcorn_machine").archiveData!.createIndexs.Count);
        box = run.Find<CreateItemBoxItem>("gift_box_shop");
        // The refill after the removal is counted again, so the list is back at three and the
        // reload must not add a fourth.
        Assert.Equal(3, box.archiveData!.createIndexs.Count);
        Assert.Single(box.childItems);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void Removing_a_box_takes_its_ready_item_along_and_leaves_no_object_behind()
    {
        using var run = new PlaceRun(3);
        var crate = run.Find<CreateItemBoxItem>("ball_crate");
        var ready = crate.childItems.Single();
        // Counts only items that still exist, so removed ones left in the list do not matter.
        var before = run.scene.items.Count(BaseItem.Exists);
        run.scene.RemoveItem(crate, true);
        run.host.Frame();
        Assert.False(BaseItem.Exists(ready));
        // Two fewer: the crate and its ready ball. A difference of one would mean that the ball
        // was left behind or that a new one was made during the removal.
        Assert.Equal(before - 2, run.scene.items.Count(BaseItem.Exists));
    }

    /// <summary>
    /// The cart holds 6 and has pictures for 0, 3 and 6; shown lists them in that order. The
    /// smallest step that is not below the rest is used: 5 left shows 6, 3 and 1 left show 3, and
    /// only an empty cart shows 0.
    /// </summary>
    [Theory]
    [InlineData(6, 3, new[] { false, false, true })]
    [InlineData(5, 3, new[] { false, false, true })]
    [InlineData(3, 3, new[] { false, true, false })]
    [InlineData(1, 3, new[] { false, true, false })]
    [InlineData(0, 3, new[] { true, false, false })]
    public void The_ice_cream_cart_shows_the_first_stock_step_at_or_above_what_is_left(int left, int states, bool[] shown)
    {
        using var run = new PlaceRun(4);
        var cart = run.Find<ItemCreatorBItem>("icecream_cart");
        Assert.Equal(states, cart.stateNum);
        Assert.Equal(3, cart.step);
        for (var i = 0; i < 6 - left; i++)
        {
            var touch = run.TouchAt(new Vec2(cart.GetPosition().X, cart.GetPosition().Y + 1f));
            cart.TouchDown(touch);
            // Touching the cart passes the touch on to the new ice cream, so that has to receive
            // the TouchUp and not the cart.
            Assert.NotSame(cart, touch.selectItem);
            touch.selectItem!.TouchUp(touch);
        }
        Assert.Equal(6 - left, cart.archiveData!.createIndexs.Count);
        Assert.Equal(new[] { "0", "3", "6" }, cart.stateTrans!.Children.Select(c => c.Name));
        Assert.Equal(shown, cart.stateTrans.Children.Select(c => c.ActiveSelf));
        // Only the row with nothing left can check a refusal; elsewhere another touch would just
        // take one more.
        if (left > 0) return;
        var refused = run.TouchAt(new Vec2(cart.GetPosition().X, cart.GetPosition().Y + 1f));
        cart.TouchDown(refused);
        Assert.Null(refused.selectItem);
    }

    [Fact]
    public void The_pedestal_makes_its_toy_again_only_when_the_place_is_built_again()
    {
        using var run = new PlaceRun(3);
        var pedestal = run.Find<ItemCreatorCItem>("toy_pedestal");
        var toy = pedestal.childItems.Single();
        Assert.Equal("capsule_lilac", pedestal.createId);
        pedestal.ReleaseAttachItem(toy);
        run.scene.RemoveItem(toy, true);
        // Unlike the gift box, the pedestal stays empty after its toy is gone, although its list
        // has room again.
        Assert.Empty(pedestal.childItems);
        Assert.Empty(pedestal.archiveData!.createIndexs);
        run.LeaveAndReturn();
        pedestal = run.Find<ItemCreatorCItem>("toy_pedestal");
        Assert.Equal("capsule_lilac", pedestal.childItems.Single().itemData.id);
        Assert.Single(pedestal.archiveData!.createIndexs);

        // A capsule from the machine put on the pedestal is listed by both; eaten, it frees a unit of each.
        var machine = run.Find<EggMachineItem>("egg_machine");
        run.QuickTouch(machine);
        // Waits out the 0.4 s squeeze, since the capsule does not exist before it ends.
        run.Seconds(0.5f);
        var capsule = run.scene.GetItem(machine.archiveData!.createIndexs.Single())!;
        // Takes the remade toy off first, so that the capsule is put on an empty pedestal.
        pedestal.ReleaseAttachItem(pedestal.childItems.Single());
        Assert.True(pedestal.AttachItem(capsule, DepthType.Front, BaseItem.AttachType.Place, false));
        // The pedestal did not make this capsule; attaching is what puts it on the pedestal's
        // list.
        Assert.Contains(capsule.archiveData!.index, pedestal.archiveData.createIndexs);
        run.scene.RemoveItem(capsule, true);
        Assert.Empty(machine.archiveData.createIndexs);
        Assert.DoesNotContain(capsule.archiveData.index, pedestal.archiveData.createIndexs);
    }

    [Fact]
    public void The_capsule_machine_squeezes_for_0_4_s_drops_a_capsule_and_refuses_when_its_stock_is_out()
    {
        using var run = new PlaceRun(3);
        var machine = run.Find<EggMachineItem>("egg_machine");
        run.QuickTouch(machine);
        run.Seconds(0.2f);
        // Half way through the 0.4 s squeeze, when the bag is pushed well up.
        Assert.InRange(machine.bag!.LocalPosition.Y, 0.15f, 0.2f);
        // A tap during the squeeze is ignored: at 0.45 s there is one capsule and the machine is
        // at rest.
        run.QuickTouch(machine);
        run.Seconds(0.25f);
        Assert.Single(machine.archiveData!.createIndexs);
        Assert.Equal(EggMachineItem.AnimStage.Static, machine.animStage);
        for (var i = 0; i < 3; i++)
        {
            run.QuickTouch(machine);
            // Each squeeze has to finish before the next tap, or that tap would be ignored and the
            // stock would not run out.
            run.Seconds(0.5f);
        }
        Assert.Equal(4, machine.archiveData.createIndexs.Count);
        run.QuickTouch(machine);
        Assert.Equal(1, run.Played("sound_atm_error"));
        var egg = run.scene.GetItem(machine.archiveData.createIndexs[0])!;
        run.scene.RemoveItem(egg, true);
        run.QuickTouch(machine);
        run.Seconds(0.5f);
        // Removing one capsule gave back one unit, so the machine works again and returns to its
        // full count of four.
        Assert.Equal(4, machine.archiveData.createIndexs.Count);
    }

    [Fact]
    public void Three_keys_in_their_slots_raise_the_chest_a_wrong_or_repeated_key_counts_nothing_and_it_stays_open()
    {
        using var run = new PlaceRun(3);
        var chest = run.Find<TreasureBItem>("treasure_chest");
        var crown = chest.childItems.Single();
        // Before the chest is raised, neither it nor the crown inside may be touched.
        Assert.False(crown.coll!.Enabled);
        Assert.False(chest.coll!.Enabled);
        var gift = run.Find<CreateItemBoxItem>("gift_box_shop");
        var red = gift.childItems.Single();
        // The third key lies in the gift box and has to be taken out before it can be used.
        gift.ReleaseAttachItem(red);
        var slots = new[] { "key_slot_sun", "key_slot_metal", "key_slot_coral" }.Select(run.Find<TreasureKeyItem>).ToArray();
        var gold = run.Find("key_sun");
        var silver = run.Find("key_metal");

        // The metal key goes into the sun slot: it is held and makes its sound, but earns no
        // credit with the chest.
        slots[0].AttachItem(silver, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        Assert.Empty(chest.keys);
        Assert.Equal(1, run.Played("sound_embed"));
        slots[0].ReleaseAttachItem(silver);
        slots[0].AttachItem(gold, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        slots[0].ReleaseAttachItem(gold);
        slots[0].AttachItem(gold, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        slots[1].AttachItem(silver, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        // The sun key went in, out and in again but counts once; with the metal key that makes
        // two, so the chest must still wait.
        Assert.Equal(2, chest.keys.Count);
        Assert.False(chest.isPlayAnim);
        slots[2].AttachItem(red, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        Assert.True(chest.isPlayAnim);
        // The lift is measured from here, before any frame of the animation has moved the model.
        var y = chest.model!.LocalPosition.Y;
        run.Seconds(2.1f);
        Assert.Equal(TreasureBItem.State.Opne, chest.state);
        Assert.Equal(y + TreasureBItem.LIFT_Y, chest.model.LocalPosition.Y, 3);
        Assert.True(crown.coll.Enabled);

        // Once open, the chest no longer depends on its keys.
        slots[2].ReleaseAttachItem(red);
        Assert.Equal(TreasureBItem.State.Opne, chest.state);
        run.LeaveAndReturn();
        chest = run.Find<TreasureBItem>("treasure_chest");
        Assert.Equal(TreasureBItem.State.Opne, chest.state);
        Assert.Equal(y + TreasureBItem.LIFT_Y, chest.model!.LocalPosition.Y, 3);
        Assert.True(chest.childItems.Single().coll!.Enabled);
    }

    [Fact]
    public void A_slot_keeps_its_credit_while_a_fitting_key_is_still_in_it()
    {
        using var run = new PlaceRun(3);
        var chest = run.Find<TreasureBItem>("treasure_chest");
        var slot = run.Find<TreasureKeyItem>("key_slot_sun");
        var key = run.Find("key_sun");
        // A second key of the same kind, so that the slot can hold two fitting keys at once.
        var spare = run.Spawn("key_sun", new Vec2(49, 2));
        slot.AttachItem(key, DepthType.Front, BaseItem.AttachType.Place, true);
        slot.AttachItem(spare, DepthType.Front, BaseItem.AttachType.Place, true);
        slot.ReleaseAttachItem(key);
        // The chest lists slots and not keys, so the slot is dropped only when its last fitting
        // key has gone.
        Assert.Contains(slot, chest.keys);
        slot.ReleaseAttachItem(spare);
        Assert.DoesNotContain(slot, chest.keys);
    }

    [Fact]
    public void The_card_counts_the_terminal_down_and_the_cash_machine_pays_out_its_amount_then_shows_empty()
    {
        using var run = new PlaceRun(6);
        var pos = run.Find<POSItem>("pos_terminal");
        var card = run.Find<CreditCardItem>("card_blue");
        run.QuickTouch(pos);
        Assert.InRange(pos.num, 1, 999);
        var amount = pos.num;
        card.OnItemTriggerEnter(new ColliderData(pos.coll!, pos));
        // The second contact comes while the payment is already running and must not start it
        // again, so one sound is heard.
        card.OnItemTriggerEnter(new ColliderData(pos.coll!, pos));
        Assert.Equal(1, run.Played("sound_pos"));
        run.Seconds(0.75f);
        // After 0.75 s the count is on its way down but not at its end; 0.6 s later, at 1.35 s, it
        // must be 0.
        Assert.InRange(pos.num, 1, amount - 1);
        run.Seconds(0.6f);
        Assert.Equal(0, pos.num);
        Assert.Equal(0, ShownNumber(pos));
        Assert.False(pos.isPlayAnim);

        var atm = run.Find<ATMItem>("atm_sea");
        var empty = atm.model!.Children.First(c => c.Name == "Empty");
        // Four payouts use up the amount, and taps need no pause between them.
        for (var i = 0; i < 4; i++) run.QuickTouch(atm);
        Assert.Equal(ATMItem.State.Empty, atm.state);
        Assert.True(empty.ActiveSelf);
        run.QuickTouch(atm);
        Assert.Equal(1, run.Played("sound_atm_error"));
        Assert.Equal(4, run.scene.items.Count(i => BaseItem.Exists(i) && i.itemData.id is "money_note" or "money_coin"));
        // Removing one of the paid-out items frees a unit and takes the empty sign down at once.
        run.scene.RemoveItem(run.scene.GetItem(atm.archiveData!.createIndexs[0]), true);
        Assert.False(empty.ActiveSelf);
        run.LeaveAndReturn();
        Assert.Equal(3, run.Find("atm_sea").archiveData!.createIndexs.Count);
    }

    [Fact]
    public void The_vending_box_drops_its_product_into_the_tray_hides_when_sold_out_and_the_picker_makes_the_shown_choice()
    {
        using var run = new PlaceRun(5);
        var box = run.Find<VendingMachineBoxItem>("vending_box_sun");
        var machine = run.Find<VendingMachineItem>("vending_cafe");
        Assert.Same(machine, box.parentItem);
        run.QuickTouch(box);
        run.Seconds(1f);
        var can = run.scene.GetItem(box.archiveData!.createIndexs.Single())!;
        Assert.Equal("juice_can_sun", can.itemData.id);
        Assert.True(can.IsStatic());
        // The can must rest inside the tray, between the machine's base and the point where
        // products appear, not on the ground below.
        Assert.InRange(can.GetPosition().Y, machine.GetPosition().Y, machine.GetCreatePosition().Y + 0.1f);
        // This sells the second and last can, so the box hides itself and a direct CreateItem call
        // gives null.
        run.QuickTouch(box);
        Assert.False(box.model!.ActiveSelf);
        Assert.Null(box.CreateItem());
        run.scene.RemoveItem(can, true);
        Assert.True(box.model.ActiveSelf);

        var picker = run.Find<SelectCreateItemItem>("picker_cafe");
        // The display and the button are parts of one picker, told apart by where the touch lands,
        // so the touches are aimed at the centres of their own colliders.
        var display = picker.displayer!.Get<MapleLane.Engine.Physics.BoxCollider>()!.RefreshWorldBox().Center;
        var button = picker.btnConfirm!.Get<MapleLane.Engine.Physics.BoxCollider>()!.RefreshWorldBox().Center;
        picker.QuicklyTouch(run.TouchAt(display));
        // A tap on the display moves the choice on by one, from the first to the second, without
        // making anything.
        Assert.Equal(1, picker.selectIndex);
        Assert.True(picker.displayer.Children[1].ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            var press = run.TouchAt(button);
            picker.TouchDown(press);
            Assert.True(picker.btnConfirm.Children.First(c => c.Name == "Down").ActiveSelf);
            // Each press needs its release before the next one counts as a new press.
            picker.TouchUp(press);
        }
        Assert.Equal(3, run.All("icecream_mint").Count());
        // The limit of three is reached, so the fourth press gives the error sound and makes no
        // ice cream.
        picker.TouchDown(run.TouchAt(button));
        Assert.Equal(1, run.Played("sound_error"));
        Assert.Equal(3, run.All("icecream_mint").Count());
        run.LeaveAndReturn();
        Assert.Equal(1, run.Find<SelectCreateItemItem>("picker_cafe").selectIndex);
    }
}
