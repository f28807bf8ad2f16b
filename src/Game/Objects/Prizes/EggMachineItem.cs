/*
 * Plays a short squeeze of the bag and creates an egg when it ends. A tap with stock left starts
 * the Shake stage; OnLateFrame advances it, poses the bag and hands, and calls CreateEgg once it
 * is over. Further taps during the squeeze are ignored, so one squeeze gives at most one egg.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>A tap squeezes the machine's bag between two hands for 0.4 s, and then an egg drops out of "CreatePoint", within its stock.</summary>
public class EggMachineItem : BaseItem
{
    public enum AnimStage { Static = 0, Shake = 1 }

    public const float MAX_Y = 0.2f;
    /// <summary>
    /// animTimer holds the share of the squeeze done, not seconds: at 2.5 per second it reaches 1
    /// after 0.4 s.
    /// </summary>
    const float SQUEEZE_SPEED = 2.5f;
    const float HAND_ANGLE = 40f;

    public AnimStage animStage;
    public float animTimer;
    public float curBagY;
    public SceneNode? bag, leftHand, rightHand;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        bag = FindChild(frontMask, "Bag");
        leftHand = FindChild(frontMask, "LeftHand");
        rightHand = FindChild(frontMask, "RightHand");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (animStage != AnimStage.Shake) return;
        animTimer += SQUEEZE_SPEED * Clock.FrameTime;
        var done = animTimer >= 1f;
        // Half a sine wave lifts the bag from 0 to 0.2 at the middle and back. Capping the timer
        // at 1 brings the last frame back to rest instead of past it.
        curBagY = MAX_Y * MathF.Sin(MathF.Min(animTimer, 1f) * MathF.PI);
        SetBagPose(curBagY);
        if (!done) return;
        animStage = AnimStage.Static;
        animTimer = 0f;
        CreateEgg();
    }

    void SetBagPose(float y)
    {
        if (bag != null)
        {
            var lp = bag.LocalPosition;
            bag.LocalPosition = new Vec3(lp.X, y, lp.Z);
        }
        // The hands follow the bag's height: at y = 0.1 they stand at 20 and -20 degrees.
        if (leftHand != null) leftHand.LocalEuler = new Vec3(0f, 0f, y / MAX_Y * HAND_ANGLE);
        if (rightHand != null) rightHand.LocalEuler = new Vec3(0f, 0f, y / MAX_Y * -HAND_ANGLE);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (animStage == AnimStage.Shake) return;
        if (!CreateLinks.HasStock(this))
        {
            AudioManager.Instance.PlaySound("sound_atm_error");
            return;
        }
        animStage = AnimStage.Shake;
        animTimer = 0f;
        curBagY = 0f;
    }

    void CreateEgg()
    {
        // The tap checked the stock too; this covers a change during the squeeze.
        if (!CreateLinks.HasStock(this)) return;
        var point = CreateLinks.PointOf(this, "CreatePoint");
        var egg = CreateLinks.Create(CreateLinks.PickId(this), point);
        if (egg == null) return;
        AddCreateItem(egg);
        egg.DropDown(point, true);
    }

    /// <summary>The machine stays touchable whatever its parent asks.</summary>
    public override void SetAllCollidersEnabled(bool val) { }
}
