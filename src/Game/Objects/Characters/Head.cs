/*
 * Shows a character's head at a depth given in Z_UNIT steps, with sprite and tint set separately.
 */
using MapleLane.Engine;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>The head sprite and its tint.</summary>
public sealed class Head : CharacterComponent
{
    public int headId;
    public Rgba32 color;

    public Head(SceneNode? transform, float z) : base(transform) => ZKTransform.SetLocalZ(transform, z * Z_UNIT);

    public void SetHead(int id, SceneNode? copy)
    {
        // headId starts at 0, so asking a new head for id 0 changes nothing; other ids apply their
        // template once.
        if (id == headId) return;
        headId = id;
        ChangeSprite(copy);
    }

    public void SetColor(Rgba32 color)
    {
        this.color = color;
        ChangeSpriteColor(spriteRenderer, color);
    }

    public void SetBoxColliderEnabled(bool val) => SetColliderEnabled(transform, val);
}
