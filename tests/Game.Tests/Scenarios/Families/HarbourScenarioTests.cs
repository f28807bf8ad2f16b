/*
 * Sails the sightseeing boat of place 6 between its mooring and the far landing, and checks its
 * pace, its bobbing and where a reload puts it. Both tests tap the boat through PlaceRun, let
 * seconds pass and measure from the mooring they read at the start.
 */
using MapleLane.Game.Objects.Rides;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The seaside harbour's sightseeing boat.</summary>
public class HarbourScenarioTests
{
    [Fact]
    public void The_boat_sails_to_the_far_landing_at_half_a_unit_a_second_bobbing_and_ignores_taps_on_the_way()
    {
        using var run = new PlaceRun(6);
        var boat = run.Find<TouristBoatItem>("tour_boat");
        var mooring = boat.GetPosition().X;
        Assert.Equal(99f, mooring, 2);
        var modelY = boat.model!.LocalPosition.Y;

        run.QuickTouch(boat);
        Assert.True(boat.isMoving);
        Assert.Equal(TouristBoatItem.Point.End, boat.point);
        Assert.Equal(1, boat.archiveData!.dirX);
        // Two seconds at half a unit a second make one unit, and the far landing lies towards
        // smaller x, so the distance is subtracted.
        run.Seconds(2f);
        Assert.Equal(mooring - 1f, boat.GetPosition().X, 1);
        Assert.NotEqual(modelY, boat.model.LocalPosition.Y);
        Assert.InRange(boat.model.LocalPosition.Y - modelY, -0.1f, 0.1f);
        run.QuickTouch(boat);
        Assert.Equal(TouristBoatItem.Point.End, boat.point);
        // With the 2 s above this makes 38.5 s of sailing, enough for 19.25 units, so MOVE_DIST
        // has to stay within that.
        run.Seconds(36.5f);
        Assert.False(boat.isMoving);
        Assert.Equal(mooring - TouristBoatItem.MOVE_DIST, boat.GetPosition().X, 2);

        run.QuickTouch(boat);
        Assert.Equal(TouristBoatItem.Point.Origin, boat.point);
        Assert.Equal(-1, boat.archiveData.dirX);
    }

    [Fact]
    public void A_boat_on_no_platform_saved_at_the_far_landing_or_on_its_way_there_comes_back_there_at_every_reload()
    {
        using var run = new PlaceRun(6);
        var boat = run.Find<TouristBoatItem>("tour_boat");
        Assert.Null(boat.parentItem);
        var mooring = boat.GetPosition().X;
        run.QuickTouch(boat);
        // After 3 s the boat is about 1.5 units out, so it is saved while under way. The second
        // visit shows that the distance is not added again at each load.
        run.Seconds(3f);
        for (var visit = 0; visit < 2; visit++)
        {
            run.LeaveAndReturn();
            boat = run.Find<TouristBoatItem>("tour_boat");
            Assert.Equal(TouristBoatItem.Point.End, boat.point);
            Assert.Equal(mooring, boat.originalX, 2);
            Assert.Equal(mooring - TouristBoatItem.MOVE_DIST, boat.GetPosition().X, 2);
        }
        run.QuickTouch(boat);
        run.Seconds(38.5f);
        Assert.Equal(mooring, boat.GetPosition().X, 2);
        run.LeaveAndReturn();
        Assert.Equal(mooring, run.Find<TouristBoatItem>("tour_boat").GetPosition().X, 2);
    }
}
