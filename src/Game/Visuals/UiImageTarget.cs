using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;

namespace MapleLane.Game.Visuals;

/// <summary>A user-interface image seen as a sprite target.</summary>
public sealed class UiImageTarget(UiImage image) : ISpriteTarget
{
    public Sprite? Sprite { get => image.Sprite; set => image.Sprite = value; }
    public ColorF Color { get => image.Color; set => image.Color = value; }

    /// <summary>Sizes the image's rectangle to its sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (image.Sprite == null) return;
        var rect = image.Node.Get<RectNode>();
        if (rect != null) rect.SizeDelta = new Vec2(image.Sprite.Rect.Width, image.Sprite.Rect.Height);
    }
}
