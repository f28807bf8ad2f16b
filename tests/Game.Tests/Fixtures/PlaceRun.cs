using MapleLane.Engine;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>A place of the built content pack entered through the flow, driven by the headless host's pointer.</summary>
sealed class PlaceRun : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public readonly HeadlessHost host;
    public readonly LogLines log;
    public readonly SceneController clr;
    public readonly Scene scene;

    public PlaceRun(int mapId)
    {
        host = LogLines.Host(out log, GamePaths.DefaultAssetFolder());
        host.Engine.Services.Preferences.SetInt(SaveManager.IS_ACCEPT_PRIVACY_POLICY, 1);
        ClientConfig.showLog = true;
        var client = Client.CreateEntry();
        Assert.True(host.RunUntil(() => client.sceneClr != null, Limit), string.Join("\n", log.All));
        clr = client.sceneClr!;
        scene = Scene.Instance;
        Enter(mapId);
    }

    public void Enter(int mapId)
    {
        clr.ChangeScene((SceneType)mapId);
        Assert.True(host.RunUntil(() => scene.isGameStart && scene.canTouch, Limit), string.Join("\n", log.All));
        host.Frames(2);
        entered = log.All.Length;
    }

    int entered;

    /// <summary>Leaves for the town map and comes back: the place is rebuilt from the archive.</summary>
    public void LeaveAndReturn()
    {
        var mapId = scene.GetMapId();
        clr.ChangeScene(SceneType.MAP_VIEW);
        Assert.True(host.RunUntil(() => !scene.isGameStart && scene.map == null, Limit));
        Enter(mapId);
    }

    public T Item<T>(string id) where T : BaseItem =>
        Assert.IsAssignableFrom<T>(scene.items.First(i => i.itemData.id == id));

    public BaseItem Item(string id) => Item<BaseItem>(id);

    /// <summary>The first living object of a kind.</summary>
    public T Find<T>(string id) where T : BaseItem => Assert.IsAssignableFrom<T>(All(id).First());

    public BaseItem Find(string id) => Find<BaseItem>(id);

    /// <summary>Every living object of a kind.</summary>
    public IEnumerable<BaseItem> All(string id) => scene.items.Where(i => BaseItem.Exists(i) && i.itemData.id == id);

    public BaseItem Spawn(string id, Vec2 at) => scene.CreateItem(id, at, 0) ?? throw new InvalidOperationException(id + " was not made");

    public TouchEventData TouchAt(Vec2 at) => new(0) { curPos = at };

    /// <summary>A tap handed to the object itself, where it stands, without the pointer.</summary>
    public void QuickTouch(BaseItem item) => item.QuicklyTouch(TouchAt(new Vec2(item.GetPosition().X, item.GetPosition().Y)));

    /// <summary>Centres the camera on the object.</summary>
    public void Look(BaseItem item)
    {
        CameraManager.Instance.SetPositionX(item.GetPosition().X);
        host.Frame();
    }

    public static Vec2 ToScreen(Vec2 world)
    {
        var info = EngineContext.Current.Services.SystemInfo;
        return EngineContext.Current.MainCamera!.WorldToScreen(world, info.ScreenWidth, info.ScreenHeight);
    }

    static Vec2 ModelCenter(BaseItem item) => item.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox().Center;

    /// <summary>A press and release on the object within one frame.</summary>
    public void Tap(BaseItem item)
    {
        Look(item);
        var at = ToScreen(ModelCenter(item));
        host.Touch(0, at);
        host.Frame();
        Assert.Same(item, scene.touchEvtDatas[0].selectItem);
        host.Release(0, at);
        host.Frame();
    }

    /// <summary>Presses the object and moves the finger to <paramref name="world"/>; the finger stays down.</summary>
    public void Hold(BaseItem item, Vec2 world, Vec2? pressAt = null)
    {
        Look(item);
        var from = ToScreen(pressAt ?? ModelCenter(item));
        var to = ToScreen(world);
        host.Touch(0, from);
        host.Frame();
        Assert.Same(item, scene.touchEvtDatas[0].selectItem);
        for (var i = 1; i <= 30; i++)
        {
            host.Touch(0, Vec2.Lerp(from, to, i / 30f));
            host.Frame();
        }
        host.Frames(20);
    }

    public void Let(Vec2 world, int frames = 150)
    {
        host.Release(0, ToScreen(world));
        host.Frames(frames);
    }

    public void Carry(BaseItem item, Vec2 world, Vec2? pressAt = null)
    {
        Hold(item, world, pressAt);
        Let(world);
    }

    /// <summary>How often a clip started playing since the host began.</summary>
    public int Played(string clip) =>
        ((RecordingAudioDevice)host.Engine.Audio).Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == clip);

    public void Wait(float seconds) => host.Frames((int)MathF.Ceiling(seconds / host.FrameTime));

    /// <summary>Runs the nearest whole number of frames to <paramref name="seconds"/> (<see cref="Wait"/> runs at least as long).</summary>
    public void Seconds(float seconds) => host.Frames((int)MathF.Round(seconds / host.FrameTime));

    /// <summary>Warnings and errors logged since the place was last entered (the play, not the loading of other families).</summary>
    public string[] Errors() => log.All.Skip(entered).Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal)).ToArray();

    /// <summary>The error lines of the whole run that nothing still to be built explains.</summary>
    public string[] UnexpectedErrors() => Scenarios.StillToBuild.UnexpectedErrors(log.All);

    public void Dispose() => host.Dispose();
}
