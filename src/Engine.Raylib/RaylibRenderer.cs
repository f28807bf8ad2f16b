using MapleLane.Engine.Assets;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Rendering;
using Raylib_cs;
using EngineTexture = MapleLane.Engine.Rendering.Texture;
using Material = MapleLane.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Engine.Raylib;

/// <summary>Draws the engine's frame with raylib: textured quads through rlgl, shapes and text through raylib.</summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IRenderTargetReader, IDisposable
{
    // Render textures of the item cameras, freed when their target is released (or the window closes).
    readonly Dictionary<RenderTarget, RenderTexture2D> targets = new();
    readonly List<RenderTexture2D> toUnload = new();
    int screenWidth, screenHeight;

    // GPU copies of textures the engine may have let go of; swept now and then so dropped textures free their memory.
    sealed class Upload(EngineTexture owner, Texture2D gpu)
    {
        public readonly WeakReference<EngineTexture> Owner = new(owner);
        public Texture2D Gpu = gpu;
    }

    // A quarter of a second: the textures of a place left behind go soon after the collection that finds them unused.
    const int SweepInterval = 15;
    readonly List<Upload> uploads = new();
    readonly Logger log;
    int framesSinceSweep;
    string? capturePath;

    readonly RaylibFonts fonts;

    public RaylibRenderer(Logger log)
    {
        this.log = log;
        fonts = new RaylibFonts(log);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>True when the last requested capture was written.</summary>
    public bool CaptureWritten { get; private set; }

    /// <summary>Writes the next frame to a PNG file just before it is shown.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    public void Begin(Rgba32 clear)
    {
        Width = RL.GetScreenWidth();
        Height = RL.GetScreenHeight();
        RL.BeginDrawing();
        RL.ClearBackground(ToColor(clear));
        RL.BeginBlendMode(BlendMode.Alpha);
        // Mirrored sprites reverse their winding; nothing in 2D wants culling.
        Rlgl.DisableBackfaceCulling();
    }

    public IRenderBackend? BeginTarget(RenderTarget target, Rgba32 clear)
    {
        if (target.IsReleased) return null;
        if (!targets.TryGetValue(target, out var rt))
        {
            rt = RL.LoadRenderTexture(target.Width, target.Height);
            if (rt.Id == 0)
            {
                log.Error($"render texture {target.Texture.Name} ({target.Width}x{target.Height}) could not be made");
                return null;
            }
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            targets[target] = rt;
            target.Reader = this;
            target.Texture.OnRelease = t => ReleaseTarget(t.RenderTargetOf!);
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(rt);
        RL.ClearBackground(ToColor(clear));
        (screenWidth, screenHeight) = (Width, Height);
        (Width, Height) = (target.Width, target.Height);
        return this;
    }

    public void EndTarget(RenderTarget target)
    {
        RL.EndTextureMode();
        (Width, Height) = (screenWidth, screenHeight);
    }

    void ReleaseTarget(RenderTarget target)
    {
        if (!targets.Remove(target, out var rt)) return;
        // Freed after the frame is shown: a batch still being drawn may use it.
        toUnload.Add(rt);
    }

    /// <summary>The render texture's rows come back from the GPU bottom row first, as stored.</summary>
    public byte[]? ReadRgbBottomUp(RenderTarget target)
    {
        if (!targets.TryGetValue(target, out var rt)) return null;
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            if (image.Width != target.Width || image.Height != target.Height) return null;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[target.Width * target.Height * 3];
            new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
            return rgb;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Render textures alive.</summary>
    public int LiveTargets => targets.Count;

    public void DrawQuad(EngineTexture texture, RectI source, ReadOnlySpan<Vec2> corners, Rgba32 tint, Material material)
    {
        if (corners.Length < 4 || texture.IsReleased) return;
        Texture2D gpu;
        var flip = false;
        if (texture.RenderTargetOf is { } target)
        {
            if (!targets.TryGetValue(target, out var rt)) return;
            gpu = rt.Texture;
            flip = true; // stored bottom row first
        }
        else gpu = Resolve(texture);
        if (gpu.Id == 0) return;
        float w = texture.Width, h = texture.Height;
        // Half a texel in from the rectangle's edges, so filtering never reads the atlas neighbours of the sprite.
        var u0 = (source.X + 0.5f) / w;
        var u1 = (source.X + source.Width - 0.5f) / w;
        var vTop = (source.Y + 0.5f) / h;
        var vBottom = (source.Y + source.Height - 0.5f) / h;
        if (flip) (vTop, vBottom) = (1f - vTop, 1f - vBottom);
        if (material.Offset > 0f && EnsureBlurShader())
        {
            DrawBlurred(gpu, corners, tint, u0, u1, vTop, vBottom, material.Offset * Material.BlurSpread);
            return;
        }
        DrawTexturedQuad(gpu, corners, tint, u0, u1, vTop, vBottom);
    }

    static void DrawTexturedQuad(Texture2D gpu, ReadOnlySpan<Vec2> corners, Rgba32 tint, float u0, float u1, float vTop, float vBottom)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise on screen: upper-left, lower-left, lower-right, upper-right.
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(corners[3].X, corners[3].Y);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Blurred materials: each pixel is the weighted mean of a disc of samples around it, kept inside the sprite's own
    // rectangle of the atlas so no neighbour bleeds in.
    const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform vec2 radius;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = vec4(0.0);
            float total = 0.0;
            for (int x = -4; x <= 4; x++)
            {
                for (int y = -4; y <= 4; y++)
                {
                    vec2 o = vec2(float(x), float(y)) / 4.0;
                    float d = length(o);
                    if (d > 1.0) continue;
                    float w = 1.0 - 0.6 * d;
                    vec2 uv = clamp(fragTexCoord + o * radius, uvRect.xy, uvRect.zw);
                    vec4 t = texture(texture0, uv);
                    sum += vec4(t.rgb * t.a, t.a) * w;
                    total += w;
                }
            }
            vec4 c = sum / total;
            vec3 rgb = c.a > 0.0 ? c.rgb / c.a : vec3(0.0);
            finalColor = vec4(rgb, c.a) * fragColor * colDiffuse;
        }
        """;

    Shader blurShader;
    int uvRectLoc = -1, radiusLoc = -1;
    bool blurShaderTried;

    bool EnsureBlurShader()
    {
        if (!blurShaderTried)
        {
            blurShaderTried = true;
            blurShader = RL.LoadShaderFromMemory(null, BlurFragment);
            if (RL.IsShaderValid(blurShader))
            {
                uvRectLoc = RL.GetShaderLocation(blurShader, "uvRect");
                radiusLoc = RL.GetShaderLocation(blurShader, "radius");
            }
            else log.Warning("the blur shader could not be built; blurred sprites are drawn sharp");
        }
        return blurShader.Id != 0 && uvRectLoc >= 0 && radiusLoc >= 0;
    }

    /// <summary>A quad drawn through the blur shader; <paramref name="spread"/> is the radius as a fraction of the sprite's size.</summary>
    void DrawBlurred(Texture2D gpu, ReadOnlySpan<Vec2> corners, Rgba32 tint, float u0, float u1, float vTop, float vBottom, float spread)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(blurShader);
        var rect = stackalloc float[4] { MathF.Min(u0, u1), MathF.Min(vTop, vBottom), MathF.Max(u0, u1), MathF.Max(vTop, vBottom) };
        RL.SetShaderValue(blurShader, uvRectLoc, rect, ShaderUniformDataType.Vec4);
        var radius = stackalloc float[2] { MathF.Abs(u1 - u0) * spread, MathF.Abs(vBottom - vTop) * spread };
        RL.SetShaderValue(blurShader, radiusLoc, radius, ShaderUniformDataType.Vec2);
        DrawTexturedQuad(gpu, corners, tint, u0, u1, vTop, vBottom);
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    // Water materials: each pixel below the water line takes the under-water tint. Raylib's default vertex shader
    // feeds fragTexCoord and fragColor (the quad's tint).
    const string WaterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 underColor;
        uniform float waterRow;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 tint = gl_FragCoord.y < waterRow ? underColor : fragColor;
            finalColor = texel * tint * colDiffuse;
        }
        """;

    Shader waterShader;
    int waterRowLoc = -1, underColorLoc = -1;
    bool waterShaderTried;

    bool EnsureWaterShader()
    {
        if (!waterShaderTried)
        {
            waterShaderTried = true;
            waterShader = RL.LoadShaderFromMemory(null, WaterFragment);
            if (RL.IsShaderValid(waterShader))
            {
                waterRowLoc = RL.GetShaderLocation(waterShader, "waterRow");
                underColorLoc = RL.GetShaderLocation(waterShader, "underColor");
            }
            else log.Warning("the water shader could not be built; water is drawn by rows");
        }
        return waterShader.Id != 0 && waterRowLoc >= 0 && underColorLoc >= 0;
    }

    public void DrawQuadInWater(EngineTexture texture, RectI source, ReadOnlySpan<Vec2> corners, Rgba32 tint, Rgba32 underTint, float waterY, Material material)
    {
        if (!EnsureWaterShader())
        {
            WaterCut.Draw(this, texture, source, corners, tint, underTint, waterY, material);
            return;
        }
        // The batch is drawn before the shader and its values change; gl_FragCoord counts rows from the bottom.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(waterShader);
        var row = Height - waterY;
        RL.SetShaderValue(waterShader, waterRowLoc, &row, ShaderUniformDataType.Float);
        var under = stackalloc float[4] { underTint.R / 255f, underTint.G / 255f, underTint.B / 255f, underTint.A / 255f };
        RL.SetShaderValue(waterShader, underColorLoc, under, ShaderUniformDataType.Vec4);
        DrawQuad(texture, source, corners, tint, material);
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    public void FillRect(RectF rect, Rgba32 color) =>
        RL.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToColor(color));

    public void FillCircle(Vec2 center, float radius, Rgba32 color) =>
        RL.DrawCircleV(center, radius, ToColor(color));

    // The overlay's text: raylib's built-in font.
    public void DrawText(string text, Vec2 topLeft, float size, Rgba32 color) =>
        RL.DrawTextEx(RL.GetFontDefault(), text, topLeft, size, MathF.Max(1f, size / 10f), ToColor(color));

    public void DrawTextBox(FontAsset? font, string text, RectF box, float size, Rgba32 color, TextAlignment alignment, bool wrap) =>
        fonts.Draw(font, text, box, size, ToColor(color), alignment, wrap);

    public void SetClip(RectF? clip)
    {
        if (clip is { } c)
            RL.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        else
            RL.EndScissorMode();
    }

    public void End()
    {
        RL.EndBlendMode();
        if (capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            CaptureWritten = WriteScreen(capturePath);
            capturePath = null;
        }
        RL.EndDrawing();
        foreach (var rt in toUnload) RL.UnloadRenderTexture(rt);
        toUnload.Clear();
        if (++framesSinceSweep >= SweepInterval)
        {
            framesSinceSweep = 0;
            SweepDropped();
        }
    }

    bool WriteScreen(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                log.Error($"screenshot {path}: the screen could not be read");
                return false;
            }
            if (!RL.ExportImage(image, path))
            {
                log.Error($"screenshot {path}: the file could not be written");
                return false;
            }
            log.Info($"screenshot written to {path} ({image.Width}x{image.Height})");
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    Texture2D Resolve(EngineTexture texture)
    {
        if (texture.BackendVersion == texture.Version)
            return texture.BackendHandle is Upload current ? current.Gpu : default;
        if (!texture.HasPixels)
        {
            log.Error($"texture {texture.Name} changed after its pixels were freed; it keeps its last upload");
            texture.BackendVersion = texture.Version;
            return texture.BackendHandle is Upload kept ? kept.Gpu : default;
        }
        fixed (byte* pixels = texture.PixelData)
        {
            if (texture.BackendHandle is Upload stale)
            {
                RL.UpdateTexture(stale.Gpu, pixels);
                texture.BackendVersion = texture.Version;
                texture.PixelsUploaded();
                return stale.Gpu;
            }
            var id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                log.Error($"texture {texture.Name} ({texture.Width}x{texture.Height}) could not be uploaded");
                texture.BackendVersion = texture.Version; // do not retry every frame
                return default;
            }
            var gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
            // Nothing is drawn tiled: a sprite at an atlas page's edge must not blend in texels of the opposite edge.
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            var upload = new Upload(texture, gpu);
            uploads.Add(upload);
            texture.BackendHandle = upload;
            texture.OnRelease = ReleaseUpload;
            texture.BackendVersion = texture.Version;
            texture.PixelsUploaded();
            return gpu;
        }
    }

    /// <summary>A released texture's GPU copy is freed with the next sweep of dropped ones, after the frame is shown.</summary>
    void ReleaseUpload(EngineTexture texture)
    {
        if (texture.BackendHandle is not Upload up) return;
        uploads.Remove(up);
        texture.BackendHandle = null;
        pendingUploads.Add(up.Gpu);
        framesSinceSweep = SweepInterval;
    }

    readonly List<Texture2D> pendingUploads = new();

    void SweepDropped()
    {
        var freed = pendingUploads.Count > 0;
        foreach (var gpu in pendingUploads) RL.UnloadTexture(gpu);
        pendingUploads.Clear();
        for (var i = uploads.Count - 1; i >= 0; i--)
        {
            if (uploads[i].Owner.TryGetTarget(out _)) continue;
            RL.UnloadTexture(uploads[i].Gpu);
            uploads.RemoveAt(i);
            freed = true;
        }
        // The driver keeps its copies of textures in the C heap: what it freed goes back to the system.
        if (freed) NativeHeap.Trim();
    }

    /// <summary>Frees every GPU texture; call before the window closes.</summary>
    public void Dispose()
    {
        fonts.Dispose();
        if (waterShader.Id != 0) RL.UnloadShader(waterShader);
        waterShader = default;
        if (blurShader.Id != 0) RL.UnloadShader(blurShader);
        blurShader = default;
        foreach (var up in uploads)
        {
            RL.UnloadTexture(up.Gpu);
            if (up.Owner.TryGetTarget(out var t) && t.BackendHandle == up)
            {
                t.BackendHandle = null;
                t.BackendVersion = -1;
            }
        }
        uploads.Clear();
        foreach (var rt in targets.Values) RL.UnloadRenderTexture(rt);
        targets.Clear();
        foreach (var rt in toUnload) RL.UnloadRenderTexture(rt);
        toUnload.Clear();
        foreach (var gpu in pendingUploads) RL.UnloadTexture(gpu);
        pendingUploads.Clear();
    }

    static Color ToColor(Rgba32 c) => new(c.R, c.G, c.B, c.A);
}
