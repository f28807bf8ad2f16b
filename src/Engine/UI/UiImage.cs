using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.UI;

public enum ImageFillMethod { None, Horizontal, Vertical }

/// <summary>A sprite (or, without one, a plain colour) stretched over the node's rectangle; optionally filled in part.</summary>
public sealed class UiImage : UiGraphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageFillMethod FillMethod { get; set; }
    /// <summary>Horizontal fills grow from the left, vertical ones from the bottom; with this set, from the right or the top.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>The shown share, 0..1, when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    protected override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        var s = (UiImage)source;
        Sprite = s.Sprite;
        FillMethod = s.FillMethod;
        FillFromEnd = s.FillFromEnd;
        fillAmount = s.fillAmount;
    }
}
