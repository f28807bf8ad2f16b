using MapleLane.Engine;

namespace MapleLane.Game.Objects.Characters;

/// <summary>
/// An arm or a leg: an upper and a lower part, each with its clothing, that swings about its upper joint while the
/// person is moved. Power pushes it up or down; it swings at its own speed within its range and then settles back to rest.
/// </summary>
public abstract class SwingingLimb : CharacterComponent
{
    public const float POWER_FACTOR = 20f;

    public int clothingId;
    public int bodyId;
    public float eachUpAngle, upAngle, eachDownAngle, downAngle;
    public float upperAngle, normalUpperAngle, minUpperAngle, maxUpperAngle;

    protected SwingingLimb(SceneNode? transform) : base(transform) { }

    protected abstract SceneNode? UpperPart { get; }
    protected abstract SceneNode? LowerPart { get; }
    protected abstract SceneNode? UpperClothing { get; }
    protected abstract SceneNode? LowerClothing { get; }

    public void SetBody(int id, SceneNode? upperCopy, SceneNode? lowerCopy, Rgba32 color)
    {
        if (id == bodyId) return;
        bodyId = id;
        ChangeSprite(UpperPart, upperCopy);
        ChangeSprite(LowerPart, lowerCopy);
        SetColor(color);
    }

    public void SetColor(Rgba32 color)
    {
        ChangeSpriteColor(UpperPart, color);
        ChangeSpriteColor(LowerPart, color);
    }

    public void SetClothing(int id, SceneNode? upperCopy, SceneNode? lowerCopy)
    {
        if (id == clothingId) return;
        clothingId = id;
        ChangeClothingPart(UpperClothing, upperCopy);
        ChangeClothingPart(LowerClothing, lowerCopy);
    }

    /// <summary>How one clothing part takes its template; by default like any other sprite.</summary>
    protected virtual void ChangeClothingPart(SceneNode? part, SceneNode? copy) => ChangeSprite(part, copy);

    /// <summary>Starts a swing down, dropping any swing up.</summary>
    protected void PushDown(float val)
    {
        upAngle = 0;
        downAngle += POWER_FACTOR * val;
    }

    /// <summary>
    /// One frame of swing: down to the lowest angle, up to the highest, or else back towards rest at
    /// <paramref name="settleRate"/>. With <paramref name="clampUpStep"/> a swing up moves no further than the power left.
    /// </summary>
    protected void Swing(float dt, float speed, bool clampUpStep, float settleRate)
    {
        if (downAngle > 0)
        {
            eachDownAngle = speed * dt;
            upperAngle -= eachDownAngle;
            downAngle -= eachDownAngle;
            if (upperAngle <= minUpperAngle)
            {
                upperAngle = minUpperAngle;
                upAngle = 0;
                downAngle = 0;
            }
        }
        else if (upAngle > 0)
        {
            eachUpAngle = clampUpStep ? Math.Min(speed * dt, upAngle) : speed * dt;
            upAngle -= eachUpAngle;
            upperAngle += eachUpAngle;
            if (upperAngle >= maxUpperAngle)
            {
                upperAngle = maxUpperAngle;
                upAngle = 0;
            }
            else if (upAngle <= 0)
            {
                upAngle = 0;
                downAngle = 0;
            }
        }
        else if (upperAngle != normalUpperAngle)
        {
            upperAngle = Math.Abs(upperAngle - normalUpperAngle) <= 0.3f
                ? normalUpperAngle
                : upperAngle + (normalUpperAngle - upperAngle) * Math.Clamp(settleRate * dt, 0f, 1f);
        }
    }
}
