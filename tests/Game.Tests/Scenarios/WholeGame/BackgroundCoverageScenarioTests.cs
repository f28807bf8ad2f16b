using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>
/// Every place, scrolled to both ends in the narrowest and the widest window the game supports, is painted from edge
/// to edge by its own background as the renderer draws it: indoors by walls, ceiling and floor alone (no sky, grass or
/// garden shows inside a building), outdoors by sky and ground.
/// </summary>
public class BackgroundCoverageScenarioTests
{
    /// <summary>Pixels between the sampled points of the window.</summary>
    const int Step = 6;

    static readonly string[] OutdoorArt = ["sky", "hills", "cloud", "sun_disc", "tree", "fence", "bush", "floor_grass", "floor_sand", "sea"];

    /// <summary>Art that paints a whole rectangle: what may count as covering the view.</summary>
    static bool IsBackdrop(string sprite, bool indoor) => indoor
        ? sprite.StartsWith("wall_", StringComparison.Ordinal) || sprite == "ceiling_trim"
            || (sprite.StartsWith("floor_", StringComparison.Ordinal) && sprite != "floor_grass" && sprite != "floor_sand")
        : sprite is "sky" or "sea" || sprite.StartsWith("floor_", StringComparison.Ordinal);

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var place in new[] { 1, 2, 3, 4, 5, 6 })
        {
            data.Add(place, 1200, 900);   // 4:3
            data.Add(place, 2100, 900);   // 21:9
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Both_ends_of_every_place_are_painted_by_its_own_background(int place, int width, int height)
    {
        using var game = GameDriver.Boot(new GameSetup { Consent = false, Width = width, Height = height });
        var (host, client) = (game.Host, game.Client);
        var scene = game.Scene;
        client.sceneClr!.ChangeScene((SceneType)place);
        game.Until(() => scene.isGameStart && client.sceneClr.loadingView == null);
        host.Frames(5);
        var indoor = place is 1 or 2 or 3 or 5;

        // The art of the place's background layers, by the texture rectangle the renderer names.
        var map = scene.map!;
        var art = new Dictionary<string, string>(StringComparer.Ordinal);
        var front = map.sceneLyaerFront;
        var faults = new List<string>();
        foreach (var root in new[] { map.sceneLayer!.Find("Texture"), map.distLayer!.Find("Texture"), map.groundTrans })
        {
            Assert.NotNull(root);
            foreach (var view in root!.GetInChildren<SpriteView>(true))
            {
                if (view.Sprite == null) continue;
                art[view.Sprite.Texture.Name + ":" + view.Sprite.Rect] = view.Sprite.Name;
                // Indoors, nothing of a garden is painted in the room (the far view behind the walls may hold it).
                if (indoor && root == map.sceneLayer.Find("Texture") && view.Node != front && (front == null || !IsUnder(view.Node, front)))
                    if (OutdoorArt.Contains(view.Sprite.Name)) faults.Add($"outdoor art {view.Sprite.Name} ({view.Node.Name}) stands inside");
            }
        }

        var camera = CameraManager.Instance;
        foreach (var (end, x) in new[] { ("left", 0f), ("right", 1e6f) })
        {
            camera.SetPositionX(x);
            host.Render();
            var drawn = host.Renderer.Calls
                .Where(c => c.Kind == "sprite" && art.TryGetValue(c.Name, out var name) && IsBackdrop(name, indoor))
                .Select(c => c.Bounds)
                .ToList();
            Assert.NotEmpty(drawn);
            var holes = new List<(int X, int Y)>();
            for (var py = Step / 2; py < height; py += Step)
            for (var px = Step / 2; px < width; px += Step)
                if (!drawn.Any(r => px >= r.X && px <= r.XMax && py >= r.Y && py <= r.YMax)) holes.Add((px, py));
            if (holes.Count > 0)
                faults.Add($"{end} end (camera x {camera.GetPosition().X:0.00}): {holes.Count} sampled pixels show no {(indoor ? "wall, ceiling or floor" : "sky or ground")}, "
                + $"from x {holes.Min(h => h.X)} to {holes.Max(h => h.X)}, y {holes.Min(h => h.Y)} to {holes.Max(h => h.Y)}");
        }
        Assert.True(faults.Count == 0, $"place {place} at {width}x{height}: " + string.Join("; ", faults));
        game.NoErrors();
    }

    static bool IsUnder(SceneNode node, SceneNode ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}
