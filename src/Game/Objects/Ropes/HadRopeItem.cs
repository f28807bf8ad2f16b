using MapleLane.Engine;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Ropes;

/// <summary>
/// A tool that belongs on a dock (a hose nozzle, a squirt gun, a stethoscope on its box): the dock is the live object
/// whose kind id is the tool's parameter; released anywhere but where a subclass keeps it, the tool glides home.
/// </summary>
public class HadRopeItem : BaseItem
{
    /// <summary>The reach a tool on a limited rope keeps around its anchor.</summary>
    public const float LIMIT_LENGTH = 2f;

    public BaseItem? placeItem;
    public bool needBack;
    public SceneNode? originalPoint;
    public bool isLimitLength;
    public float maxLength;
    public float tempX;
    public float tempY;
    public float tempAngle;
    public Vec3 newPosition;
    public Vec3 targetPosition;

    /// <summary>Finds the dock and hangs a free tool on it.</summary>
    public void InitPlaceItem()
    {
        placeItem = Scene.Instance.GetItemById(itemData.scriptParams);
        if (Exists(placeItem) && parentItem == null)
            placeItem!.AttachItem(this, DepthType.Front, AttachType.PlacePoint, true);
    }

    /// <summary>Hangs the tool on its dock where it is, so that the glide takes it home.</summary>
    public void PutBackPlaceItem()
    {
        moveAnimType = MoveAnimType.Static;
        if (!Exists(placeItem)) return;
        if (parentItem != null) parentItem.ReleaseAttachItem(this);
        needBack = true;
        // The release above may have sent the tool home already.
        if (parentItem == null) placeItem!.AttachItem(this, DepthType.Front, AttachType.PlacePoint, false);
        if (archiveData != null && placeItem!.archiveData != null)
        {
            archiveData.x = placeItem.archiveData.x;
            archiveData.y = placeItem.archiveData.y;
        }
        depthSystem?.SortBaseNode();
        PlayDragRotateAnim(true);
    }

    /// <summary>One frame of the glide home under the dock's place point.</summary>
    public void UpdatePutBackAnim()
    {
        if (isDrag || !needBack || !Exists(placeItem)) return;
        targetPosition = Vec3.Zero;
        var lp = Node.LocalPosition;
        var t = Math.Clamp(10f * Engine.Time.Clock.FrameTime, 0f, 1f);
        // Only x and y glide: the local z is the tool's place in its dock's draw order, in front of the dock.
        newPosition = new Vec3(lp.X + (targetPosition.X - lp.X) * t, lp.Y + (targetPosition.Y - lp.Y) * t, lp.Z);
        if (MathF.Abs(newPosition.X - targetPosition.X) <= 0.01f && MathF.Abs(newPosition.Y - targetPosition.Y) <= 0.01f)
        {
            Node.LocalPosition = new Vec3(targetPosition.X, targetPosition.Y, lp.Z);
            needBack = false;
            if (parentItem == null) placeItem!.AttachItem(this, DepthType.Front, AttachType.PlacePoint, false);
            return;
        }
        Node.LocalPosition = newPosition;
    }

    public override void OnReleaseAttachItem(BaseItem oldParent)
    {
        base.OnReleaseAttachItem(oldParent);
        if (!isDrag && oldParent != placeItem) PutBackPlaceItem();
    }

    public void SetOriginalPoint(SceneNode? point) => originalPoint = point;

    /// <summary>Keeps a dragged tool on a limited rope within reach of its anchor.</summary>
    public void LimitLength()
    {
        if (!isDrag || originalPoint == null || !isLimitLength) return;
        var pos = Node.Position;
        var anchor = originalPoint.Position;
        var dx = pos.X - anchor.X;
        var dy = pos.Y - anchor.Y;
        if (dx * dx + dy * dy <= LIMIT_LENGTH * LIMIT_LENGTH) return;
        tempAngle = GetAngle(pos, anchor);
        tempX = anchor.X + LIMIT_LENGTH * MathF.Cos(tempAngle * 3.14f / 180f);
        tempY = anchor.Y + LIMIT_LENGTH * MathF.Sin(tempAngle * 3.14f / 180f);
        SetPosition(tempX, tempY, pos.Z);
    }

    /// <summary>The bearing in degrees of <paramref name="from"/> seen from <paramref name="to"/>.</summary>
    public float GetAngle(Vec3 from, Vec3 to)
    {
        var dx = from.X - to.X;
        var dy = from.Y - to.Y;
        var dist = MathF.Sqrt(dx * dx + dy * dy);
        if (dy == 0f) return dx < 0f ? 180f : 0f;
        if (dist == 0f) return 0f;
        var angle = MathF.Acos(dx / dist) * 180f / MathF.PI;
        return dy < 0f ? -angle : angle;
    }
}
