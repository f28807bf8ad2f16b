/*
 * Plays through the car wash of place 4: QuickTouch moves a gantry or blower to its next stage,
 * Seconds lets the movement run, and the checks read its state, positions, sounds and effects.
 * Most waits are chosen to land inside or just after a stage, so changing one shifts what the
 * later checks see. After LeaveAndReturn the item is fetched again, and a machine left running
 * must be running still, but without its sound.
 */
using MapleLane.Game.Objects.Cars;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The park's car wash: the brush gantry and its two blowers, each stepped by taps.</summary>
public class CarWashScenarioTests
{
    /// <summary>
    /// An item without a player or a source counts as silent: the null from the chain is not equal
    /// to true.
    /// </summary>
    static bool Sounding(BaseItem item) => item.audioPlayer?.source?.isPlaying == true;

    [Fact]
    public void The_gantry_tapped_while_spinning_runs_down_then_sinks_and_a_car_half_in_the_wash_sparkles_once()
    {
        using var run = new PlaceRun(4);
        var gantry = run.Find<CarBrushItem>("wash_gantry");
        var brush = gantry.brushes[0];
        Assert.Equal(2, gantry.brushes.Count);
        Assert.Equal(CarBrushItem.DOWN_Y, brush.LocalPosition.Y, 3);
        var g = gantry.GetPosition();
        var inside = run.Find<CarItem>("toy_car_saloon");
        var outside = run.Find<CarItem>("toy_car_buggy");
        // Half in the wash: the check box ends 2.32 right of the gantry; the car reaches a unit either side of its middle.
        inside.SetPosition(g.X + 2.32f + 0.6f, g.Y, inside.GetPosition().Z);
        // The saloon's left edge is at 2.32 + 0.6 - 1 = 1.92, so it reaches 0.4 into the check
        // box. The buggy's middle is more than 4 units beyond the box.
        outside.SetPosition(g.X + 6.5f, g.Y, outside.GetPosition().Z);
        run.host.Frames(2);

        run.QuickTouch(gantry);
        // The touch area grows with the first tap, before the brushes have risen; once they are
        // down again its height is back to 0.81.
        Assert.Equal(5.89f * 4.8f, gantry.coll!.Size.X * gantry.coll.Size.Y, 2);
        run.Seconds(1.1f);
        Assert.Equal(CarBrushItem.UP_Y, brush.LocalPosition.Y, 3);
        Assert.Equal(CarBrushItem.State.UpStatic, gantry.state);
        run.QuickTouch(gantry);
        Assert.NotNull(gantry.bubbleEfc);
        run.Seconds(2.5f);
        Assert.Equal(CarBrushItem.MAX_SPEED, gantry.speed, 1);

        // Counted before the tap that ends the wash, so any later rise comes from the sparkle.
        var blinks = run.Played("sound_blink");
        run.QuickTouch(gantry);
        run.QuickTouch(gantry);   // refused while it moves
        Assert.Equal(CarBrushItem.State.Down, gantry.state);
        // Times from the tap: at 1.8 s the rolls still turn at full height, at 2.2 s they are
        // silent, at 2.8 s the brushes are partway down and at 3.4 s they rest at the bottom.
        run.Seconds(1.8f);
        Assert.True(gantry.speed > 0f && Sounding(gantry), "the rolls run down with their sound");
        Assert.Equal(CarBrushItem.UP_Y, brush.LocalPosition.Y, 3);
        run.Seconds(0.4f);
        Assert.False(Sounding(gantry));
        run.Seconds(0.6f);
        Assert.True(brush.LocalPosition.Y < 0f && brush.LocalPosition.Y > CarBrushItem.DOWN_Y);
        Assert.Equal(blinks, run.Played("sound_blink"));
        run.Seconds(0.6f);
        Assert.Equal(CarBrushItem.DOWN_Y, brush.LocalPosition.Y, 3);
        Assert.Equal(CarBrushItem.Anim.Static, gantry.animState);
        // Exactly one more, although two cars stand nearby: the one partly inside sparkles and the
        // one outside does not.
        Assert.Equal(blinks + 1, run.Played("sound_blink"));
        Assert.Equal(0.81f, gantry.coll.Size.Y, 3);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void A_gantry_left_spinning_comes_back_spinning_silently_with_its_foam()
    {
        using var run = new PlaceRun(4);
        var gantry = run.Find<CarBrushItem>("wash_gantry");
        run.QuickTouch(gantry);
        // Waits out the rise, because a tap during a movement is refused and the rolls would not
        // start.
        run.Seconds(1.2f);
        run.QuickTouch(gantry);
        Assert.Equal(1, run.Played("sound_car_brush_2"));
        run.LeaveAndReturn();
        gantry = run.Find<CarBrushItem>("wash_gantry");
        Assert.Equal(CarBrushItem.State.UpRoll, gantry.state);
        Assert.Equal(CarBrushItem.UP_Y, gantry.brushes[1].LocalPosition.Y, 3);
        Assert.NotNull(gantry.bubbleEfc);
        // Read after the return, so the 60 degrees gained in the next second can only come from
        // the gantry spinning now.
        var angle = gantry.ballAngle;
        run.Seconds(1f);
        Assert.True(gantry.speed > 0f && gantry.ballAngle > angle + 60f, "it spins again");
        Assert.False(Sounding(gantry));
        // Still the single start from before leaving: the reload resumes the spin without playing
        // its sound again.
        Assert.Equal(1, run.Played("sound_car_brush_2"));
    }

    [Theory]
    [InlineData("wash_dryer")]
    [InlineData("wash_dryer_tall")]
    public void A_blower_opens_rises_tilts_and_blows_then_goes_back_in_reverse_and_a_blowing_one_comes_back_blowing(string kind)
    {
        using var run = new PlaceRun(4);
        var dryer = run.Find<CarDryerItem>(kind);
        var cover = dryer.cover!;
        var rack = dryer.dryersTrans!;
        var head = dryer.dryers[0].GetChild(0);
        Assert.Equal(CarDryerItem.COVER_CLOSE_X, cover.LocalPosition.X, 3);

        run.QuickTouch(dryer);
        Assert.Equal(1, run.Played("sound_dryer_open"));
        run.Seconds(1.0f);
        // A second after the tap the rack has not yet left the bottom, because the cover has to
        // make way first; 0.8 s later both have arrived.
        Assert.Equal(CarDryerItem.DOWN_Y, rack.LocalPosition.Y, 3);
        run.Seconds(0.8f);
        Assert.Equal(CarDryerItem.COVER_OPEN_X, cover.LocalPosition.X, 3);
        Assert.Equal(CarDryerItem.UP_Y, rack.LocalPosition.Y, 3);
        run.QuickTouch(dryer);
        run.Seconds(0.3f);
        Assert.Equal(CarDryerItem.LAUNCH_ANGLE, head.RotationZ, 2);
        Assert.NotNull(dryer.windEfc);
        Assert.True(Sounding(dryer));

        run.LeaveAndReturn();
        dryer = run.Find<CarDryerItem>(kind);
        Assert.Equal(CarDryerItem.State.UpLaunch, dryer.state);
        Assert.NotNull(dryer.windEfc);
        Assert.False(Sounding(dryer));
        // The head is reached through the new dryer, as the earlier variable belongs to the one
        // before the visit.
        Assert.Equal(CarDryerItem.LAUNCH_ANGLE, dryer.dryers[0].GetChild(0).RotationZ, 2);

        run.QuickTouch(dryer);
        Assert.Equal(1, run.Played("sound_dryer_close"));
        // The state changes at the tap itself, while the parts still have to move; animState
        // returning to Static is what marks the end.
        Assert.Equal(CarDryerItem.State.Down, dryer.state);
        // The terms add up to 1.95 s, after which the rack is down and the cover shut.
        run.Seconds(0.2f + 0.7f + 1.05f);
        Assert.Equal(CarDryerItem.COVER_CLOSE_X, dryer.cover!.LocalPosition.X, 3);
        Assert.Equal(CarDryerItem.DOWN_Y, dryer.dryersTrans!.LocalPosition.Y, 3);
        Assert.Equal(CarDryerItem.Anim.Static, dryer.animState);
        run.LeaveAndReturn();
        Assert.Equal(CarDryerItem.State.Down, run.Find<CarDryerItem>(kind).state);
    }
}
