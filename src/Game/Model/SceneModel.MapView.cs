namespace MapleLane.Game.Model;

public sealed partial class SceneModel
{
    /// <summary>The town map has not been shown in this run yet.</summary>
    public const float MAP_VIEW_SCROLL_UNSET = int.MinValue;

    /// <summary>The town map's horizontal scroll position, kept while the process runs.</summary>
    public float mapViewScrollX = MAP_VIEW_SCROLL_UNSET;
}
