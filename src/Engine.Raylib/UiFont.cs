/*
 * Loads the UI font into a glyph atlas and measures and draws text with it, on the screen or as
 * quads in the 3D pass. Load collects the codepoints, bakes the atlas or falls back to raylib's
 * built-in font, then fills the table from codepoint to glyph index. The measuring and drawing
 * methods go through that table and share Advance, so measured widths and pen steps agree. Load
 * has to come first, and nothing may be measured or drawn after Dispose, since the glyph data is
 * native memory.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using EColor = Tumbletrail.Engine.Color;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// The shipped CJK font subset, rasterised once at a large base size with every codepoint listed beside it
/// (raylib only bakes the glyphs it is asked for). Layout and drawing go glyph by glyph, allocating nothing.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const string FontFile = "assets/fonts/wqy-microhei-subset.ttf";
    public const string CharsFile = "assets/fonts/wqy-microhei-subset.chars.txt";
    public const int BaseSize = 64;

    /// <summary>
    /// Maps a codepoint to its position in Font.Glyphs and Font.Recs, which run in parallel.
    /// </summary>
    private readonly Dictionary<int, int> _glyphIndex = [];
    private int _fallback;
    public Font Font;
    public bool Loaded { get; private set; }

    /// <summary>Loads the font with its glyphs rasterised at <see cref="BaseSize"/> × <paramref name="pixelScale"/> (the screen's density).</summary>
    public static UiFont Load(string contentRoot, float pixelScale = 1f)
    {
        // The clamp keeps the atlas size between 64 and 192 pixels: a density of 1.5 gives 96, and
        // 4 is treated as 3.
        int atlasSize = (int)MathF.Round(BaseSize * Math.Clamp(pixelScale, 1f, 3f));
        var f = new UiFont();
        string fontPath = Path.Combine(contentRoot, FontFile);
        string charsPath = Path.Combine(contentRoot, CharsFile);
        try
        {
            var codepoints = new List<int>();
            // Printable ASCII is requested whatever the list holds, so '?' is among the requested
            // glyphs.
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            if (File.Exists(charsPath))
            {
                // Runes join surrogate pairs into one codepoint. Values under 127 are skipped:
                // printable ones are already in, and line breaks in the list need no glyph.
                foreach (Rune r in File.ReadAllText(charsPath, Encoding.UTF8).EnumerateRunes())
                    if (r.Value >= 127 && !codepoints.Contains(r.Value)) codepoints.Add(r.Value);
            }
            else Debug.LogWarning($"font character list missing: {charsPath}; only ASCII will show");
            if (!File.Exists(fontPath))
            {
                Debug.LogError($"UI font missing: {fontPath}; using raylib's built-in font");
                f.Font = Raylib.GetFontDefault();
            }
            else
            {
                int[] cps = codepoints.ToArray();
                f.Font = Raylib.LoadFontEx(fontPath, atlasSize, cps, cps.Length);
                f.Loaded = f.Font.Texture.Id != 0 && f.Font.GlyphCount > 0;
                if (!f.Loaded)
                {
                    Debug.LogError($"cannot load the UI font {fontPath}; using raylib's built-in font");
                    f.Font = Raylib.GetFontDefault();
                }
                else Raylib.SetTextureFilter(f.Font.Texture, TextureFilter.Bilinear);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"cannot read the UI font: {e.Message}");
            f.Font = Raylib.GetFontDefault();
        }
        // Filled after the try block so that it also describes the built-in font when loading fell
        // back to it.
        for (int i = 0; i < f.Font.GlyphCount; i++) f._glyphIndex[f.Font.Glyphs[i].Value] = i;
        f._fallback = f._glyphIndex.TryGetValue('?', out int q) ? q : 0;
        // Replaces the value set above: true for the built-in font too, as long as it has glyphs.
        f.Loaded = f.Font.GlyphCount > 0;
        return f;
    }

    /// <summary>
    /// A codepoint without a glyph gets the index of '?', or 0 if the font lacks that as well.
    /// </summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int i) ? i : _fallback;

    public bool HasGlyph(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    /// <summary>Pen advance of a glyph in pixels at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        int i = GlyphIndex(codepoint);
        GlyphInfo g = Font.Glyphs[i];
        // A glyph with no advance of its own takes its bitmap width plus its left offset.
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width + g.OffsetX;
        // Glyph metrics are in atlas pixels, hence Font.BaseSize and not the constant: an advance
        // of 32 in a 128 pixel atlas is 8 at size 32.
        return adv * size / Font.BaseSize;
    }

    public float LineWidth(ReadOnlySpan<char> line, float size, float spacing)
    {
        float w = 0;
        int n = 0;
        foreach (Rune r in line.EnumerateRunes())
        {
            w += Advance(r.Value, size);
            n++;
        }
        // Spacing goes only between glyphs: three advances of 10 with spacing 2 make 34.
        return n > 0 ? w + spacing * (n - 1) : 0;
    }

    /// <summary>Width of the widest line and the height of all lines (line height = size × <paramref name="lineSpacing"/>).</summary>
    public Vector2 Measure(string text, float size, float spacing, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        float w = 0;
        int lines = 0;
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            bool more = LineBreaks.Split(rest, out ReadOnlySpan<char> line, out rest);
            w = MathF.Max(w, LineWidth(line, size, spacing));
            lines++;
            if (!more) break;
        }
        // The first line counts as size alone: three lines at size 20 with line spacing 1.5 give
        // 20 + 2 × 30 = 80.
        return new Vector2(w, size + (lines - 1) * size * lineSpacing);
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/> (raylib screen coordinates, y down).</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, float spacing, Raylib_cs.Color tint)
    {
        float x = topLeft.X;
        foreach (Rune r in line.EnumerateRunes())
        {
            int cp = r.Value;
            // Blanks draw nothing but still move the pen. A missing character is drawn as '?',
            // whose advance is the one added below.
            if (cp != ' ' && cp != '\t' && cp != '\r')
                Raylib.DrawTextCodepoint(Font, _glyphIndex.ContainsKey(cp) ? cp : '?', new Vector2(x, topLeft.Y), size, tint);
            x += Advance(cp, size) + spacing;
        }
    }

    /// <summary>Draws text as quads in the 3D pass: lines run along <paramref name="right"/>, downward against <paramref name="up"/>.</summary>
    public void DrawWorld(string text, Vector3 topLeft, Vector3 right, Vector3 up, float lineHeight, EColor color)
    {
        // World units per atlas pixel, provided right and up have unit length; longer vectors
        // stretch the text.
        float s = lineHeight / Font.BaseSize;
        float pad = Font.GlyphPadding;
        float tw = Font.Texture.Width, th = Font.Texture.Height;
        byte cr = SceneRenderer.ToByte(color.R), cg = SceneRenderer.ToByte(color.G), cb = SceneRenderer.ToByte(color.B), ca = SceneRenderer.ToByte(color.A);
        Rlgl.SetTexture(Font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        float penX = 0, penY = 0;
        bool afterCr = false;
        foreach (Rune r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp is '\n' or '\r')
            {
                // The LF of a CR LF pair ends no second line.
                if (!(afterCr && cp == '\n'))
                {
                    penX = 0;
                    penY += lineHeight;
                }
                // In "A\r\nB" the CR moves the pen down and the LF is skipped, while "\n\n" moves
                // it down twice.
                afterCr = cp == '\r';
                continue;
            }
            afterCr = false;
            int i = GlyphIndex(cp);
            if (cp != ' ' && cp != '\t')
            {
                Rectangle rec = Font.Recs[i];
                GlyphInfo g = Font.Glyphs[i];
                // The quad and its texture rectangle grow by the same padding on each side, so the
                // glyph keeps its scale and its soft edge is not cut off.
                float x0 = penX + (g.OffsetX - pad) * s, y0 = penY + (g.OffsetY - pad) * s;
                float w = (rec.Width + 2 * pad) * s, h = (rec.Height + 2 * pad) * s;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                // The y offsets grow downward, so they are subtracted along up. The corners are
                // sent as a, d, c, b, counter-clockwise for a viewer who sees right pointing
                // right.
                Vector3 a = topLeft + right * x0 - up * y0;
                Vector3 b = topLeft + right * (x0 + w) - up * y0;
                Vector3 c = topLeft + right * (x0 + w) - up * (y0 + h);
                Vector3 d = topLeft + right * x0 - up * (y0 + h);
                Rlgl.Color4ub(cr, cg, cb, ca);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            }
            penX += Advance(cp, lineHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib, so it is recognised by its texture id and left
        // alone.
        if (Loaded && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(Font);
    }
}
