using MapleLane.Engine.Hosting;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>The whole game inside one place, as the older scenarios name it; a thin view of a <see cref="GameDriver"/>.</summary>
sealed class LivePlace : IDisposable
{
    public readonly GameDriver game;
    public readonly HeadlessHost host;
    public readonly LogLines log;
    public readonly SceneController clr;
    public readonly Scene scene;
    public readonly int mapId;

    public LivePlace(int mapId)
    {
        this.mapId = mapId;
        game = GameDriver.Boot(new GameSetup { Consent = false });
        host = game.Host;
        log = game.Log;
        clr = game.Clr;
        scene = game.Scene;
        Enter();
    }

    public void Enter() => game.Enter(mapId, touchable: false);

    /// <summary>Leaves for the town map (the place is stored) and comes back (it is built from the store).</summary>
    public void LeaveAndComeBack() => game.Revisit(touchable: false);

    public T Find<T>(string id, int nth = 0) where T : BaseItem =>
        Assert.IsAssignableFrom<T>(scene.items.Where(i => BaseItem.Exists(i) && i.itemData.id == id).OrderBy(i => i.archiveData!.index).ElementAt(nth));

    /// <summary>Advances the game by <paramref name="seconds"/> in frames of the host's frame time.</summary>
    public void Run(float seconds) => game.Wait(seconds);

    /// <summary>Error lines of the log.</summary>
    public string[] Errors() => game.Errors();

    public void Dispose() => game.Dispose();
}
