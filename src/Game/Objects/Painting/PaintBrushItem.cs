using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Painting;

/// <summary>A paintbrush dragged over a paint board paints in its own colour.</summary>
public class PaintBrushItem : BaseItem
{
    public PaintBoardItem? targetBoard;

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        CheckPaintBoard(touchEventData);
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        CheckPaintBoard(touchEventData);
    }

    /// <summary>Continues on the targeted board, or starts a stroke on the front-most board under the finger.</summary>
    public void CheckPaintBoard(TouchEventData touchEventData)
    {
        if (targetBoard != null && Exists(targetBoard))
        {
            targetBoard.PaintMove(touchEventData, itemData.color);
            return;
        }
        targetBoard = null;
        // Only the board that will also end the stroke starts one: a board left with a finger that never lifts
        // would ignore the child's own finger from then on.
        var board = BoardAt(touchEventData.curPos);
        if (board == null) return;
        targetBoard = board;
        board.PaintDown(touchEventData, itemData.color);
    }

    /// <summary>The front-most paint board whose model is under <paramref name="at"/>.</summary>
    public static PaintBoardItem? BoardAt(Vec2 at)
    {
        foreach (var hit in Physics.RaycastAll(at, Vec2.Zero, 15f, 1 << LayerConst.ITEM))
        {
            var board = hit.Collider.Node.Parent?.Get<PaintBoardItem>();
            if (board != null && board.itemData.scriptType == ItemScriptTypeConst.PAINT_BOARD) return board;
        }
        return null;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (targetBoard == null) return;
        if (Exists(targetBoard)) targetBoard.PaintUp(touchEventData, itemData.color);
        targetBoard = null;
    }
}
