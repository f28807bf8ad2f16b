namespace MapleLane.Engine.Physics;

/// <summary>
/// A uniform hash grid over the colliders' world bounds. A collider moves between cells only when its cell range
/// changes; buckets keep their capacity, so a steady scene allocates nothing. Boxes spanning many cells (ground strips,
/// large areas) sit in one list that every query scans.
/// </summary>
internal sealed class BroadPhaseGrid
{
    public const float CellSize = 2f;
    const int MaxCellsPerCollider = 64;

    readonly Dictionary<long, List<BoxCollider>> cells = new();
    readonly List<BoxCollider> large = new();

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>
    /// Cells beyond this (about two billion units out) are this one: a box at any distance, or at no number at all, covers
    /// a bounded range of cells, and the loops over a range can never step past int.MaxValue into a range without end.
    /// </summary>
    const int MaxCell = 1 << 30;

    static int Cell(float v)
    {
        var c = MathF.Floor(v / CellSize);
        if (c >= MaxCell) return MaxCell;
        return c > -MaxCell ? (int)c : -MaxCell;   // NaN lands here too
    }

    public static void CellRange(RectF r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(r.X); y0 = Cell(r.Y); x1 = Cell(r.XMax); y1 = Cell(r.YMax);
    }

    public void Move(BoxCollider c)
    {
        CellRange(c.WorldBox.Bounds, out var x0, out var y0, out var x1, out var y1);
        var isLarge = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider;
        if (c.InGrid && c.InLargeList == isLarge && (isLarge
            || (x0 == c.CellX0 && y0 == c.CellY0 && x1 == c.CellX1 && y1 == c.CellY1)))
            return;
        Remove(c);
        c.InGrid = true;
        c.InLargeList = isLarge;
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        if (isLarge) { large.Add(c); return; }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                if (!cells.TryGetValue(Key(x, y), out var bucket))
                    cells[Key(x, y)] = bucket = new List<BoxCollider>(4);
                bucket.Add(c);
            }
    }

    public void Remove(BoxCollider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InLargeList) { large.Remove(c); return; }
        for (var x = c.CellX0; x <= c.CellX1; x++)
            for (var y = c.CellY0; y <= c.CellY1; y++)
                if (cells.TryGetValue(Key(x, y), out var bucket))
                    bucket.Remove(c);
    }

    /// <summary>Adds every collider whose cells meet the rectangle to <paramref name="into"/>, each once (marked with <paramref name="mark"/>).
    /// False when the rectangle covers more cells than <paramref name="maxCells"/>: the caller scans everything instead.</summary>
    public bool Query(RectF r, int mark, List<BoxCollider> into, int maxCells)
    {
        CellRange(r, out var x0, out var y0, out var x1, out var y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > maxCells) return false;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                if (!cells.TryGetValue(Key(x, y), out var bucket)) continue;
                foreach (var c in bucket)
                {
                    if (c.QueryMark == mark) continue;
                    c.QueryMark = mark;
                    into.Add(c);
                }
            }
        foreach (var c in large)
        {
            if (c.QueryMark == mark) continue;
            c.QueryMark = mark;
            into.Add(c);
        }
        return true;
    }
}
