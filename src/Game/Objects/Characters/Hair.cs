/*
 * Dresses one hair layer, front or back: the constructor fixes its depth and records the node's
 * starting scale and angle, then SetHair, SetHairColor and SetHairVisible change the layer
 * independently.
 */
using MapleLane.Engine;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>Front or back hair: sprite, tint, visibility and its height above the hair node.</summary>
public sealed class Hair : CharacterComponent
{
    public enum Dir { Front = 0, Back = 1 }

    public const float FRONT_Z = -4f;
    public const float BACK_Z = 14f;

    public readonly Dir dir;
    public int hairId;
    public Rgba32 color;
    public readonly Vec3 originalScale;
    public readonly float originalAngle;
    public float hairHeight;

    public Hair(SceneNode? transform, Dir dir) : base(transform)
    {
        this.dir = dir;
        ZKTransform.SetLocalZ(transform, (dir == Dir.Back ? BACK_Z : FRONT_Z) * Z_UNIT);
        originalScale = transform?.LocalScale ?? Vec3.One;
        originalAngle = transform?.LocalEuler.Z ?? 0f;
    }

    public void SetHair(int id, SceneNode? copy)
    {
        if (id == hairId) return;
        hairId = id;
        ChangeSprite(copy);
        if (spriteRenderer == null) return;
        // Height of the sprite's top edge: the local Y of its node plus half the rendered height,
        // so Y 10 with a height of 6 gives 13. Measured after ChangeSprite, since it depends on
        // the new sprite; a layer without a sprite counts as 0.
        hairHeight = spriteRenderer.Sprite == null ? 0f : spriteTrans!.LocalPosition.Y + spriteRenderer.WorldBounds.Height / 2f;
    }

    public void SetHairColor(Rgba32 color)
    {
        this.color = color;
        ChangeSpriteColor(spriteRenderer, color);
    }

    public void SetHairVisible(bool val)
    {
        if (transform == null || transform.ActiveSelf == val) return;
        transform.SetActive(val);
    }

    public bool IsVisibled() => transform != null && transform.ActiveSelf;
}
