using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>The whole game on the headless host with the built content pack, inside one place.</summary>
sealed class LivePlace : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public readonly HeadlessHost host;
    public readonly LogLines log;
    public readonly SceneController clr;
    public readonly Scene scene;
    public readonly int mapId;

    public LivePlace(int mapId)
    {
        this.mapId = mapId;
        host = LogLines.Host(out log, GamePaths.DefaultAssetFolder());
        var client = Client.CreateEntry();
        Assert.True(host.RunUntil(() => client.sceneClr != null, Limit), string.Join("\n", log.All));
        clr = client.sceneClr!;
        scene = Scene.Instance;
        Enter();
    }

    public void Enter()
    {
        clr.ChangeScene((SceneType)mapId);
        Assert.True(host.RunUntil(() => scene.isGameStart, Limit), string.Join("\n", log.All));
        host.Frames(2);
    }

    /// <summary>Leaves for the town map (the place is stored) and comes back (it is built from the store).</summary>
    public void LeaveAndComeBack()
    {
        clr.ChangeScene(SceneType.MAP_VIEW);
        Assert.True(host.RunUntil(() => !scene.isGameStart && scene.map == null, Limit));
        Enter();
    }

    public T Find<T>(string id, int nth = 0) where T : BaseItem =>
        Assert.IsAssignableFrom<T>(scene.items.Where(i => BaseItem.Exists(i) && i.itemData.id == id).OrderBy(i => i.archiveData!.index).ElementAt(nth));

    /// <summary>Advances the game by <paramref name="seconds"/> in frames of the host's frame time.</summary>
    public void Run(float seconds) => host.Frames((int)MathF.Ceiling(seconds / host.FrameTime));

    /// <summary>Error lines of the log, apart from those naming what is still to be built elsewhere.</summary>
    public string[] Errors() => log.All.Where(l => l.StartsWith("Error", StringComparison.Ordinal) && !Scenarios.StillToBuild.IsExpected(l)).ToArray();

    public void Dispose() => host.Dispose();
}
