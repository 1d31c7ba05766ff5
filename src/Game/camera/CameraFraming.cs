using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// How much of the screen the play area needs: the smallest vertical field of view, from a fixed camera pose, at which
/// the play area (with a margin) lies inside the screen and clear of every HUD rectangle. Screen pixels, origin
/// bottom-left, as the UI's rectangles.
/// </summary>
public static class CameraFraming
{
    /// <summary>World units kept around the play area, so pads and flags at its edge are whole on screen.</summary>
    public const float AREA_MARGIN = 0.15f;
    /// <summary>Screen pixels kept free at the window's edges, per 720 pixels of the shorter side.</summary>
    public const float EDGE_MARGIN = 12f;
    public const float MAX_FOV = 120f;

    private static readonly Vector2[] Quad = new Vector2[4];

    /// <summary>The play area's floor corners (margin included), near left, near right, far right, far left.</summary>
    public static void areaCorners(Span<Vector3> corners, float margin = AREA_MARGIN)
    {
        float x0 = PlayArea.MIN_X - margin, x1 = PlayArea.MAX_X + margin;
        float z0 = PlayArea.MIN_Z - margin, z1 = PlayArea.MAX_Z + margin;
        corners[0] = new Vector3(x0, 0f, z0);
        corners[1] = new Vector3(x1, 0f, z0);
        corners[2] = new Vector3(x1, 0f, z1);
        corners[3] = new Vector3(x0, 0f, z1);
    }

    /// <summary>
    /// The smallest field of view at which the play area fits the screen clear of <paramref name="keepClear"/>, searched
    /// from <paramref name="atLeast"/> up; <see cref="MAX_FOV"/> when nothing fits (a window too small to hold the HUD).
    /// The camera's own field of view is left as it was.
    /// </summary>
    public static float fitFov(Camera camera, int width, int height, IReadOnlyList<UiRect> keepClear, float atLeast)
    {
        float saved = camera.FieldOfView;
        try
        {
            if (fits(camera, atLeast, width, height, keepClear)) return atLeast;
            float lo = atLeast, hi = MAX_FOV;
            if (!fits(camera, hi, width, height, keepClear)) return MAX_FOV;
            for (int i = 0; i < 24; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (fits(camera, mid, width, height, keepClear)) hi = mid;
                else lo = mid;
            }
            return hi;
        }
        finally { camera.FieldOfView = saved; }
    }

    /// <summary>Whether, at <paramref name="fov"/>, the play area lies inside the screen's margins and off every rectangle.</summary>
    public static bool fits(Camera camera, float fov, int width, int height, IReadOnlyList<UiRect> keepClear)
    {
        camera.FieldOfView = fov;
        Span<Vector3> corners = stackalloc Vector3[4];
        areaCorners(corners);
        float edge = EDGE_MARGIN * MathF.Min(width, height) / 720f;
        for (int i = 0; i < 4; i++)
        {
            Vector3 v = camera.WorldToViewportPoint(corners[i]);
            if (v.Z <= camera.NearClipPlane) return false;
            var p = new Vector2(v.X * width, v.Y * height);
            if (p.X < edge || p.X > width - edge || p.Y < edge || p.Y > height - edge) return false;
            Quad[i] = p;
        }
        for (int i = 0; i < keepClear.Count; i++)
            if (convexOverlapsRect(Quad, keepClear[i])) return false;
        return true;
    }

    /// <summary>Separating-axis test of a convex polygon (either winding) against an axis-aligned rectangle.</summary>
    public static bool convexOverlapsRect(ReadOnlySpan<Vector2> poly, UiRect r)
    {
        if (r.Width <= 0 || r.Height <= 0 || poly.Length < 3) return false;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (Vector2 p in poly)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        if (maxX <= r.X || minX >= r.XMax || maxY <= r.Y || minY >= r.YMax) return false;
        Span<Vector2> rc = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax)];
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length];
            var n = new Vector2(b.Y - a.Y, a.X - b.X);
            float pMin = float.MaxValue, pMax = float.MinValue, rMin = float.MaxValue, rMax = float.MinValue;
            foreach (Vector2 p in poly)
            {
                float d = Vector2.Dot(n, p);
                pMin = MathF.Min(pMin, d);
                pMax = MathF.Max(pMax, d);
            }
            foreach (Vector2 p in rc)
            {
                float d = Vector2.Dot(n, p);
                rMin = MathF.Min(rMin, d);
                rMax = MathF.Max(rMax, d);
            }
            if (pMax <= rMin || rMax <= pMin) return false;
        }
        return true;
    }
}
