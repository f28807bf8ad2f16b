using MapleLane.Engine;

namespace MapleLane.Game.Places;

/// <summary>A painting brush: raised while it is the chosen one; its colour goes to the paint board.</summary>
public interface IBrushItem
{
    Rgba32 paintColor { get; }
    /// <summary>Raised (chosen) or lowered.</summary>
    void SetRaised(bool up);
}
