using MapleLane.Engine.Assets;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// Text in the game's font chains: each face is baked by raylib with exactly the characters drawn with it so far
/// (baked again when a text brings new ones), and each character takes the first face that has it.
/// </summary>
sealed unsafe class RaylibFonts(Logger log) : ITextMetrics, IDisposable
{
    /// <summary>Pixel size the glyphs are baked at; drawn larger or smaller with filtering.</summary>
    const int BakeSize = 64;

    sealed class Face(FontFace source)
    {
        public readonly FontFace Source = source;
        public readonly FontCoverage Coverage = new(source.Data);
        public readonly HashSet<int> Wanted = new();
        public Font Font;
        public bool Loaded;
        public bool Dirty;
        public bool Failed;
    }

    readonly Dictionary<FontFace, Face> faces = new();
    readonly List<Face> current = new();
    readonly TextLayout layout = new();

    public void Draw(FontAsset? font, string text, RectF box, float size, Color color, TextAlignment alignment, bool wrap)
    {
        current.Clear();
        if (font != null)
            for (var i = 0; i < font.Faces.Count; i++)
                current.Add(Get(font.Faces[i]));
        foreach (var r in text.EnumerateRunes())
        {
            var i = FaceFor(r.Value);
            if (i >= 0 && current[i].Wanted.Add(r.Value)) current[i].Dirty = true;
        }
        foreach (var f in current)
            if (f.Dirty) Bake(f);

        layout.Layout(text, box, size, alignment, wrap, this);
        foreach (var g in layout.Glyphs)
            RL.DrawTextCodepoint(FontOf(g.Face), g.Codepoint, new Vec2(g.X, g.Y), size, color);
    }

    Face Get(FontFace source)
    {
        if (!faces.TryGetValue(source, out var face))
        {
            faces[source] = face = new Face(source);
            if (!face.Coverage.IsReadable)
            {
                face.Failed = true;
                log.Error($"font face {source.Name}: its character map cannot be read; its text falls back to the next face");
            }
        }
        return face;
    }

    public int FaceFor(int codepoint)
    {
        for (var i = 0; i < current.Count; i++)
            if (!current[i].Failed && current[i].Coverage.Has(codepoint)) return i;
        return -1;   // the built-in font
    }

    Font FontOf(int face) => face >= 0 && face < current.Count && current[face].Loaded ? current[face].Font : RL.GetFontDefault();

    public float Advance(int face, int codepoint, float size)
    {
        var font = FontOf(face);
        if (font.BaseSize <= 0) return size * 0.5f;
        var index = RL.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;
        var scaled = advance * size / font.BaseSize;
        // The built-in font is tight; the same spacing raylib adds to it elsewhere.
        return face < 0 || !current[face].Loaded ? scaled + MathF.Max(1f, size / 10f) : scaled;
    }

    void Bake(Face face)
    {
        face.Dirty = false;
        if (face.Loaded)
        {
            Rlgl.DrawRenderBatchActive();   // quads already queued may still use the old atlas
            RL.UnloadFont(face.Font);
            face.Loaded = false;
        }
        var codepoints = new int[face.Wanted.Count];
        face.Wanted.CopyTo(codepoints);
        var font = BakeFont(face.Source.Data, codepoints);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            face.Failed = true;
            log.Error($"font face {face.Source.Name} could not be loaded; its text falls back to the next face");
            return;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face.Font = font;
        face.Loaded = true;
    }

    const int Padding = 4;

    /// <summary>
    /// Renders the glyphs with raylib and packs them into an atlas of our own: raylib's own packing can run out of room
    /// for the last glyphs of a set and leaves them with rectangles outside the atlas (drawn as big smears of it).
    /// </summary>
    static Font BakeFont(byte[] data, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, BakeSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        var n = codepoints.Length;

        // Shelf packing in a power-of-two square just wide enough for the glyphs' area, doubled until they fit.
        var area = 0L;
        for (var i = 0; i < n; i++) area += (long)(glyphs[i].Image.Width + 2 * Padding) * (BakeSize + 2 * Padding);
        var size = 64;
        while ((long)size * size < area) size *= 2;
        var recs = (Rectangle*)RL.MemAlloc((uint)(n * sizeof(Rectangle)));
        while (!Pack(glyphs, n, size, recs)) size *= 2;

        var atlas = RL.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var dst = (byte*)atlas.Data;
        for (var i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            var src = (byte*)img.Data;
            int x0 = (int)recs[i].X, y0 = (int)recs[i].Y;
            for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                    dst[((y0 + y) * size + x0 + x) * 4 + 3] = src[y * img.Width + x];
        }
        var texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        return new Font { BaseSize = BakeSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    static bool Pack(GlyphInfo* glyphs, int n, int size, Rectangle* recs)
    {
        int x = Padding, y = Padding, row = 0;
        for (var i = 0; i < n; i++)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (w + 2 * Padding > size || h + 2 * Padding > size) return false;
            if (x + w + Padding > size)
            {
                x = Padding;
                y += row + 2 * Padding;
                row = 0;
            }
            if (y + h + Padding > size) return false;
            recs[i] = new Rectangle(x, y, w, h);
            x += w + 2 * Padding;
            row = Math.Max(row, h);
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var f in faces.Values)
            if (f.Loaded) RL.UnloadFont(f.Font);
        faces.Clear();
    }
}
