using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.UI;

/// <summary>Text in the node's rectangle: font chain, size in canvas units, colour, alignment and word wrapping.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    /// <summary>The font chain; null draws with the host's built-in font.</summary>
    public FontAsset? Font { get; set; }
    public float FontSize { get; set; } = 32;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    /// <summary>Breaks lines at the rectangle's width (between words, or between characters of scripts without spaces).</summary>
    public bool Wrap { get; set; } = true;

    protected override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        var s = (UiText)source;
        Text = s.Text;
        Font = s.Font;
        FontSize = s.FontSize;
        Alignment = s.Alignment;
        Wrap = s.Wrap;
    }
}
