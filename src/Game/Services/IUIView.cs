namespace MapleLane.Game.Services;

/// <summary>What the user-interface manager needs of a full screen (implemented by the screens' base class).</summary>
public interface IUIView
{
    /// <summary>While this screen is open, the place behind it is not drawn.</summary>
    bool isHideScene { get; }
    /// <summary>The screen's instance exists and is active.</summary>
    bool IsOpen { get; }
}
