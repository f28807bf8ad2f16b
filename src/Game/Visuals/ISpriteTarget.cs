using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>What the visual behaviours change on a renderer: a world sprite or a user-interface image.</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
    ColorF Color { get; set; }
    /// <summary>Sizes the element to its sprite (user-interface images; nothing for world sprites).</summary>
    void SetNativeSize();
}
