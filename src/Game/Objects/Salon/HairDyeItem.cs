/*
 * While the dye is dragged, OnLateFrame asks FindHead which head lies in the zone and then moves
 * that person's hair one step from originalColor towards the dye's colour. Target, start colour
 * and stayTime belong together: FindHead sets all three for a new head, and ClearTarget drops the
 * target and the time when the head is lost, the person is gone or the touch ends.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Salon;

/// <summary>A hair dye: dragged over a person's head it blends their hair colour into its own within 3 s.</summary>
public class HairDyeItem : BaseItem
{
    public const float BLEND_TIME = 3f;
    public static readonly Vec2 ZONE_OFFSET = new(-1.5f, 1.12f);
    public static readonly Vec2 ZONE_SIZE = new(3f, 0.86f);

    public BoxCollider? targetObject;
    public BaseItem? targetItem;
    public float stayTime;
    public Rgba32 originalColor;
    public Rgba32 newColor = new(255, 255, 255, 255);

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (isDrag) FindHead();
        // Past BLEND_TIME the blend is finished, and no more colour is written until a new target
        // resets stayTime.
        if (targetItem == null || stayTime > BLEND_TIME) return;
        if (targetItem is not CharacterItem person || !Exists(person))
        {
            ClearTarget();
            return;
        }
        stayTime += Clock.FrameTime;
        // The frame that passes 3 s is clamped to 1, so the hair ends on exactly the dye's colour
        // and not just short of it.
        var k = Math.Clamp(stayTime / BLEND_TIME, 0f, 1f);
        var c = itemData.color;
        newColor = new Rgba32(Mix(originalColor.R, c.R, k), Mix(originalColor.G, c.G, k), Mix(originalColor.B, c.B, k), 255);
        person.SetHairColor(newColor);
    }

    /// <summary>
    /// The difference is an int, so it may be negative: 200 to 100 at 0.5 gives 150. Fractions are
    /// cut off.
    /// </summary>
    static byte Mix(byte a, byte b, float k) => (byte)(a + (b - a) * k);

    /// <summary>The front-most person's head in the zone before the nozzle; a new head restarts the blend from its colour.</summary>
    void FindHead()
    {
        var p = GetPosition();
        var hits = Physics.BoxCastAll(new Vec2(p.X, p.Y) + ZONE_OFFSET, ZONE_SIZE, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM_COMPONENT)
            .OrderBy(h => h.Collider.Node.Position.Z);
        foreach (var h in hits)
        {
            var c = h.Collider;
            if (c.Node.Name != "Head") continue;
            var t = c.Node.Get<ItemComponentTrigger>();
            if (t == null || t.type != ItemComponentTrigger.Type.Head || !Exists(t.owner) || t.owner is not CharacterItem person
                || t.owner.itemData.scriptType != ItemScriptTypeConst.CHARACTER) continue;
            // Staying on the same head must leave originalColor and stayTime alone, or the blend
            // would start over in each frame.
            if (c == targetObject) return;
            targetObject = c;
            targetItem = person;
            originalColor = person.GetHairColor();
            stayTime = 0f;
            return;
        }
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
        TintDragEffect(new Rgba32(c.R, c.G, c.B, 255).ToColorF());
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        ClearTarget();
        base.TouchUp(touchEventData);
    }
}
