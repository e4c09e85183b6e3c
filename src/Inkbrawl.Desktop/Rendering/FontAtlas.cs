using System.Numerics;
using Inkbrawl.Platform;
using Raylib_cs;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>
/// The game's font as a Raylib glyph atlas. Raylib rasterises only the characters it is given, so the atlas
/// starts with Latin and grows: any text measured or drawn with a character not loaded yet rebuilds the atlas
/// with it (the batch is flushed first, so nothing drawn this frame loses its texture). Glyph advances are kept
/// in a table so measuring and drawing allocate nothing.
/// </summary>
internal sealed unsafe class FontAtlas : ITextMeasurer, IDisposable
{
    const int BaseSize = 64;
    readonly byte[] fontData;
    readonly Logger log;
    readonly HashSet<int> loaded = new();
    readonly HashSet<int> pending = new();
    readonly Dictionary<int, int> glyphIndex = new();
    float[] advances = Array.Empty<float>();
    Font font;
    bool hasFont;

    public FontAtlas(string path, Logger log)
    {
        this.log = log;
        fontData = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
        if (fontData.Length == 0) log.Error($"Font \"{path}\" is missing; text falls back to the built-in font.");
        for (int c = 32; c < 127; c++) pending.Add(c);
        foreach (var c in "…—–·•×÷°€£¥©®™“”‘’«»¿¡éèêëàâäçîïôöùûüñß") pending.Add(c);
        Rebuild();
    }

    public int Rebuilds { get; private set; }

    /// <summary>Sent on before a rebuild replaces the atlas under queued draws.</summary>
    public GeometryBatch? Batch { get; set; }

    public int GlyphCount => loaded.Count;

    public Font Font => hasFont ? font : Raylib.GetFontDefault();

    /// <summary>Texture untextured shapes are drawn with: the atlas when its corner is white (rlgl's font atlas
    /// keeps a white 3×3 block there), else rlgl's own white texture.</summary>
    public uint ShapeTextureId { get; private set; }

    /// <summary>Texture coordinate of a white texel's centre in <see cref="ShapeTextureId"/>.</summary>
    public Vector2 ShapeUv { get; private set; }

    /// <summary>Loads every character of these texts in one rebuild (the localization tables at start-up, so a
    /// language switch or a new panel does not rebuild the atlas mid-game).</summary>
    public void Preload(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            var span = text.AsSpan();
            for (int i = 0; i < span.Length; i++)
            {
                int cp = CodepointAt(span, ref i);
                if (cp >= 32 && !loaded.Contains(cp) && !pending.Contains(cp)) pending.Add(cp);
            }
        }
        Rebuild();
    }

    /// <summary>Loads any character of the text not in the atlas yet.</summary>
    public void Ensure(ReadOnlySpan<char> text)
    {
        bool missing = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp < 32 || loaded.Contains(cp)) continue;
            if (!pending.Contains(cp)) pending.Add(cp);
            missing = true;
        }
        if (missing) Rebuild();
    }

    public void Ensure(string text) => Ensure(text.AsSpan());

    static int CodepointAt(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    void Rebuild()
    {
        if (pending.Count == 0) return;
        foreach (var p in pending) loaded.Add(p);
        pending.Clear();
        if (fontData.Length == 0) return;
        var codepoints = new int[loaded.Count];
        loaded.CopyTo(codepoints);
        Array.Sort(codepoints);
        // Draws queued with the old atlas must reach the GPU before it goes.
        if (Batch is { } batch) batch.ExecuteEarly();
        else Rlgl.DrawRenderBatchActive();
        var next = Raylib.LoadFontFromMemory(".ttf", fontData, BaseSize, codepoints, codepoints.Length);
        if (next.GlyphCount <= 0 || next.Texture.Id == 0)
        {
            log.Error("The font could not be loaded; text falls back to the built-in font.");
            return;
        }
        Raylib.GenTextureMipmaps(ref next.Texture);
        Raylib.SetTextureFilter(next.Texture, TextureFilter.Trilinear);
        if (hasFont) Raylib.UnloadFont(font);
        font = next;
        hasFont = true;
        Rebuilds++;
        FindWhite();
        glyphIndex.Clear();
        advances = new float[font.GlyphCount];
        for (int g = 0; g < font.GlyphCount; g++)
        {
            var info = font.Glyphs[g];
            glyphIndex[info.Value] = g;
            advances[g] = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width;
        }
    }

    void FindWhite()
    {
        var img = Raylib.LoadImageFromTexture(font.Texture);
        bool white = img.Width >= 3 && img.Height >= 3;
        for (int dy = 1; dy <= 3 && white; dy++)
            for (int dx = 1; dx <= 3 && white; dx++)
            {
                var c = Raylib.GetImageColor(img, img.Width - dx, img.Height - dy);
                white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        if (white)
        {
            // The middle texel of the block: linear filtering there reads only white.
            ShapeTextureId = font.Texture.Id;
            ShapeUv = new Vector2((img.Width - 1.5f) / img.Width, (img.Height - 1.5f) / img.Height);
        }
        else
        {
            ShapeTextureId = Rlgl.GetTextureIdDefault();
            ShapeUv = Vector2.Zero;
        }
        Raylib.UnloadImage(img);
    }

    int GlyphOf(int codepoint)
    {
        if (glyphIndex.TryGetValue(codepoint, out var g) || glyphIndex.TryGetValue('?', out g)) return g;
        return 0;
    }

    /// <summary>Advance of a character at a line height, in pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!hasFont) return size * 0.5f;
        if (!glyphIndex.TryGetValue(codepoint, out var g) && !glyphIndex.TryGetValue('?', out g)) return size * 0.5f;
        return advances[g] * size / font.BaseSize;
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        Ensure(text);
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp < 32) continue;
            w += Advance(cp, fontSize);
        }
        return w;
    }

    /// <summary>Draws one line with its top-left corner at a pixel position.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, Canvas2D counter)
    {
        if (color.A == 0) return;
        if (!hasFont)
        {
            // The library draws the built-in font itself, after whatever is queued.
            counter.Batch.ExecuteEarly();
            var df = Font;
            float dx = topLeft.X;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = CodepointAt(text, ref i);
                if (cp < 32) continue;
                if (cp != ' ') Raylib.DrawTextCodepoint(df, cp, new Vector2(dx, topLeft.Y), size, color);
                dx += Advance(cp, size);
            }
            counter.Submitted();
            return;
        }
        // The glyphs as triangles on the atlas (the same corners and texture coordinates as the library's quads),
        // so a line of text joins the shapes' draw instead of starting a quad draw of its own.
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var batch = counter.Batch;
        batch.UseTexture(font.Texture.Id);
        uint rgba = BatchVertex.Pack(color);
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp < 32) continue;
            if (cp != ' ')
            {
                int g = GlyphOf(cp);
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                float x0 = x + (info.OffsetX - pad) * scale, y0 = topLeft.Y + (info.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                batch.Add(x0, y0, u0, v0, rgba);
                batch.Add(x0, y1, u0, v1, rgba);
                batch.Add(x1, y1, u1, v1, rgba);
                batch.Add(x0, y0, u0, v0, rgba);
                batch.Add(x1, y1, u1, v1, rgba);
                batch.Add(x1, y0, u1, v0, rgba);
            }
            x += Advance(cp, size);
        }
        counter.Submitted();
    }

    /// <summary>Draws a line with an outline ring around it (readable over the scene).</summary>
    public void DrawLineOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, Raylib_cs.Color outline, float outlinePx, Canvas2D counter)
    {
        if (outline.A > 0 && outlinePx > 0)
        {
            // A ring of copies at whole-pixel offsets keeps the outline crisp; more copies for wider outlines.
            int copies = outlinePx > 2.5f ? 16 : 8;
            for (int k = 0; k < copies; k++)
            {
                float a = k * MathF.Tau / copies;
                var offset = new Vector2(MathF.Round(MathF.Cos(a) * outlinePx), MathF.Round(MathF.Sin(a) * outlinePx));
                DrawLine(text, topLeft + offset, size, outline, counter);
            }
        }
        DrawLine(text, topLeft, size, color, counter);
    }

    public void Dispose()
    {
        if (hasFont) Raylib.UnloadFont(font);
        hasFont = false;
    }
}
