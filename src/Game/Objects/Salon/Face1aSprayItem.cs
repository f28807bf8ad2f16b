/*
 * Finds a person's face near the dragged item, counts how long the same face stays there and then
 * changes that person's look with a sound and two effects. On each late frame FindFace picks or
 * drops the target, and the rest of OnLateFrame advances stayTime. A count at or above SPRAY_TIME
 * also marks the contact as done, so nothing repeats until the target is cleared or replaced.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Salon;

/// <summary>A face spray: held for a second over a person's face it gives the face its tinted mask look, once per contact.</summary>
public class Face1aSprayItem : BaseItem
{
    public const float SPRAY_TIME = 1f;
    public static readonly Vec2 ZONE_OFFSET = new(-1.5f, 1.17f);
    public static readonly Vec2 ZONE_SIZE = new(3f, 0.8f);

    /// <summary>
    /// Set and cleared together with targetItem; the collider tells whether the contact is still
    /// the same one.
    /// </summary>
    public BoxCollider? targetObject;
    public BaseItem? targetItem;
    public float stayTime;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (isDrag) FindFace();
        if (targetItem == null || stayTime >= SPRAY_TIME) return;
        // The person may have gone since the target was chosen, so this is checked before each
        // count.
        if (targetItem is not CharacterItem person || !Exists(person))
        {
            ClearTarget();
            return;
        }
        stayTime += Clock.FrameTime;
        // A count of 0.98 and a frame of 0.05 s give 1.03, so the effects run now and the check
        // above stops the next frame.
        if (stayTime < SPRAY_TIME) return;
        person.IsIll(true);
        person.ChangeHeadColor(itemData.color);
        AudioManager.Instance.PlaySound("sound_explode");
        SalonParts.ShowAtPerson("efc_explode_1", person, 2.6f, 0.001f, 2f);
        SalonParts.ShowAtPerson("efc_blink_1", person, 2.4f, 0.001f, 3f);
    }

    /// <summary>The front-most person's face in the zone before the nozzle; the same face keeps its count, a new one restarts it.</summary>
    void FindFace()
    {
        var p = GetPosition();
        var hits = Physics.BoxCastAll(new Vec2(p.X, p.Y) + ZONE_OFFSET, ZONE_SIZE, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM_COMPONENT)
            .OrderBy(h => h.Collider.Node.Position.Z);
        foreach (var h in hits)
        {
            var c = h.Collider;
            var t = c.Node.Get<ItemComponentTrigger>();
            if (t == null || t.type != ItemComponentTrigger.Type.Face || !Exists(t.owner) || t.owner is not CharacterItem person) continue;
            // Returning without touching stayTime lets the count go on, or keeps a finished
            // contact finished.
            if (c == targetObject) return;
            targetObject = c;
            targetItem = person;
            stayTime = 0f;
            return;
        }
        // Leaving the face ends the contact, so coming back to it starts a full new second.
        if (targetObject != null) ClearTarget();
    }

    void ClearTarget()
    {
        targetObject = null;
        targetItem = null;
        stayTime = 0f;
    }

    public override void PlayDragEffect(float z, int sortType)
    {
        base.PlayDragEffect(z, sortType);
        var c = itemData.color;
        // Takes the item's red, green and blue but sets alpha to 255, so the effect's tint is
        // opaque.
        TintDragEffect(new Rgba32(c.R, c.G, c.B, 255).ToColorF());
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        // FindFace runs only during a drag, so a target left here would go on counting after
        // release.
        ClearTarget();
        base.TouchUp(touchEventData);
    }
}
