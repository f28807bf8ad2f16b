/*
 * Runs the spring rider and the car lift of map 4 in real time steps and compares heights, scales
 * and sound counts with values taken at rest. Both tests start an object by touch or attachment,
 * let part of its movement pass, check it midway, and then let it finish. The waits matter: some
 * touches are sent on purpose while the object is still busy, to show that they are refused. The
 * lift is also taken through a reload, after which it is looked up again.
 */
using MapleLane.Game.Objects.Cars;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Rides;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The park's ladybird spring rider and car lift.</summary>
public class ParkRideScenarioTests
{
    /// <summary>
    /// A missing player or source gives null, and null == true is false, so an item without sound
    /// counts as silent.
    /// </summary>
    static bool Sounding(BaseItem item) => item.audioPlayer?.source?.isPlaying == true;

    [Fact]
    public void The_spring_rider_bounces_while_ridden_to_its_tune_and_a_tap_on_the_empty_rider_gives_two_bounces()
    {
        using var run = new PlaceRun(4);
        var ride = run.Find<KiddieRideItem>("ride_bug");
        // Rest heights are read before the first touch, because all later heights are measured
        // from them.
        var seat = ride.sitPoint!.LocalPosition.Y;
        var back = ride.backMask!.LocalPosition.Y;

        run.QuickTouch(ride);
        Assert.True(Sounding(ride));
        run.Seconds(0.2f);
        Assert.Equal(seat + 0.05f, ride.sitPoint.LocalPosition.Y, 2);
        Assert.Equal(back + 0.05f, ride.backMask.LocalPosition.Y, 2);
        Assert.Equal(1.1f, ride.spring!.LocalScale.Y, 2);
        // Brings the time since the touch to 1.65 seconds, by which the two bounces are over and
        // the seat is back at rest.
        run.Seconds(1.45f);
        Assert.Equal(KiddieRideItem.State.Static, ride.state);
        Assert.False(Sounding(ride));
        Assert.Equal(seat, ride.sitPoint.LocalPosition.Y, 3);

        var person = run.scene.items.OfType<CharacterItem>().First();
        person.parentItem?.ReleaseAttachItem(person);
        Assert.True(ride.AttachItem(person, DepthType.Front, BaseItem.AttachType.Sit, true));
        Assert.Equal(KiddieRideItem.State.Shake, ride.state);
        var taps = run.Played("sound_kiddie_ride");
        // The rider is already moving under a person, so this touch must not start the tune again.
        run.QuickTouch(ride);
        Assert.Equal(taps, run.Played("sound_kiddie_ride"));
        var seen = new List<float>();
        for (var i = 0; i < 200; i++) { run.host.Frame(); seen.Add(person.GetPosition().Y); }
        Assert.Equal(KiddieRideItem.State.Shake, ride.state);
        // From lowest to highest the person moves about 0.1, twice the 0.05 rise measured above
        // the rest height earlier.
        Assert.InRange(seen.Max() - seen.Min(), 0.09f, 0.11f);

        // Releasing the person stops the tune at once, while the seat and spring get half a second
        // to settle.
        ride.ReleaseAttachItem(person);
        Assert.False(Sounding(ride));
        run.Seconds(0.5f);
        Assert.Equal(seat, ride.sitPoint.LocalPosition.Y, 3);
        Assert.Equal(1f, ride.spring.LocalScale.Y, 3);
    }

    [Fact]
    public void The_car_lift_steps_through_its_heights_carrying_a_car_and_comes_back_at_the_height_it_had()
    {
        using var run = new PlaceRun(4);
        var lift = run.Find<LiftItem>("car_lift");
        var car = run.Find<CarItem>("toy_car_buggy");
        var surface = lift.platforms![0].Find("Surface")!;
        // Placed 1.5 above the platform surface and in line with the lift, so the drop ends on the
        // platform and attaches the car to it.
        car.SetPosition(lift.GetPosition().X, surface.Position.Y + 1.5f, car.GetPosition().Z);
        car.DropDown(car.GetPosition(), true);
        run.game.Until(() => car.IsStatic());
        Assert.Same(lift, car.parentItem);
        Assert.Equal(surface.Position.Y, car.GetPosition().Y, 2);
        // The car's height at level 0. Later checks add 0.3 and 0.6 to this value, so it has to be
        // read before the first touch.
        var carY = car.GetPosition().Y;

        var sounds = run.Played("sound_car_lift");
        run.QuickTouch(lift);
        run.Seconds(0.15f);
        run.QuickTouch(lift);   // refused while it moves
        Assert.Equal(sounds + 1, run.Played("sound_car_lift"));
        // With the 0.15 seconds before it this makes 0.4, enough for one step. Had the second
        // touch counted, the lift would not be resting at Height1.
        run.Seconds(0.25f);
        Assert.Equal(LiftItem.State.Height1, lift.state);
        Assert.Equal(0.3f, lift.lift!.LocalPosition.Y, 3);
        Assert.Equal(carY + 0.3f, car.GetPosition().Y, 2);
        Assert.Equal(1.1f, lift.spring1!.LocalScale.Y, 3);
        run.QuickTouch(lift);
        run.Seconds(0.4f);
        Assert.Equal(LiftItem.State.Height2, lift.state);
        Assert.Equal(carY + 0.6f, car.GetPosition().Y, 2);

        run.LeaveAndReturn();
        lift = run.Find<LiftItem>("car_lift");
        Assert.Equal(LiftItem.State.Height2, lift.state);
        Assert.Equal(0.6f, lift.lift!.LocalPosition.Y, 3);
        Assert.Equal(1.2f, lift.spring2!.LocalScale.Y, 3);
        // From the top level a touch leads back to level 0, so the heights run 0, 0.3, 0.6 and
        // then 0 again.
        run.QuickTouch(lift);
        run.Seconds(0.7f);
        Assert.Equal(LiftItem.State.Height0, lift.state);
        Assert.Equal(0f, lift.platforms![0].LocalPosition.Y, 3);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }
}
