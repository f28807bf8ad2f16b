using MapleLane.Engine;

namespace MapleLane.Game.Services;

/// <summary>
/// The advertising service of this build, which shows no ads: calls are accepted and the network is not watched, so
/// an offline desktop game is never blocked by a network message.
/// </summary>
public sealed class NoAdsService : IAdsService
{
    /// <summary>Calls received (the log of what an ad service would have done).</summary>
    public int resetCount, networkChecks;

    public NoAdsService() => EngineContext.Current.Logger.Info("ads and crash reports are not part of this build; the game runs without them");

    public void ResetAdTimer(bool resetNoAdTimer) => resetCount++;
    public void CheckNetworkState() => networkChecks++;
    public void OnLateFrame() { }
}
