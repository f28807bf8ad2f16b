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
        var kind = face.Source.Data.Length > 4 && face.Source.Data[0] == 'O' && face.Source.Data[1] == 'T' ? ".otf" : ".ttf";
        var font = RL.LoadFontFromMemory(kind, face.Source.Data, BakeSize, codepoints, codepoints.Length);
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

    public void Dispose()
    {
        foreach (var f in faces.Values)
            if (f.Loaded) RL.UnloadFont(f.Font);
        faces.Clear();
    }
}
