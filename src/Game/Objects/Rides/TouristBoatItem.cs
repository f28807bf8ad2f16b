using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Rides;

/// <summary>
/// A sightseeing boat: it bobs on the water and, at each tap, sails slowly between its mooring and a second landing
/// 19 units to the left. It keeps the landing it is at (or heading for) and its mooring across saves.
/// </summary>
public class TouristBoatItem : BaseItem
{
    public enum Point { Origin = 0, End = 1 }

    public const float MOVE_DIST = 19f;

    public Point point;
    public bool isMoving;
    public float moveSpeed = 0.5f;
    public float startX;
    public float endX;
    public float curX;
    public float floatTimer;
    public new float floatRange = 0.1f;
    public float originalModelY;
    public float originalX;
    public float originalY;
    public float originalPlaceX;
    public float originalPlaceY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        originalModelY = model?.LocalPosition.Y ?? 0f;
        point = (Point)data.state;
    }

    public override void ResetState()
    {
        base.ResetState();
        var p = GetPosition();
        originalX = p.X;
        originalY = p.Y;
        var lp = Node.LocalPosition;
        originalPlaceX = lp.X;
        originalPlaceY = lp.Y;
        SetBoatX(point == Point.End ? originalX - MOVE_DIST : originalX);
    }

    public void SetBoatX(float val)
    {
        curX = val;
        var p = Node.Position;
        Node.Position = new Vec3(val, p.Y, p.Z);
        if (waterLine != null)
        {
            var w = waterLine.Position;
            waterLine.Position = new Vec3(val, w.Y, w.Z);
        }
    }

    public void SetPoint(int val)
    {
        if ((Point)val == point) return;
        point = (Point)val;
        var x = point == Point.End ? originalX - MOVE_DIST : originalX;
        var p = Node.Position;
        Node.Position = new Vec3(x, originalY, p.Z);
        curX = x;
    }

    public void LateUpdateFloat()
    {
        if (model == null) return;
        floatTimer += Clock.FrameTime;
        var lp = model.LocalPosition;
        model.LocalPosition = new Vec3(lp.X, originalModelY + floatRange * MathF.Sin(floatTimer), lp.Z);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isMoving) return;
        isMoving = true;
        if (point == Point.End)
        {
            startX = originalX - MOVE_DIST;
            endX = originalX;
            point = Point.Origin;
            FlipHorizontal(false);
        }
        else
        {
            startX = originalX;
            endX = originalX - MOVE_DIST;
            point = Point.End;
            FlipHorizontal(true);
        }
        curX = startX;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null) return;
        LateUpdateFloat();
        if (!isMoving) return;
        var step = moveSpeed * Clock.FrameTime;
        if (endX < startX)
        {
            curX -= step;
            if (curX <= endX) { curX = endX; isMoving = false; }
        }
        else
        {
            curX += step;
            if (curX >= endX) { curX = endX; isMoving = false; }
        }
        SetBoatX(curX);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.PLACE_X] = R.Text5(originalPlaceX);
        obj[A.PLACE_Y] = R.Text5(originalPlaceY);
        obj[A.STATE] = R.Int((int)point);
        // A boat on no platform is rebuilt from its saved world position: store its mooring there, not where it is
        // now, or every reload at the second landing would move the mooring 19 units further left.
        if (parentItem == null && archiveData!.layer == GameConst.LAYER_SCENE) obj[A.X] = R.Text5(originalX);
    }
}
