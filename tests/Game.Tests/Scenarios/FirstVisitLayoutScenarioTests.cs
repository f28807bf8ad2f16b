using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>
/// On a first visit of the park, the café and market and the seaside's picnic beach, no two objects overlap unless
/// one stands on, hangs on or sits in the other; and each place holds at least thirty kinds to play with.
/// </summary>
public class FirstVisitLayoutScenarioTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(4, 0f)]
    [InlineData(5, 0f)]
    [InlineData(6, 40f)]
    public void Objects_of_a_first_visit_stand_clear_of_each_other(int place, float fromX)
    {
        using var host = LogLines.Host(out var log, GamePaths.DefaultAssetFolder());
        var client = Client.CreateEntry();
        Assert.True(host.RunUntil(() => client.sceneClr != null, Limit), string.Join("\n", log.All));
        var scene = Scene.Instance;
        client.sceneClr!.ChangeScene((SceneType)place);
        Assert.True(host.RunUntil(() => scene.isGameStart, Limit), string.Join("\n", log.All));
        host.Frames(30);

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
}
