using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Paints small pictures in code (the HUD's icons, the skins' pictures): coordinates in pixels from the bottom-left,
/// y up. The plain shapes are hard-edged and opaque; the soft ones are antialiased and blend over what is there, and
/// can also cut holes.
/// </summary>
public sealed class Painter(int width, int height)
{
    private readonly byte[] _px = new byte[width * height * 4];

    public int Width => width;
    public int Height => height;

    public Texture2D texture(string name, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var tex = new Texture2D(width, height) { Name = name, WrapMode = wrap };
        tex.SetPixelData(_px);
        tex.Apply();
        return tex;
    }

    public Sprite sprite(string name) => new(texture(name));

    /// <summary>A picture for nine-slicing: corners of <paramref name="border"/> pixels keep their shape.</summary>
    public Sprite slicedSprite(string name, float border) => new(texture(name), new Vector4(border));

    // ---- hard-edged, opaque ----

    public void roundRect(int x0, int y0, int w, int h, int r, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
        {
            int dx = x < x0 + r ? x0 + r - x : x >= x0 + w - r ? x - (x0 + w - r - 1) : 0;
            int dy = y < y0 + r ? y0 + r - y : y >= y0 + h - r ? y - (y0 + h - r - 1) : 0;
            if (dx * dx + dy * dy <= r * r) put(x, y, c);
        }
    }

    public void circle(int cx, int cy, int r, Color c) => ring(cx, cy, r, r + 1, c);

    /// <summary>An annulus of outer radius <paramref name="r"/> and the given thickness.</summary>
    public void ring(int cx, int cy, int r, int thickness, Color c)
    {
        int inner = Math.Max(0, r - thickness);
        for (int y = cy - r; y <= cy + r; y++)
        for (int x = cx - r; x <= cx + r; x++)
        {
            int d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            if (d <= r * r && (inner == 0 || d >= inner * inner)) put(x, y, c);
        }
    }

    public void line(int x0, int y0, int x1, int y1, int thickness, Color c)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0 : (float)i / steps;
            circle((int)MathF.Round(x0 + (x1 - x0) * t), (int)MathF.Round(y0 + (y1 - y0) * t), thickness / 2, c);
        }
    }

    private void put(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        int i = ((height - 1 - y) * width + x) * 4;
        _px[i] = ToByte(c.R);
        _px[i + 1] = ToByte(c.G);
        _px[i + 2] = ToByte(c.B);
        _px[i + 3] = 255;
    }

    // ---- soft: antialiased shapes from signed distances (negative inside) ----

    /// <summary>A rounded rectangle centred on (cx, cy), turned by <paramref name="degrees"/> counter-clockwise.</summary>
    public void softRoundRect(float cx, float cy, float w, float h, float r, Color c, float degrees = 0f, bool erase = false)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float hw = w * 0.5f, hh = h * 0.5f, reach = MathF.Sqrt(hw * hw + hh * hh) + 2f;
        fill(cx - reach, cy - reach, cx + reach, cy + reach, c, erase, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
            float qx = MathF.Abs(lx) - (hw - r), qy = MathF.Abs(ly) - (hh - r);
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
        });
    }

    public void softCircle(float cx, float cy, float r, Color c, bool erase = false) =>
        fill(cx - r - 2, cy - r - 2, cx + r + 2, cy + r + 2, c, erase, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);

    /// <summary>A ring of radius <paramref name="r"/> (the middle of its stroke) and the given thickness.</summary>
    public void softRing(float cx, float cy, float r, float thickness, Color c) =>
        fill(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, c, false,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness * 0.5f);

    /// <summary>A stroke with round ends from (x0, y0) to (x1, y1), <paramref name="radius"/> wide on each side.</summary>
    public void capsule(float x0, float y0, float x1, float y1, float radius, Color c, bool erase = false)
    {
        var a = new Vector2(x0, y0);
        Vector2 ab = new Vector2(x1, y1) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        fill(MathF.Min(x0, x1) - radius - 2, MathF.Min(y0, y1) - radius - 2, MathF.Max(x0, x1) + radius + 2, MathF.Max(y0, y1) + radius + 2, c, erase,
            (x, y) =>
            {
                Vector2 ap = new Vector2(x, y) - a;
                float t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
                return (ap - ab * t).Length() - radius;
            });
    }

    /// <summary>A filled polygon (any winding), such as a star.</summary>
    public void polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        Vector2[] pts = points.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 p in pts)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        fill(x0 - 2, y0 - 2, x1 + 2, y1 + 2, c, false, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                Vector2 a = pts[j], b = pts[i];
                Vector2 ab = b - a, ap = p - a;
                float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                d = MathF.Min(d, (ap - ab * t).Length());
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    /// <summary>Blends <paramref name="c"/> over every pixel, weighted by a 0..1 amount (speckles, gradients).</summary>
    public void shade(Func<int, int, float> amount, Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float k = amount(x, y);
                if (k > 0f) blend(x, y, c, k);
            }
    }

    private void fill(float fx0, float fy0, float fx1, float fy1, Color c, bool erase, Func<float, float, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(fx0)), y0 = Math.Max(0, (int)MathF.Floor(fy0));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(fx1)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(fy1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Pixel centres; a one-pixel ramp across the edge.
                float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover <= 0f) continue;
                if (erase) cut(x, y, cover);
                else blend(x, y, c, cover);
            }
    }

    private void blend(int x, int y, Color c, float cover)
    {
        int i = ((height - 1 - y) * width + x) * 4;
        float a = c.A * cover, da = _px[i + 3] / 255f;
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        float Mix(float src, byte dst) => (src * a + dst / 255f * da * (1f - a)) / oa;
        _px[i] = ToByte(Mix(c.R, _px[i]));
        _px[i + 1] = ToByte(Mix(c.G, _px[i + 1]));
        _px[i + 2] = ToByte(Mix(c.B, _px[i + 2]));
        _px[i + 3] = ToByte(oa);
    }

    private void cut(int x, int y, float cover)
    {
        int i = ((height - 1 - y) * width + x) * 4 + 3;
        _px[i] = ToByte(_px[i] / 255f * (1f - cover));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
