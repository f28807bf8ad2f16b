/*
 * Tests the UI system on a headless host: layout, hit testing, pointer events, scrolling, text and
 * image drawing. The constructor builds a canvas, Element hangs rectangles under it, and Px turns
 * canvas points into screen pixels. Layout and hits are read through Hits or the nodes, drawing
 * through the renderer's recorded calls, and input by Touch or Release, each followed by a Frame
 * that processes it. Listen writes events in order to a shared list, which tests clear between
 * gestures.
 */
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;

namespace MapleLane.Engine.Tests.UI;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the host, canvas
/// and event list are not shared between cases.
/// </summary>
public sealed class CanvasTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the host is up when the canvas nodes
    /// are created.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.Start(HeadlessHost.TestOptions());
    readonly SceneNode canvas;
    readonly List<string> events = new();

    public CanvasTests()
    {
        canvas = new SceneNode("Canvas");
        var c = canvas.Add<Canvas>();
        c.ReferenceWidth = 1600;
        c.ReferenceHeight = 900;
        canvas.Add<RectNode>();
        canvas.Add<GraphicRaycaster>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds a child of fixed size whose pos is measured from the parent's centre. With image true
    /// it also gets a UiImage, which makes it visible and able to be hit.
    /// </summary>
    static SceneNode Element(SceneNode parent, string name, Vec2 pos, Vec2 size, bool image = true)
    {
        var n = new SceneNode(name);
        n.SetParent(parent, keepWorld: false);
        n.Add<RectNode>().SetFixed(new Vec2(0.5f, 0.5f), size, pos);
        if (image) n.Add<UiImage>();
        return n;
    }

    /// <summary>
    /// Records events as "name:kind" in the order they arrive. PointerEnter is left out, so the
    /// expected lists begin with PointerDown.
    /// </summary>
    void Listen(SceneNode n)
    {
        var t = n.Add<PointerTrigger>();
        foreach (var kind in Enum.GetValues<PointerEventKind>())
            if (kind is not PointerEventKind.PointerEnter)
                t.Add(kind, _ => events.Add(n.Name + ":" + kind));
    }

    /// <summary>Screen pixels (y up) of a canvas point; the canvas is 1:1 with its centre at (800, 450).</summary>
    static Vec2 Px(float x, float y) => new(800 + x, 450 + y);

    List<RaycastResult> Hits(Vec2 px)
    {
        var list = new List<RaycastResult>();
        host.Engine.Ui.Raycast(px, list);
        return list;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0f, 0f, 100f, 50f)]       // centred fixed size
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, -800f, -450f, 100f, 50f)]         // lower-left anchor, pivot at the centre
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1600f, 900f)]                // stretched over the parent
    [InlineData(0f, 0f, 1f, 1f, 10f, 0f, -40f, -20f, 10f, 0f, 1560f, 880f)]          // stretched with an inset
    [InlineData(1f, 1f, 1f, 1f, -20f, 5f, 40f, 40f, 780f, 455f, 40f, 40f)]           // upper-right anchor, offset
    public void RectanglesFollowAnchorsPivotPositionAndSize(float aminX, float aminY, float amaxX, float amaxY, float posX, float posY,
        float sizeX, float sizeY, float pivotX, float pivotY, float w, float h)
    {
        var n = Element(canvas, "e", default, default);
        var r = n.Get<RectNode>()!;
        r.AnchorMin = new Vec2(aminX, aminY);
        r.AnchorMax = new Vec2(amaxX, amaxY);
        r.AnchoredPosition = new Vec2(posX, posY);
        // The size is added to the span between the anchors: stretched over 1600 with -40 it gives
        // 1560, while with both anchors on one point it is the size itself.
        r.SizeDelta = new Vec2(sizeX, sizeY);
        // The rectangle is relative to the element's own pivot, here the centre, so it starts at
        // minus half its size wherever the element stands.
        Assert.Equal(new RectF(-w / 2, -h / 2, w, h), r.Rect);
        Hits(Px(0, 0));   // a hit test lays the canvas out
        // The local position is where the pivot lies from the parent's centre: the upper-right
        // anchor (800, 450) offset by (-20, 5) gives (780, 455).
        Assert.Equal(new Vec3(pivotX, pivotY, 0), n.LocalPosition);
    }

    /// <summary>
    /// The scale is window height over reference height, 450 / 900 = 0.5, and the canvas width is
    /// window width over scale: 800 / 0.5 = 1600, but 1920 / 1 = 1920.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1f, 1600f)]
    [InlineData(800, 450, 0.5f, 1600f)]
    [InlineData(1920, 900, 1f, 1920f)]   // scales with the height: a wider window shows more canvas
    public void TheCanvasScalesWithTheWindow(int width, int height, float scale, float canvasWidth)
    {
        var c = canvas.Get<Canvas>()!;
        host.Renderer.Width = width;
        host.Renderer.Height = height;
        // SetFixed runs again to replace the centre anchor given by Element with the lower-left
        // corner.
        Element(canvas, "corner", Vec2.Zero, new Vec2(100, 100)).Get<RectNode>()!.SetFixed(Vec2.Zero, new Vec2(100, 100), Vec2.Zero);
        host.Render();
        Assert.Equal(scale, c.ScaleFactor, 4);
        Assert.Equal(canvasWidth, c.RootRect.Width, 2);
        // Recorded calls count y downward from the top, so the window's lower edge is at y =
        // height.
        var quad = host.Renderer.Calls.Single(k => k.Kind == "sprite");
        // Anchored at the lower-left corner with its centre there: the quad's centre is the window's lower-left pixel.
        Assert.Equal(new Vec2(0, height), quad.Center);
    }

    [Fact]
    public void HitsComeFrontMostFirstAndRespectRaycastTargets()
    {
        // The point (10, 10) lies inside back, front and label; (150, 0) only inside back, which
        // reaches 200 from the centre; (300, 0) is outside them.
        var back = Element(canvas, "back", Vec2.Zero, new Vec2(400, 400));
        var front = Element(back, "front", Vec2.Zero, new Vec2(100, 100));
        var label = Element(canvas, "label", Vec2.Zero, new Vec2(50, 50), image: false);
        label.Add<UiText>().Text = "hi";   // text takes no pointers unless asked
        Assert.Equal(["front", "back"], Hits(Px(10, 10)).Select(h => h.Node.Name));
        Assert.Equal(["back"], Hits(Px(150, 0)).Select(h => h.Node.Name));
        Assert.Empty(Hits(Px(300, 0)));
        // A graphic that is no raycast target drops out of the hits, and what lies behind it is
        // found instead. Deactivating the node below has the same effect.
        front.Get<UiImage>()!.RaycastTarget = false;
        Assert.Equal(["back"], Hits(Px(10, 10)).Select(h => h.Node.Name));
        front.Get<UiImage>()!.RaycastTarget = true;
        front.SetActive(false);
        Assert.Equal(["back"], Hits(Px(10, 10)).Select(h => h.Node.Name));
        Assert.False(host.Engine.Ui.IsPointerOverUi(Px(300, 0)));
        Assert.True(host.Engine.Ui.IsPointerOverUi(Px(0, 0)));
    }

    [Fact]
    public void ACanvasGroupFadesHidesAndLetsPointersThrough()
    {
        var under = Element(canvas, "under", Vec2.Zero, new Vec2(400, 400));
        var panel = Element(canvas, "panel", Vec2.Zero, new Vec2(400, 400));
        var child = Element(panel, "child", Vec2.Zero, new Vec2(100, 100));
        child.Get<UiImage>()!.Color = new ColorF(1, 1, 1, 0.5f);
        // The group sits on the panel but acts on its child as well.
        var group = panel.Add<CanvasGroup>();

        group.Alpha = 0.5f;
        host.Render();
        // Alphas multiply down the tree: under keeps 255, the panel has 0.5 * 255, drawn as 128,
        // and the child 0.5 * 0.5 * 255 = 63.75, drawn as 64.
        Assert.Equal([255, 128, 64], host.Renderer.Calls.Where(c => c.Kind == "sprite").Select(c => (int)c.Color.A));

        group.Alpha = 0f;   // hidden, but still in the way (a fading curtain blocks touches)
        host.Render();
        // The one remaining call is under; at alpha 0 neither the panel nor its child is drawn.
        Assert.Single(host.Renderer.Calls, c => c.Kind == "sprite");
        Assert.Equal("child", Hits(Px(0, 0))[0].Node.Name);

        // Drawing and blocking are separate settings: this one takes the panel and its child out
        // of the hits.
        group.BlocksRaycasts = false;
        Assert.Equal(["under"], Hits(Px(0, 0)).Select(h => h.Node.Name));
    }

    [Fact]
    public void AMaskClipsHitsAndDrawing()
    {
        var view = Element(canvas, "view", Vec2.Zero, new Vec2(100, 100));
        view.Add<RectMask>();
        Element(view, "wide", Vec2.Zero, new Vec2(600, 100));
        Assert.Equal(["wide", "view"], Hits(Px(0, 0)).Select(h => h.Node.Name));
        // The wide child reaches 300 from the centre, but its masking parent only 50, so a point
        // at 200 hits neither.
        Assert.Empty(Hits(Px(200, 0)));
        host.Render();
        // Clipped to the view's pixels while its subtree draws, then unclipped (restored, and at the end of the canvas).
        Assert.Equal(["clip:" + new RectF(750, 400, 100, 100), "sprite", "sprite", "clip:", "clip:"],
            host.Renderer.Calls.Where(c => c.Kind is "clip" or "sprite").Select(c => c.Kind == "clip" ? "clip:" + c.Name : c.Kind));
        Assert.Null(host.Renderer.Clip);
    }

    [Fact]
    public void AClickNeedsAPressAndReleaseOnTheSameElementWithoutADrag()
    {
        var button = Element(canvas, "button", Vec2.Zero, new Vec2(200, 100));
        Listen(button);
        var clicks = 0;
        button.Add<UiButton>().Clicked += () => clicks++;

        host.Touch(0, Px(0, 0)); host.Frame();
        // A move of 4 pixels stays below the drag threshold, while the 60 used further down passes
        // it.
        host.Touch(0, Px(4, 0)); host.Frame();          // a little wobble is still a tap
        host.Release(0, Px(4, 0)); host.Frame();
        // The click follows PointerUp, and the exit comes last because a lifted finger no longer
        // points at anything.
        Assert.Equal(["button:PointerDown", "button:PointerUp", "button:PointerClick", "button:PointerExit"], events);
        Assert.Equal(1, clicks);

        events.Clear();
        host.Touch(0, Px(0, 0)); host.Frame();
        host.Touch(0, Px(60, 0)); host.Frame();         // turns into a drag over the same button
        host.Touch(0, Px(80, 0)); host.Frame();
        host.Release(0, Px(80, 0)); host.Frame();
        // The first large move yields both BeginDrag and a Drag, the second another Drag. The
        // finger never leaves the button, so it is the drag alone that suppresses the click.
        Assert.Equal(["button:PointerDown", "button:BeginDrag", "button:Drag", "button:Drag", "button:PointerUp", "button:EndDrag", "button:PointerExit"], events);
        Assert.Equal(1, clicks);

        events.Clear();
        host.Touch(0, Px(0, 0)); host.Frame();
        // The button reaches 100 from its centre, so 300 is well outside.
        host.Touch(0, Px(300, 0)); host.Frame();        // leaves the button: exit at once, no click on release
        host.Release(0, Px(300, 0)); host.Frame();
        Assert.Equal("button:PointerDown", events[0]);
        Assert.Contains("button:PointerExit", events);
        Assert.DoesNotContain("button:PointerClick", events);

        events.Clear();
        host.Touch(0, Px(0, 0)); host.Frame();
        // Losing focus ends the press: the button still gets PointerUp, so it cannot stay pressed,
        // but no click.
        host.Engine.SetFocus(false); host.Frame();      // a cancelled press is no click
        Assert.Equal(["button:PointerDown", "button:PointerUp", "button:PointerExit"], events.Where(e => !e.Contains("Drag")));
    }

    /// <summary>A panel whose button closes it; only weak references leave this frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    (WeakReference Panel, WeakReference Image) ClosingPanel()
    {
        // These locals are strong references. With inlining forbidden they end with this method
        // and cannot keep the panel alive in the test's own frame.
        var panel = Element(canvas, "panel", Vec2.Zero, new Vec2(400, 300));
        var button = Element(panel, "close", Vec2.Zero, new Vec2(200, 100));
        // The panel is destroyed inside the click, while the pointer is still handling the event
        // that names it.
        button.Add<UiButton>().Clicked += () => World.Destroy(panel);
        return (new WeakReference(panel), new WeakReference(button.Get<UiImage>()));
    }

    [Fact]
    public void AScreenClosedByItsOwnButtonIsNotKeptByThePointer()
    {
        // The pointer's bookkeeping (hits, hovered elements, the event) must not hold a closed screen and its atlases.
        var (panel, image) = ClosingPanel();
        host.Touch(0, Px(0, 0)); host.Frame();
        host.Release(0, Px(0, 0)); host.Frame();
        // The extra frames let the pointer code replace what it held from the last touch.
        host.Frames(3);
        // The second collection takes objects that were only waiting for their finalizers after
        // the first.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        Assert.False(panel.IsAlive);
        Assert.False(image.IsAlive);
    }

    [Fact]
    public void ADragInAScrollViewScrollsItAndTheButtonUnderTheFingerGetsNoClick()
    {
        var scroll = Element(canvas, "scroll", Vec2.Zero, new Vec2(400, 200), image: false);
        // Fully transparent, yet it gives the scroll view a graphic of its own.
        scroll.Add<UiImage>().Color = ColorF.Clear;
        var content = Element(scroll, "Content", Vec2.Zero, new Vec2(1200, 200), image: false);
        var contentRect = content.Get<RectNode>()!;
        // With the pivot on its left edge, the content at x -200 lines up with the left edge of
        // the 400 wide view. It can travel 1200 - 400 = 800.
        contentRect.Pivot = new Vec2(0, 0.5f);
        contentRect.AnchoredPosition = new Vec2(-200, 0);
        var view = scroll.Add<ScrollView>();
        view.ContentPath = "Content";
        view.Vertical = false;
        var button = Element(content, "button", new Vec2(-400, 0), new Vec2(100, 100));   // 200 from the content's left edge
        var clicks = 0;
        button.Add<UiButton>().Clicked += () => clicks++;
        var values = new List<float>();
        view.ValueChanged += v => values.Add(v.X);

        host.Frame();
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 4);
        view.HorizontalNormalizedPosition = 0.5f;
        // Half of the 800 travel is 400, so the content goes from -200 to -600.
        Assert.Equal(-600f, contentRect.AnchoredPosition.X, 2);
        host.Frame();
        // The first frame raised no change, and the move to 0.5 raised exactly one.
        Assert.Equal([0.5f], values);

        view.HorizontalNormalizedPosition = 0f;
        host.Frame();
        // The button is 200 from the content's left edge, which stands at -200, so it lies under
        // the canvas centre.
        host.Touch(0, Px(0, 0)); host.Frame();
        Assert.True(button.Get<UiButton>()!.IsPressed);
        host.Touch(0, Px(-100, 0)); host.Frame();
        Assert.False(button.Get<UiButton>()!.IsPressed);   // the drag took over: the button was let go
        // The content follows the whole distance of the finger: -200 - 100 = -300.
        Assert.Equal(-300f, contentRect.AnchoredPosition.X, 1);
        host.Touch(0, Px(-150, 0)); host.Frame();
        host.Release(0, Px(-150, 0)); host.Frame();
        Assert.Equal(0, clicks);
        Assert.True(view.Velocity.X < 0);   // glides on after the release

        // Pulled past the start it overscrolls below 0, then springs back.
        view.Velocity = Vec2.Zero;
        view.HorizontalNormalizedPosition = 0f;
        host.Frame();
        host.Touch(0, Px(0, 0)); host.Frame();
        host.Touch(0, Px(150, 0)); host.Frame();
        // Another move while held past the edge; it is vertical, a direction switched off here, so
        // it does not pull the content further.
        host.Touch(0, Px(150, 1)); host.Frame();
        Assert.True(view.HorizontalNormalizedPosition < 0f);
        Assert.True(contentRect.AnchoredPosition.X < -50f);   // follows less than the finger's 150
        host.Release(0, Px(150, 1));
        // Sixty frames, about 1 s, are enough for the spring to bring the content back to its
        // start.
        host.Frames(60);
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void ADragThatAChildForwardsScrollsTheViewAndClicksNothing()
    {
        var scroll = Element(canvas, "scroll", Vec2.Zero, new Vec2(400, 200));
        var area = Element(scroll, "Area", Vec2.Zero, new Vec2(1200, 200), image: false);
        var view = scroll.Add<ScrollView>();
        view.ContentPath = "Area";
        view.Vertical = false;
        // Without inertia the content stops where the finger lifts, which allows the exact check
        // on start - 120 below.
        view.Inertia = false;
        // Starting in the middle leaves 400 of travel on either side, so a drag of 120 meets no
        // edge.
        view.HorizontalNormalizedPosition = 0.5f;
        var place = Element(area, "BtnScene", Vec2.Zero, new Vec2(100, 100));
        var trigger = place.Add<PointerTrigger>();
        var clicks = 0;
        trigger.Add(PointerEventKind.PointerClick, _ => clicks++);
        // The child's trigger handles the drag events and passes them on to the view's own
        // handlers, which have to work when called this way.
        trigger.Add(PointerEventKind.BeginDrag, view.OnBeginDrag);
        trigger.Add(PointerEventKind.Drag, view.OnDrag);
        trigger.Add(PointerEventKind.EndDrag, view.OnEndDrag);
        host.Frame();
        var start = area.Get<RectNode>()!.AnchoredPosition.X;

        host.Touch(0, Px(0, 0)); host.Frame();
        host.Touch(0, Px(-120, 0)); host.Frame();
        host.Release(0, Px(-120, 0)); host.Frame();
        Assert.Equal(0, clicks);
        Assert.False(view.IsDragging);
        Assert.Equal(start - 120f, area.Get<RectNode>()!.AnchoredPosition.X, 2);

        host.Touch(0, Px(-120, 0)); host.Frame();   // the button moved with the map; a tap on it still clicks
        host.Release(0, Px(-120, 0)); host.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TextIsDrawnInItsBoxWithTheFirstFaceThatHasEachCharacter()
    {
        var n = Element(canvas, "label", Vec2.Zero, new Vec2(300, 60), image: false);
        var text = n.Add<UiText>();
        text.Text = "Hi 你好";
        text.FontSize = 30;
        text.Font = new FontAsset("myfont", [new FontFace("latin", []), new FontFace("cjk", [])]);
        // The first face claims only code points below 0x2E80, so the letters and the space use it
        // and the two Chinese characters fall through to the second.
        host.Renderer.FaceCoverage["latin"] = cp => cp < 0x2E80;
        n.LocalScale = new Vec3(2, 2, 1);
        host.Render();
        var box = Assert.Single(host.Renderer.Texts);
        // Scale 2 doubles the 300 x 60 box about the centre (800, 450), so it starts at 800 - 300
        // and 450 - 60; the font size doubles from 30 to 60.
        Assert.Equal(new RectF(500, 390, 600, 120), box.Box);
        Assert.Equal(60f, box.Size);
        Assert.Equal(["latin", "latin", "latin", "cjk", "cjk"], box.Faces);
        Assert.Equal(TextAlignment.MiddleCenter, box.Alignment);
    }

    [Fact]
    public void AFilledImageDrawsOnlyItsShare()
    {
        var bar = Element(canvas, "bar", Vec2.Zero, new Vec2(200, 100));
        var img = bar.Get<UiImage>()!;
        img.FillMethod = ImageFillMethod.Horizontal;
        img.FillAmount = 0.25f;
        host.Render();
        // A quarter of the 200 wide bar is filled from the left, pixels 700 to 750, so the centre
        // is at 725.
        Assert.Equal(new Vec2(725, 450), host.Renderer.Calls.Single(c => c.Kind == "sprite").Center);
        img.FillAmount = 0f;
        host.Render();
        // An empty fill makes no sprite call at all, not one of zero width.
        Assert.DoesNotContain(host.Renderer.Calls, c => c.Kind == "sprite");
    }

    [Fact]
    public void TemplatesCopyTheirUiSettings()
    {
        var scroll = Element(canvas, "scroll", Vec2.Zero, new Vec2(400, 200));
        var view = scroll.Add<ScrollView>();
        // The view refers to a node inside its own tree, which a copy has to redirect.
        view.Content = Element(scroll, "Area", Vec2.Zero, new Vec2(800, 200)).Get<RectNode>();
        view.Elasticity = 0.3f;
        var copy = scroll.Instantiate(canvas);
        var copied = copy.Get<ScrollView>()!;
        // The reference must lead to the copy's own Area; if it still led to the template's,
        // scrolling the copy would move the template's content.
        Assert.Same(copy.Find("Area")!.Get<RectNode>(), copied.Content);
        Assert.Equal(0.3f, copied.Elasticity);
        Assert.Equal(new Vec2(400, 200), copy.Get<RectNode>()!.SizeDelta);
    }
}
