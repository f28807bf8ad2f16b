namespace MapleLane.Engine.Rendering;

/// <summary>
/// A straight band of <see cref="Width"/> world units from <see cref="Start"/> to <see cref="End"/>, drawn among the
/// world sprites by (sorting order, z far to near). Points are world positions, or local to the node when
/// <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineView : Component, IRegisteredComponent
{
    /// <summary>Name of the 1×1 white texture lines are drawn with (renderers may recognise it).</summary>
    public const string TextureName = "engine:line";

    public Vec3 Start { get; set; }
    public Vec3 End { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.04f;
    public ColorF Color { get; set; } = ColorF.White;
    public int SortingOrder { get; set; }
    public Material Material { get; set; } = new();

    internal long Sequence;
    /// <summary>Where the context's list of views holds this one (-1 when not registered).</summary>
    internal int RegistrySlot = -1;

    public Vec3 WorldStart => UseWorldSpace ? Start : Node.TransformPoint(Start);
    public Vec3 WorldEnd => UseWorldSpace ? End : Node.TransformPoint(End);

    /// <summary>The band's world corners: start-left, end-left, end-right, start-right; false when the line has no length or width.</summary>
    public bool Corners(Span<Vec2> into)
    {
        var a = WorldStart;
        var b = WorldEnd;
        var d = new Vec2(b.X - a.X, b.Y - a.Y);
        var len = d.Length();
        if (len <= 1e-6f || Width <= 0 || !float.IsFinite(len)) return false;
        var n = new Vec2(-d.Y, d.X) * (Width * 0.5f / len);
        var a2 = new Vec2(a.X, a.Y);
        var b2 = new Vec2(b.X, b.Y);
        into[0] = a2 - n;
        into[1] = b2 - n;
        into[2] = b2 + n;
        into[3] = a2 + n;
        return true;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (LineView)source;
        Start = s.Start;
        End = s.End;
        UseWorldSpace = s.UseWorldSpace;
        Width = s.Width;
        Color = s.Color;
        SortingOrder = s.SortingOrder;
        Material = s.Material.Clone();
    }
}
