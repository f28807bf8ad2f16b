/*
 * Dresses the torso by copying sprites from template nodes onto child nodes that the constructor
 * looks up once. Each setter remembers the last id and skips the work when it comes again, while
 * the inherited ChangeSprite overloads do the copying and tolerate missing nodes.
 */
using MapleLane.Engine;
using MapleLane.Game.Loading;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>The torso: body sprite, tops (front, back and print) and pants (front and back).</summary>
public sealed class Body : CharacterComponent
{
    public readonly SceneNode? tops;
    public readonly SceneNode? topsBack;
    public readonly SceneNode? pants;
    public readonly SceneNode? pantsBack;
    public readonly SceneNode? topsIcon;
    public int bodyId;
    public int topsId;
    public int topsIconId;
    public int pantsId;
    public Rgba32 bodyColor;

    /// <summary>
    /// The Z arguments are small layer numbers scaled by Z_UNIT, so 5 becomes a local Z of 0.00005:
    /// enough to order the sprites without visibly moving them.
    /// </summary>
    public Body(SceneNode? transform, float bodyZ, float topsZ, float topsBackZ, float topsIconZ, float pantsZ, float pantsBackZ)
        : base(transform)
    {
        tops = Child(transform, "Tops");
        topsBack = Child(tops, "Back");
        topsIcon = Child(tops, "Icon");
        pants = Child(transform, "Pants");
        pantsBack = Child(pants, "Back");
        ZKTransform.SetLocalZ(spriteTrans, bodyZ * Z_UNIT);
        ZKTransform.SetLocalZ(tops, topsZ * Z_UNIT);
        ZKTransform.SetLocalZ(topsBack, topsBackZ * Z_UNIT);
        ZKTransform.SetLocalZ(topsIcon, topsIconZ * Z_UNIT);
        ZKTransform.SetLocalZ(pants, pantsZ * Z_UNIT);
        ZKTransform.SetLocalZ(pantsBack, pantsBackZ * Z_UNIT);
    }

    public void SetBody(int id, SceneNode? copy, Rgba32 color)
    {
        // An unchanged id returns before the colour is looked at, so recolouring the same body
        // goes through SetColor. The stored id starts at 0, which makes a first call with 0 a
        // no-op too.
        if (id == bodyId) return;
        bodyId = id;
        ChangeSprite(copy);
        SetColor(color);
    }

    public void SetColor(Rgba32 color)
    {
        bodyColor = color;
        ChangeSpriteColor(spriteRenderer, color);
    }

    public void SetTops(int id, SceneNode? copy, SceneNode? backcopy)
    {
        if (id == topsId) return;
        topsId = id;
        ChangeSprite(tops, copy);
        ChangeSprite(topsBack, backcopy);
    }

    public void SetPants(int id, SceneNode? copy, SceneNode? backcopy)
    {
        if (id == pantsId) return;
        pantsId = id;
        ChangeSprite(pants, copy);
        ChangeSprite(pantsBack, backcopy);
    }

    public void SetTopsIcon(int id)
    {
        if (id == topsIconId) return;
        topsIconId = id;
        var r = RendererOf(topsIcon);
        if (r == null) return;
        // Zero and negative ids clear the icon without asking the asset manager for one.
        r.Sprite = id <= 0 ? null : AssetBundleManager.Instance.GetTopsIcon(id);
    }

    public void SetBoxColliderEnabled(bool val) => SetColliderEnabled(transform, val);
}
