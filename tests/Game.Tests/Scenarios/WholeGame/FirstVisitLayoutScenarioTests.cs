using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Constants;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>
/// On a first visit of the park, the café and market and the seaside's picnic beach, no two objects overlap unless
/// one stands on, hangs on or sits in the other; and each place holds at least thirty kinds to play with.
/// </summary>
public class FirstVisitLayoutScenarioTests
{
    [Theory]
    [InlineData(4, 0f)]
    [InlineData(5, 0f)]
    [InlineData(6, 40f)]
    public void Objects_of_a_first_visit_stand_clear_of_each_other(int place, float fromX)
    {
        using var game = GameDriver.Boot(new GameSetup { Consent = false });
        game.Enter(place, touchable: false);
        var scene = game.Scene;
        game.Frames(28);

        var placed = scene.items.Where(i => i.archiveData!.layer == GameConst.LAYER_SCENE && i.coll != null).ToList();
        Assert.True(placed.Select(i => i.itemData.id).Distinct().Count() >= 30,
            $"place {place} holds {placed.Select(i => i.itemData.id).Distinct().Count()} kinds");

        var free = placed.Where(i => i.parentItem == null)
            .Select(i => (Item: i, Box: i.coll!.RefreshWorldBox().Bounds))
            .Where(b => b.Box.XMax > fromX)
            .ToList();
        var overlaps = new List<string>();
        for (var a = 0; a < free.Count; a++)
        for (var b = a + 1; b < free.Count; b++)
        {
            var (ra, rb) = (free[a].Box, free[b].Box);
            var w = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.X, rb.X);
            var h = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y);
            // Outlines may touch; a real overlap is deeper than an outline's width.
            if (w > 0.08f && h > 0.08f)
                overlaps.Add($"{free[a].Item.itemData.id} at {ra.X:0.00}..{ra.XMax:0.00} and {free[b].Item.itemData.id} at {rb.X:0.00}..{rb.XMax:0.00}");
        }
        Assert.True(overlaps.Count == 0, $"place {place}: " + string.Join("; ", overlaps));
    }

    /// <summary>Where a surface of the new furniture is, relative to the object's feet: its middle x, its width and height.</summary>
    public static TheoryData<int, string, float, float, float> Surfaces => new()
    {
        { 4, "climb_frame_park", -0.92f, 2.2f, 3.84f },   // the upper deck
        { 4, "climb_frame_park", 1.1f, 1.84f, 2.02f },    // the lower deck past the upper one
        { 4, "bench_park", 0f, 2.8f, 0.76f },
        { 5, "cafe_counter", 0f, 4.6f, 1.54f },
        { 5, "market_stall", 0f, 3.3f, 1.47f },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Something_let_go_above_a_new_surface_lands_on_it(int place, string id, float middle, float width, float top)
    {
        var (host, scene) = Enter(place, out var log);
        using var scope = host;
        var furniture = scene.items.Where(i => i.itemData.id == id).OrderBy(i => i.GetPosition().X).First();
        var feet = furniture.GetPosition();
        CameraManager.Instance.SetPositionX(feet.X);
        host.Frames(2);
        var missed = new List<string>();
        foreach (var along in new[] { -0.4f, 0f, 0.4f })
        foreach (var above in new[] { 0.5f, 1.5f, 3f })
        {
            var x = feet.X + middle + along * (width - 0.8f);
            // Something small of the place's own, standing on the floor to the left.
            var apple = scene.CreateItem(place == 4 ? "kitchen_water_bottle" : "apple_red", new Vec2(feet.X - 6f, feet.Y), GameConst.LAYER_SCENE)!;
            host.Frames(3);
            Drag(host, new Vec2(apple.GetPosition().X, apple.GetPosition().Y + 0.4f), new Vec2(x, feet.Y + top + above + 0.4f));
            if (apple.parentItem != furniture || MathF.Abs(apple.GetPosition().Y - (feet.Y + top)) > 0.15f)
                missed.Add($"{along:+0.0;-0.0} along, {above} above: on {apple.parentItem?.itemData.id ?? "nothing"} at y {apple.GetPosition().Y:0.00}");
            apple.DestroySelf();
            host.Frames(2);
        }
        Assert.True(missed.Count == 0, $"{id}: " + string.Join("; ", missed));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void A_person_dropped_over_a_park_bench_sits_on_it(int place)
    {
        var (host, scene) = Enter(place, out var log);
        using var scope = host;
        var bench = scene.items.First(i => i.itemData.id == "bench_park");
        var person = scene.items.OfType<CharacterItem>().OrderBy(c => MathF.Abs(c.GetPosition().X - bench.GetPosition().X)).First(c => c.parentItem == null);
        CameraManager.Instance.SetPositionX(bench.GetPosition().X);
        host.Frames(2);
        foreach (var along in new[] { -0.9f, 0.9f })
        {
            var body = new Vec2(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);
            Drag(host, body, new Vec2(bench.GetPosition().X + along, bench.GetPosition().Y + 2.2f));
            Assert.Same(bench, person.parentItem);
            Assert.Equal(BaseItem.AttachType.Sit, person.attachType);
            // The hips rest on the seat.
            var seat = bench.GetPosition().Y + 0.76f;
            Assert.InRange(person.leftLeg!.transform!.Position.Y, seat - 0.15f, seat + 0.1f);
            Drag(host, new Vec2(person.GetPosition().X, person.GetPosition().Y + 1.3f), new Vec2(bench.GetPosition().X - 4f, bench.GetPosition().Y + 1.5f));
        }
    }

    static (GameDriver Game, Scene Scene) Enter(int place, out LogLines log)
    {
        var game = GameDriver.InPlace(place);
        log = game.Log;
        game.Frames(28);
        return (game, game.Scene);
    }

    /// <summary>Presses at <paramref name="from"/>, moves the finger to <paramref name="to"/> over some frames, holds, lets go.</summary>
    static void Drag(GameDriver game, Vec2 from, Vec2 to) => game.Drag([from, to], steps: 24, press: 2, hold: 10, settle: 120, track: true);
}
