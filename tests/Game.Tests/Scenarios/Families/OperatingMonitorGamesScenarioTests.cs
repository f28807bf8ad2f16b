using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Theatre;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>Monitor games 5 to 7 played on the operating theatre's monitor in the real hospital, a patient on the bed.</summary>
public class OperatingMonitorGamesScenarioTests
{
    sealed class Theatre : IDisposable
    {
        public readonly PlaceRun p = new(1);
        public OperationDisplayerItem monitor = null!;

        public Theatre()
        {
            var bed = p.Find<OperationBedItem>("hosp_op_bed");
            var person = p.scene.items.OfType<CharacterItem>().First(c => c.itemData.scriptType == ItemScriptTypeConst.CHARACTER && c.archiveData!.layer == GameConst.LAYER_SCENE && c.parentItem == null);
            person.SetPosition(bed.GetPosition().X - 3.5f, 1.2f, person.GetPosition().Z);
            p.host.Frames(5);
            var body = new Vec2(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);
            p.Carry(person, new Vec2(bed.GetPosition().X, bed.model!.Position.Y + 1.6f), body);
            Assert.Same(bed, person.parentItem);
            Refind();
            p.Wait(2f);
        }

        public void Refind() => monitor = p.Find<OperationDisplayerItem>("hosp_op_monitor");

        /// <summary>Presses the menu's button of game <paramref name="n"/> and returns the game shown.</summary>
        public T Choose<T>(int n) where T : OperationComponent
        {
            var menu = Assert.IsType<MainComponent>(monitor.selectScript);
            Down(Centre(menu.options[n - 1]!));
            Up(Centre(menu.options[n - 1]!));
            Assert.Equal((OperationDisplayerItem.Type)(n + 1), monitor.type);
            var game = Assert.IsAssignableFrom<T>(monitor.selectScript);
            // A clip is not started twice within its repeat window: let the button's sound pass.
            p.Wait(0.15f);
            return game;
        }

        public void Down(Vec2 at) => monitor.TouchDown(p.TouchAt(at));
        public void Move(Vec2 at) => monitor.TouchMove(p.TouchAt(at));
        public void Up(Vec2 at) => monitor.TouchUp(p.TouchAt(at));

        /// <summary>Drags from <paramref name="from"/> by <paramref name="by"/> (world units) in small moves and keeps the finger down.</summary>
        public Vec2 Drag(Vec2 from, Vec2 by, int steps = 10)
        {
            Down(from);
            for (var i = 1; i <= steps; i++) Move(from + by * (i / (float)steps));
            return from + by;
        }

        public void Dispose() => p.Dispose();
    }

    /// <summary>Where a piece is touched: the middle of its collider, or its position.</summary>
    static Vec2 Centre(SceneNode piece) =>
        piece.Get<BoxCollider>() is { } box ? box.RefreshWorldBox().Center : new Vec2(piece.Position.X, piece.Position.Y);

    static Vec2 V2(Vec3 v) => new(v.X, v.Y);

    [Fact]
    public void Game_five_slides_each_half_within_its_range_and_locks_a_pair_that_comes_into_line()
    {
        using var t = new Theatre();
        var game = t.Choose<Game5Component>(5);
        (SceneNode? tile, float min, float max)[] halves =
        [
            (game.tile1A, Game5Component.MIN_1_A_X, Game5Component.MAX_1_A_X), (game.tile1B, Game5Component.MIN_1_B_X, Game5Component.MAX_1_B_X),
            (game.tile2A, Game5Component.MIN_2_A_X, Game5Component.MAX_2_A_X), (game.tile2B, Game5Component.MIN_2_B_X, Game5Component.MAX_2_B_X),
        ];
        foreach (var (tile, min, max) in halves) Assert.InRange(tile!.LocalPosition.X, min, max);

        // Pulled far past its range each half stops at its end; it moves only sideways. Its partner starts anywhere in its
        // own range: it is put beyond the reach of this half first, so that the pull never comes close enough to snap.
        game.tile1B!.LocalPosition = new Vec3(Game5Component.MAX_1_B_X - 0.05f, game.tile1B.LocalPosition.Y, game.tile1B.LocalPosition.Z);
        var y = game.tile1A!.LocalPosition.Y;
        var from = Centre(game.tile1A);
        t.Drag(from, new Vec2(9f, 1f));
        Assert.Equal(Game5Component.MAX_1_A_X, game.tile1A.LocalPosition.X, 4);
        Assert.Equal(y, game.tile1A.LocalPosition.Y, 4);
        t.Up(from);
        t.Drag(Centre(game.tile1A), new Vec2(-9f, 0f));
        Assert.Equal(Game5Component.MIN_1_A_X, game.tile1A.LocalPosition.X, 4);
        t.Up(Vec2.Zero);

        (float min, float max) RangeOf(SceneNode tile) => halves.Where(h => h.tile == tile).Select(h => (h.min, h.max)).Single();
        foreach (var (a, b, offset) in new[] { (game.tile1A, game.tile1B!, new Vec2(0.2f, 0.8f)), (game.tile2A!, game.tile2B!, new Vec2(-1f, 2f)) })
        {
            t.p.Wait(0.15f);
            var embeds = t.p.Played("sound_embed");
            var sparkles = game.efcs.Count;
            // Halves that start close are not in line until one moves: take the B half away first.
            if (MathF.Abs(b.LocalPosition.X - a.LocalPosition.X) < 0.3f)
            {
                var awayB = b.LocalPosition.X < a.LocalPosition.X ? -1f : 1f;
                var (bMin, bMax) = RangeOf(b);
                if (b.LocalPosition.X + awayB < bMin || b.LocalPosition.X + awayB > bMax) awayB = -awayB * 0.5f;
                t.Drag(Centre(b), new Vec2(awayB, 0f));
                t.Up(Vec2.Zero);
                Assert.Equal(embeds, t.p.Played("sound_embed"));
            }
            // The half that can reach its partner's x walks towards it in steps of 0.05: within 0.1 it snaps.
            var (aMin, aMax) = RangeOf(a);
            var mover = b.LocalPosition.X >= aMin && b.LocalPosition.X <= aMax ? a : b;
            var partner = mover == a ? b : a;
            var (mMin, mMax) = RangeOf(mover);
            Assert.InRange(partner.LocalPosition.X, mMin, mMax);
            var gap = partner.LocalPosition.X - mover.LocalPosition.X;
            var start = Centre(mover);
            t.Down(start);
            var steps = (int)(MathF.Abs(gap) / 0.05f) + 4;
            for (var i = 1; i <= steps; i++) t.Move(start + new Vec2(MathF.Sign(gap) * 0.05f * i, 0f));
            Assert.Equal(b.LocalPosition.X, a.LocalPosition.X, 5);
            Assert.Equal(embeds + 1, t.p.Played("sound_embed"));
            Assert.Equal(sparkles + 1, game.efcs.Count);
            var sparkle = game.efcs[^1].Position;
            Assert.Equal(b.Position.X + offset.X, sparkle.X, 3);
            Assert.Equal(b.Position.Y + offset.Y, sparkle.Y, 3);
            Assert.False(a.Get<BoxCollider>()!.Enabled);
            Assert.False(b.Get<BoxCollider>()!.Enabled);
            // The rest of the drag moves nothing, and a locked pair cannot be picked up again.
            t.Move(start + new Vec2(3f, 0f));
            Assert.Equal(b.LocalPosition.X, a.LocalPosition.X, 5);
            t.Up(Vec2.Zero);
            t.Down(start);
            Assert.Null(game.selectTile);
            t.Up(start);
        }
        Assert.True(game.tile1Complete && game.tile2Complete);
        Assert.True(t.p.Played("sound_blink") >= 2);
        Assert.Empty(t.p.Errors());
    }

    [Fact]
    public void Game_six_places_the_syringe_on_its_spot_then_empties_it_by_the_plunger()
    {
        using var t = new Theatre();
        var game = t.Choose<Game6Component>(6);
        var syringe = game.needleTubing!;
        var pole = game.pole!;
        var target = game.target!.LocalPosition;
        Assert.InRange(target.X, game.MIN_X, game.MAX_X);
        Assert.InRange(target.Y, game.MIN_Y, game.MAX_Y);
        Assert.False(pole.Get<BoxCollider>()!.Enabled);

        // Before the syringe is on its spot the plunger cannot be pushed.
        t.Drag(V2(pole.Position), new Vec2(0f, -0.5f));
        Assert.Equal(1f, game.fillAmount);
        Assert.False(game.isTouching);
        t.Up(Vec2.Zero);

        // Dragged far off, the tip stays within the spot's rectangle; then brought within 0.1 it settles on the spot.
        t.Drag(Centre(syringe), new Vec2(-20f, 20f), steps: 2);
        Assert.Equal(game.MIN_X, syringe.LocalPosition.X, 4);
        Assert.Equal(game.MAX_Y, syringe.LocalPosition.Y, 4);
        // The syringe follows the finger as drawn: the travel to the spot is its local offset at the screen's scale.
        var scale = syringe.Parent!.LossyScale;
        var toSpot = new Vec2((target.X - syringe.LocalPosition.X + 0.05f) * scale.X, (target.Y - syringe.LocalPosition.Y - 0.05f) * scale.Y);
        t.Move(t.Drag(Centre(syringe), toSpot, steps: 1) + new Vec2(1f, 1f));
        Assert.True(game.isMoveComplete);
        Assert.Equal(target.X, syringe.LocalPosition.X, 4);
        Assert.Equal(target.Y, syringe.LocalPosition.Y, 4);
        Assert.True(pole.Get<BoxCollider>()!.Enabled);
        Assert.Equal(1, t.p.Played("sound_embed"));
        Assert.Empty(game.efcs);
        t.Up(Vec2.Zero);

        // Taps on the placed syringe walk its colours; the seventh brings back the second.
        var taps = t.p.Played("sound_btn_1");
        for (var i = 0; i < 7; i++)
        {
            t.p.Wait(0.15f);
            t.Down(Centre(syringe));
            t.Up(Centre(syringe));
        }
        Assert.Equal(taps + 7, t.p.Played("sound_btn_1"));
        Assert.Equal(Game6Component.colors[1].ToColorF(), game.waterSprite!.Color);

        // The plunger: upward motion counts for nothing, 0.4 down leaves 60 % and the plunger at 3.305.
        t.p.host.RenderFrames = true;
        t.p.game.Look(t.monitor);
        var full = FillDraw(t, game.waterSprite);
        var poleDrawn = SpriteDraw(t, pole.Get<SpriteView>()!);
        var at = Centre(pole);
        t.Down(at);
        var finger = at + new Vec2(0f, 0.3f);
        t.Move(finger);
        Assert.Equal(1f, game.fillAmount);
        foreach (var step in new[] { new Vec2(0.1f, -0.1f), new Vec2(0f, 0.2f), new Vec2(-0.05f, -0.3f) }) t.Move(finger += step);
        Assert.Equal(0.6f, game.fillAmount, 4);
        Assert.Equal(0.6f, game.waterSprite.Material.Fill, 4);
        Assert.Equal(3.305f, pole.LocalPosition.Y, 4);

        // Drawn so: the content is cut to 60 % of its height on its own bottom edge, the plunger drawn 0.65 × 0.3 lower.
        var part = FillDraw(t, game.waterSprite);
        var pixelsPerUnit = t.p.host.Renderer.Height / 10.24f;
        Assert.Equal(full.Bounds.Height * 0.6f, part.Bounds.Height, 0);
        Assert.Equal(full.Bounds.YMax, part.Bounds.YMax, 1);
        var rect = game.waterSprite.Sprite!.Rect;
        var rows = (int)MathF.Round(rect.Height * 0.6f);
        Assert.EndsWith(":" + new RectI(rect.X, rect.Y + rect.Height - rows, rect.Width, rows), part.Name);
        var poleNow = SpriteDraw(t, pole.Get<SpriteView>()!);
        Assert.Equal(0.65f * 0.3f * pixelsPerUnit, poleNow.Center.Y - poleDrawn.Center.Y, 0);

        // Pushed on to the end: empty, the sparkle at the syringe, and nothing more reacts.
        t.Move(at + new Vec2(0.1f, -5f));
        Assert.True(game.isComplete);
        Assert.False(game.isTouching);
        Assert.Equal(0f, game.fillAmount);
        Assert.Equal(OperationDisplayerItem.MIN_Y, t.monitor.model!.LocalPosition.Y, 3);
        Assert.Equal(2.33f, pole.LocalPosition.Y, 4);
        Assert.Single(game.efcs);
        Assert.Equal(syringe.Position.X, game.efcs[0].Position.X, 3);
        t.Up(Vec2.Zero);
        t.p.host.Frame();
        Assert.DoesNotContain(t.p.host.Renderer.Calls, c => c.Kind == "sprite" && c.Color == game.waterSprite.Color.ToRgba32() && c.Shader == game.waterSprite.Material.Shader);
        taps = t.p.Played("sound_btn_1");
        t.p.Wait(0.15f);
        t.Down(Centre(syringe));
        Assert.Equal(taps, t.p.Played("sound_btn_1"));
        Assert.Empty(t.p.Errors());
    }

    /// <summary>The draw call of the syringe's content in the next frame (its colour tells it from the rest).</summary>
    static RecordingRenderer.Call FillDraw(Theatre t, SpriteView fill)
    {
        t.p.host.Frame();
        return Assert.Single(t.p.host.Renderer.Calls, c => c.Kind == "sprite" && c.Color == fill.Color.ToRgba32() && c.Shader == fill.Material.Shader);
    }

    static RecordingRenderer.Call SpriteDraw(Theatre t, SpriteView view)
    {
        t.p.host.Frame();
        var r = view.Sprite!.Rect;
        return Assert.Single(t.p.host.Renderer.Calls, c => c.Kind == "sprite" && c.Name == view.Sprite.Texture.Name + ":" + r);
    }

    [Fact]
    public void Game_seven_puts_five_to_seven_needles_in_separate_wounds_and_each_pulled_out_leaves_a_sparkle_at_its_mark()
    {
        using var t = new Theatre();
        var game = t.Choose<Game7Component>(7);
        Assert.InRange(game.needles.Count, 5, 7);
        var wounds = game.needles.Select(n => n.Node.Parent!).ToList();
        Assert.Equal(wounds.Count, wounds.Distinct().Count());
        Assert.All(wounds, w => Assert.Matches("^Wound[1-8]$", w.Name));
        Assert.All(game.Node.Children.Where(c => c.Name.StartsWith("Wound", StringComparison.Ordinal) && !wounds.Contains(c)), w => Assert.False(w.ActiveSelf));
        Assert.All(game.needles, n => Assert.Equal(0.437f, n.Node.LocalPosition.Y, 4));

        // Pulled by the pointer through the window's touch handling: the needle follows, and the press on the monitor
        // does not take the camera (a drag on the screen would scroll the place instead).
        var needle = game.needles[0];
        var pointerUp = V2(needle.Node.Parent!.TransformPoint(new Vec3(0, 1, 0)) - needle.Node.Parent.Position);
        t.p.game.Look(t.monitor);
        var camera = CameraManager.Instance.GetPosition().X;
        t.p.game.Drag(t.monitor, [Centre(needle.Node) + pointerUp * 0.15f], pressAt: Centre(needle.Node), steps: 6, hold: 0, settle: null, look: false);
        Assert.True(needle.isTouch);
        Assert.False(t.p.scene.touchEvtDatas[0].canClrCameraMove);
        Assert.InRange(needle.curY, 0.57f, 0.6f);
        Assert.Equal(camera, CameraManager.Instance.GetPosition().X, 3);
        t.p.game.Release(settle: 10);
        Assert.False(needle.isTouch);
        Assert.Equal(needle.startY, needle.curY, 4);

        // Pulled 0.1 along its wound and let go, a needle sinks back within 0.05 s; the mark stretches meanwhile.
        var along = V2(needle.Node.Parent!.TransformPoint(new Vec3(0, 1, 0)) - needle.Node.Parent.Position);
        var at = Centre(needle.Node);
        t.Drag(at, along * 0.1f, steps: 4);
        Assert.Equal(0.537f, needle.curY, 3);
        Assert.Equal(2f, needle.point!.LocalScale.Y, 2);
        // Sideways motion is undone.
        Assert.Equal(0f, needle.Node.LocalPosition.X, 4);
        t.Up(at);
        Assert.False(needle.isTouch);
        t.p.Seconds(0.05f);
        Assert.Equal(needle.startY, needle.curY, 4);
        Assert.Equal(1f, needle.point.LocalScale.Y, 3);

        // A needle pulled the full 0.2 comes out at once, and its sparkle shows 1.125 s later at its mark.
        var embeds = t.p.Played("sound_embed");
        var mark = needle.point.Position;
        Pull(t, needle);
        Assert.True(needle.isDestory);
        Assert.False(needle.isTouch);
        t.p.host.Frame();
        Assert.Null(needle.Node.Get<BoxCollider>());
        Assert.Equal(embeds + 1, t.p.Played("sound_embed"));
        t.p.Seconds(1.05f);
        Assert.Empty(game.efcs);
        t.p.Seconds(0.15f);
        var sparkle = Assert.Single(game.efcs).Position;
        Assert.Equal(mark.X, sparkle.X, 3);
        Assert.Equal(mark.Y, sparkle.Y, 3);
        Assert.False(needle.Node.ActiveSelf);

        // The others one after the other: every one out, a sparkle each.
        foreach (var n in game.needles.Skip(1))
        {
            Pull(t, n);
            Assert.True(n.isDestory);
            t.p.host.Frames(7);
        }
        Assert.Equal(embeds + game.needles.Count, t.p.Played("sound_embed"));
        t.p.Seconds(1.2f);
        Assert.Equal(game.needles.Count, game.efcs.Count);
        Assert.All(game.needles, n => Assert.False(n.Node.ActiveSelf));
        Assert.Empty(t.p.Errors());
    }

    /// <summary>Pulls a needle a little more than its full way out of its wound, with a sideways wobble, and lifts the finger.</summary>
    static void Pull(Theatre t, NeedleObject n)
    {
        var up = V2(n.Node.Parent!.TransformPoint(new Vec3(0, 1, 0)) - n.Node.Parent.Position);
        var from = Centre(n.Node);
        t.Drag(from, up * 0.25f + new Vec2(0.02f, 0f), steps: 5);
        t.Up(from);
    }

    [Fact]
    public void Game_seven_counts_only_the_children_named_wound_and_a_number()
    {
        using var t = new Theatre();
        var template = t.monitor.templates[(int)OperationDisplayerItem.Type.Game7]!;
        Assert.Equal(Enumerable.Range(1, 8), Game7Component.WoundNumbers(template).Order());
        foreach (var name in new[] { "Shadow", "Sticker", "Wound", "WoundCover", "Wound0", "Lamp" })
            new SceneNode(name).SetParent(template, keepWorld: false);
        Assert.Equal(Enumerable.Range(1, 8), Game7Component.WoundNumbers(template).Order());
        for (var round = 0; round < 8; round++)
        {
            var game = t.Choose<Game7Component>(7);
            Assert.InRange(game.needles.Count, 5, 7);
            Assert.All(game.needles, n => Assert.Matches("^Wound[1-8]$", n.Node.Parent!.Name));
            t.Down(Centre(game.btnBack!));
            Assert.IsType<MainComponent>(t.monitor.selectScript);
        }
        Assert.Empty(t.p.Errors());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_game_goes_back_to_the_menu_is_laid_out_anew_and_the_saved_theatre_comes_back_with_the_menu(int n)
    {
        using var t = new Theatre();
        var first = t.Choose<OperationComponent>(n);
        var copy = first.Node;
        var taps = t.p.Played("sound_btn_1");
        var back = first.Node.Find("BtnBack")!;
        t.p.Wait(0.15f);
        t.Down(Centre(back));
        Assert.Equal(taps + 1, t.p.Played("sound_btn_1"));
        Assert.IsType<MainComponent>(t.monitor.selectScript);
        t.p.host.Frame();
        Assert.True(copy.IsDestroyed);
        var again = t.Choose<OperationComponent>(n);
        Assert.NotSame(first, again);

        // Nothing of a game is kept: the patient saved on the bed brings the monitor back down with the menu.
        t.p.LeaveAndReturn();
        t.Refind();
        Assert.Equal(OperationDisplayerItem.Type.Main, t.monitor.type);
        Assert.Equal(OperationDisplayerItem.MIN_Y, t.monitor.model!.LocalPosition.Y, 3);
        Assert.IsType(again.GetType(), t.Choose<OperationComponent>(n));
        Assert.Empty(t.p.Errors());
    }
}
