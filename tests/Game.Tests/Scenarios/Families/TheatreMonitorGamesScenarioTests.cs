using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Theatre;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The monitor games 2, 3, 4 and 8 played on the operating monitor of the real hospital, from the menu to the end.</summary>
public class TheatreMonitorGamesScenarioTests
{
    /// <summary>The hospital with a person laid on the operating bed: the monitor is down and shows the menu.</summary>
    sealed class Theatre : IDisposable
    {
        public readonly PlaceRun p = new(1);
        public OperationDisplayerItem monitor = null!;
        public OperationBedItem bed = null!;

        public Theatre()
        {
            Refind();
            var person = p.scene.items.OfType<CharacterItem>().First(c => c.archiveData!.layer == GameConst.LAYER_SCENE && c.parentItem == null);
            person.SetPosition(bed.GetPosition().X - 3.5f, 1.2f, person.GetPosition().Z);
            p.host.Frames(5);
            var body = new Vec2(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);
            p.Carry(person, new Vec2(bed.GetPosition().X, bed.model!.Position.Y + 1.6f), body);
            Assert.Same(bed, person.parentItem);
            Assert.IsType<MainComponent>(monitor.selectScript);
        }

        public void Refind()
        {
            monitor = p.Find<OperationDisplayerItem>("hosp_op_monitor");
            bed = p.Find<OperationBedItem>("hosp_op_bed");
        }

        public static Vec2 At(SceneNode piece) => new(piece.Position.X, piece.Position.Y);

        /// <summary>A tap, and a short pause as a child makes between taps (the same click twice at once is heard once).</summary>
        public void Press(Vec2 at)
        {
            monitor.TouchDown(p.TouchAt(at));
            monitor.TouchUp(p.TouchAt(at));
            p.Seconds(0.15f);
        }

        public void Press(SceneNode piece) => Press(At(piece));

        /// <summary>A finger pressed at one point and moved in even steps through the others, then lifted.</summary>
        public void Drag(params Vec2[] path)
        {
            monitor.TouchDown(p.TouchAt(path[0]));
            for (var i = 1; i < path.Length; i++)
                for (var k = 1; k <= 10; k++)
                    monitor.TouchMove(p.TouchAt(Vec2.Lerp(path[i - 1], path[i], k / 10f)));
            monitor.TouchUp(p.TouchAt(path[^1]));
            p.Seconds(0.15f);
        }

        /// <summary>Opens game n (1 to 8) from the menu's button n.</summary>
        public T Open<T>(int n) where T : OperationComponent
        {
            Press(((MainComponent)monitor.selectScript!).options[n - 1]!);
            Assert.Equal((OperationDisplayerItem.Type)(n + 1), monitor.type);
            return Assert.IsAssignableFrom<T>(monitor.selectScript);
        }

        public void BackToMenu(SceneNode btnBack)
        {
            Press(btnBack);
            Assert.Equal(OperationDisplayerItem.Type.Main, monitor.type);
            Assert.IsType<MainComponent>(monitor.selectScript);
        }

        public void Dispose() => p.Dispose();
    }

    [Theory]
    [InlineData(2, typeof(Game2Component))]
    [InlineData(3, typeof(Game3Component))]
    [InlineData(4, typeof(Game4Component))]
    [InlineData(8, typeof(Game8Component))]
    public void Each_game_opens_from_its_button_and_goes_when_the_person_is_taken_off(int n, Type component)
    {
        using var t = new Theatre();
        t.Press(((MainComponent)t.monitor.selectScript!).options[n - 1]!);
        Assert.IsType(component, t.monitor.selectScript);
        var game = t.monitor.selectObj!;
        // Every piece of the game lies on the monitor's screen.
        var screen = t.monitor.model!.Get<BoxCollider>()!.RefreshWorldBox();
        foreach (var piece in game.Children)
            if (piece.ActiveSelf) Assert.True(screen.Contains(Theatre.At(piece)), piece.Name + " is off the screen");
        AudioPlayer? player = null;
        if (t.monitor.selectScript is Game3Component wiping)
        {
            // A wipe under way: its loop goes with the game.
            var wound = wiping.wounds[0]!;
            t.Drag(Theatre.At(wiping.cottonBall!), Theatre.At(wound), Theatre.At(wound) + new Vec2(0.05f, 0f));
            player = Assert.IsType<AudioPlayer>(wiping.audioPlayer);
        }

        t.p.scene.RemoveItem(t.bed.childItems.OfType<CharacterItem>().Single(), true);
        t.p.host.Frames(2);
        Assert.Equal(OperationDisplayerItem.State.Closing, t.monitor.state);
        Assert.Null(t.monitor.selectObj);
        Assert.True(game.IsDestroyed);
        if (player != null) Assert.False(player.inUse);
        var ecg = t.p.Find<OperationECGItem>("hosp_ecg");
        for (var i = 0; i < 4; i++) Assert.Equal("00", ecg.ShownReading(i));
        Assert.Empty(t.p.Errors());
    }

    [Fact]
    public void Stitching_closes_each_wound_on_its_own_count_and_the_menu_comes_back()
    {
        using var t = new Theatre();
        var game = t.Open<Game2Component>(2);
        // Three of the four corners hold one wound each, at random within the corner.
        var slots = new[] { (-0.9f, -0.7f, 1.8f, 2.3f), (0.7f, 0.9f, 1.8f, 2.3f), (-0.9f, -0.7f, -1.2f, -0.8f), (0.7f, 0.9f, -1.2f, -0.8f) };
        var used = new List<int>();
        for (var i = 1; i <= 3; i++)
        {
            var w = game.GetWound(i)!.LocalPosition;
            var slot = Array.FindIndex(slots, s => w.X >= s.Item1 && w.X <= s.Item2 && w.Y >= s.Item3 && w.Y <= s.Item4);
            Assert.True(slot >= 0, $"wound {i} at {w}");
            used.Add(slot);
        }
        Assert.Equal(3, used.Distinct().Count());

        var counts = new[] { Game2Component.WOUND_1_NUM, Game2Component.WOUND_2_NUM, Game2Component.WOUND_3_NUM };
        Assert.Equal(new[] { 5, 4, 3 }, counts);
        var sutures = new[] { game.wound1Sutures, game.wound2Sutures, game.wound3Sutures };
        var stitched = t.p.Played(AudioConst.SUTURE);
        for (var i = 0; i < 3; i++)
        {
            var wound = game.GetWound(i + 1)!;
            var complete = wound.Find("Complete")!;
            for (var k = 1; k <= counts[i] + 1; k++)
            {
                Assert.Equal(k > counts[i], complete.ActiveSelf);
                t.Press(Theatre.At(wound) + new Vec2(0.04f * (k - 3), 0f));
                Assert.Equal(Math.Min(k, counts[i]), sutures[i].Count);
            }
            // Closed on its last stitch: the open cut goes, the closed look and the stitches stay, one sparkle.
            Assert.True(complete.ActiveSelf);
            Assert.False(wound.Get<SpriteView>()!.Enabled);
            Assert.All(sutures[i], s => Assert.True(s.ActiveSelf && s.Parent == wound));
            Assert.Equal(i + 1, game.efcs.Count);
            Assert.Equal(wound.Position.X, game.efcs[i].Position.X, 3);
        }
        Assert.Equal(stitched + 12, t.p.Played(AudioConst.SUTURE));
        // The last stitch sits where the finger touched, across the wound.
        var last = game.wound3Sutures[^1];
        Assert.Equal(Theatre.At(game.wound3!).X + 0.04f * (Game2Component.WOUND_3_NUM - 3), last.Position.X, 3);
        Assert.InRange(last.LocalEuler.Z, 80f, 99f);

        t.BackToMenu(game.btnBack!);
        // Shown again it starts afresh.
        var again = t.Open<Game2Component>(2);
        Assert.NotSame(game, again);
        Assert.Empty(again.wound1Sutures);
        Assert.True(again.wound1!.Get<SpriteView>()!.Enabled);
        Assert.Empty(t.p.Errors());
    }

    [Fact]
    public void Wiping_cleans_each_wound_by_a_tenth_of_the_travel_over_it_and_the_ball_keeps_to_its_range()
    {
        using var t = new Theatre();
        var game = t.Open<Game3Component>(3);
        var unit = game.Node.LossyScale.X;
        Assert.All(game.wounds, w => Assert.Equal(15, w!.Layer));
        Assert.Equal(4, game.wounds.Select(w => (w!.LocalPosition.X > 0, w.LocalPosition.Y > 0.5f)).Distinct().Count());
        // A finger on a wound finds nothing: the wounds answer only the ball.
        t.Press(game.wounds[0]!);
        Assert.False(game.isTouchCottonBall);
        Assert.Equal(1f, game.Dirt(0));

        for (var i = 0; i < 4; i++)
        {
            var wound = Theatre.At(game.wounds[i]!);
            var ball = Theatre.At(game.cottonBall!);
            t.Drag(ball, wound);
            var dirt = game.Dirt(i);
            Assert.True(dirt > 0.8f, $"wound {i + 1} at {dirt} after the ball arrived");
            // Two units of the game back and forth over the wound take a fifth of its dirt.
            var d = new Vec2(0.25f * unit, 0f);
            t.Drag(wound, wound + d, wound - d, wound, wound + d, wound - d, wound);
            Assert.Equal(dirt - 0.2f, game.Dirt(i), 2);
            Assert.NotNull(game.audioPlayer);
            // The loop plays on after the finger is lifted, while the ball rests on the wound.
            Assert.True(game.audioPlayer!.inUse);
            var sparkles = game.efcs.Count;
            var path = new List<Vec2> { wound };
            for (var k = 0; k < 20; k++) path.Add(wound + (k % 2 == 0 ? d : -d));
            t.Drag(path.ToArray());
            Assert.Equal(0f, game.Dirt(i));
            Assert.Equal(sparkles + 1, game.efcs.Count);
            Assert.Equal(wound.X, game.efcs[^1].Position.X, 3);
        }
        Assert.True(t.p.Played(AudioConst.WIPE_1) >= 1);
        // Moved off every wound the loop stops; the ball stops at the corners of its range.
        var from = Theatre.At(game.cottonBall!);
        t.Drag(from, from + new Vec2(0f, 30f * unit));
        Assert.Equal(Game3Component.MAX_Y, game.cottonBall!.LocalPosition.Y, 3);
        from = Theatre.At(game.cottonBall!);
        t.Drag(from, from + new Vec2(-30f * unit, -30f * unit));
        Assert.Equal(Game3Component.MIN_X, game.cottonBall.LocalPosition.X, 3);
        Assert.Equal(Game3Component.MIN_Y, game.cottonBall.LocalPosition.Y, 3);
        Assert.Null(game.audioPlayer);
        Assert.Equal(4, game.efcs.Count);

        t.BackToMenu(game.btnBack!);
        Assert.Empty(t.p.Errors());
    }

    /// <summary>A point of a tile that a finger reaches (no other loose tile or button lies over it there).</summary>
    static Vec2 GrabPoint(Game4Component game, SceneNode tile)
    {
        var unit = game.Node.LossyScale.X;
        for (var dy = 0f; dy <= 0.6f; dy += 0.15f)
            for (var dx = 0f; dx <= 0.6f; dx += 0.15f)
                foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
                {
                    var at = Theatre.At(tile) + new Vec2(sx * dx * unit, sy * dy * unit);
                    var hit = OperationComponent.TouchedPiece(at);
                    if (hit == tile) return at;
                }
        throw new InvalidOperationException(tile.Name + " is covered");
    }

    /// <summary>
    /// Drags a loose tile to a point of the game (its own units) by a way that never comes within a tenth of its
    /// place, as Drag moves the finger: ten even steps a leg, each clamped to the range.
    /// </summary>
    static void MoveTile(Theatre t, Game4Component game, SceneNode tile, Vec2 goal)
    {
        var (minX, maxX, minY, maxY) = game.Range;
        var box = game.BoxOf(tile)!.LocalPosition;
        var from = new Vec2(tile.LocalPosition.X, tile.LocalPosition.Y);
        Vec2[][] ways =
        [
            [goal], [new(goal.X, from.Y), goal], [new(from.X, goal.Y), goal],
            [new(box.X + 0.5f, from.Y), new(box.X + 0.5f, goal.Y), goal], [new(box.X - 0.5f, from.Y), new(box.X - 0.5f, goal.Y), goal],
            [new(from.X, box.Y + 0.5f), new(goal.X, box.Y + 0.5f), goal], [new(from.X, box.Y - 0.5f), new(goal.X, box.Y - 0.5f), goal],
        ];
        foreach (var way in ways)
        {
            var at = from;
            var finger = from;
            var safe = true;
            foreach (var leg in way)
            {
                var start = finger;
                for (var k = 1; k <= 10 && safe; k++)
                {
                    var next = Vec2.Lerp(start, leg, k / 10f);
                    at = new Vec2(Math.Clamp(at.X + next.X - finger.X, minX, maxX), Math.Clamp(at.Y + next.Y - finger.Y, minY, maxY));
                    finger = next;
                    safe = MathF.Abs(at.X - box.X) >= Game4Component.SNAP || MathF.Abs(at.Y - box.Y) >= Game4Component.SNAP;
                }
            }
            if (!safe) continue;
            var unit = game.Node.LossyScale.X;
            var grab = GrabPoint(game, tile);
            t.Drag([grab, .. way.Select(w => grab + (w - from) * unit)]);
            return;
        }
        throw new InvalidOperationException("no way for " + tile.Name);
    }

    [Theory]
    [InlineData(4, -1.5f, 1.43f, -2.3f, 3.1f, 4)]
    [InlineData(8, -2.2f, 2.1f, -1.82f, 2.59f, 6)]
    public void A_tile_puzzle_fits_every_tile_dragged_near_its_place(int n, float minX, float maxX, float minY, float maxY, int count)
    {
        using var t = new Theatre();
        var game = t.Open<Game4Component>(n);
        Assert.Equal((minX, maxX, minY, maxY), game.Range);
        Assert.Equal(count, game.tiles.Count);
        Assert.All(game.tiles, tile =>
        {
            Assert.InRange(tile.LocalPosition.X, minX, maxX);
            Assert.InRange(tile.LocalPosition.Y, minY, maxY);
        });
        var embedded = t.p.Played(AudioConst.EMBED);
        // The front tile first, so that every tile is uncovered in its turn.
        var order = game.tiles.OrderBy(tile => tile.Position.Z).ToList();

        // Dragged toward the edge a tile stops at the range.
        MoveTile(t, game, order[0], new Vec2(maxX + 5f, maxY + 5f));
        Assert.Equal(maxX, order[0].LocalPosition.X, 3);
        Assert.Equal(maxY, order[0].LocalPosition.Y, 3);

        foreach (var tile in order)
        {
            var box = game.BoxOf(tile)!.LocalPosition;
            var place = new Vec2(box.X, box.Y);
            if (MathF.Abs(tile.LocalPosition.X - box.X) >= Game4Component.SNAP || MathF.Abs(tile.LocalPosition.Y - box.Y) >= Game4Component.SNAP)
            {
                // Brought a little more than a tenth away: still loose.
                MoveTile(t, game, tile, place + new Vec2(0.15f, 0.05f));
                Assert.DoesNotContain(tile, game.completeTiles);
            }
            // Then within a tenth in x and y: it snaps exactly onto its place, and the rest of the drag moves nothing.
            var unit = game.Node.LossyScale.X;
            var grab = GrabPoint(game, tile);
            var toPlace = (place + new Vec2(0.05f, 0.05f) - new Vec2(tile.LocalPosition.X, tile.LocalPosition.Y)) * unit;
            t.Drag(grab, grab + toPlace, grab + toPlace + new Vec2(unit, unit));
            Assert.Contains(tile, game.completeTiles);
            Assert.Equal(box.X, tile.LocalPosition.X, 4);
            Assert.Equal(box.Y, tile.LocalPosition.Y, 4);
            Assert.False(tile.Get<BoxCollider>()!.Enabled);
            Assert.Equal(game.completeTiles.Count, game.efcs.Count);
            // Fitted, it lies under every loose tile, so that none hides beneath it.
            Assert.All(game.tiles.Except(game.completeTiles), loose => Assert.True(loose.Position.Z < tile.Position.Z));
        }
        Assert.Equal(count, game.completeTiles.Count);
        Assert.Equal(embedded + count, t.p.Played(AudioConst.EMBED));
        // A fitted tile can no longer be picked up.
        var fitted = game.tiles[0];
        t.Drag(Theatre.At(fitted), Theatre.At(fitted) + new Vec2(game.Node.LossyScale.X, 0f));
        Assert.Null(game.touchTile);
        Assert.Equal(game.BoxOf(fitted)!.LocalPosition.X, fitted.LocalPosition.X, 4);

        t.BackToMenu(game.btnBack!);
        var again = t.Open<Game4Component>(n);
        Assert.Empty(again.completeTiles);
        Assert.Empty(t.p.Errors());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_game_left_open_is_not_saved_and_the_reloaded_monitor_shows_the_menu(int n)
    {
        using var t = new Theatre();
        t.Open<OperationComponent>(n);
        t.p.LeaveAndReturn();
        t.Refind();
        Assert.Equal(OperationDisplayerItem.State.Running, t.monitor.state);
        Assert.Equal(OperationDisplayerItem.MIN_Y, t.monitor.model!.LocalPosition.Y, 3);
        Assert.IsType<MainComponent>(t.monitor.selectScript);
        Assert.NotNull(t.Open<OperationComponent>(n));
        Assert.Empty(t.p.Errors());
    }
}
