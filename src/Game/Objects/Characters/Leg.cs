using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>A leg: upper and lower leg with trouser legs, a shoe, an attach point, poses, the seat list and the swing.</summary>
public sealed class Leg : CharacterComponent
{
    public enum Dir { Left = 0, Right = 1 }
    public enum State { Default = 0, ReadyToSit = 1, Sit = 2, LieLeft = 3, LieRight = 4 }

    public const float POWER_FACTOR = 20f;
    public const float MOVE_SPEED = 240f;
    public const float LIE_LEFT_UPPER_ANGLE = 20f;
    public const float LIE_LEFT_LOWER_ANGLE = 30f;

    public readonly Dir dir;
    public State state;
    public readonly List<BaseItem> targetList = new();
    public bool isHideShoes;
    public int clothingId, shoesId, bodyId;
    public readonly SceneNode? upperLeg, upperLegClothing, lowerLeg, lowerLegClothing, shoes, attachPoint;
    public float eachUpAngle, upAngle, eachDownAngle, downAngle;
    public float upperAngle, normalUpperAngle, minUpperAngle, maxUpperAngle;

    public Leg(SceneNode? transform, Dir dir) : base(transform)
    {
        this.dir = dir;
        upperLeg = Child(transform, "UpperLeg");
        upperLegClothing = Child(upperLeg, "Clothing");
        lowerLeg = Child(upperLeg, "LowerLeg");
        lowerLegClothing = Child(lowerLeg, "Clothing");
        shoes = Child(lowerLeg, "Shoe");
        attachPoint = Child(lowerLeg, "AttachPoint");
        minUpperAngle = -30f;
        maxUpperAngle = 30f;
        normalUpperAngle = 0f;
        upperAngle = 0f;
        ZKTransform.SetLocalZ(upperLeg, -8 * Z_UNIT);
        ZKTransform.SetLocalZ(upperLegClothing, -Z_UNIT);
        ZKTransform.SetLocalZ(lowerLeg, 3 * Z_UNIT);
        ZKTransform.SetLocalZ(lowerLegClothing, -2 * Z_UNIT);
        ZKTransform.SetLocalZ(shoes, -Z_UNIT);
    }

    public void SetBody(int id, SceneNode? upperCopy, SceneNode? lowerCopy, Rgba32 color)
    {
        if (id == bodyId) return;
        bodyId = id;
        ChangeSprite(upperLeg, upperCopy);
        ChangeSprite(lowerLeg, lowerCopy);
        SetColor(color);
    }

    public void SetColor(Rgba32 color)
    {
        ChangeSpriteColor(upperLeg, color);
        ChangeSpriteColor(lowerLeg, color);
    }

    public void SetClothing(int id, SceneNode? upperCopy, SceneNode? lowerCopy)
    {
        if (id == clothingId) return;
        clothingId = id;
        ChangeSprite(upperLegClothing, upperCopy);
        ChangeSprite(lowerLegClothing, lowerCopy);
    }

    public void SetShoes(int id, SceneNode? copy)
    {
        if (id == shoesId) return;
        shoesId = id;
        ChangeSprite(shoes, copy);
    }

    public void SetLowerLegClothingVisible(bool val) => lowerLegClothing?.SetActive(val);
    public void SetShoesVisible(bool val) => shoes?.SetActive(val);

    public void IsHideShoes(bool val)
    {
        if (val == isHideShoes) return;
        isHideShoes = val;
        Child(shoes, "Sprite")?.SetActive(!val);
    }

    public void SetBoxColliderEnabled(bool val) => SetColliderEnabled(transform, val);

    public void SetTrigerEnabled(bool val)
    {
        var c = transform?.Get<BoxCollider>();
        if (c != null) c.IsTrigger = val;
    }

    public void AddTargetItem(BaseItem item)
    {
        if (!targetList.Contains(item)) targetList.Add(item);
        if (targetList.Count > 0 && state != State.Sit) ChangeState(State.ReadyToSit);
    }

    public void RemoveTargetItem(BaseItem item)
    {
        targetList.Remove(item);
        if (targetList.Count == 0 && state == State.ReadyToSit) ChangeState(State.Default);
    }

    /// <summary>Drops seats that no longer exist; a leg left with none stands again.</summary>
    public void PruneTargets()
    {
        if (targetList.RemoveAll(static t => !BaseItem.Exists(t)) > 0 && targetList.Count == 0 && state == State.ReadyToSit)
            ChangeState(State.Default);
    }

    public void ChangeState(State val)
    {
        if (val == state) return;
        state = val;
        var left = dir == Dir.Left;
        switch (val)
        {
            case State.Default:
                Pose(0, 0, 1);
                upAngle = 0;
                break;
            case State.ReadyToSit:
            case State.Sit:
                Pose(30, -20, 1);
                break;
            case State.LieLeft:
                if (left) Pose(LIE_LEFT_UPPER_ANGLE, -LIE_LEFT_LOWER_ANGLE, null);
                else Pose(-LIE_LEFT_UPPER_ANGLE, LIE_LEFT_LOWER_ANGLE, -1);
                break;
            case State.LieRight:
                if (left) Pose(-LIE_LEFT_UPPER_ANGLE, LIE_LEFT_LOWER_ANGLE, -1);
                else Pose(LIE_LEFT_UPPER_ANGLE, -LIE_LEFT_LOWER_ANGLE, null);
                break;
        }
    }

    void Pose(float upper, float lower, float? lowerScaleX)
    {
        ZKTransform.SetLocalRotationZ(upperLeg, upper);
        ZKTransform.SetLocalRotationZ(lowerLeg, lower);
        if (lowerScaleX is { } s) ZKTransform.SetLocalScaleX(lowerLeg, s);
    }

    public void AddUpPower(float val)
    {
        if (state != State.Default) return;
        downAngle = 0;
        upAngle += POWER_FACTOR * val;
    }

    public void AddDownPower(float val)
    {
        if (state != State.Default) return;
        upAngle = 0;
        downAngle += POWER_FACTOR * val;
    }

    public void OnLateFrame(float dt)
    {
        if (state != State.Default) return;
        var before = upperAngle;
        if (downAngle > 0)
        {
            eachDownAngle = MOVE_SPEED * dt;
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
            eachUpAngle = Math.Min(MOVE_SPEED * dt, upAngle);
            upAngle -= eachUpAngle;
            upperAngle += eachUpAngle;
            if (upperAngle >= maxUpperAngle)
            {
                upperAngle = maxUpperAngle;
                upAngle = 0;
            }
        }
        else if (upperAngle != 0)
        {
            upperAngle = Math.Abs(upperAngle) <= 0.3f ? 0f : upperAngle + (0f - upperAngle) * Math.Clamp(5f * dt, 0f, 1f);
        }
        if (upperAngle != before) ZKTransform.SetLocalRotationZ(upperLeg, upperAngle);
    }
}
