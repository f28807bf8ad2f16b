using System.Runtime.InteropServices;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Input;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// The desktop host: one resizable window, the mouse as finger 0 (plus touch points where raylib has them),
/// a frame of the engine per displayed frame, and the game's focus-loss duty before the window goes away.
/// </summary>
public sealed class RaylibHost
{
    public const string Title = "Maple Lane";
    const int MinWidth = 240;
    const int MinHeight = 240;

    readonly EngineContext context;
    readonly HostOptions options;
    readonly Logger log;
    readonly Dictionary<int, Vec2> touchesDown = new();
    readonly List<int> touchesGone = new();
    readonly ButtonLatch leftButton = new();
    X11Presses? presses;
    int targetFrameRate = -1;
    /// <summary>The signal that asked the game to stop (set on the runtime's signal thread); null while none did.</summary>
    volatile string? stopSignal;
    int width;
    int height;
    bool focused = true;

    public RaylibHost(EngineContext context, HostOptions options)
    {
        this.context = context;
        this.options = options;
        log = context.Logger;
    }

    /// <summary>Stop after this many frames (smoke runs).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }

    public int FramesRun { get; private set; }

    /// <summary>Log the buttons on screen whenever they change, for scripted runs that press them through the window.</summary>
    public bool ReportButtons { get; init; }

    string reportedButtons = "";

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or <see cref="MaxFrames"/> have run; the context is
    /// disposed on the way out. False when the window could not be opened or a requested screenshot was not written.
    /// </summary>
    public bool Run()
    {
        using var display = DisplayCheck.Open(out var why);
        if (display == null)
        {
            log.Error($"the game window cannot be opened: {why}");
            ShutDownContext();
            return false;
        }
        NativeLogs.Route(log);
        MapleLane.Engine.Rendering.NativeHeap.KeepLargeBlocksMapped();
        presses = X11Presses.Listen(display);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        RL.InitWindow(Math.Max(MinWidth, options.Width), Math.Max(MinHeight, options.Height), Title);
        if (!RL.IsWindowReady())
        {
            log.Error("the game window could not be opened (the display refused it, or there is no OpenGL driver)");
            ShutDownContext();
            return false;
        }
        // A child pressing Escape should not close the game.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Fullscreen) ToggleFullscreen();

        // A display that goes away ends the process from inside the X library: the game saves before that happens.
        DisplayLoss.Watch(display.Library, OnDisplayLost);

        // A logout, a shutdown or Ctrl+C closes the game the way closing its window does: it saves, then exits.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStopSignal);

        var renderer = new RaylibRenderer(log);
        var audio = RaylibAudioDevice.Open(log);
        context.Audio = audio;
        context.Services.ImageDecoder = new RaylibImageDecoder(log);
        var lastFrameReached = false;
        try
        {
            lastFrameReached = Loop(renderer);
        }
        finally
        {
            ShutDownContext();
            renderer.Dispose();
            audio.Dispose();
            RL.CloseWindow();
        }
        if (stopSignal != null) return true;
        if (ScreenshotPath == null) return true;
        if (!lastFrameReached) log.Error($"screenshot {ScreenshotPath}: the game ended before its last frame");
        return lastFrameReached && renderer.CaptureWritten;
    }

    void OnStopSignal(PosixSignalContext signal)
    {
        // The frame loop ends at its next turn and the usual shut-down saves; the runtime must not end the process first.
        signal.Cancel = true;
        stopSignal = signal.Signal.ToString();
    }

    /// <summary>
    /// The connection to the display broke: the X library ends the process as soon as this returns, so the game's
    /// focus-loss duty (it saves) runs here. Nothing is drawn or torn down: that would need the display.
    /// </summary>
    void OnDisplayLost()
    {
        log.Error("the connection to the display was lost: the game saves and ends");
        context.SetFocus(false);
        log.Info("the game saved after the display was lost; it ends with status 1");
    }

    bool Loop(RaylibRenderer renderer)
    {
        var app = context.Services.App;
        while (!RL.WindowShouldClose() && !app.QuitRequested && stopSignal == null)
        {
            if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            ApplyFrameRate(app.TargetFrameRate);
            ReadSize();
            ReadFocus();
            ReadPointers();

            context.RunFrame(RL.GetFrameTime());
            FramesRun++;
            if (ReportButtons && FramesRun % 10 == 0) ReportButtonsOnScreen();
            if (ReportButtons && FramesRun % 30 == 5) ReportWorldOnScreen();
            var last = MaxFrames is { } max && FramesRun >= max;
            if (last && ScreenshotPath != null) renderer.CaptureNextFrame(ScreenshotPath);
            context.Render(renderer);
            if (FramesRun == 1) LogFirstFrame();
            if (last) return true;
        }
        log.Info(stopSignal != null ? $"{stopSignal} received: the game saves and closes"
            : app.QuitRequested ? "the game asked to quit" : "the window was closed");
        return false;
    }

    /// <summary>How long the start took, for measuring it: the runtime, the window, the first frame and its drawing.</summary>
    void LogFirstFrame()
    {
        try
        {
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            log.Info($"first frame drawn {since.TotalMilliseconds:F0} ms after the process started");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }

    /// <summary>
    /// "buttons: PATH@X,Y; ..." in window pixels (y down) for every button whose centre is inside the window and which a
    /// press there would reach now (the pointer's own hit test: not while another screen or a curtain covers it), then
    /// "Camera@X,Y", the world camera's position in hundredths of a unit.
    /// </summary>
    void ReportButtonsOnScreen()
    {
        var parts = new List<string>();
        foreach (var t in MapleLane.Engine.UI.UiProbe.Targets(context, reachable: true))
        {
            var c = t.Center;
            if (c.X < 0 || c.Y < 0 || c.X >= width || c.Y >= height) continue;
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Path}@{(int)c.X},{(int)(height - c.Y)}"));
        }
        // The world camera's position in hundredths of a unit, so that a script can aim at objects of a place.
        if (context.MainCamera is { } camera)
        {
            var c = camera.Node.Position;
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Camera@{(int)MathF.Round(c.X * 100)},{(int)MathF.Round(c.Y * 100)}"));
        }
        var line = string.Join("; ", parts);
        if (line == reportedButtons) return;
        reportedButtons = line;
        log.Info("buttons: " + line);
    }

    /// <summary>
    /// "world: NAME@X,Y,W,H,PX,PY; ..." in world units: the bounds (centre and size) of every "Model" box in view, named by
    /// its object's node, with the object's position, of every "Surface" box, named "OBJECT/PLATFORM/Surface", and of every
    /// destination button ("OBJECT/Btns/NAME") and of the drawer's button ("Drawer/Btn/Open" or "Close"), with its node's position, so that a script can aim at what stands in a place and see where it landed. An
    /// object held by another (standing on its surface, sitting or lying on it) ends with "^HOLDER", the holder's node. Logged every 30
    /// frames, after the frame's number.
    /// </summary>
    void ReportWorldOnScreen()
    {
        if (context.MainCamera is not { } camera) return;
        var view = camera.Get<MapleLane.Engine.Rendering.Camera>();
        var half = view?.OrthoSize ?? 5.12f;
        var c = camera.Node.Position;
        var size = new Vec2(2f * half * width / Math.Max(1, height), 2f * half);
        var parts = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var hit in context.Physics.OverlapBoxAll(new Vec2(c.X, c.Y), size, 0f, -1))
        {
            var node = hit.Collider.Node;
            if (!node.ActiveInHierarchy || !hit.Collider.Enabled) continue;
            string? name = node.Name switch
            {
                "Model" => node.Parent?.Name,
                "Surface" => ItemNodeAbove(node) is { } item ? item.Name + "/" + node.Parent?.Name + "/Surface" : null,
                _ when node.Parent?.Name == "Btns" => ItemNodeAbove(node) is { } item ? item.Name + "/Btns/" + node.Name : null,
                "Open" or "Close" when node.Parent?.Name == "Btn" => "Drawer/Btn/" + node.Name,
                _ => null,
            };
            if (name == null) continue;
            // Two surfaces of one platform, or two platforms of one name, are told apart by a number.
            if (!names.Add(name))
            {
                var n = 2;
                while (!names.Add(name + "#" + n)) n++;
                name += "#" + n;
            }
            var b = hit.Collider.RefreshWorldBox();
            var e = b.Extents;
            var at = node.Name == "Model" && node.Parent != null ? node.Parent.Position : node.Position;
            var holder = node.Name == "Model" ? HolderOf(node.Parent) : null;
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{name}@{b.Center.X:0.00},{b.Center.Y:0.00},{2 * e.X:0.00},{2 * e.Y:0.00},{at.X:0.00},{at.Y:0.00}{(holder != null ? "^" + holder.Name : "")}"));
        }
        parts.Sort(StringComparer.Ordinal);
        // The frame number tells a script how fresh the report is: every report is written, twice a second.
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"world: frame {FramesRun}; ") + string.Join("; ", parts));
    }

    /// <summary>The object a surface belongs to: the parent of the "Model" above it.</summary>
    /// <summary>The nearest node above an object's node that has a "Model" of its own: the object it stands, sits or lies on.</summary>
    static SceneNode? HolderOf(SceneNode? item)
    {
        for (var n = item?.Parent; n != null; n = n.Parent)
            if (n.Find("Model") != null) return n;
        return null;
    }

    static SceneNode? ItemNodeAbove(SceneNode node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Name == "Model") return n.Parent;
        return null;
    }

    /// <summary>The game's focus-loss duty (it saves), then the scene is torn down.</summary>
    void ShutDownContext()
    {
        try
        {
            context.SetFocus(false);
        }
        finally
        {
            context.Dispose();
        }
    }

    static void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    void ApplyFrameRate(int wanted)
    {
        if (wanted == targetFrameRate) return;
        targetFrameRate = wanted;
        RL.SetTargetFPS(wanted > 0 ? wanted : 0);
    }

    void ReadSize()
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w == width && h == height) return;
        width = w;
        height = h;
        if (context.Services.SystemInfo is SystemInfo info)
        {
            info.ScreenWidth = w;
            info.ScreenHeight = h;
        }
    }

    void ReadFocus()
    {
        var now = RL.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        log.Info(now ? "window focus gained" : "window focus lost");
        context.SetFocus(now);
    }

    void ReadPointers()
    {
        var mouse = RL.GetMousePosition();
        var pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        var released = RL.IsMouseButtonReleased(MouseButton.Left);
        if (presses != null)
        {
            // Presses anywhere on the screen count only while the pointer is over the game's window.
            presses.Poll(out var down, out var up);
            var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
            pressed |= inside && down > 0;
            released |= inside && up > 0;
        }
        var left = leftButton.Report(RL.IsMouseButtonDown(MouseButton.Left), pressed, released);
        context.Input.SetPointer(0, left, new Vec2(mouse.X, height - mouse.Y));

        touchesGone.Clear();
        foreach (var id in touchesDown.Keys) touchesGone.Add(id);
        var count = RL.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = RL.GetTouchPosition(i);
            // The desktop backend mirrors the mouse as a single touch point; finger 0 already reports it.
            if (count == 1 && p == mouse) continue;
            var finger = 1 + Math.Max(0, RL.GetTouchPointId(i));
            var pos = new Vec2(p.X, height - p.Y);
            context.Input.SetPointer(finger, true, pos);
            touchesDown[finger] = pos;
            touchesGone.Remove(finger);
        }
        foreach (var finger in touchesGone)
        {
            context.Input.SetPointer(finger, false, touchesDown[finger]);
            touchesDown.Remove(finger);
        }
    }
}
