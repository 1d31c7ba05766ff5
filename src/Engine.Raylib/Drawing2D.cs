using System.Numerics;
using Raylib_cs;
using EColor = Tumbletrail.Engine.Color;
using ETexture = Tumbletrail.Engine.Texture2D;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// 2D drawing for the UI pass and overlays. Every position is in screen pixels with the origin at the bottom-left and
/// y up, as the touch layer and the UI's rectangles; a rectangle is (x, y) = its bottom-left corner, w, h.
/// Rotations are degrees counter-clockwise about a pivot given in screen pixels. Nothing here allocates per call.
/// </summary>
public sealed unsafe class Drawing2D
{
    private readonly GpuResources _gpu;
    private readonly UiFont _font;
    private readonly Dictionary<string, ETexture?> _byKey = [];
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();

    internal Drawing2D(GpuResources gpu, UiFont font)
    {
        _gpu = gpu;
        _font = font;
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Draw calls issued through this API in the current frame (rectangles, images, text lines).</summary>
    public int DrawCalls { get; private set; }

    internal void BeginFrame()
    {
        DrawCalls = 0;
        while (_clips.Count > 0) PopClip();
    }

    private float FlipY(float yBottom, float h) => ScreenHeight - (yBottom + h);

    private static Raylib_cs.Color C(EColor c) =>
        new(SceneRenderer.ToByte(c.R), SceneRenderer.ToByte(c.G), SceneRenderer.ToByte(c.B), SceneRenderer.ToByte(c.A));

    // ---- rectangles ----

    public void FillRect(float x, float y, float w, float h, EColor color)
    {
        if (color.A <= 0 || w <= 0 || h <= 0) return;
        Raylib.DrawRectangleRec(new Rectangle(x, FlipY(y, h), w, h), C(color));
        DrawCalls++;
    }

    /// <summary>A rectangle turned by <paramref name="rotationDegrees"/> counter-clockwise about <paramref name="pivot"/>.</summary>
    public void FillRect(float x, float y, float w, float h, EColor color, float rotationDegrees, Vector2 pivot)
    {
        if (rotationDegrees == 0)
        {
            FillRect(x, y, w, h, color);
            return;
        }
        if (color.A <= 0 || w <= 0 || h <= 0) return;
        Vector2 origin = new(pivot.X - x, y + h - pivot.Y);
        Raylib.DrawRectanglePro(new Rectangle(pivot.X, ScreenHeight - pivot.Y, w, h), origin, -rotationDegrees, C(color));
        DrawCalls++;
    }

    public void DrawRectOutline(float x, float y, float w, float h, float thickness, EColor color)
    {
        if (color.A <= 0) return;
        Raylib.DrawRectangleLinesEx(new Rectangle(x, FlipY(y, h), w, h), thickness, C(color));
        DrawCalls++;
    }

    /// <summary>The whole screen in one colour (fades and dimming); nothing when fully transparent.</summary>
    public void FillScreen(EColor color)
    {
        if (color.A <= 0) return;
        Raylib.DrawRectangle(0, 0, ScreenWidth, ScreenHeight, C(color));
        DrawCalls++;
    }

    // ---- images ----

    /// <summary>
    /// The texture for a key: a registered texture, else a PNG under the content folder (the key is its relative path,
    /// ".png" optional). Missing files log once and give null.
    /// </summary>
    public ETexture? GetTexture(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_byKey.TryGetValue(key, out ETexture? t)) return t;
        string path = key.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? key : key + ".png";
        t = ETexture.Load(path);
        _byKey[key] = t;
        return t;
    }

    /// <summary>Makes <paramref name="texture"/> the one drawn for <paramref name="key"/> (video surfaces, code-made images).</summary>
    public void RegisterTexture(string key, ETexture? texture) => _byKey[key] = texture;

    /// <summary>The whole texture stretched over the rectangle.</summary>
    public void DrawTexture(ETexture? texture, float x, float y, float w, float h, EColor tint)
    {
        if (texture == null) return;
        DrawTexture(texture, 0, 0, texture.Width, texture.Height, x, y, w, h, tint, 0, default);
    }

    /// <summary>
    /// A region of a texture (in texture pixels from its top-left corner, as image files are) stretched over the
    /// rectangle, turned counter-clockwise about <paramref name="pivot"/>.
    /// </summary>
    public void DrawTexture(ETexture? texture, float srcX, float srcY, float srcW, float srcH,
        float x, float y, float w, float h, EColor tint, float rotationDegrees, Vector2 pivot)
    {
        if (texture == null || tint.A <= 0 || w <= 0 || h <= 0) return;
        Raylib_cs.Texture2D tex = _gpu.GetTexture(texture);
        var src = new Rectangle(srcX, srcY, srcW, srcH);
        if (rotationDegrees == 0)
            Raylib.DrawTexturePro(tex, src, new Rectangle(x, FlipY(y, h), w, h), Vector2.Zero, 0, C(tint));
        else
            Raylib.DrawTexturePro(tex, src, new Rectangle(pivot.X, ScreenHeight - pivot.Y, w, h),
                new Vector2(pivot.X - x, y + h - pivot.Y), -rotationDegrees, C(tint));
        DrawCalls++;
    }

    /// <summary>
    /// Nine-slice: the texture's borders (<paramref name="srcBorder"/>: left, bottom, right, top in texture pixels) keep
    /// their shape in the corners, drawn <paramref name="dstBorder"/> screen pixels wide; edges and middle stretch.
    /// </summary>
    public void DrawNineSlice(ETexture? texture, float x, float y, float w, float h, Vector4 srcBorder, Vector4 dstBorder,
        EColor tint, bool fillCenter = true)
    {
        if (texture == null || tint.A <= 0 || w <= 0 || h <= 0) return;
        float tw = texture.Width, th = texture.Height;
        // Source rectangles are measured from the image's top-left; destination rows go bottom to top.
        float sl = srcBorder.X, sb = srcBorder.Y, sr = srcBorder.Z, st = srcBorder.W;
        float dl = dstBorder.X, db = dstBorder.Y, dr = dstBorder.Z, dt = dstBorder.W;
        float fitX = dl + dr > w ? w / (dl + dr) : 1, fitY = db + dt > h ? h / (db + dt) : 1;
        dl *= fitX; dr *= fitX; db *= fitY; dt *= fitY;
        Span<float> sx = [0, sl, tw - sr, tw];
        Span<float> dx = [x, x + dl, x + w - dr, x + w];
        Span<float> dy = [y, y + db, y + h - dt, y + h];
        for (int row = 0; row < 3; row++)
        {
            // row 0 = bottom strip: source from th - sb to th; row 1: st to th - sb; row 2: 0 to st
            float srcTop = row == 0 ? th - sb : row == 1 ? st : 0;
            float srcBottom = row == 0 ? th : row == 1 ? th - sb : st;
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                float cw = dx[col + 1] - dx[col], ch = dy[row + 1] - dy[row];
                float sw = sx[col + 1] - sx[col], sh = srcBottom - srcTop;
                if (cw <= 0 || ch <= 0 || sw <= 0 || sh <= 0) continue;
                DrawTexture(texture, sx[col], srcTop, sw, sh, dx[col], dy[row], cw, ch, tint, 0, default);
            }
        }
    }

    // ---- text ----

    /// <summary>Whether the shipped font loaded (else raylib's built-in ASCII font stands in).</summary>
    public bool FontLoaded => _font.Loaded;

    public bool HasGlyph(int codepoint) => _font.HasGlyph(codepoint);

    /// <summary>Width of the widest line and total height, in pixels, at <paramref name="size"/> pixels per line.</summary>
    public Vector2 MeasureText(string text, float size, float lineSpacing = 1f) => _font.Measure(text, size, 0, lineSpacing);

    /// <summary>Width in pixels of one line of text at <paramref name="size"/> pixels.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size) => _font.LineWidth(line, size, 0);

    /// <summary>One line of text with its top-left corner at (x, yTop).</summary>
    public void DrawTextLine(ReadOnlySpan<char> line, float x, float yTop, float size, EColor color)
    {
        if (line.IsEmpty || color.A <= 0 || size <= 0) return;
        _font.DrawLine(line, new Vector2(x, ScreenHeight - yTop), size, 0, C(color));
        DrawCalls++;
    }

    /// <summary>One or more lines (CR LF, LF or CR between them) with the first line's top-left corner at (x, yTop).</summary>
    public void DrawText(string text, float x, float yTop, float size, EColor color, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        Raylib_cs.Color c = C(color);
        ReadOnlySpan<char> rest = text;
        float top = ScreenHeight - yTop;
        while (true)
        {
            bool more = LineBreaks.Split(rest, out ReadOnlySpan<char> line, out rest);
            if (!line.IsEmpty)
            {
                _font.DrawLine(line, new Vector2(x, top), size, 0, c);
                DrawCalls++;
            }
            if (!more) break;
            top += size * lineSpacing;
        }
    }

    /// <summary>
    /// Text laid out in a rectangle: <paramref name="alignX"/> 0 left, 0.5 centre, 1 right; <paramref name="alignY"/>
    /// 0 bottom, 0.5 middle, 1 top. With <paramref name="wrap"/>, lines break at the rectangle's width (at spaces,
    /// or between any two CJK characters); with <paramref name="clipVertical"/>, lines that do not fit are dropped.
    /// </summary>
    public void DrawTextInRect(string text, float x, float y, float w, float h, float size, EColor color,
        float alignX, float alignY, bool wrap = false, float lineSpacing = 1f, bool clipVertical = false)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0 || size <= 0) return;
        float lh = size * lineSpacing;
        int lines = CountLines(text, size, wrap ? w : float.PositiveInfinity);
        float blockH = size + (lines - 1) * lh;
        float top = y + h - (h - blockH) * (1 - alignY); // top edge of the block, y up
        Raylib_cs.Color c = C(color);
        int start = 0, drawn = 0;
        float maxW = wrap ? w : float.PositiveInfinity;
        while (start <= text.Length && drawn < lines)
        {
            int end = NextBreak(text, start, size, maxW, out int next);
            float lineTop = top - drawn * lh;
            if (!clipVertical || (lineTop <= y + h + 0.5f && lineTop - size >= y - 0.5f))
            {
                ReadOnlySpan<char> line = text.AsSpan(start, end - start);
                float lw = _font.LineWidth(line, size, 0);
                float lx = x + (w - lw) * alignX;
                if (!line.IsEmpty)
                {
                    _font.DrawLine(line, new Vector2(lx, ScreenHeight - lineTop), size, 0, c);
                    DrawCalls++;
                }
            }
            drawn++;
            if (next >= text.Length) break;
            start = next;
        }
    }

    private int CountLines(string text, float size, float maxW)
    {
        int n = 0, start = 0;
        while (true)
        {
            NextBreak(text, start, size, maxW, out int next);
            n++;
            if (next >= text.Length) return n;
            start = next;
        }
    }

    // The end (exclusive) of the line starting at start, and where the next line starts.
    private int NextBreak(string text, int start, float size, float maxW, out int next)
    {
        float width = 0;
        int lastSpace = -1;
        int i = start;
        while (i < text.Length)
        {
            char ch = text[i];
            if (LineBreaks.LengthAt(text, i) is int br and > 0)
            {
                next = i + br;
                return i;
            }
            int len = char.IsHighSurrogate(ch) && i + 1 < text.Length ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(ch, text[i + 1]) : ch;
            float adv = _font.Advance(cp, size);
            if (width + adv > maxW && i > start)
            {
                if (ch == ' ')
                {
                    next = i + 1;
                    return i;
                }
                if (lastSpace > start && !IsCjk(cp))
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }
                next = i;
                return i;
            }
            if (ch == ' ') lastSpace = i;
            width += adv;
            i += len;
        }
        next = text.Length;
        return text.Length;
    }

    private static bool IsCjk(int cp) => cp >= 0x2E80;

    // ---- clipping ----

    /// <summary>Limits drawing to the rectangle (intersected with any clip already pushed) until <see cref="PopClip"/>.</summary>
    public void PushClip(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(FlipY(y, h)), x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(FlipY(y, h) + h);
        if (_clips.Count > 0)
        {
            (int px, int py, int pw, int ph) = _clips.Peek();
            x0 = Math.Max(x0, px);
            y0 = Math.Max(y0, py);
            x1 = Math.Min(x1, px + pw);
            y1 = Math.Min(y1, py + ph);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(r);
        Raylib.BeginScissorMode(r.x0, r.y0, r.Item3, r.Item4);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            (int x, int y, int w, int h) = _clips.Peek();
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }
}
