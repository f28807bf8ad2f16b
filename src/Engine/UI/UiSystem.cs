/*
 * Hit testing and drawing walk the node tree with the same recursion, from each canvas root down,
 * computing every child's rectangle and matrix on the way, so the graphic drawn last is also the
 * first one hit. ProcessInput feeds each touch to Process, which raycasts it, searches upwards
 * from the front-most node for one that handles the event, and sends it there. What a finger
 * pressed, hovers and drags is remembered per finger id between frames. Draw stores the backend
 * and the current canvas in fields that the drawing helpers read, so those helpers work only while
 * Draw is running.
 */
using System.Numerics;
using MapleLane.Engine.Input;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.UI;

/// <summary>
/// The user-interface canvases of one engine context (root nodes with a <see cref="Canvas"/>): lays them out for the
/// window, hit-tests them, turns the frame's touches into pointer events, and draws them after the world.
/// </summary>
public sealed class UiSystem : IRenderLayer
{
    /// <summary>
    /// What one finger carries from frame to frame. The state stays in the dictionary after release
    /// and serves the next touch with the same id, so Process must reset it on both press and
    /// release.
    /// </summary>
    sealed class PointerState(int fingerId)
    {
        /// <summary>
        /// One instance is reused for all events of this finger; a handler that keeps a reference
        /// will see its values change with later touches.
        /// </summary>
        public readonly PointerEvent Event = new() { FingerId = fingerId };
        public List<SceneNode> Hovered = new();
        public List<SceneNode> Scratch = new();
        /// <summary>
        /// The node that would take the click, found at press time. The release must resolve to the
        /// same node for a click to be sent.
        /// </summary>
        public SceneNode? ClickTarget;
        /// <summary>
        /// The exact node hit at press time, which may lie below the handlers found. Its behaviours
        /// get the drag moves even when an ancestor is the drag target.
        /// </summary>
        public SceneNode? PressHit;
    }

    /// <summary>
    /// Stands for "no mask yet" and is recognised by its X of minus infinity. Its far edges cannot
    /// be computed, since minus infinity plus infinity is NaN, so test it with IsNoClip before any
    /// edge arithmetic.
    /// </summary>
    static readonly RectF NoClip = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    readonly EngineContext context;
    readonly Dictionary<int, PointerState> pointers = new();
    readonly List<RaycastResult> hits = new();
    /// <summary>
    /// Drawn for images without a sprite, so that their colour alone shows.
    /// </summary>
    readonly Texture white = new(1, 1, [255, 255, 255, 255], "ui-white");
    IRenderBackend? backend;
    Canvas? drawing;

    internal UiSystem(EngineContext context) => this.context = context;

    /// <summary>The font chain of texts that name none (the game's font once it is loaded).</summary>
    public Assets.FontAsset? DefaultFont { get; set; }

    public int Order => 0;

    int ScreenWidth => context.Services.SystemInfo.ScreenWidth;
    int ScreenHeight => context.Services.SystemInfo.ScreenHeight;

    // ---- hit tests ----

    /// <summary>The graphics under a screen point (pixels, y up) on every canvas that takes pointers, front-most first.</summary>
    public void Raycast(Vec2 screen, List<RaycastResult> into)
    {
        into.Clear();
        var roots = context.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i].Get<Canvas>();
            if (canvas == null || !roots[i].ActiveInHierarchy) continue;
            var raycaster = roots[i].Get<GraphicRaycaster>();
            // A canvas without an enabled raycaster is still drawn but takes no pointers.
            if (raycaster is not { Enabled: true }) continue;
            RaycastCanvas(canvas, screen, into);
        }
        // Canvases and nodes were appended back to front, so one reversal of the whole list puts
        // the front first. Roots A (a1, a2) and B (b1) give a1, a2, b1, and then b1, a2, a1.
        into.Reverse();
    }

    /// <summary>True when a graphic that takes pointers lies under the screen point.</summary>
    public bool IsPointerOverUi(Vec2 screen)
    {
        Raycast(screen, hits);
        var any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    /// <summary>
    /// True when a press at the screen point would reach <paramref name="node"/>: the front-most graphic under it is the
    /// node or lies inside it, and the node is the first on the way up that takes the click or the press (a screen
    /// still covered by another, or fading in behind a curtain, is not reached).
    /// </summary>
    public bool PressReaches(Vec2 screen, SceneNode node)
    {
        Raycast(screen, hits);
        var hit = hits.Count > 0 ? hits[0].Node : null;
        hits.Clear();
        return hit != null && (FindHandler(hit, PointerEventKind.PointerClick) == node || FindHandler(hit, PointerEventKind.PointerDown) == node);
    }

    /// <summary>Appends the canvas's graphics under the point in draw order (back first).</summary>
    internal void RaycastCanvas(Canvas canvas, Vec2 screen, List<RaycastResult> into)
    {
        canvas.ScreenWidth = ScreenWidth;
        canvas.ScreenHeight = ScreenHeight;
        if (!canvas.Enabled) return;
        HitNode(canvas.Node, Matrix4x4.Identity, canvas.RootRect, canvas.ScreenToCanvas(screen), into);
    }

    /// <summary>
    /// The rectangle is in the node's own space and m leads from there to canvas space. The point
    /// stays in canvas space all the way down and is brought into local space anew at each node.
    /// </summary>
    static void HitNode(SceneNode node, Matrix4x4 m, RectF rect, Vec2 point, List<RaycastResult> into)
    {
        if (!node.ActiveSelf) return;
        // Drops the whole subtree, not just this node. Alpha plays no part here: a fully
        // transparent group still takes hits as long as it blocks raycasts.
        if (node.Get<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return;
        var local = Matrix4x4.Invert(m, out var inv) ? Vector2.Transform(point, inv) : point;
        // Outside the mask the children are skipped too, so content scrolled out of view cannot be
        // pressed.
        if (node.Get<RectMask>() is { Enabled: true } && !rect.Contains(local)) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic { Enabled: true, RaycastTarget: true } g && rect.Contains(local))
                into.Add(new RaycastResult(node, g));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child without a RectNode gets an empty rectangle, and its own children are then
            // laid out against that empty one.
            var childRect = child.Get<RectNode>()?.Apply(rect) ?? default;
            HitNode(child, child.LocalMatrix * m, childRect, point, into);
        }
    }

    // ---- pointer events ----

    /// <summary>Sends the pointer events of this frame's touches; the context runs it right after reading input.</summary>
    internal void ProcessInput()
    {
        var touches = context.Input.Current;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!pointers.TryGetValue(t.FingerId, out var st))
            {
                st = new PointerState(t.FingerId);
                pointers[t.FingerId] = st;
            }
            Process(st, t);
        }
    }

    float DragThreshold()
    {
        // The first root with an enabled event system decides; the default applies when there is
        // none. The value is compared with a distance in screen pixels.
        var roots = context.RootList;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Get<EventSystem>() is { Enabled: true } es) return es.DragThreshold;
        return EventSystem.DefaultDragThreshold;
    }

    void Process(PointerState st, TouchInput t)
    {
        var e = st.Event;
        // Read before the position is overwritten, because Delta is the step from the last frame.
        // A new press sets Delta to zero instead, as the old position belongs to an earlier touch.
        var previous = e.Position;
        e.Position = t.Position;
        Raycast(t.Position, hits);
        var hit = hits.Count > 0 ? hits[0].Node : null;
        // The scratch list of hits must not keep a closed screen's graphics (and their atlases) alive.
        hits.Clear();
        e.Hit = hit;
        switch (t.Phase)
        {
            case TouchInputPhase.Began:
                e.PressPosition = t.Position;
                e.Delta = Vec2.Zero;
                e.Dragging = false;
                e.Used = false;
                e.EligibleForClick = true;
                UpdateHover(st, hit);
                var down = FindHandler(hit, PointerEventKind.PointerDown);
                if (down != null) Send(down, PointerEventKind.PointerDown, e);
                if (hit != null) CallBehaviours(hit, e, press: true);
                // The click and drag targets are looked up after the press handlers ran, so a
                // component that a press handler disabled is no longer found.
                st.ClickTarget = FindHandler(hit, PointerEventKind.PointerClick);
                // A node that takes only clicks still becomes the press target, so it can receive
                // the PointerUp.
                e.PressTarget = down ?? st.ClickTarget;
                e.DragTarget = FindHandler(hit, PointerEventKind.Drag) ?? FindHandler(hit, PointerEventKind.BeginDrag);
                st.PressHit = hit;
                break;
            case TouchInputPhase.Moved:
            case TouchInputPhase.Stationary:
                e.Delta = t.Position - previous;
                UpdateHover(st, hit);
                // The distance runs from the press point, not from the last frame, so slow
                // movement adds up: with a threshold of 10 and steps of 4 in one direction, the
                // drag begins on the third step, at 12. Without a drag target the touch stays
                // eligible for a click however far it moves.
                if (!e.Dragging && e.DragTarget != null && Vector2.Distance(t.Position, e.PressPosition) >= DragThreshold())
                {
                    e.Dragging = true;
                    e.EligibleForClick = false;
                    // The pressed element is released when another node takes over the drag, and
                    // is then forgotten so that it gets no second PointerUp. If it is the drag
                    // target itself, its PointerUp comes when the finger lifts.
                    if (e.PressTarget != null && e.PressTarget != e.DragTarget)
                    {
                        Send(e.PressTarget, PointerEventKind.PointerUp, e);
                        e.PressTarget = null;
                    }
                    Send(e.DragTarget, PointerEventKind.BeginDrag, e);
                }
                // Runs in the same frame as BeginDrag, so the step that crossed the threshold is
                // also sent as a Drag. A resting finger sends none.
                if (e.Dragging && e.Delta != Vec2.Zero && e.DragTarget != null)
                {
                    Send(e.DragTarget, PointerEventKind.Drag, e);
                    if (st.PressHit != null) CallBehaviours(st.PressHit, e, press: false);
                }
                break;
            // Covers Ended and any other closing phase, but only Ended can click. The order is
            // PointerUp, click, EndDrag, then the hover exits; the targets are cleared last so
            // that handlers can still read them and no closed node is kept alive afterwards.
            default:
                e.Delta = t.Position - previous;
                if (e.PressTarget != null) Send(e.PressTarget, PointerEventKind.PointerUp, e);
                if (t.Phase == TouchInputPhase.Ended && e.EligibleForClick && st.ClickTarget != null
                    && FindHandler(hit, PointerEventKind.PointerClick) == st.ClickTarget)
                    Send(st.ClickTarget, PointerEventKind.PointerClick, e);
                if (e.Dragging && e.DragTarget != null) Send(e.DragTarget, PointerEventKind.EndDrag, e);
                UpdateHover(st, null);
                e.PressTarget = null;
                e.DragTarget = null;
                e.Dragging = false;
                e.EligibleForClick = false;
                st.ClickTarget = null;
                st.PressHit = null;
                e.Hit = null;
                break;
        }
    }

    /// <summary>Exit for the elements the pointer left, enter for those it reached (the hit element and its ancestors).</summary>
    void UpdateHover(PointerState st, SceneNode? hit)
    {
        var now = st.Scratch;
        now.Clear();
        // The chain holds the hit node and all its ancestors, so moving from Panel/A to Panel/B
        // sends an exit to A and an enter to B, but nothing to Panel.
        for (var n = hit; n != null; n = n.Parent) now.Add(n);
        foreach (var old in st.Hovered)
            if (!now.Contains(old)) Send(old, PointerEventKind.PointerExit, st.Event);
        foreach (var n in now)
            if (!st.Hovered.Contains(n)) Send(n, PointerEventKind.PointerEnter, st.Event);
        (st.Hovered, st.Scratch) = (now, st.Hovered);
        // The list of what was hovered before is scratch now: it must not keep a closed screen's nodes alive.
        st.Scratch.Clear();
    }

    static SceneNode? FindHandler(SceneNode? from, PointerEventKind kind)
    {
        for (var n = from; n != null; n = n.Parent)
            if (HasHandler(n, kind)) return n;
        return null;
    }

    static bool HasHandler(SceneNode node, PointerEventKind kind)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHandler h && comps[i].Enabled && h.HandlesPointer(kind)) return true;
        return false;
    }

    void Send(SceneNode node, PointerEventKind kind, PointerEvent e)
    {
        // An earlier event of the same touch may have destroyed the node, for example a PointerUp
        // handler that closes the screen before the click is sent.
        if (!node.IsAlive) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPointerHandler h || !comps[i].Enabled || !h.HandlesPointer(kind)) continue;
            // A failing handler is logged and passed over, so the remaining components and touches
            // still get their events.
            try { h.OnPointer(kind, e); }
            catch (Exception ex) { context.Logger.Error($"{comps[i].GetType().Name} {kind} on {node.Path} failed: {ex}"); }
        }
    }

    /// <summary>
    /// Reaches only behaviours on the given node itself; unlike the handler events, nothing is
    /// searched for further up.
    /// </summary>
    void CallBehaviours(SceneNode node, PointerEvent e, bool press)
    {
        if (!node.IsAlive) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (press) b.CallPress(e);
                else b.CallDragMove(e);
            }
            catch (Exception ex) { context.Logger.Error($"{b.GetType().Name}.{(press ? "OnPress" : "OnDragMove")} on {node.Path} failed: {ex}"); }
        }
    }

    // ---- drawing ----

    public void Draw(IRenderBackend b, EngineContext ctx)
    {
        backend = b;
        var roots = context.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i].Get<Canvas>();
            if (canvas is not { Enabled: true } || !roots[i].ActiveInHierarchy) continue;
            canvas.ScreenWidth = b.Width;
            canvas.ScreenHeight = b.Height;
            drawing = canvas;
            DrawNode(canvas.Node, Matrix4x4.Identity, canvas.RootRect, 1f, NoClip);
        }
        b.SetClip(null);
        backend = null;
        drawing = null;
    }

    void DrawNode(SceneNode node, Matrix4x4 m, RectF rect, float alpha, RectF clip)
    {
        if (!node.ActiveSelf) return;
        // Group alphas multiply down the tree: a group at 0.5 inside another at 0.5 draws at 0.25.
        // At zero the whole subtree is skipped.
        if (node.Get<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0f) return;
        if (node.Get<RectMask>() is { Enabled: true })
        {
            var outer = clip;
            clip = Intersect(clip, PixelBounds(rect, m));
            backend!.SetClip(clip);
            DrawContent(node, m, rect, alpha, clip);
            // Siblings drawn next must not inherit this mask, so the outer clip is put back. The
            // infinite rectangle is passed to the backend as null.
            backend.SetClip(IsNoClip(outer) ? null : outer);
            return;
        }
        DrawContent(node, m, rect, alpha, clip);
    }

    void DrawContent(SceneNode node, Matrix4x4 m, RectF rect, float alpha, RectF clip)
    {
        // A node's own graphics come before its children, which therefore cover it; HitNode keeps
        // the same order.
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiImage { Enabled: true } img: DrawImage(img, m, rect, alpha); break;
                case UiText { Enabled: true } txt: DrawText(txt, m, rect, alpha); break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childRect = child.Get<RectNode>()?.Apply(rect) ?? default;
            DrawNode(child, child.LocalMatrix * m, childRect, alpha, clip);
        }
    }

    static bool IsNoClip(RectF r) => float.IsNegativeInfinity(r.X);

    static RectF Intersect(RectF a, RectF b)
    {
        // Only the first argument can be the unlimited clip, as the second is a mask's computed
        // pixel box. Rectangles that do not overlap give a size of zero, never a negative one, so
        // everything inside is clipped away.
        if (IsNoClip(a)) return b;
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Canvas space has its origin at the screen centre with y up, while the result counts from the
    /// top left with y down. At scale 2 on an 800 by 600 screen, (10, 20) becomes (420, 260).
    /// </summary>
    Vec2 ToPixels(Vec2 canvasPoint)
    {
        var s = drawing!.ScaleFactor;
        return new Vec2(canvasPoint.X * s + drawing.ScreenWidth / 2f, drawing.ScreenHeight / 2f - canvasPoint.Y * s);
    }

    RectF PixelBounds(RectF rect, Matrix4x4 m)
    {
        Span<Vec2> c = stackalloc Vec2[4];
        Corners(rect, m, c);
        // The minimum and maximum over all four corners are needed because y is flipped and the
        // node may be rotated; the result is then the upright box around it.
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (var i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Pixel corners of a local rectangle: lower-left, lower-right, upper-right, upper-left.</summary>
    void Corners(RectF r, Matrix4x4 m, Span<Vec2> into)
    {
        into[0] = ToPixels(Vector2.Transform(new Vec2(r.X, r.Y), m));
        into[1] = ToPixels(Vector2.Transform(new Vec2(r.XMax, r.Y), m));
        into[2] = ToPixels(Vector2.Transform(new Vec2(r.XMax, r.YMax), m));
        into[3] = ToPixels(Vector2.Transform(new Vec2(r.X, r.YMax), m));
    }

    void DrawImage(UiImage img, Matrix4x4 m, RectF rect, float alpha)
    {
        var color = img.Color * img.Material.Tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = img.Sprite;
        var texture = sprite?.Texture ?? white;
        var src = sprite?.Rect ?? new RectI(0, 0, 1, 1);
        // Rectangle and source are cut by the same fraction, so a partial fill uncovers the
        // picture instead of squeezing it. A quarter of a 200 wide rectangle with a 64 pixel
        // source is 50 units showing 16 pixels; at least one source pixel is kept.
        if (img.FillMethod != ImageFillMethod.None)
        {
            var f = img.FillAmount;
            if (f <= 0f) return;
            if (img.FillMethod == ImageFillMethod.Horizontal)
            {
                var w = rect.Width * f;
                var sw = Math.Max(1, (int)MathF.Round(src.Width * f));
                rect = img.FillFromEnd ? new RectF(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
                src = img.FillFromEnd ? new RectI(src.X + src.Width - sw, src.Y, sw, src.Height) : src with { Width = sw };
            }
            else
            {
                var h = rect.Height * f;
                var sh = Math.Max(1, (int)MathF.Round(src.Height * f));
                // Texture rows run from the top: the bottom part of the picture is the end of its rectangle.
                rect = img.FillFromEnd ? new RectF(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
                // Filling from the bottom with 0.25 of a 40 row source starting at row 0 takes 10
                // rows from row 30 on.
                src = img.FillFromEnd ? src with { Height = sh } : new RectI(src.X, src.Y + src.Height - sh, src.Width, sh);
            }
        }
        Span<Vec2> corners = stackalloc Vec2[4];
        Corners(rect, m, corners);
        backend!.DrawQuad(texture, src, corners, color.ToRgba32(), img.Material);
    }

    void DrawText(UiText txt, Matrix4x4 m, RectF rect, float alpha)
    {
        if (string.IsNullOrEmpty(txt.Text)) return;
        var color = txt.Color * txt.Material.Tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f) return;
        // The length of the transformed y axis is the node's total vertical scale, which rotation
        // leaves unchanged. Font size 32 at node scale 0.5 and canvas scale 1.5 gives 24 pixels;
        // text under one pixel is not drawn.
        var scaleY = new Vec2(m.M21, m.M22).Length();
        var size = txt.FontSize * scaleY * drawing!.ScaleFactor;
        if (size < 1f) return;
        backend!.DrawTextBox(txt.Font ?? DefaultFont, txt.Text, PixelBounds(rect, m), size, color.ToRgba32(), txt.Alignment, txt.Wrap);
    }
}
