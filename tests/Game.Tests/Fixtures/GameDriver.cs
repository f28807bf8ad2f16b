using MapleLane.Engine;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Platform;
using MapleLane.Engine.UI;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>How a <see cref="GameDriver"/> starts the game.</summary>
sealed record GameSetup
{
    /// <summary>The grown-ups' note was accepted in an earlier run.</summary>
    public bool Consent { get; init; } = true;
    /// <summary>The game version the last run stored; null for a first run.</summary>
    public string? Version { get; init; }
    /// <summary>The asset folder; null for the built content pack.</summary>
    public string? Assets { get; init; }
    public int Width { get; init; } = 1600;
    public int Height { get; init; } = 900;
    public int Seed { get; init; } = 1;
    /// <summary>The local time the game sees; null for the real one.</summary>
    public DateTime? Now { get; init; }
    /// <summary>Runs on the started host before the entry object is made (preferences, files, switches).</summary>
    public Action<HeadlessHost>? BeforeBoot { get; init; }
    /// <summary>
    /// The test causes error lines on purpose and asserts every one of them itself, so disposing the driver does not
    /// check them again.
    /// </summary>
    public bool ErrorsCheckedByTest { get; init; }
    /// <summary>What boot waits for; null for the game's controller.</summary>
    public Func<Client, LogLines, bool>? Ready { get; init; }
}

/// <summary>
/// The whole game on the headless host: boot, enter a place, find its objects, tap and drag by the host's pointer,
/// leave, restart on the same data folder. Every wait counts game frames, so a busy machine makes a run slower and
/// never red. The developer log is on, and disposing the driver fails on any error line that the test did not
/// declare with <see cref="ExpectError"/>. The data folder it made is deleted on dispose.
/// </summary>
sealed class GameDriver : IDisposable
{
    /// <summary>Frames a step may take before the driver calls it not reached: a minute of game time.</summary>
    public const int Budget = 60 * 60;

    readonly GameSetup setup;
    readonly bool ownsDataFolder;
    readonly List<string> expected = new();
    readonly List<string> earlierRuns = new();
    Vec2 finger;
    bool disposed;

    GameDriver(GameSetup setup, string? dataFolder)
    {
        this.setup = setup;
        ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "maple-lane-game-" + Guid.NewGuid().ToString("N"));
        Start();
    }

    public HeadlessHost Host { get; private set; } = null!;
    public LogLines Log { get; private set; } = null!;
    public Client Client { get; private set; } = null!;
    public string DataFolder { get; }
    public SceneController Clr => Client.sceneClr ?? throw new InvalidOperationException("the game has no controller");
    public Scene Scene => Scene.Instance;

    /// <summary>Starts the game and runs it until its controller is made (or what <see cref="GameSetup.Ready"/> asks).</summary>
    public static GameDriver Boot(GameSetup? setup = null, string? dataFolder = null) => new(setup ?? new GameSetup(), dataFolder);

    /// <summary>Boots and enters a place, ready for touches.</summary>
    public static GameDriver InPlace(int mapId, GameSetup? setup = null, string? dataFolder = null)
    {
        var d = Boot(setup, dataFolder);
        d.Enter(mapId);
        return d;
    }

    void Start()
    {
        Log = new LogLines();
        var o = HeadlessHost.TestOptions(DataFolder);
        o.AssetFolder = setup.Assets ?? GamePaths.DefaultAssetFolder();
        o.Width = setup.Width;
        o.Height = setup.Height;
        o.Seed = setup.Seed;
        o.LogSinks.Add(Log);
        Host = HeadlessHost.Start(o);
        var prefs = Host.Engine.Services.Preferences;
        if (setup.Consent) prefs.SetInt(SaveManager.IS_ACCEPT_PRIVACY_POLICY, 1);
        if (setup.Version != null) prefs.SetString(SaveManager.GAME_VERSION, setup.Version);
        if (setup.Now is { } now) ((SystemInfo)Host.Engine.Services.SystemInfo).Clock = () => now;
        ClientConfig.showLog = true;
        setup.BeforeBoot?.Invoke(Host);
        Client = Client.CreateEntry();
        var ready = setup.Ready;
        var client = Client;
        var log = Log;
        Until(ready == null ? () => client.sceneClr != null : () => ready(client, log), "the game's start-up");
    }

    /// <summary>Disposes the running game and starts it again on the same data folder (what it saved is read again).</summary>
    public void Restart()
    {
        earlierRuns.AddRange(Log.All);
        Host.Dispose();
        Start();
    }

    // ---- time ----

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Runs the nearest whole number of frames to <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => Host.Frames((int)MathF.Round(seconds / Host.FrameTime));

    /// <summary>Runs at least <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Host.Frames((int)MathF.Ceiling(seconds / Host.FrameTime));

    /// <summary>Runs frames until the condition holds, within <paramref name="budget"/> frames; the game time it took.</summary>
    public float Until(Func<bool> condition, string what = "condition", int budget = Budget)
    {
        var start = Host.Engine.Clock.Time;
        if (!Host.RunUntil(condition, budget))
            Assert.Fail($"{what} not reached within {budget} frames. The log:\n" + string.Join("\n", Log.All));
        return Host.Engine.Clock.Time - start;
    }

    // ---- places ----

    /// <summary>Enters a place from wherever the game is (leaving the place it is in first) and waits until it starts.</summary>
    public void Enter(int mapId, bool touchable = true)
    {
        if (Scene.map != null && Scene.GetMapId() != mapId) Leave();
        Clr.ChangeScene((SceneType)mapId);
        var scene = Scene;
        Until(touchable ? () => scene.isGameStart && scene.canTouch : () => scene.isGameStart, $"place {mapId} starting");
        Host.Frames(2);
    }

    /// <summary>Leaves for the town map: the place is stored and cleared.</summary>
    public void Leave()
    {
        Clr.ChangeScene(SceneType.MAP_VIEW);
        var scene = Scene;
        Until(() => !scene.isGameStart && scene.map == null, "leaving for the town map");
    }

    /// <summary>Leaves for the town map and enters the place again: it is rebuilt from the stored records.</summary>
    public void Revisit(Action? whileAway = null, bool touchable = true)
    {
        var mapId = Scene.GetMapId();
        Leave();
        whileAway?.Invoke();
        Enter(mapId, touchable);
    }

    // ---- objects ----

    /// <summary>Every living object of the place of class <typeparamref name="T"/> (and of the kind, when given), in the place's order.</summary>
    public List<T> All<T>(string? kind = null) where T : BaseItem =>
        Scene.items.OfType<T>().Where(i => BaseItem.Exists(i) && (kind == null || i.itemData.id == kind)).ToList();

    public List<BaseItem> All(string kind) => All<BaseItem>(kind);

    /// <summary>The first living object of class <typeparamref name="T"/> (and of the kind, when given).</summary>
    public T Find<T>(string? kind = null) where T : BaseItem
    {
        var found = All<T>(kind);
        Assert.True(found.Count > 0, $"no {typeof(T).Name} {kind} in place {Scene.GetMapId()}");
        return found[0];
    }

    public BaseItem Find(string kind) => Find<BaseItem>(kind);

    /// <summary>The only living object of class <typeparamref name="T"/> (and of the kind, when given).</summary>
    public T One<T>(string? kind = null) where T : BaseItem => Assert.Single(All<T>(kind));

    /// <summary>Makes an object of the kind in the place, as the drawer does.</summary>
    public BaseItem Spawn(string kind, Vec2 at) => Scene.CreateItem(kind, at, 0) ?? throw new InvalidOperationException(kind + " was not made");

    /// <summary>The centre of the object's touch box in the world.</summary>
    public static Vec2 ModelCenter(BaseItem item) => item.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox().Center;

    // ---- the pointer ----

    public static Vec2 ToScreen(Vec2 world)
    {
        var info = EngineContext.Current.Services.SystemInfo;
        return EngineContext.Current.MainCamera!.WorldToScreen(world, info.ScreenWidth, info.ScreenHeight);
    }

    /// <summary>The centre of a screen node in window pixels (y up), once the canvas has been laid out.</summary>
    public static Vec2 PixelsOf(HeadlessHost host, SceneNode node)
    {
        host.Render();
        var rect = node.Get<RectNode>()!.Rect;
        var canvas = World.Find("Canvas")!.Get<Canvas>()!;
        return canvas.CanvasToScreen(node.TransformPoint(rect.Center));
    }

    /// <summary>A press and release on a screen node within one frame, then one frame more.</summary>
    public static void TapUi(HeadlessHost host, SceneNode node)
    {
        var at = PixelsOf(host, node);
        host.Touch(0, at);
        host.Frame();
        host.Release(0, at);
        host.Frame();
    }

    public void TapUi(SceneNode node) => TapUi(Host, node);

    /// <summary>Brings the camera over a point of the world.</summary>
    public void Look(float x, int frames = 1)
    {
        CameraManager.Instance.SetPositionX(x);
        Host.Frames(frames);
    }

    public void Look(BaseItem item) => Look(item.GetPosition().X);

    /// <summary>A press and release at a world point within one frame, then <paramref name="after"/> frames.</summary>
    public void Tap(Vec2 world, int after = 1, int finger = 0)
    {
        var at = ToScreen(world);
        Host.Touch(finger, at);
        Host.Frame();
        Host.Release(finger, at);
        Host.Frames(after);
    }

    /// <summary>A tap on the object's model with the camera over it; the press must pick the object.</summary>
    public void Tap(BaseItem item, int after = 1)
    {
        Look(item);
        var at = ToScreen(ModelCenter(item));
        Host.Touch(0, at);
        Host.Frame();
        Assert.Same(item, Scene.touchEvtDatas[0].selectItem);
        Host.Release(0, at);
        Host.Frames(after);
    }

    /// <summary>Puts finger 0 down at a world point and runs <paramref name="frames"/> frames.</summary>
    public void Press(Vec2 world, int frames = 1) => PressAt(world, ToScreen(world), frames);

    void PressAt(Vec2 world, Vec2 pixels, int frames)
    {
        finger = world;
        Host.Touch(0, pixels);
        Host.Frames(frames);
    }

    /// <summary>
    /// Moves the finger that is down to a world point in <paramref name="steps"/> frames: along the line between the two
    /// points on the screen as they lay when it started, or, <paramref name="track"/>, along the line in the world as the
    /// camera shows it in each frame (a camera that follows the finger then moves the finger's screen point too).
    /// </summary>
    public void MoveTo(Vec2 world, int steps, bool track = false) => Move(world, ToScreen(finger), ToScreen(world), steps, track);

    void Move(Vec2 world, Vec2 fromPixels, Vec2 toPixels, int steps, bool track)
    {
        var fromWorld = finger;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            Host.Touch(0, track ? ToScreen(Vec2.Lerp(fromWorld, world, t)) : Vec2.Lerp(fromPixels, toPixels, t));
            Host.Frame();
        }
        finger = world;
    }

    /// <summary>Keeps the finger where it is (or at <paramref name="at"/>) for <paramref name="frames"/> frames, reporting it every frame.</summary>
    public void Hold(int frames, Vec2? at = null)
    {
        finger = at ?? finger;
        for (var i = 0; i < frames; i++)
        {
            Host.Touch(0, ToScreen(finger));
            Host.Frame();
        }
    }

    /// <summary>Lifts the finger (where it is, or at <paramref name="at"/>) and runs <paramref name="settle"/> frames.</summary>
    public void Release(int settle = 120, Vec2? at = null)
    {
        finger = at ?? finger;
        Host.Release(0, ToScreen(finger));
        Host.Frames(settle);
    }

    /// <summary>
    /// A drag along a path of world points: pressed at the first for <paramref name="press"/> frames, moved to each next one
    /// in <paramref name="steps"/> frames (see <see cref="MoveTo"/> for <paramref name="track"/>), left there for
    /// <paramref name="hold"/> frames and let go (then <paramref name="settle"/> frames), or left down when
    /// <paramref name="settle"/> is null.
    /// </summary>
    public void Drag(IReadOnlyList<Vec2> path, int steps = 24, int press = 1, int hold = 10, int? settle = 120, bool track = false)
    {
        var pixels = path.Select(ToScreen).ToArray();
        PressAt(path[0], pixels[0], press);
        for (var i = 1; i < path.Count; i++) Move(path[i], pixels[i - 1], pixels[i], steps, track);
        Host.Frames(hold);
        if (settle is { } s) Release(s);
    }

    /// <summary>
    /// Presses the object (on its model, unless <paramref name="pressAt"/> says where), which the press must pick, and drags
    /// it along the path as <see cref="Drag(IReadOnlyList{Vec2}, int, int, int, int?, bool)"/> does; with
    /// <paramref name="look"/> the camera is brought over it first.
    /// </summary>
    public void Drag(BaseItem item, IReadOnlyList<Vec2> path, Vec2? pressAt = null, int steps = 24, int hold = 10, int? settle = 120, bool look = true)
    {
        if (look) Look(item);
        var from = pressAt ?? ModelCenter(item);
        var pixels = path.Prepend(from).Select(ToScreen).ToArray();
        PressAt(from, pixels[0], 1);
        Assert.Same(item, Scene.touchEvtDatas[0].selectItem);
        for (var i = 0; i < path.Count; i++) Move(path[i], pixels[i], pixels[i + 1], steps, track: false);
        Host.Frames(hold);
        if (settle is { } s) Release(s);
    }

    // ---- what the player hears and what the log says ----

    public List<string> PlayedClips() => ((RecordingAudioDevice)Host.Engine.Audio).PlayedClips();

    /// <summary>How often the clip (or, not <paramref name="exact"/>, a clip whose name ends with it) started playing in this run.</summary>
    public int Played(string clip, bool exact = true) =>
        PlayedClips().Count(c => exact ? c == clip : c.EndsWith(clip, StringComparison.Ordinal));

    /// <summary>A position in the log, to read what came after it.</summary>
    public int LogMark => Log.All.Length;

    public string[] LinesSince(int mark, params string[] levels) =>
        Log.All.Skip(mark).Where(l => levels.Any(v => l.StartsWith(v + ":", StringComparison.Ordinal))).ToArray();

    /// <summary>The error lines of every run of this driver so far, apart from those the test caused on purpose.</summary>
    public string[] Errors() =>
        earlierRuns.Concat(Log.All).Where(l => l.StartsWith("Error:", StringComparison.Ordinal) && !expected.Any(e => l.Contains(e, StringComparison.Ordinal))).ToArray();

    public void NoErrors()
    {
        var errors = Errors();
        Assert.True(errors.Length == 0, "error lines in the log:\n" + string.Join("\n", errors));
    }

    /// <summary>Declares an error line the test causes on purpose (a damaged file); it is not counted by <see cref="Errors"/>.</summary>
    public GameDriver ExpectError(string part)
    {
        expected.Add(part);
        return this;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        string[] errors;
        try
        {
            errors = Errors();
            Host.Dispose();
        }
        finally
        {
            if (ownsDataFolder) HeadlessHost.DeleteFolder(DataFolder);
        }
        if (errors.Length > 0 && !setup.ErrorsCheckedByTest) Assert.Fail("error lines in the log:\n" + string.Join("\n", errors));
    }
}
