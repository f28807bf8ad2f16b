namespace MapleLane.Engine.UI;

/// <summary>Fades a whole subtree (its alpha multiplies every graphic below) and can let pointers pass through it.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While false, no graphic of the subtree is hit; pointers reach what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected override void CopyFrom(Component source)
    {
        var s = (CanvasGroup)source;
        alpha = s.alpha;
        BlocksRaycasts = s.BlocksRaycasts;
    }
}
