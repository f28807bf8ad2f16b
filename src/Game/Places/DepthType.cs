namespace MapleLane.Game.Places;

/// <summary>Where a child sits relative to its parent in the draw-order tree.</summary>
public enum DepthType
{
    /// <summary>In front, in list order.</summary>
    Front = 0,
    /// <summary>In front, ordered by height.</summary>
    Ahead = 1,
    /// <summary>Behind, ordered by height.</summary>
    Behind = 2,
    /// <summary>Behind, in list order.</summary>
    Back = 3,
}
