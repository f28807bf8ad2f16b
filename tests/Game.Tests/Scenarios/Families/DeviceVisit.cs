using MapleLane.Engine.Hosting;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>A place of the built content pack whose devices are tapped where they stand.</summary>
sealed class DeviceVisit(GameDriver game, int mapId) : IDisposable
{
    public readonly GameDriver Game = game;
    public HeadlessHost Host => Game.Host;
    public SceneController Clr => Game.Clr;
    public Scene Scene => Game.Scene;
    public LogLines Log => Game.Log;
    public int MapId = mapId;

    public void Dispose() => Game.Dispose();

    public T One<T>(string? id = null) where T : BaseItem => Game.One<T>(id);

    public List<T> All<T>() where T : BaseItem => Game.All<T>();

    /// <summary>A tap at a world point, with the camera brought over it first.</summary>
    public void Tap(Vec2 world)
    {
        Game.Look(world.X);
        // Apart by more than a double tap, and by more than the tenth of a second within which a clip sounds once.
        Game.Tap(world, after: 15);
    }

    public void Tap(BaseItem item) => Tap(Centre(item));

    public static Vec2 Centre(BaseItem item)
    {
        var c = item.coll!;
        var p = item.coll!.Node.Position;
        return new Vec2(p.X + c.Offset.X * item.Node.LossyScale.X, p.Y + c.Offset.Y * item.Node.LossyScale.Y);
    }

    public void Leave() => Game.Leave();

    public void Come() => Game.Enter(MapId);

    public void Reload()
    {
        Leave();
        Come();
    }

    public int Played(string clip) => Game.Played(clip, exact: false);

    public void NoErrors() => Game.NoErrors();

    public static DeviceVisit Enter(int mapId, DateTime? now = null) => new(GameDriver.InPlace(mapId, new GameSetup { Now = now }), mapId);
}
