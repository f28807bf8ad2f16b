using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>
/// A liquid level drawn by cutting its sprite: "_StartY" and "_TotalY" give the sprite's rectangle within its texture
/// (bottom edge and height, as fractions of the texture height counted upward), "_Fill" how much of it shows from the
/// bottom.
/// </summary>
public static class FillMaterial
{
    /// <summary>Writes the rectangle floats of <paramref name="view"/>'s sprite once; nothing without a sprite.</summary>
    public static void Setup(SpriteView? view)
    {
        var sprite = view?.Sprite;
        if (view == null || sprite == null) return;
        var h = Math.Max(1, sprite.Texture.Height);
        var bottom = h - (sprite.Rect.Y + sprite.Rect.Height);
        view.Material.SetFloat(Material.StartYProperty, bottom / (float)h);
        view.Material.SetFloat(Material.TotalYProperty, sprite.Rect.Height / (float)h);
    }

    public static void SetFill(SpriteView? view, float fill) => view?.Material.SetFloat(Material.FillProperty, fill);
}
