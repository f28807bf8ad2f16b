using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;

namespace MapleLane.Game.Visuals;

/// <summary>Finds the renderer a visual behaviour works on.</summary>
public static class SpriteTargets
{
    /// <summary>The node's sprite renderer, or null.</summary>
    public static ISpriteTarget? ForSprite(SceneNode node) => node.Get<SpriteView>() is { } v ? new SpriteViewTarget(v) : null;

    /// <summary>The node's user-interface image, or another component on it that is an <see cref="ISpriteTarget"/>.</summary>
    public static ISpriteTarget? ForImage(SceneNode node) =>
        node.Get<UiImage>() is { } image ? new UiImageTarget(image) : node.Get<ISpriteTarget>();

    /// <summary>The sprite renderer if there is one, else the user-interface image.</summary>
    public static ISpriteTarget? Find(SceneNode node) => ForSprite(node) ?? ForImage(node);
}
