/*
 * Runs one place from the default asset folder on a headless host. Entering boots the host, waits
 * for the client's controller, then opens the place; reloading passes through the town map and
 * opens it again. Each wait steps the host until its condition holds and, if the limit passes
 * first, fails the test with the whole log as its message.
 */
using MapleLane.Engine;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Scene;
using PlaceScene = MapleLane.Game.Scene.Scene;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>A place of the built content pack running on the headless host, entered as a player enters it.</summary>
sealed class ParkPlaceRun : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public readonly HeadlessHost host;
    public readonly SceneController clr;
    public readonly PlaceScene scene;
    public readonly LogLines log;
    public readonly int mapId;

    ParkPlaceRun(HeadlessHost host, SceneController clr, LogLines log, int mapId)
    {
        this.host = host;
        this.clr = clr;
        this.log = log;
        this.mapId = mapId;
        scene = PlaceScene.Instance;
    }

    public static ParkPlaceRun Enter(int mapId)
    {
        var host = LogLines.Host(out var log, GamePaths.DefaultAssetFolder());
        // Stored before the client is created, so start-up finds the consent already given.
        host.Engine.Services.Preferences.SetInt(SaveManager.IS_ACCEPT_PRIVACY_POLICY, 1);
        var client = Client.CreateEntry();
        Assert.True(host.RunUntil(() => client.sceneClr != null, Limit), string.Join("\n", log.All));
        var run = new ParkPlaceRun(host, client.sceneClr!, log, mapId);
        run.Open();
        return run;
    }

    void Open()
    {
        clr.ChangeScene((SceneType)mapId);
        Assert.True(host.RunUntil(() => scene.isGameStart && scene.canTouch, Limit), string.Join("\n", log.All));
        host.Frames(2);
    }

    /// <summary>Leaves for the town map (the place is stored) and comes back (it is built from the archive).</summary>
    public void Reload()
    {
        clr.ChangeScene(SceneType.MAP_VIEW);
        // Waits until the old place is gone; otherwise the wait in Open could pass at once on
        // flags the old place left set.
        Assert.True(host.RunUntil(() => !scene.isGameStart && scene.map == null, Limit), string.Join("\n", log.All));
        Open();
    }

    /// <summary>
    /// Rounds to the nearest whole frame: at 1/60 s a frame, 0.02 s is 1.2 frames and runs one,
    /// while less than half a frame runs none.
    /// </summary>
    public void Seconds(float s) => host.Frames((int)MathF.Round(s / host.FrameTime));

    /// <summary>
    /// Takes the first match in the scene's list order; it throws when no existing item has the id,
    /// and fails the assertion when that item is not a T.
    /// </summary>
    public T Find<T>(string id) where T : BaseItem =>
        Assert.IsAssignableFrom<T>(scene.items.First(i => BaseItem.Exists(i) && i.itemData.id == id));

    public BaseItem Find(string id) => Find<BaseItem>(id);

    public IEnumerable<BaseItem> All(string id) => scene.items.Where(i => BaseItem.Exists(i) && i.itemData.id == id);

    public BaseItem Spawn(string id, Vec2 at) => scene.CreateItem(id, at, 0) ?? throw new InvalidOperationException(id + " was not made");

    public TouchEventData TouchAt(Vec2 at) => new(0) { curPos = at };

    public void Tap(BaseItem item) => item.QuicklyTouch(TouchAt(new Vec2(item.GetPosition().X, item.GetPosition().Y)));

    /// <summary>
    /// Compares only the end of the name, so "tap" would also count a clip called "double_tap".
    /// </summary>
    public int Played(string clip) =>
        ((RecordingAudioDevice)host.Engine.Audio).PlayedClips().Count(c => c.EndsWith(clip, StringComparison.Ordinal));

    /// <summary>The error lines of the run that nothing still to be built explains.</summary>
    public string[] Errors => MapleLane.Game.Tests.Scenarios.StillToBuild.UnexpectedErrors(log.All);

    public void Dispose() => host.Dispose();
}
