/*
 * Checks moving park and seaside items by playing with them through a PlaceRun: touch or attach
 * something, let game time pass, then read node poses and item state. Each test opens its own run
 * and disposes it at the end, so no state passes between tests. Waits are set just before or after
 * the moment a movement should end, which pins its length as well as its result. Where a pose or
 * speed must be saved, the run leaves the place and returns, and the item is looked up again
 * before it is read.
 */
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Rides;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The park's and the seaside's lifts, treadmill and rides.</summary>
public class RideScenarioTests
{
    [Fact]
    public void Lifts_move_through_their_heights_one_tap_at_a_time_and_come_back_in_their_saved_pose()
    {
        using var run = new PlaceRun(4);
        var lift = run.Find<LiftPlatformItem>("lift_scissor");
        var deck = lift.platformTrans!;
        var rest = deck.LocalPosition.Y;
        // Offsets from the resting height, one per tap: down to -0.15, down to -0.3, then back up
        // through -0.15 to 0. The turn at the bottom shows that the lift retraces its steps
        // instead of jumping back to the top.
        var heights = new[] { -0.15f, -0.3f, -0.15f, 0f };
        foreach (var h in heights)
        {
            run.QuickTouch(lift);
            run.Seconds(0.5f);
            // The second tap lands 0.5 s into the movement and must be ignored. The button sound
            // count is taken just before it, so an unchanged count proves the tap was refused, and
            // the height reached after 0.5 + 0.6 s proves that it queued no further step.
            var taps = run.Played("sound_btn_1");
            run.QuickTouch(lift);
            Assert.Equal(taps, run.Played("sound_btn_1"));
            run.Seconds(0.6f);
            Assert.Equal(rest + h, deck.LocalPosition.Y, 3);
        }
        // Two more taps from rest leave the lift at its lowest point, a pose that differs from the
        // starting one, so the reload below can't pass by falling back to the default.
        run.QuickTouch(lift);
        run.Seconds(1.1f);
        run.QuickTouch(lift);
        run.Seconds(1.1f);
        Assert.Equal(LiftPlatformItem.State.Point3, lift.state);

        var boom = run.Find<LiftPlatformBItem>("lift_boom");
        // Taken before the tap, because the basket's world height has to be compared with where it
        // was. The basket hangs on the turning pole, so it moves although only the pole's angle is
        // set out here.
        var tip = boom.platformTrans!.Position;
        run.QuickTouch(boom);
        run.Seconds(1.1f);
        Assert.Equal(-70f, boom.pole!.LocalEuler.Z, 2);
        Assert.True(boom.platformTrans.Position.Y < tip.Y - 0.1f, "the basket comes down with the arm");

        run.LeaveAndReturn();
        lift = run.Find<LiftPlatformItem>("lift_scissor");
        Assert.Equal(LiftPlatformItem.State.Point3, lift.state);
        Assert.Equal(rest - 0.3f, lift.platformTrans!.LocalPosition.Y, 3);
        Assert.Equal(80f, lift.pole2!.LocalEuler.Z, 2);
        boom = run.Find<LiftPlatformBItem>("lift_boom");
        Assert.Equal(LiftPlatformBItem.State.Point2, boom.state);
        Assert.Equal(-70f, boom.pole!.LocalEuler.Z, 2);
    }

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
        // With no load the display stays at 0 however many taps have raised the speed; the number
        // appears only once the pet stands on the belt.
        Assert.Equal(0, ShownNumber(treadmill));
        pet.SetBodyState(AnimalBItem.BodyState.Fat);
        // The pet is released one unit above the first platform's surface, so that the drop itself
        // has to find the treadmill and make it the parent.
        var t = treadmill.platforms![0].Find("Surface")!.Position;
        pet.SetPosition(t.X, t.Y + 1f);
        pet.DropDown(pet.GetPosition(), true);
        Assert.Same(treadmill, pet.parentItem);
        Assert.Equal(shown, ShownNumber(treadmill));
        // Brackets the moment of slimming: for 5.0 s the pet is still fat at 4.8 s and normal at
        // 5.1 s. The time doesn't simply follow the shown number: 40 and 80 give 5.0 and 2.5 s,
        // but 120 gives 2.0 s, not 1.67.
        run.Seconds(slimAfter - 0.2f);
        Assert.Equal(AnimalBItem.BodyState.Fat, pet.bodyState);
        run.Seconds(0.3f);
        Assert.Equal(AnimalBItem.BodyState.Normal, pet.bodyState);

        treadmill.ReleaseAttachItem(pet);
        Assert.Equal(0, ShownNumber(treadmill));
        run.LeaveAndReturn();
        // Each tap moves the state on by one from 0, so the number of taps is also the saved
        // state's value.
        Assert.Equal((TreadmillItem.State)taps, run.Find<TreadmillItem>("treadmill_park").state);
    }

    /// <summary>
    /// Reads the display as a child would: the digit nodes under "Num" are sorted by name, and the
    /// last character of each sprite's name is its digit. Sprites ending in 1, 2 and 0 give 120,
    /// and leading zeros vanish in the parse. The node names must therefore sort in reading order,
    /// and a sprite name that doesn't end in a digit makes the parse throw.
    /// </summary>
    internal static int ShownNumber(BaseItem item)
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
        Assert.False(ride.AttachItem(run.Spawn("ball_soft_red", new Vec2(0, 5)), DepthType.Front, BaseItem.AttachType.Place, false));
        // The seat's pose before any time passes. It has to differ after 0.7 s of rocking and be
        // exactly the same again after the release, so leaving in mid-swing must put the seat
        // back.
        var seat = ride.sitPoint!.LocalPosition;
        run.Seconds(0.7f);
        Assert.NotEqual(seat, ride.sitPoint.LocalPosition);
        ride.ReleaseAttachItem(ball);
        Assert.Equal(KiddieRideBItem.State.Static, ride.state);
        Assert.Equal(seat, ride.sitPoint.LocalPosition);
    }

    [Fact]
    public void The_ride_on_car_poses_its_first_rider_only_and_turns_its_wheels_only_while_dragged()
    {
        using var run = new PlaceRun(6);
        var car = run.Find<RideItem>("ride_car");
        var box = run.Spawn("money_note", new Vec2(0, 5));
        Assert.True(car.AttachItem(box, DepthType.Front, BaseItem.AttachType.Place, false));
        // A thing that isn't a character may sit on the car, but it doesn't become the rider and
        // takes no pose.
        Assert.Null(car.rideCharacter);
        var person = run.scene.items.OfType<CharacterItem>().First();
        // The person may already sit or lie on something in the loaded place; it is let go there
        // first so that the car can take it.
        person.parentItem?.ReleaseAttachItem(person);
        Assert.True(car.AttachItem(person, DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.Same(person, car.rideCharacter);
        // Facing right, the right hand and leg go behind the body.
        Assert.True(person.rightHand!.transform!.LocalPosition.Z > 0f);
        Assert.Equal(0f, person.leftHand!.transform!.LocalPosition.Z);
        car.ReleaseAttachItem(person);
        Assert.Null(car.rideCharacter);
        Assert.Equal(0f, person.rightHand.transform!.LocalPosition.Z);

        run.Seconds(0.5f);
        // Half a second without a touch leaves the wheel at exactly 0, so time alone doesn't turn
        // it.
        Assert.Equal(0f, car.leftTyre!.LocalEuler.Z);
        var touch = run.TouchAt(new Vec2(car.GetPosition().X, car.GetPosition().Y + 0.6f));
        car.TouchDown(touch);
        // The finger stays still here: holding the car is enough to turn the wheel by more than 60
        // degrees in half a second.
        run.Seconds(0.5f);
        Assert.True(car.leftTyre.LocalEuler.Z < -60f);
        car.TouchUp(touch);
        // Read after the finger lifts and compared exactly a second later, so any coasting of the
        // wheel would fail.
        var angle = car.leftTyre.LocalEuler.Z;
        run.Seconds(1f);
        Assert.Equal(angle, car.leftTyre.LocalEuler.Z);
    }
}
