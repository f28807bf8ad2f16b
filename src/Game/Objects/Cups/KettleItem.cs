/*
 * Tracks the cups touching the kettle in targetItems and fills one of them on each dragged frame.
 * Trigger events add and remove cups; GetTargetItem picks one and sets targetAngle, and
 * OnLateFrame eases curAngle toward that angle over the following frames. The list also governs
 * the sound, which starts with the first cup and stops when the last one goes or the touch ends.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Cups;

/// <summary>
/// A kettle: dragged over cups it tips to 45 degrees and pours into the nearest cup at or left of its spout side
/// (cups to its right are never filled), in the kettle's colour, moving on when that cup is full.
/// </summary>
public class KettleItem : BaseItem
{
    public const float POUR_ANGLE = 45f;

    public readonly List<CupItem> targetItems = new();
    public CupItem? targetItem;
    public int selectIndex;
    public float minDis;
    public float tempDis;
    public float tempDif;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null) return;
        if (rotateAnimType == RotateAnimType.Static && curAngle != targetAngle)
        {
            tempDif = MathF.Abs(curAngle - targetAngle);
            // The shorter arc between the angles: 350 and 10 differ by 340, which becomes 20.
            // Below 0.4 degrees the angle snaps to its target, because easing alone only creeps
            // closer.
            var d = tempDif > 180f ? MathF.Abs(tempDif - 360f) : tempDif;
            curAngle = d < 0.4f ? targetAngle : LerpAngle(curAngle, targetAngle, 10f * Clock.FrameTime);
            Node.LocalEuler = new Vec3(0f, 0f, curAngle);
        }
        if (!isDrag) return;
        targetItem = GetTargetItem();
        if (targetItem == null) return;
        // The level rises before the colour is mixed, because UpdateMixColor weighs the old colour
        // by the cup's current fillAmount.
        targetItem.AddFill(CupItem.FILL_SPEED * Clock.FrameTime);
        targetItem.UpdateMixColor(itemData.bodyColor);
        if (targetItem.isFull()) RemoveTarget(targetItem);
    }

    static float LerpAngle(float a, float b, float t)
    {
        // Wraps the difference into -180 to 180 so the turn goes the short way: from 350 to 10,
        // -340 + 540 = 200, and less 180 that is +20.
        var delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * Math.Clamp(t, 0f, 1f);
    }

    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        // CanAdd turns away full cups and cups still holding food; Contains keeps a cup from being
        // listed twice, so one Remove is enough.
        if (collData.item is not CupItem cup || !Exists(cup) || !cup.CanAdd() || targetItems.Contains(cup)) return;
        targetItems.Add(cup);
        if (targetItems.Count == 1) AudioManager.Instance.PlayAudio(CupItem.FILL_SOUND, true, GetAudioPlayer(true));
    }

    public override void OnItemTriggerExit(ColliderData collData)
    {
        base.OnItemTriggerExit(collData);
        if (collData.item != null) RemoveTarget(collData.item);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        targetItems.Clear();
        targetItem = null;
        RemoveAudioPlayer();
    }

    /// <summary>The nearest live cup that is not full and stands at or left of the kettle; the kettle tips toward it.</summary>
    public CupItem? GetTargetItem()
    {
        targetItems.RemoveAll(c => !Exists(c));
        if (targetItems.Count == 0)
        {
            targetAngle = 0f;
            return null;
        }
        var own = GetPosition();
        selectIndex = -1;
        minDis = float.MaxValue;
        for (var i = 0; i < targetItems.Count; i++)
        {
            var cup = targetItems[i];
            if (cup.isFull()) continue;
            var p = cup.GetPosition();
            // Equal X still qualifies: with the kettle at 2, a cup at 2 can be chosen, while one
            // at 2.1 is passed over but stays listed in case the kettle moves right.
            if (p.X > own.X) continue;
            tempDis = Vec2.Distance(new Vec2(p.X, p.Y), new Vec2(own.X, own.Y));
            if (tempDis < minDis)
            {
                minDis = tempDis;
                selectIndex = i;
            }
        }
        // Every listed cup is full or to the right, so the kettle levels out without forgetting
        // them.
        if (selectIndex < 0)
        {
            targetAngle = 0f;
            return null;
        }
        targetAngle = POUR_ANGLE;
        return targetItems[selectIndex];
    }

    public void RemoveTarget(BaseItem item)
    {
        if (item is not CupItem cup) return;
        targetItems.Remove(cup);
        // While other cups remain, the sound goes on and GetTargetItem chooses among them on the
        // next dragged frame.
        if (targetItems.Count > 0) return;
        targetAngle = 0f;
        RemoveAudioPlayer();
    }
}
