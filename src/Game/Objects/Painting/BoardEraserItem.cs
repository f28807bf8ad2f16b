/*
 * Each drag step wipes the board under the finger, around the eraser's own position; without a
 * collider at Init nothing is wiped.
 */
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Painting;

/// <summary>An eraser dragged over a paint board wipes a rectangle its own size back to white.</summary>
public class BoardEraserItem : BaseItem
{
    public float width;
    public float height;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        if (coll == null) return;
        width = coll.Size.X;
        height = coll.Size.Y;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        if (coll == null) return;
        var board = PaintBrushItem.BoardAt(touchEventData.curPos);
        if (board == null) return;
        var p = GetPosition();
        // The position is the rectangle's bottom centre: at (3, 1), size 1 x 0.5 wipes (2.5, 1) to
        // (3.5, 1.5).
        board.Eraser(new Vec2(p.X - width / 2f, p.Y), new Vec2(p.X + width / 2f, p.Y + height));
    }
}
