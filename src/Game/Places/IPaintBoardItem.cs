using MapleLane.Engine;

namespace MapleLane.Game.Places;

/// <summary>A paint board: paints with the colour of the chosen brush.</summary>
public interface IPaintBoardItem
{
    Rgba32 paintColor { get; set; }
}
