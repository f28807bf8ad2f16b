/*
 * Counts how long a dragged razor stays on one person's head and then sets that person's hair to
 * 0. Trigger callbacks pass the target fields to HeadContacts, which fills or clears them, and
 * OnLateFrame does the timing and the shave. Lifting the finger drops the target and puts the
 * jittering model back at its rest position.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Salon;

/// <summary>A razor: it buzzes while dragged, and held on a person's head for a moment it takes the hair off.</summary>
public class RazorItem : BaseItem
{
    public const float SHAVE_TIME = 0.6f;

    public SceneNode? targetObject;
    public BaseItem? targetItem;
    public float stayTime;
    public Vec3 originalPos;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        originalPos = model?.LocalPosition ?? Vec3.Zero;
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        HeadContacts.Enter(this, collData, ref targetObject, ref targetItem, ref stayTime);
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        HeadContacts.Exit(collData, ref targetObject, ref targetItem, ref stayTime);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (targetItem != null)
        {
            stayTime += Clock.FrameTime;
            // The person can be destroyed while the razor is still on them, so existence is
            // checked before the target is used.
            if (!Exists(targetItem)) ClearTarget();
            else if (stayTime > SHAVE_TIME)
            {
                if (targetItem is CharacterItem person)
                {
                    person.SetHair(0);
                    AudioManager.Instance.PlaySound("sound_blink");
                    SalonParts.ShowAtPerson("efc_blink_1", person, 2.8f, 0.0004f, 3f);
                }
                // Dropping the target makes this one shave per contact: a new trigger enter is
                // needed before the count starts again.
                ClearTarget();
            }
        }
        if (!isDrag) return;
        var rnd = Node.Context.Services.Random;
        // Each offset is taken from the stored rest position, not the current one, so the jitter
        // stays within 0.01 and never drifts.
        ZKTransform.SetLocalXY(model, originalPos.X + rnd.Range(-0.01f, 0.01f), originalPos.Y + rnd.Range(-0.01f, 0.01f));
    }

    void ClearTarget()
    {
        targetObject = null;
        targetItem = null;
        stayTime = 0f;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        ClearTarget();
        ZKTransform.SetLocalXY(model, originalPos.X, originalPos.Y);
        base.TouchUp(touchEventData);
    }
}
