namespace MapleLane.Game.Services;

/// <summary>What the game asks of the advertising service; it exists only once the player has given the privacy consent.</summary>
public interface IAdsService
{
    /// <summary>Restarts the interval between ads; with <paramref name="resetNoAdTimer"/> also lifts the short gate after an ad.</summary>
    void ResetAdTimer(bool resetNoAdTimer);
    /// <summary>Asks for the network message when the device has no network.</summary>
    void CheckNetworkState();
    /// <summary>One ad attempt, through the scheduler's gates.</summary>
    void ShowAd(int showType);
    void OnLateFrame();
}
