/*
 * Passes sprite and colour straight through to the wrapped renderer, holding no copy; View lets
 * FrameAnimation check which renderer an existing wrapper belongs to.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>A world sprite renderer seen as an <see cref="ISpriteTarget"/>.</summary>
public sealed class SpriteViewTarget(SpriteView view) : ISpriteTarget
{
    public SpriteView View { get; } = view;

    public Sprite? Sprite
    {
        get => View.Sprite;
        set => View.Sprite = value;
    }

    public ColorF Color
    {
        get => View.Color;
        set => View.Color = value;
    }

    public void SetNativeSize() { }
}
