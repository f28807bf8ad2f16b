/*
 * Writes single axes, whole vectors, activity and sprite colour on targets that may be null. The
 * partial setters read the current value, build a new one with the given part swapped in and
 * assign it back; the whole-value setters assign without reading. Methods with Local in their name
 * go through the node's Local properties, while the group from SetX to SetXYZ goes through
 * Position. The class holds no state, so successive calls add up: SetX followed by SetY leaves
 * both new values in place.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>
/// Changes one part of a node's transform, activity or sprite colour and keeps the rest (read just before the write).
/// A null target is ignored, so a child that may be missing needs no check at the call site.
/// </summary>
public static class ZKTransform
{
    /// <summary>
    /// A node at (1, 2, 3) given x 5 ends at (5, 2, 3); y and z come from one read of Position.
    /// </summary>
    public static void SetX(SceneNode? trans, float x)
    {
        if (trans == null) return;
        var p = trans.Position;
        trans.Position = new Vec3(x, p.Y, p.Z);
    }

    public static void SetY(SceneNode? trans, float y)
    {
        if (trans == null) return;
        var p = trans.Position;
        trans.Position = new Vec3(p.X, y, p.Z);
    }

    public static void SetZ(SceneNode? trans, float z)
    {
        if (trans == null) return;
        var p = trans.Position;
        trans.Position = new Vec3(p.X, p.Y, z);
    }

    public static void SetXY(SceneNode? trans, float x, float y)
    {
        if (trans == null) return;
        trans.Position = new Vec3(x, y, trans.Position.Z);
    }

    /// <summary>
    /// Leaves the null check and the kept z to the float overload.
    /// </summary>
    public static void SetXY(SceneNode? trans, Vec2 pos) => SetXY(trans, pos.X, pos.Y);

    /// <summary>
    /// Replaces z as well, unlike SetXY, so nothing has to be read first.
    /// </summary>
    public static void SetXYZ(SceneNode? trans, Vec3 pos)
    {
        if (trans == null) return;
        trans.Position = pos;
    }

    /// <summary>
    /// Works on LocalPosition; using it in place of SetX misplaces the node whenever the two
    /// positions differ.
    /// </summary>
    public static void SetLocalX(SceneNode? trans, float x)
    {
        if (trans == null) return;
        var p = trans.LocalPosition;
        trans.LocalPosition = new Vec3(x, p.Y, p.Z);
    }

    public static void SetLocalY(SceneNode? trans, float y)
    {
        if (trans == null) return;
        var p = trans.LocalPosition;
        trans.LocalPosition = new Vec3(p.X, y, p.Z);
    }

    public static void SetLocalZ(SceneNode? trans, float z)
    {
        if (trans == null) return;
        var p = trans.LocalPosition;
        trans.LocalPosition = new Vec3(p.X, p.Y, z);
    }

    public static void SetLocalXY(SceneNode? trans, float x, float y)
    {
        if (trans == null) return;
        trans.LocalPosition = new Vec3(x, y, trans.LocalPosition.Z);
    }

    public static void SetLocalXY(SceneNode? trans, Vec2 position) => SetLocalXY(trans, position.X, position.Y);

    public static void SetLocalXYZ(SceneNode? trans, float x, float y, float z)
    {
        if (trans == null) return;
        trans.LocalPosition = new Vec3(x, y, z);
    }

    public static void SetLocalPosition(SceneNode? trans, Vec3 pos)
    {
        if (trans == null) return;
        trans.LocalPosition = pos;
    }

    /// <summary>
    /// The value is assigned, not multiplied in: two calls with 2 give a scale of 2, not 4.
    /// </summary>
    public static void SetLocalScaleX(SceneNode? trans, float val)
    {
        if (trans == null) return;
        var s = trans.LocalScale;
        trans.LocalScale = new Vec3(val, s.Y, s.Z);
    }

    public static void SetLocalScaleY(SceneNode? trans, float val)
    {
        if (trans == null) return;
        var s = trans.LocalScale;
        trans.LocalScale = new Vec3(s.X, val, s.Z);
    }

    public static void SetLocalScaleXY(SceneNode? trans, float x, float y)
    {
        if (trans == null) return;
        trans.LocalScale = new Vec3(x, y, trans.LocalScale.Z);
    }

    public static void SetLocalScaleXYZ(SceneNode? trans, float x, float y, float z)
    {
        if (trans == null) return;
        trans.LocalScale = new Vec3(x, y, z);
    }

    /// <summary>The local scale y; 1 for a null target.</summary>
    public static float GetLocalScaleY(SceneNode? trans) => trans == null ? 1f : trans.LocalScale.Y;

    /// <summary>Sets the local angle about z in degrees; the x and y angles are kept.</summary>
    public static void SetLocalRotationZ(SceneNode? trans, float z)
    {
        // The angle is absolute, so repeated calls with the same z do not add up to a turn.
        if (trans == null) return;
        var e = trans.LocalEuler;
        trans.LocalEuler = new Vec3(e.X, e.Y, z);
    }

    public static void SetObjectActive(SceneNode? trans, bool val) => trans?.SetActive(val);

    public static void SetSpriteColor(SpriteView? sprite, Rgba32 val)
    {
        // The whole colour is replaced, so an alpha set earlier through SetSpriteAlpha is lost;
        // set the colour first and the alpha after it.
        if (sprite == null) return;
        sprite.Color = val.ToColorF();
    }

    /// <summary>Sets the sprite's alpha; red, green and blue are kept.</summary>
    public static void SetSpriteAlpha(SpriteView? sprite, float val)
    {
        if (sprite == null) return;
        sprite.Color = sprite.Color.WithAlpha(val);
    }
}
