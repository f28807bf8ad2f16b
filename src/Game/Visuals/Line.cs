/*
 * Copies the positions of two nodes into the line renderer on every frame, so the line follows
 * them as they move. OnFirstFrame looks the renderer up; without it, or once either point is
 * missing or destroyed, OnFrame leaves everything as it is.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;

namespace MapleLane.Game.Visuals;

/// <summary>Keeps its node's line drawn from <see cref="point1"/> to <see cref="point2"/> (ropes set the second point).</summary>
public sealed class Line : Behaviour
{
    public SceneNode? point1;
    public SceneNode? point2;
    public LineView? line;

    protected override void OnFirstFrame()
    {
        line = Node.Get<LineView>();
        if (line == null)
        {
            Trace.LogWarning("Line: no line renderer on this object", Node);
            return;
        }
        line.Width = 0.04f;
        line.UseWorldSpace = true;
    }

    protected override void OnFrame()
    {
        if (line == null || point1 == null || point2 == null || point1.IsDestroyed || point2.IsDestroyed) return;
        line.Start = point1.Position;
        line.End = point2.Position;
    }

    /// <summary>
    /// The renderer is not taken over: OnFirstFrame looks up the one on the copy's own node.
    /// </summary>
    protected override void CopyFrom(Component source)
    {
        var s = (Line)source;
        point1 = s.point1;
        point2 = s.point2;
    }
}
