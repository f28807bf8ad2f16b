/*
 * Poses and swings one arm. SetTakeItem and ChangeState choose a pose, which sets the lower arm at
 * once and either sets the upper arm or only gives it a new rest angle and range. AddUpPower and
 * AddDownPower store swing power, and OnLateFrame spends it through the inherited Swing, unless
 * targetItem makes the arm reach instead. The field upperAngle is the authority for the upper arm,
 * and the node is brought into line with it each frame except while lying.
 */
using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>An arm: upper and lower arm with sleeves, a take point, poses and the swing while the person is moved.</summary>
public sealed class Hand : SwingingLimb
{
    public enum Dir { Left = 0, Right = 1 }
    public enum State { Default = 0, Take = 1, LieLeft = 2, LieRight = 3 }

    public const float MOVE_SPEED = 180f;
    public const float FOLLOW_ITEM_MOVE_SPEED = 90f;
    public const float FOLLOW_ITEM_ANGLE = 50f;
    public const float TAKE_UPPER_ANGELE = 30f;
    public const float TAKE_LOWER_ANGELE = 80f;
    public const float NORMAL_UPPER_ANGLE = 30f;

    public readonly Dir dir;
    public State state;
    public readonly SceneNode? takePoint, upperArm, upperArmClothing, lowerArm, lowerArmClothing;
    public BaseItem? targetItem;
    public BaseItem? takeItem;

    public Hand(SceneNode? transform, Dir dir) : base(transform)
    {
        this.dir = dir;
        upperArm = Child(transform, "UpperArm");
        upperArmClothing = Child(upperArm, "Clothing");
        lowerArm = Child(upperArm, "LowerArm");
        lowerArmClothing = Child(lowerArm, "Clothing");
        takePoint = Child(lowerArm, "TakePoint");
        normalUpperAngle = NORMAL_UPPER_ANGLE;
        minUpperAngle = 10f;
        maxUpperAngle = 84f;
        upperAngle = NORMAL_UPPER_ANGLE;
        ZKTransform.SetLocalRotationZ(upperArm, upperAngle);
        ZKTransform.SetLocalZ(upperArm, -Z_UNIT);
        ZKTransform.SetLocalZ(upperArmClothing, -2 * Z_UNIT);
        ZKTransform.SetLocalZ(lowerArm, -Z_UNIT);
        ZKTransform.SetLocalZ(lowerArmClothing, -2 * Z_UNIT);
        ZKTransform.SetLocalRotationZ(takePoint, 110f);
    }

    protected override SceneNode? UpperPart => upperArm;
    protected override SceneNode? LowerPart => lowerArm;
    protected override SceneNode? UpperClothing => upperArmClothing;
    protected override SceneNode? LowerClothing => lowerArmClothing;

    protected override void ChangeClothingPart(SceneNode? part, SceneNode? copy) => ChangeClothing(part, copy);

    /// <summary>A sleeve takes the template's sprite and its whole local position.</summary>
    public static void ChangeClothing(SceneNode? trans, SceneNode? copy)
    {
        var r = RendererOf(trans);
        if (r == null) return;
        var from = copy?.Get<Engine.Rendering.SpriteView>();
        if (from == null)
        {
            // A null template, or one without a SpriteView, empties the sleeve; its position stays
            // as it was.
            r.Sprite = null;
            return;
        }
        r.Sprite = from.Sprite;
        r.Node.LocalPosition = from.Node.LocalPosition;
    }

    public void SetLowerArmClothingVisible(bool val) => lowerArmClothing?.SetActive(val);

    public void SetBoxColliderEnabled(bool val) => SetColliderEnabled(lowerArm, val);

    public void SetTakeItem(BaseItem? item)
    {
        // Stored before the state change because the guard in ChangeState tests takeItem: it must
        // see the new item, not the one just replaced.
        takeItem = item;
        if (item?.archiveData != null && item.itemData.holdType != (byte)ItemData.HOLD_TYPE.Upright) ChangeState(State.Take);
        else ChangeState(State.Default);
    }

    public void ChangeState(State val)
    {
        if (val == state) return;
        // An arm whose taken item still exists keeps the Take pose whatever is asked for, lying
        // included. Clear or replace takeItem first.
        if (state == State.Take && BaseItem.Exists(takeItem)) return;
        var from = state;
        state = val;
        // Lying poses are applied only when coming from Default, so go through Default to turn
        // from one side to the other.
        if (from == State.Default)
        {
            switch (val)
            {
                case State.Take:
                    ChangeToTakeState();
                    break;
                case State.LieLeft:
                    LiePose(dir == Dir.Left);
                    break;
                case State.LieRight:
                    LiePose(dir == Dir.Right);
                    break;
            }
            return;
        }
        switch (val)
        {
            case State.Take:
                ChangeToTakeState();
                break;
            case State.Default:
                // Straightens the lower arm and undoes the mirroring of Take. The upper arm is not
                // set here: Swing eases it to the new rest angle, so after lying at 90 a frame of
                // 0.02 s moves it 6% of the way to 30, to 86.4.
                ZKTransform.SetLocalRotationZ(lowerArm, 0f);
                ZKTransform.SetLocalScaleXYZ(lowerArm, 1f, 1f, 1f);
                maxUpperAngle = 84f;
                normalUpperAngle = NORMAL_UPPER_ANGLE;
                minUpperAngle = 20f;
                break;
        }
    }

    /// <summary>
    /// The arm on the side named by the state is raised: LieLeft raises the left arm and LieRight
    /// the right. Its 90 degrees lies beyond maxUpperAngle, and holds because OnLateFrame skips
    /// lying arms and so never clamps it.
    /// </summary>
    void LiePose(bool raised)
    {
        if (raised)
        {
            SetUpperAngle(90f);
            ZKTransform.SetLocalRotationZ(lowerArm, 100f);
            ZKTransform.SetLocalScaleXYZ(lowerArm, 1f, 1f, 1f);
        }
        else
        {
            SetUpperAngle(20f);
            ZKTransform.SetLocalRotationZ(lowerArm, 0f);
        }
    }

    public void ChangeToTakeState()
    {
        ZKTransform.SetLocalRotationZ(lowerArm, TAKE_LOWER_ANGELE);
        // The negative X scale mirrors the lower arm together with its children, the sleeve and
        // the take point.
        ZKTransform.SetLocalScaleXYZ(lowerArm, -1f, 1f, 1f);
        // Only the range and rest angle change; the upper arm gets there through later frames of
        // Swing.
        maxUpperAngle = 60f;
        normalUpperAngle = TAKE_UPPER_ANGELE;
        minUpperAngle = 20f;
    }

    public void SetUpperAngle(float angle)
    {
        // Field and node are written together, without clamping to the range; setting the node
        // alone would be overwritten by the next OnLateFrame that isn't skipped.
        upperAngle = angle;
        ZKTransform.SetLocalRotationZ(upperArm, angle);
    }

    public void AddUpPower(float val)
    {
        // Upward power first wears down a pending swing down, at face value without POWER_FACTOR.
        // With downAngle 40, a val of 5 leaves 35 and no upward swing; with downAngle 3 it clears
        // the rest and adds the full 5 * 20 = 100 to upAngle.
        if (downAngle > 0)
        {
            downAngle -= val;
            if (downAngle > 0) return;
        }
        downAngle = 0;
        upAngle += POWER_FACTOR * val;
    }

    public void AddDownPower(float val) => PushDown(val);

    /// <summary>Reach, swing down, swing up or settle back to rest; nothing while lying.</summary>
    public void OnLateFrame(float dt)
    {
        if (state is State.LieLeft or State.LieRight) return;
        var before = upperAngle;
        if (targetItem != null)
        {
            if (upperAngle != FOLLOW_ITEM_ANGLE)
            {
                var step = FOLLOW_ITEM_MOVE_SPEED * dt;
                // Min and Max stop the arm exactly at the target, so it doesn't tremble around it:
                // from 30, a frame of 0.02 s steps 1.8 to 31.8.
                upperAngle = upperAngle < FOLLOW_ITEM_ANGLE
                    ? Math.Min(FOLLOW_ITEM_ANGLE, upperAngle + step)
                    : Math.Max(FOLLOW_ITEM_ANGLE, upperAngle - step);
            }
        }
        else Swing(dt, MOVE_SPEED, clampUpStep: false, settleRate: 3f);
        // The node is also rewritten when its angle differs from the field, which overrides a turn
        // given to the node directly by other code.
        if (upperAngle != before || upperArm == null || upperArm.LocalEuler.Z != upperAngle) ZKTransform.SetLocalRotationZ(upperArm, upperAngle);
    }
}
