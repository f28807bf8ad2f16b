/*
 * Repaints a car while the spray is dragged over it. Each late frame of a drag first looks up the
 * paint area under the spray's box, then moves that area's colour a step from the shade it had
 * when targeted toward the spray's own. stayTime measures the time spent on one area and starts
 * again from zero when the area changes, is lost, or the spray is let go.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Cars;

/// <summary>A paint spray: held over a paint area of a car, it blends that area toward its colour in 3 s.</summary>
public class CarSprayItem : BaseItem
{
    public const float BLEND_TIME = 3f;
    public static readonly Vec2 SPRAY_SIZE = new(3f, 0.8f);
    public static readonly Vec2 SPRAY_OFFSET = new(-1.5f, 1.17f);

    public BoxCollider? targetObject;
    public BaseItem? targetItem;
    public float stayTime;
    public Rgba32 originalColor;
    public Rgba32 newColor = Rgba32.White;
    readonly List<Hit> hits = new();

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null || !isDrag) return;
        FindTarget();
        // The test comes before the addition, so the last step runs past 3 s; Lerp clamps t to 1
        // there and the blend ends on exactly the spray's colour.
        if (targetItem is CarItem car && targetObject != null && stayTime <= BLEND_TIME)
        {
            stayTime += Clock.FrameTime;
            var t = stayTime / BLEND_TIME;
            var to = itemData.color;
            newColor = new Rgba32(Lerp(originalColor.R, to.R, t), Lerp(originalColor.G, to.G, t), Lerp(originalColor.B, to.B, t), 255);
            car.ChangeColor(targetObject.Node, newColor);
        }
    }

    /// <summary>
    /// Halfway, at 1.5 s, a red going from 200 to 100 is 150. The clamp keeps the result between a
    /// and b, so the cast to byte cannot overflow.
    /// </summary>
    static byte Lerp(byte a, byte b, float t) => (byte)(a + (b - a) * Math.Clamp(t, 0f, 1f));

    void FindTarget()
    {
        var p = GetPosition();
        Physics.World.BoxCastAll(new Vec2(p.X, p.Y) + SPRAY_OFFSET, SPRAY_SIZE, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM_COMPONENT, hits);
        // Nearest the camera first: the lowest world z.
        hits.Sort(static (a, b) => a.Collider.Node.Position.Z.CompareTo(b.Collider.Node.Position.Z));
        foreach (var h in hits)
        {
            var t = h.Collider.Node.Get<ItemComponentTrigger>();
            if (t == null || t.type != ItemComponentTrigger.Type.CarColor) continue;
            if (!Exists(t.owner) || t.owner!.itemData.scriptType != ItemScriptTypeConst.CAR || t.owner is not CarItem car) continue;
            // Staying on the same collider keeps originalColor and stayTime; reading the start
            // colour again each frame would compound the blend.
            if (h.Collider != targetObject)
            {
                targetObject = h.Collider;
                targetItem = car;
                originalColor = car.GetColor(h.Collider.Node);
                stayTime = 0f;
            }
            return;
        }
        if (targetObject != null)
        {
            targetObject = null;
            targetItem = null;
            stayTime = 0f;
        }
    }

    public override void PlayDragEffect(float z, int sortType)
    {
        base.PlayDragEffect(z, sortType);
        TintDragEffect(itemData.color.ToColorF());
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        targetObject = null;
        targetItem = null;
        stayTime = 0f;
        base.TouchUp(touchEventData);
    }
}
