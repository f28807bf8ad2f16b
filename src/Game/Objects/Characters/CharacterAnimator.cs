/*
 * Keeps one current pose and translates it into separate leg and hand states, which it pushes to
 * whichever limbs exist. Swing power passes through the same object so that the pose can veto it:
 * limbs swing in Idle and stay still when seated or lying.
 */
namespace MapleLane.Game.Objects.Characters;

/// <summary>Switches a person's four limbs between the standing, seated and lying poses and hands out swing power.</summary>
public sealed class CharacterAnimator
{
    public enum AnimName { Idle = 0, Sit = 1, LieLeft = 2, LieRight = 3, LieCenter = 4 }

    public readonly Hand? leftHand, rightHand;
    public readonly Leg? leftLeg, rightLeg;
    public AnimName animName;

    public CharacterAnimator(Hand? leftHand, Hand? rightHand, Leg? leftLeg, Leg? rightLeg)
    {
        this.leftHand = leftHand;
        this.rightHand = rightHand;
        this.leftLeg = leftLeg;
        this.rightLeg = rightLeg;
    }

    public void ChangeAnimation(AnimName val)
    {
        // Repeating the current pose does not reach the limbs, so a limb whose state was changed
        // directly is not put back by asking for the same pose again.
        if (val == animName) return;
        animName = val;
        var (legs, hands) = val switch
        {
            AnimName.Sit => (Leg.State.Sit, Hand.State.Default),
            AnimName.LieLeft => (Leg.State.LieLeft, Hand.State.LieLeft),
            AnimName.LieRight => (Leg.State.LieRight, Hand.State.LieRight),
            _ => (Leg.State.Default, Hand.State.Default),
        };
        leftLeg?.ChangeState(legs);
        rightLeg?.ChangeState(legs);
        leftHand?.ChangeState(hands);
        rightHand?.ChangeState(hands);
    }

    public void AddPower(int dir, float val)
    {
        if (animName != AnimName.Idle) return;
        switch (dir)
        {
            case 0:
                leftHand?.AddUpPower(val);
                rightHand?.AddUpPower(val);
                break;
            // Directions 1 and 2 are mirror images: left and right limbs get opposite power.
            case 1:
                leftHand?.AddDownPower(val);
                rightHand?.AddUpPower(val);
                leftLeg?.AddDownPower(val);
                rightLeg?.AddUpPower(val);
                break;
            case 2:
                leftHand?.AddUpPower(val);
                rightHand?.AddDownPower(val);
                leftLeg?.AddUpPower(val);
                rightLeg?.AddDownPower(val);
                break;
        }
    }
}
