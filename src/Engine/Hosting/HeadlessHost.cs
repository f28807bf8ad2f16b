using MapleLane.Engine.Assets;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Hosting;

/// <summary>
/// Runs the engine with no window: a fixed frame time, scripted touches and a renderer that records what would be drawn.
/// Tests and benchmarks use it; each test makes its own (<c>using var host = HeadlessHost.Start(...)</c>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    HeadlessHost(EngineContext ctx, HostOptions options)
    {
        Engine = ctx;
        Renderer = new RecordingRenderer(options.Width, options.Height);
        if (options.DeleteDataFolderOnDispose) ownedDataFolder = options.DataFolder;
    }

    readonly string? ownedDataFolder;

    public EngineContext Engine { get; }
    public RecordingRenderer Renderer { get; }
    /// <summary>Seconds each frame lasts.</summary>
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Render every frame (off by default: only logic runs unless a test wants the draw calls).</summary>
    public bool RenderFrames { get; set; }

    public static HeadlessHost Start(HostOptions? options = null)
    {
        if (options == null)
        {
            options = TestOptions();
            options.InMemoryPreferences = true;
        }
        var ctx = ContextFactory.Create(options, options.Language ?? SystemLanguage.English);
        ctx.Services.Http = new FakeHttp(); // no network in tests
        ctx.Services.Network = new FixedNetworkStatus(false);
        ctx.Services.OpenUrl = static _ => false;
        return new HeadlessHost(ctx, options);
    }

    /// <summary>
    /// Options for a test: in-memory log, fixed seed, and the given data folder, or else a fresh one under the temporary
    /// folder that the host deletes when it is disposed.
    /// </summary>
    public static HostOptions TestOptions(string? dataFolder = null) => new()
    {
        DataFolder = dataFolder ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "maple-lane-test-" + Guid.NewGuid().ToString("N")),
        DeleteDataFolderOnDispose = dataFolder == null,
        LogToConsole = false,
        LogToFile = false,
        Seed = 1,
    };

    /// <summary>
    /// Before each frame, wait for the work that runs off the main thread (bundle opens) to hand its result back, so a
    /// run takes the same frames on a busy machine as on an idle one (on by default; off to see work in flight).
    /// </summary>
    public bool AwaitBackgroundWork { get; set; } = true;

    /// <summary>How long a frame waits for background work before the host gives it up as hung.</summary>
    public static readonly TimeSpan HungWork = TimeSpan.FromMinutes(5);

    public void Frame()
    {
        if (AwaitBackgroundWork && !Engine.WaitForBackgroundWork(HungWork))
            throw new TimeoutException($"background work did not end within {HungWork.TotalMinutes} minutes");
        Engine.RunFrame(FrameTime);
        if (RenderFrames) Engine.Render(Renderer);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Puts a finger down (or moves it) at a screen position in pixels, y up; it stays down until <see cref="Release"/>.</summary>
    public void Touch(int finger, Vec2 pixels) => Engine.Input.SetPointer(finger, true, pixels);

    public void Release(int finger, Vec2 pixels) => Engine.Input.SetPointer(finger, false, pixels);

    public void Render() => Engine.Render(Renderer);

    public void Dispose()
    {
        // Background work still running (a bundle open) must not outlive the folders it reads or writes.
        Engine.WaitForBackgroundWork(HungWork);
        Engine.Dispose();
        if (ownedDataFolder != null) DeleteFolder(ownedDataFolder);
    }

    /// <summary>Deletes a folder and what it holds, read-only files included; a folder that is gone already is fine.</summary>
    public static void DeleteFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
            try { File.SetAttributes(f, FileAttributes.Normal); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A renderer that keeps the last frame's draw calls.</summary>
public sealed class RecordingRenderer(int width, int height) : IRenderBackend
{
    public readonly record struct Call(string Kind, string Name, Vec2 Center, Rgba32 Color, string Shader)
    {
        /// <summary>The screen rectangle a quad covers (pixels, y down); empty for other calls.</summary>
        public RectF Bounds { get; init; }
        /// <summary>The material's blur ("_Offset") the quad was drawn with; 0 sharp.</summary>
        public float Blur { get; init; }
    }

    readonly List<Call> calls = new();
    public IReadOnlyList<Call> Calls => calls;
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public Rgba32 ClearColor { get; private set; }
    public int FramesDrawn { get; private set; }

    public void Begin(Rgba32 clear) { calls.Clear(); texts.Clear(); ClearColor = clear; }

    public void DrawQuad(Texture texture, RectI source, ReadOnlySpan<Vec2> corners, Rgba32 tint, Material material)
    {
        var c = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
        var kind = texture.Name == LineView.TextureName ? "line" : "sprite";
        float x0 = corners[0].X, x1 = x0, y0 = corners[0].Y, y1 = y0;
        for (var i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, corners[i].X); x1 = MathF.Max(x1, corners[i].X);
            y0 = MathF.Min(y0, corners[i].Y); y1 = MathF.Max(y1, corners[i].Y);
        }
        calls.Add(new Call(kind, texture.Name + ":" + source, c, tint, material.Shader) { Bounds = new RectF(x0, y0, x1 - x0, y1 - y0), Blur = material.Offset });
    }

    public void FillRect(RectF rect, Rgba32 color) => calls.Add(new Call("rect", "", rect.Center, color, ""));
    public void FillCircle(Vec2 center, float radius, Rgba32 color) => calls.Add(new Call("circle", "", center, color, ""));
    public void DrawText(string text, Vec2 topLeft, float size, Rgba32 color) => calls.Add(new Call("text", text, topLeft, color, ""));

    /// <summary>Text boxes as drawn: the box, size and alignment, and the face each character came from.</summary>
    public readonly record struct TextBox(string Text, RectF Box, float Size, Rgba32 Color, TextAlignment Alignment, bool Wrap, string[] Faces);

    readonly List<TextBox> texts = new();
    public IReadOnlyList<TextBox> Texts => texts;
    /// <summary>Which characters each face has (by face name); a face not listed is asked its own character map (an empty one has every character).</summary>
    public Dictionary<string, Func<int, bool>> FaceCoverage { get; } = new(StringComparer.Ordinal);
    public RectF? Clip { get; private set; }

    public void DrawTextBox(FontAsset? font, string text, RectF box, float size, Rgba32 color, TextAlignment alignment, bool wrap)
    {
        var faces = new List<string>();
        foreach (var rune in text.EnumerateRunes())
            faces.Add(FaceFor(font, rune.Value));
        texts.Add(new TextBox(text, box, size, color, alignment, wrap, faces.ToArray()));
        calls.Add(new Call("text", text, new Vec2(box.X, box.Y), color, font?.Name ?? ""));
    }

    readonly Dictionary<FontFace, FontCoverage> coverage = new();

    string FaceFor(FontAsset? font, int codepoint)
    {
        if (font == null) return "";
        foreach (var f in font.Faces)
        {
            if (FaceCoverage.TryGetValue(f.Name, out var has) ? has(codepoint) : f.Data.Length == 0 || Coverage(f).Has(codepoint))
                return f.Name;
        }
        return "";
    }

    FontCoverage Coverage(FontFace face)
    {
        if (!coverage.TryGetValue(face, out var c)) coverage[face] = c = new FontCoverage(face.Data);
        return c;
    }

    public void SetClip(RectF? clip)
    {
        Clip = clip;
        calls.Add(new Call("clip", clip?.ToString() ?? "", clip?.Center ?? default, default, ""));
    }
    public void End() => FramesDrawn++;

    readonly Dictionary<RenderTarget, SoftwareRasterizer> targets = new();

    /// <summary>Render targets drawn into since they were last released.</summary>
    public int LiveTargets
    {
        get
        {
            foreach (var t in targets.Keys)
                if (t.IsReleased) { targets.Remove(t); return LiveTargets; }
            return targets.Count;
        }
    }

    /// <summary>Item cameras draw for real on the CPU, so tests can read the pictures they take.</summary>
    public IRenderBackend? BeginTarget(RenderTarget target, Rgba32 clear)
    {
        if (!targets.TryGetValue(target, out var r))
        {
            targets[target] = r = new SoftwareRasterizer(target);
            target.Texture.OnRelease = t => targets.Remove(t.RenderTargetOf!);
        }
        calls.Add(new Call("target", target.Texture.Name, default, clear, ""));
        r.Begin(clear);
        return r;
    }

    public void EndTarget(RenderTarget target)
    {
        if (targets.TryGetValue(target, out var r)) r.End();
    }
}
