namespace MapleLane.Engine.UI;

/// <summary>
/// Where the user interface's buttons are on the screen: every active element that takes presses or clicks, with its
/// rectangle in screen pixels. Tests use it to check that every button lies inside the window at any window shape,
/// and the desktop host reports it for scripted runs.
/// </summary>
public static class UiProbe
{
    /// <summary>One pressable element: its path below its canvas, its screen rectangle (pixels, y up) and its node.</summary>
    public readonly record struct Target(string Path, RectF Screen, SceneNode Node)
    {
        public Vec2 Center => Screen.Center;
    }

    /// <summary>Every active pressable element; with <paramref name="reachable"/> only those a press at their centre reaches now.</summary>
    public static List<Target> Targets(EngineContext context, bool reachable = false)
    {
        var found = new List<Target>();
        var roots = context.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var canvas = root.Get<Canvas>();
            if (canvas == null || !root.ActiveInHierarchy) continue;
            foreach (var child in root.Children) Walk(child, child.Name, canvas, found);
        }
        if (reachable) found.RemoveAll(t => !context.Ui.PressReaches(t.Center, t.Node));
        return found;
    }

    static void Walk(SceneNode node, string path, Canvas canvas, List<Target> found)
    {
        if (!node.ActiveInHierarchy) return;
        if (IsPressable(node) && node.Get<RectNode>() is { } rectNode)
        {
            var r = rectNode.Rect;
            var a = canvas.CanvasToScreen(node.TransformPoint(new Vec2(r.X, r.Y)));
            var b = canvas.CanvasToScreen(node.TransformPoint(new Vec2(r.XMax, r.YMax)));
            found.Add(new Target(path, new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)), node));
        }
        foreach (var child in node.Children) Walk(child, path + "/" + child.Name, canvas, found);
    }

    static bool IsPressable(SceneNode node)
    {
        foreach (var c in node.Components)
            if (c is IPointerHandler h && c.Enabled && (h.HandlesPointer(PointerEventKind.PointerClick) || h.HandlesPointer(PointerEventKind.PointerDown)))
                return true;
        return false;
    }
}
