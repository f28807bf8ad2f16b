using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.UI;

/// <summary>Something the canvas draws in its node's rectangle and hit-tests there.</summary>
public abstract class UiGraphic : Component
{
    public ColorF Color { get; set; } = ColorF.White;
    /// <summary>Pointers hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;
    public Material Material { get; set; } = new();

    protected override void CopyFrom(Component source)
    {
        var s = (UiGraphic)source;
        Color = s.Color;
        RaycastTarget = s.RaycastTarget;
        Material = s.Material.Clone();
    }
}
