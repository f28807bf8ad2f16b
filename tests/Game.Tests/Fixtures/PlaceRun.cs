using MapleLane.Engine.Hosting;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>A place entered through the flow and driven by the pointer, as the older scenarios name it; a thin view of a <see cref="GameDriver"/>.</summary>
sealed class PlaceRun : IDisposable
{
    public readonly GameDriver game;
    public readonly HeadlessHost host;
    public readonly LogLines log;
    public readonly SceneController clr;
    public readonly Scene scene;
    int entered;

    public PlaceRun(int mapId)
    {
        game = GameDriver.Boot();
        host = game.Host;
        log = game.Log;
        clr = game.Clr;
        scene = game.Scene;
        Enter(mapId);
    }

    public void Enter(int mapId)
    {
        game.Enter(mapId);
        entered = game.LogMark;
    }

    /// <summary>Leaves for the town map and comes back: the place is rebuilt from the archive.</summary>
    public void LeaveAndReturn()
    {
        game.Revisit();
        entered = game.LogMark;
    }

    public T Item<T>(string id) where T : BaseItem =>
        Assert.IsAssignableFrom<T>(scene.items.First(i => i.itemData.id == id));

    public BaseItem Item(string id) => Item<BaseItem>(id);

    /// <summary>The first living object of a kind.</summary>
    public T Find<T>(string id) where T : BaseItem => Assert.IsAssignableFrom<T>(All(id).First());

    public BaseItem Find(string id) => Find<BaseItem>(id);

    /// <summary>Every living object of a kind.</summary>
    public IEnumerable<BaseItem> All(string id) => game.All(id);

    public BaseItem Spawn(string id, Vec2 at) => game.Spawn(id, at);

    public TouchEventData TouchAt(Vec2 at) => new(0) { curPos = at };

    /// <summary>A tap handed to the object itself, where it stands, without the pointer.</summary>
    public void QuickTouch(BaseItem item) => item.QuicklyTouch(TouchAt(new Vec2(item.GetPosition().X, item.GetPosition().Y)));

    /// <summary>Centres the camera on the object.</summary>
    public void Look(BaseItem item) => game.Look(item);

    public static Vec2 ToScreen(Vec2 world) => GameDriver.ToScreen(world);

    /// <summary>A press and release on the object within one frame.</summary>
    public void Tap(BaseItem item) => game.Tap(item);

    /// <summary>Presses the object and moves the finger to <paramref name="world"/>; the finger stays down.</summary>
    public void Hold(BaseItem item, Vec2 world, Vec2? pressAt = null) => game.Drag(item, [world], pressAt, steps: 30, hold: 20, settle: null);

    public void Let(Vec2 world, int frames = 150) => game.Release(frames, world);

    public void Carry(BaseItem item, Vec2 world, Vec2? pressAt = null)
    {
        Hold(item, world, pressAt);
        Let(world);
    }

    /// <summary>How often a clip started playing since the host began.</summary>
    public int Played(string clip) => game.Played(clip);

    public void Wait(float seconds) => game.Wait(seconds);

    /// <summary>Runs the nearest whole number of frames to <paramref name="seconds"/> (<see cref="Wait"/> runs at least as long).</summary>
    public void Seconds(float seconds) => game.Seconds(seconds);

    /// <summary>Warnings and errors logged since the place was last entered (the play, not the loading of other families).</summary>
    public string[] Errors() => game.LinesSince(entered, "Error", "Warning");

    /// <summary>The error lines of the whole run.</summary>
    public string[] UnexpectedErrors() => game.Errors();

    public void Dispose() => game.Dispose();
}
