/*
 * Gives rig parts a shared, null-tolerant way to find child nodes and copy sprites onto them. The
 * constructor caches the part's own renderer, while other nodes are resolved through RendererOf on
 * each call. The ChangeSprite overloads turn nodes into renderers step by step and end in the one
 * taking two renderers, where the copy happens.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>
/// One region of a person's rig: the wrapped transform and its "Sprite". Parts copy their sprites from nodes of the
/// shared character template; a missing template clears the sprite, a missing child makes the step a no-op.
/// </summary>
public abstract class CharacterComponent
{
    /// <summary>
    /// Scale for layer numbers, kept tiny so that depth ordering does not disturb the layout.
    /// </summary>
    public const float Z_UNIT = 0.00001f;

    public readonly SceneNode? transform;
    public readonly SceneNode? spriteTrans;
    public readonly SpriteView? spriteRenderer;

    protected CharacterComponent(SceneNode? transform)
    {
        this.transform = transform;
        spriteTrans = Child(transform, "Sprite");
        spriteRenderer = spriteTrans?.Get<SpriteView>();
    }

    /// <summary>
    /// A destroyed parent counts as missing, so callers have just null to handle.
    /// </summary>
    public static SceneNode? Child(SceneNode? parent, string path) => parent == null || parent.IsDestroyed ? null : parent.Find(path);

    public static SpriteView? RendererOf(SceneNode? trans) => Child(trans, "Sprite")?.Get<SpriteView>();

    public void ChangeSprite(SceneNode? copy) => ChangeSprite(spriteRenderer, copy);

    public void ChangeSprite(SceneNode? trans, SceneNode? copy)
    {
        if (trans == null) return;
        ChangeSprite(RendererOf(trans), copy);
    }

    public void ChangeSprite(SpriteView? renderer, SceneNode? copy) => ChangeSprite(renderer, copy?.Get<SpriteView>());

    public void ChangeSprite(SceneNode? trans, SpriteView? copyRenderer)
    {
        if (trans == null) return;
        ChangeSprite(RendererOf(trans), copyRenderer);
    }

    public void ChangeSprite(SpriteView? renderer, SpriteView? copyRenderer)
    {
        if (renderer == null) return;
        // A null source means "wear nothing": the sprite is cleared but the node keeps its
        // position.
        if (copyRenderer == null)
        {
            renderer.Sprite = null;
            return;
        }
        renderer.Sprite = copyRenderer.Sprite;
        // The template's offset comes along with the sprite, since each garment is placed relative
        // to its own node. X and Y alone are written, which preserves the Z set for layering.
        var lp = copyRenderer.Node.LocalPosition;
        ZKTransform.SetLocalXY(renderer.Node, lp.X, lp.Y);
    }

    public void ChangeSpriteColor(SceneNode? trans, Rgba32 color) => ChangeSpriteColor(RendererOf(trans), color);

    public static void ChangeSpriteColor(SpriteView? renderer, Rgba32 color)
    {
        if (renderer != null) ZKTransform.SetSpriteColor(renderer, color);
    }

    protected static void SetColliderEnabled(SceneNode? trans, bool val)
    {
        var c = trans?.Get<MapleLane.Engine.Physics.BoxCollider>();
        if (c != null) c.Enabled = val;
    }
}
