using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Cups;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.Pharmacy;

/// <summary>
/// A test tube: a cup that, carried over another test tube that is not full and stands to its left (or level with it),
/// tilts and pours into it, mixing its colour in; over a tube on its right it only tilts. A new tube is half full.
/// </summary>
public sealed class TestTubeItem : CupItem
{
    public const float POUR_ANGLE = 45f;

    public readonly List<TestTubeItem> targetItems = new();
    /// <summary>The tube poured into this frame (the cup's own target is the mouth or outlet it works at).</summary>
    public TestTubeItem? pourTarget;
    public int selectIndex;
    public float minDis;
    public float tempDis;
    public float angleDif;

    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        if (collData.item is not TestTubeItem other || !Exists(other) || other.itemData.scriptType != ItemScriptTypeConst.TEST_TUBE) return;
        if (!(other.fillAmount < 1f) || !(fillAmount > 0f)) return;
        targetAngle = POUR_ANGLE;
        if (!targetItems.Contains(other)) targetItems.Add(other);
    }

    public override void OnItemTriggerExit(ColliderData collData)
    {
        base.OnItemTriggerExit(collData);
        if (collData.item != null) RemoveTarget(collData.item);
    }

    public void RemoveTarget(BaseItem item)
    {
        if (item is not TestTubeItem tube) return;
        targetItems.Remove(tube);
        if (targetItems.Count == 0) targetAngle = 0f;
    }

    /// <summary>The nearest tube of the list that stands to the left of this one or level with it; the earlier one on a tie.</summary>
    public TestTubeItem? GetTargetItem()
    {
        if (targetItems.Count == 0) return null;
        var self = GetPosition();
        selectIndex = -1;
        minDis = float.MaxValue;
        for (var i = 0; i < targetItems.Count; i++)
        {
            var t = targetItems[i];
            if (!Exists(t)) continue;
            var p = t.GetPosition();
            if (p.X > self.X) continue;
            tempDis = Vec2.Distance(new Vec2(p.X, p.Y), new Vec2(self.X, self.Y));
            if (tempDis < minDis)
            {
                minDis = tempDis;
                selectIndex = i;
            }
        }
        return selectIndex >= 0 ? targetItems[selectIndex] : null;
    }

    public override void LatedUpdateFill()
    {
        if (rotateAnimType == RotateAnimType.Static && curAngle != targetAngle)
        {
            angleDif = MathF.Abs(curAngle - targetAngle);
            var d = angleDif > 180f ? MathF.Abs(angleDif - 360f) : angleDif;
            curAngle = d < 0.4f ? targetAngle : LerpAngle(curAngle, targetAngle, 10f * Clock.FrameTime);
            SetLocalRotation(new Vec3(0f, 0f, curAngle));
        }
        if (fillAmount > 0f && GetTargetItem() is { } target)
        {
            pourTarget = target;
            var amount = 0.5f * Clock.FrameTime;
            MinusFill(amount);
            target.AddFill(amount);
            target.UpdateMixColor(liquidColor);
            if (target.fillAmount >= 1f) RemoveTarget(target);
            if (fillAmount <= 0f)
            {
                SetFillAmount(0f);
                targetAngle = 0f;
            }
            return;
        }
        pourTarget = null;
        base.LatedUpdateFill();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        targetItems.Clear();
    }

    static float LerpAngle(float a, float b, float t)
    {
        var delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * Math.Clamp(t, 0f, 1f);
    }
}
