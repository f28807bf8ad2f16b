/*
 * Checks the camera, light, UI and depth managers, and the Client entry that collects them,
 * against one main scene on a 1920 by 1080 headless screen. The screen size matters because
 * expected camera bounds and pointer positions are worked out from it. Tests call a manager, then
 * read its fields, the camera events gathered by Camera(), or the draw calls recorded by the
 * host's renderer. The two comparers at the end allow for float rounding.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Tests.Services;

public sealed class ServiceManagerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<object?> cameraEvents = new();

    public ServiceManagerTests()
    {
        var options = HeadlessHost.TestOptions();
        options.Width = 1920;
        options.Height = 1080;
        host = HeadlessHost.Start(options);
        MainScene.Build();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Position events are recorded only once this has bound its handler, so tests that read
    /// cameraEvents get the manager from here.
    /// </summary>
    CameraManager Camera()
    {
        var cm = CameraManager.Instance;
        cm.Bind(GameEvent.CAMERA_POS_CHANGED, new EventObjectHandler(e => cameraEvents.Add(e.parameters)));
        return cm;
    }

    [Fact]
    public void TheCameraMapsA1920By1080Screen()
    {
        var cm = Camera();
        // With a half height of 5.12, the half width is 5.12 × 1920 / 1080 = 9.1022, and one pixel
        // covers 10.24 / 1080 = 0.0094815 units.
        Assert.Equal(1.7778f, cm.whScale, 4);
        Assert.Equal(9.1022f, cm.wSize, 4);
        Assert.Equal(0.0094815f, cm.pixelWSize, 6);
        Assert.Equal(5.12f, cm.camera!.OrthoSize);
        Assert.Equal(15f, cm.camera.FarClip);
        Assert.Same(cm.camera, host.Engine.MainCamera);
    }

    [Theory]
    [InlineData(100f, 50.898f, 1f)]
    [InlineData(-3f, 9.1022f, 0f)]
    [InlineData(30f, 30f, 0.5f)]
    public void SetPositionXClampsToTheScrollRangeAndReportsItsShare(float x, float expectX, float share)
    {
        var cm = Camera();
        // The camera centre must stay half a view inside both edges, so x runs from 9.1022 to 60 -
        // 9.1022 = 50.898. The reported share is the place in that range: x = 30 gives 20.898 /
        // 41.796 = 0.5.
        cm.SetBorder(60);
        Assert.Equal(50.898f, cm.maxX, 3);
        cm.SetPositionX(x);
        Assert.Equal(new Vec3(expectX, 5.12f, -6f), cm.GetPosition(), new Vec3Comparer(3));
        Assert.Equal(share, (float)cameraEvents.Single()!, 3);
    }

    [Fact]
    public void ResetPositionAndANarrowPlace()
    {
        var cm = Camera();
        cm.SetBorder(60);
        cm.ResetPosition();
        Assert.Equal(new Vec3(9.1022f, 5.12f, -6f), cm.camera!.Node.Position, new Vec3Comparer(4));
        Assert.Equal(0f, (float)cameraEvents[^1]!);

        cm.SetBorder(12);   // narrower than the view: every x from wSize up gives maxX, the event stays a number
        Assert.Equal(12f - 9.1022f, cm.CalculateX(20f), 4);
        Assert.Equal(9.1022f, cm.CalculateX(1f), 4);
        // Dividing as for a wide place would give -6.2044 / -6.2044 = 1; a range that is not
        // positive must report 0 instead.
        cm.SetPositionX(20f);
        Assert.Equal(0f, (float)cameraEvents[^1]!);
    }

    [Fact]
    public void AResizeRecomputesTheViewAndKeepsTheBorder()
    {
        var cm = Camera();
        cm.SetBorder(60);
        var info = (SystemInfo)host.Engine.Services.SystemInfo;
        info.ScreenWidth = 1080;
        info.ScreenHeight = 1080;
        // The new screen size is picked up here without another SetBorder call. A square screen
        // makes the half width 5.12, so x stops at 54.88 and the view spans 49.76 to 60: 51 is
        // inside and 49 outside. The old half width would have let 49 in.
        cm.SetPositionX(100f);
        Assert.Equal(5.12f, cm.wSize, 4);
        Assert.Equal(60f - 5.12f, cm.maxX, 4);
        Assert.Equal(60f - 5.12f, cm.GetPosition().X, 4);
        Assert.True(cm.InCamera(new Vec3(51f, 0, 0), 0f));
        Assert.False(cm.InCamera(new Vec3(49f, 0, 0), 0f));
    }

    sealed class View(bool hides) : IUIView
    {
        public bool isHideScene => hides;
        public bool IsOpen { get; set; } = true;
    }

    [Fact]
    public void TheFarClipSwitchHidesThePlaceBehindAFullScreen()
    {
        var cm = Camera();
        cm.ResetPosition();
        var sprite = new SceneNode("cup").Add<SpriteView>();
        sprite.Sprite = new Sprite("cup", new Texture(4, 4, name: "cup"), new RectI(0, 0, 4, 4), new Vec2(0.5f, 0.5f));
        sprite.Node.Position = new Vec3(9, 5, 0);
        host.Render();
        Assert.Contains(host.Renderer.Calls, c => c.Kind == "sprite");

        var ui = UIManager.Instance;
        var curtain = new View(hides: true);
        ui.AddView(new View(hides: false));
        ui.AddView(curtain);
        // One hiding view is enough. The camera sits at z = -6 and the sprite at z = 0, so a far
        // clip of 0.1 drops it from drawing.
        Assert.Equal(0.1f, cm.camera!.FarClip);
        host.Render();
        Assert.DoesNotContain(host.Renderer.Calls, c => c.Kind == "sprite");

        // The view is marked closed before CloseView, so it no longer counts as hiding the scene
        // when the far clip is restored.
        curtain.IsOpen = false;
        ui.CloseView(curtain);
        Assert.Equal(15f, cm.camera.FarClip);
        cm.SetCameraFar(-1);
        Assert.Equal(15f, cm.camera.FarClip);
        cm.SetCameraFar(3);
        Assert.Equal(3f, cm.camera.FarClip);
    }

    /// <summary>
    /// The colour runs in a straight line from (0.28, 0.32, 0.40) at level 0 to white at level 1,
    /// so 0.5 gives red 0.28 + 0.72 × 0.5 = 0.64. Above 1 the colour stays white, although
    /// sceneLightVal keeps the 1.7 it was given.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.28f, 0.32f, 0.40f)]
    [InlineData(0.5f, 0.64f, 0.66f, 0.70f)]
    [InlineData(1.7f, 1f, 1f, 1f)]
    public void TheSceneLightIsPublishedForLitMaterials(float level, float r, float g, float b)
    {
        var lm = LightManager.Instance;
        lm.SetSceneLight(level);
        Assert.Equal(level, lm.sceneLightVal);
        Assert.Equal(new ColorF(r, g, b, 1f), host.Engine.SceneLight, new ColorComparer());

        var lit = new SceneNode("lamp").Add<SpriteView>();
        lit.Sprite = new Sprite("lamp", new Texture(2, 2, name: "lamp"), new RectI(0, 0, 2, 2), Vec2.Zero);
        lit.Material = new Material("Sprites/Lit");
        lit.Node.Position = new Vec3(0, 5, 0);
        host.Render();
        var drawn = host.Renderer.Calls.Single(c => c.Kind == "sprite").Color.ToColorF();
        // Draw calls hold colours in 8-bit steps, so the result may be off by half a step, 0.5 /
        // 255, on top of float error.
        Assert.Equal(new ColorF(r, g, b, 1f), drawn, new ColorComparer(0.5f / 255f + 1e-4f));
    }

    [Fact]
    public void TheUiManagerFindsTheCanvasAndHitTestsIt()
    {
        var ui = UIManager.Instance;
        Assert.NotNull(ui.canvas);
        Assert.NotNull(ui.uiLayer);
        Assert.NotNull(ui.uiCamera);
        Assert.NotNull(ui.evtSystem);
        Assert.NotNull(ui.graphicRaycaster);

        var button = new SceneNode("button");
        button.SetParent(ui.uiLayer, keepWorld: false);
        // Centred on the screen, the button covers x 860 to 1060 and y 440 to 640. The point
        // (1000, 600) therefore hits it, and lies (40, 60) from the centre, which is the origin of
        // UI points.
        button.Add<RectNode>().SetFixed(new Vec2(0.5f, 0.5f), new Vec2(200, 200), Vec2.Zero);
        button.Add<UiImage>();
        Assert.True(ui.IsPointerOverUI(new Vec3(960, 540, 0)));
        Assert.False(ui.IsPointerOverUI(new Vec3(10, 10, 0)));
        Assert.Equal("button", ui.GetRaycastObjects(new Vec3(1000, 600, 0))[0].Node.Name);
        Assert.Equal(new Vec2(40, 60), ui.SceneToUIPoint(new Vec3(1000, 600, 0)));

        var a = new View(false);
        var b = new View(false);
        ui.AddView(a);
        ui.AddView(b);
        // Adding a view that is already listed moves it to the end instead of listing it twice;
        // null is ignored.
        ui.AddView(a);
        ui.AddView(null);
        Assert.Equal([b, a], ui.views);
        ui.RemoveView(b);
        Assert.Equal([a], ui.views);
    }

    [Fact]
    public void UiEventSystemWiresListenersByKind()
    {
        var ui = UIManager.Instance;
        var node = new SceneNode("btn");
        node.SetParent(ui.uiLayer, keepWorld: false);
        node.Add<RectNode>().SetFixed(new Vec2(0.5f, 0.5f), new Vec2(200, 200), Vec2.Zero);
        node.Add<UiImage>();
        var seen = new List<string>();
        var listeners = UIEventSystem.Get(node);
        Assert.Same(listeners, UIEventSystem.Get(node));
        listeners.AddEventListener((int)PointerEventKind.PointerDown, _ => seen.Add("down"));
        listeners.AddEventListener(PointerEventKind.PointerClick, _ => seen.Add("click"));
        host.Touch(0, new Vec2(960, 540)); host.Frame();
        // A click needs the press and the release on the same node, so it can only follow "down"
        // once this frame has run.
        host.Release(0, new Vec2(960, 540)); host.Frame();
        Assert.Equal(["down", "click"], seen);
        UIEventSystem.ClearEvents(node);
        host.Touch(0, new Vec2(960, 540)); host.Frame();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void UiDepthGivesTheWholeSubtreeOneOrderAndGoes()
    {
        var root = new SceneNode("panel");
        var hidden = new SceneNode("hidden");
        hidden.SetParent(root);
        hidden.SetActive(false);
        var s1 = root.Add<SpriteView>();
        var s2 = hidden.Add<SpriteView>();
        var sparks = hidden.Add<ParticleEmitter>();
        // The order must reach sprites and particle emitters alike, even under an inactive child.
        // The component is needed only once and removes itself, which the two frames leave time
        // for.
        root.Add<UIDepth>().order = 7;
        host.Frames(2);
        Assert.Equal(7, s1.SortingOrder);
        Assert.Equal(7, s2.SortingOrder);
        Assert.Equal(7, sparks.SortingOrder);
        Assert.Null(root.Get<UIDepth>());
    }

    [Fact]
    public void TheDepthManagerIgnoresMissingRoots()
    {
        var dm = DepthManager.Instance;
        var item = new DepthSystem(new SceneNode("thing"));
        // Before Init there are no layer roots, so adding leaves the item without a parent and
        // sorting does nothing rather than throw.
        dm.AddToSceneLayer(item, DepthType.Ahead);
        dm.SortSceneLayer(true);
        Assert.Null(item.parentNode);

        var scene = new DepthSystem(new SceneNode("SceneLayer"));
        var dist = new DepthSystem(new SceneNode("DistLayer"));
        var box = new DepthSystem(new SceneNode("Box"));
        dm.Init(scene, dist, box);
        Assert.Same(scene, scene.baseNode);
        dm.AddToStorageBoxLayer(item, DepthType.Back);
        Assert.Same(box, item.baseNode);
        // Clear drops the scene and distance roots but keeps the storage box root.
        dm.Clear();
        Assert.Null(dm.sceneLayer);
        Assert.Null(dm.distLayer);
        Assert.Same(box, dm.storageBoxLayer);
    }

    [Fact]
    public void StartUpTakesTheManagersAndTheEntryDimsTheLightWhenItGoes()
    {
        var client = Client.CreateEntry();
        host.Frame();
        Assert.True(host.Engine.Singletons.Has<SaveManager>());
        Assert.Same(UIManager.Instance, client.uiManager);
        Assert.Same(CameraManager.Instance, client.cameraManager);
        Assert.Same(DepthManager.Instance, client.depthManager);
        Assert.Same(LightManager.Instance, client.lightManager);
        Assert.Null(client.lastMovie);   // no consent stored: no movie
        // Destroying the entry node must set the shared light level to 0.5.
        World.DestroyImmediate(client.Node);
        Assert.Equal(0.5f, LightManager.Instance.sceneLightVal);
    }

    sealed class Vec3Comparer(int digits) : IEqualityComparer<Vec3>
    {
        /// <summary>
        /// Rounds the difference, not the two values, so close numbers on either side of a rounding
        /// edge still match; three digits accept a gap of up to about 0.0005.
        /// </summary>
        bool Near(float a, float b) => Math.Round(a - b, digits) == 0;
        public bool Equals(Vec3 a, Vec3 b) => Near(a.X, b.X) && Near(a.Y, b.Y) && Near(a.Z, b.Z);
        /// <summary>
        /// Values equal within a tolerance need equal hash codes, and a constant is the simple way
        /// to guarantee that.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }

    sealed class ColorComparer(float tolerance = 1e-4f) : IEqualityComparer<ColorF>
    {
        bool Near(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public bool Equals(ColorF a, ColorF b) => Near(a.R, b.R) && Near(a.G, b.G) && Near(a.B, b.B) && Near(a.A, b.A);
        public int GetHashCode(ColorF c) => 0;
    }
}
