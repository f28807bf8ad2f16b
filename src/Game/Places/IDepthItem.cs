using MapleLane.Engine;

namespace MapleLane.Game.Places;

/// <summary>What the draw-order tree needs of a live object (implemented by the objects' base class).</summary>
public interface IDepthItem
{
    /// <summary>The object's own node, whose z the tree sets.</summary>
    SceneNode transform { get; }
    /// <summary>The height on screen that orders side-by-side objects: the y of the object's saved record.</summary>
    float DepthY { get; }
    /// <summary>Places the object's front parts after a sort.</summary>
    void UpdateFrontDepth();
    /// <summary>Places the object's back parts after a sort.</summary>
    void UpdateBackDepth();
}
