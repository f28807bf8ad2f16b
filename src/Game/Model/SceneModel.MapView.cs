namespace MapleLane.Game.Model;

public sealed partial class SceneModel
{
    /// <summary>The value of <see cref="mapViewScrollX"/> before the town map has been shown in this run.</summary>
    public const float MAP_VIEW_SCROLL_UNSET = int.MinValue;
}
