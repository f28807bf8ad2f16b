/*
 * Poses and swings one leg and tracks the seats it could use. AddTargetItem, RemoveTargetItem and
 * PruneTargets maintain targetList and move the leg between Default and ReadyToSit through
 * ChangeState; Sit and the lying states are set by calling ChangeState directly. Power is accepted
 * and Swing runs only in Default, so the other poses hold still.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>A leg: upper and lower leg with trouser legs, a shoe, an attach point, poses, the seat list and the swing.</summary>
public sealed class Leg : SwingingLimb
{
    public enum Dir { Left = 0, Right = 1 }
    public enum State { Default = 0, ReadyToSit = 1, Sit = 2, LieLeft = 3, LieRight = 4 }

    public const float MOVE_SPEED = 240f;
    public const float LIE_LEFT_UPPER_ANGLE = 20f;
    public const float LIE_LEFT_LOWER_ANGLE = 30f;

    public readonly Dir dir;
    public State state;
    public readonly List<BaseItem> targetList = new();
    public bool isHideShoes;
    public int shoesId;
    public readonly SceneNode? upperLeg, upperLegClothing, lowerLeg, lowerLegClothing, shoes, attachPoint;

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

    protected override SceneNode? UpperPart => upperLeg;
    protected override SceneNode? LowerPart => lowerLeg;
    protected override SceneNode? UpperClothing => upperLegClothing;
    protected override SceneNode? LowerClothing => lowerLegClothing;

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
        // Switches only the Sprite child of the shoe, while SetShoesVisible switches the whole
        // shoe node, so the two settings don't overwrite each other.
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
        // A sitting leg keeps its pose when another seat is added, but a lying one goes to
        // ReadyToSit. Adding a seat twice is harmless: the list holds it once and ChangeState
        // ignores a repeated state.
        if (targetList.Count > 0 && state != State.Sit) ChangeState(State.ReadyToSit);
    }

    public void RemoveTargetItem(BaseItem item)
    {
        targetList.Remove(item);
        // Only ReadyToSit depends on the list; a leg in Sit stays seated when its last seat is
        // removed.
        if (targetList.Count == 0 && state == State.ReadyToSit) ChangeState(State.Default);
    }

    /// <summary>Drops seats that no longer exist; a leg left with none stands again.</summary>
    public void PruneTargets()
    {
        // RemoveAll must come first in the condition, because the count tested after it has to be
        // the one left by the pruning.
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
                // Drops upward power left from before the pose, which could not drain meanwhile
                // because OnLateFrame returns early outside Default.
                upAngle = 0;
                break;
            case State.ReadyToSit:
            case State.Sit:
                // Both states look alike, so going from ReadyToSit to Sit moves nothing; they
                // differ in how the seat list may change them.
                Pose(30, -20, 1);
                break;
            case State.LieLeft:
                // The two legs get opposite angles: for LieLeft the left leg takes 20 and -30, the
                // right -20 and 30 with its lower part mirrored. LieRight swaps the roles.
                if (left) Pose(LIE_LEFT_UPPER_ANGLE, -LIE_LEFT_LOWER_ANGLE, null);
                else Pose(-LIE_LEFT_UPPER_ANGLE, LIE_LEFT_LOWER_ANGLE, -1);
                break;
            case State.LieRight:
                if (left) Pose(-LIE_LEFT_UPPER_ANGLE, LIE_LEFT_LOWER_ANGLE, -1);
                else Pose(LIE_LEFT_UPPER_ANGLE, -LIE_LEFT_LOWER_ANGLE, null);
                break;
        }
    }

    /// <summary>
    /// Turns the nodes only and leaves upperAngle alone, so the swing later resumes from the
    /// field's value. A null lowerScaleX keeps the current X scale.
    /// </summary>
    void Pose(float upper, float lower, float? lowerScaleX)
    {
        ZKTransform.SetLocalRotationZ(upperLeg, upper);
        ZKTransform.SetLocalRotationZ(lowerLeg, lower);
        if (lowerScaleX is { } s) ZKTransform.SetLocalScaleX(lowerLeg, s);
    }

    public void AddUpPower(float val)
    {
        if (state != State.Default) return;
        // Upward power cancels a swing down at once, whereas Hand wears it down first. A val of
        // 1.5 adds 30 degrees to upAngle.
        downAngle = 0;
        upAngle += POWER_FACTOR * val;
    }

    public void AddDownPower(float val)
    {
        if (state != State.Default) return;
        PushDown(val);
    }

    public void OnLateFrame(float dt)
    {
        if (state != State.Default) return;
        var before = upperAngle;
        // With clampUpStep a frame of 0.02 s would step 4.8 degrees, but moves only 3 if 3 are
        // left. At a settleRate of 5 the same frame covers a tenth of the way back to rest.
        Swing(dt, MOVE_SPEED, clampUpStep: true, settleRate: 5f);
        if (upperAngle != before) ZKTransform.SetLocalRotationZ(upperLeg, upperAngle);
    }
}
