/*
 * Drives the folding chairs, their rack, the basketball hoop and the wind bell in loaded places:
 * map 6 for the chairs, map 4 for the hoop and bell. A test opens its own PlaceRun, finds objects
 * by item id, acts on them by carrying, tapping or attaching directly, and then checks states,
 * parents and sound counts. LeaveAndReturn reloads the place, so objects are looked up again after
 * it before being checked. The tests finish by requiring that the run logged no unexpected errors.
 */
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Outdoor;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The seaside's folding chairs and their rack, and the park's basketball hoop and wind bell.</summary>
public class OutdoorPlayScenarioTests
{
    /// <summary>
    /// Rows hold a map id, an item id and the expected class. The test below takes its list of maps
    /// from these rows, so a row with a new map id is covered without touching the loop.
    /// </summary>
    public static TheoryData<int, string, Type> Kinds => new()
    {
        { 6, "fold_chair", typeof(FlodingChairItem) }, { 6, "fold_chair_rack", typeof(FlodingChairBoxItem) },
        { 4, "basketball_hoop", typeof(BasketballHoopItem) }, { 4, "wind_bell", typeof(WindBellItem) },
    };

    [Fact]
    public void Every_kind_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        foreach (var mapId in Kinds.Select(r => (int)r[0]).Distinct())
        {
            // Disposed at the end of each pass, so the run for map 6 is closed before the one for
            // map 4 opens.
            using var run = new PlaceRun(mapId);
            var expected = Kinds.Select(r => ((int)r[0], (string)r[1], (Type)r[2])).Where(r => r.Item1 == mapId).ToList();
            // IsType demands the exact class, so an object built as a subclass or as a plain base
            // item fails here.
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            run.Seconds(0.5f);
            run.LeaveAndReturn();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
        }
    }

    [Fact]
    public void A_chair_folds_in_its_rack_and_unfolds_when_taken_out_the_rack_refuses_a_chair_with_a_sitter_and_a_reload_keeps_both()
    {
        using var run = new PlaceRun(6);
        var rack = run.Find<FlodingChairBoxItem>("fold_chair_rack");
        var chairs = run.All("fold_chair").Cast<FlodingChairItem>().ToList();
        // Single checks that exactly one chair starts in the rack and also returns it for the
        // steps below.
        var folded = Assert.Single(chairs, c => c.parentItem == rack);
        Assert.Equal(FlodingChairItem.State.Close, folded.state);
        Assert.False(folded.CanSit());
        Assert.False(folded.model!.Find("Open")!.ActiveSelf);
        Assert.True(folded.model.Find("Close")!.ActiveSelf);
        // The collider changes with the model: 0.56 wide when folded here, 1.3 wide once the chair
        // has opened below.
        Assert.Equal(0.56f, folded.coll!.Size.X, 3);
        var open = chairs.First(c => c.parentItem == null);
        Assert.Equal(FlodingChairItem.State.Open, open.state);
        Assert.True(open.CanSit());

        // Taken out by the finger, the folded chair unfolds where it lands and takes a sitter again.
        var sand = new Vec2(rack.GetPosition().X - 5f, 3f);
        run.Carry(folded, sand);
        Assert.NotSame(rack, folded.parentItem);
        Assert.Equal(FlodingChairItem.State.Open, folded.state);
        Assert.True(folded.CanSit());
        Assert.True(folded.model!.Find("Open")!.ActiveSelf);
        Assert.Equal(1.3f, folded.coll!.Size.X, 3);

        // A chair with a person on it is refused by the rack; an empty one folds into it.
        var person = run.scene.items.OfType<CharacterItem>().First(c => BaseItem.Exists(c) && c.itemData.scriptType == MapleLane.Game.Constants.ItemScriptTypeConst.CHARACTER);
        // The person may already be attached to something in the place, so that tie is cut before
        // the chair takes them.
        person.parentItem?.ReleaseAttachItem(person);
        Assert.True(open.AttachItem(person, DepthType.Front, BaseItem.AttachType.Sit, true));
        Assert.False(rack.CanPlaceItem(open));
        open.ReleaseAttachItem(person);
        // Standing 10 units to the side, the person is clear of the chair while it is asked about
        // and carried.
        person.SetPosition(open.GetPosition().X - 10f, 1.2f, person.GetPosition().Z);
        Assert.True(rack.CanPlaceItem(open));
        var r = rack.GetPosition();
        run.Carry(open, new Vec2(r.X, r.Y + 2.5f));
        Assert.Same(rack, open.parentItem);
        Assert.Equal(FlodingChairItem.State.Close, open.state);
        Assert.False(open.CanSit());

        run.LeaveAndReturn();
        rack = run.Find<FlodingChairBoxItem>("fold_chair_rack");
        chairs = run.All("fold_chair").Cast<FlodingChairItem>().ToList();
        // The two carries swapped chairs, so the totals match the start: three chairs, one folded
        // in the rack and two open outside it.
        Assert.Equal(3, chairs.Count);
        var inRack = Assert.Single(chairs, c => c.parentItem == rack);
        Assert.Equal(FlodingChairItem.State.Close, inRack.state);
        Assert.All(chairs.Where(c => c != inRack), c => Assert.Equal(FlodingChairItem.State.Open, c.state));
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void A_ball_let_go_above_the_rim_drops_through_the_net_with_a_swish_one_from_below_is_refused_and_a_reload_keeps_it_on_the_ground()
    {
        using var run = new PlaceRun(4);
        var hoop = run.Find<BasketballHoopItem>("basketball_hoop");
        var ball = run.Find("basketball");
        var rim = hoop.dropPoint!.Position;
        // Only 0.2 below the rim is enough for a refusal, so the ball's height decides and not its
        // sideways distance.
        ball.SetPosition(rim.X, rim.Y - 0.2f, ball.GetPosition().Z);
        Assert.False(hoop.CanPlaceItem(ball));

        run.Carry(ball, new Vec2(rim.X, rim.Y + 1.2f));
        Assert.Equal(1, run.Played("sound_basketball_hoop"));
        Assert.Null(ball.parentItem);
        Assert.Empty(hoop.childItems);
        var box = ball.coll!.RefreshWorldBox();
        // Centre minus extent is the ball's lower edge, which must have come down to ground height
        // and not be left hanging at the net.
        Assert.InRange(box.Center.Y - box.Extents.Y, 1.1f, 1.35f);
        Assert.True(MathF.Abs(ball.GetPosition().X - rim.X) < 0.6f, "it falls straight down under the net");

        // While the net still ripples a second ball through the hoop makes no second swish.
        ball.SetPosition(rim.X, rim.Y + 0.8f, ball.GetPosition().Z);
        // Attached directly, with the net animation started by hand, so the ball is certain to
        // pass while the net is moving.
        Assert.True(hoop.AttachItem(ball, DepthType.Front, BaseItem.AttachType.PlacePoint, false));
        hoop.anim!.Play(false);
        // Just 0.01 under the check point, so the next frames see the ball as having passed
        // through and let it go.
        ball.SetPosition(rim.X, hoop.checkPoint!.Position.Y - 0.01f, ball.GetPosition().Z);
        run.host.Frames(2);
        Assert.Null(ball.parentItem);
        Assert.Equal(1, run.Played("sound_basketball_hoop"));
        // Gives the ball time to land before its x is recorded for the comparison after the
        // reload.
        run.Seconds(1.5f);

        var x = ball.GetPosition().X;
        run.LeaveAndReturn();
        ball = run.Find("basketball");
        Assert.Null(ball.parentItem);
        Assert.Equal(x, ball.GetPosition().X, 2);
        Assert.Empty(run.Find<BasketballHoopItem>("basketball_hoop").childItems);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void A_tap_rings_the_wind_bell_and_swings_it_once_a_tap_while_it_swings_does_not_ring_again_and_a_reload_finds_it_at_rest()
    {
        using var run = new PlaceRun(4);
        var bell = run.Find<WindBellItem>("wind_bell");
        run.Tap(bell);
        Assert.True(bell.frameAnim!.isPlaying);
        Assert.Equal(1, run.Played("sound_wind_bell"));
        // No time passes between the two taps, so the first swing is still playing and the sound
        // count must stay at 1.
        run.Tap(bell);
        Assert.Equal(1, run.Played("sound_wind_bell"));
        // Outlasts the swing, so the tap that follows is accepted and brings the count to 2.
        run.Seconds(1.5f);
        Assert.False(bell.frameAnim.isPlaying);
        run.Tap(bell);
        Assert.Equal(2, run.Played("sound_wind_bell"));

        run.LeaveAndReturn();
        bell = run.Find<WindBellItem>("wind_bell");
        // The place was left straight after the third tap, without waiting for the swing to end,
        // so this shows that a swing in progress is not carried over.
        Assert.False(bell.frameAnim!.isPlaying);
        Assert.Empty(run.UnexpectedErrors());
    }
}
