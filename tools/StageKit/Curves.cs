/*
 * Turns a few hand-placed waypoints into a smooth line, and a polyline into evenly spaced points.
 * Both methods are pure list functions without shared state, and both end exactly on the input's
 * last point.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>Curves for recorded lines.</summary>
public static class Curves
{
    /// <summary>Catmull-Rom through the waypoints (8 pieces a span); two waypoints give the straight segment.</summary>
    public static List<Vector2> smooth(List<Vector2> pts, int steps = 8)
    {
        // This hands back the caller's own list, not a copy.
        if (pts.Count < 3) return pts;
        var p = new List<Vector2> { pts[0] };
        p.AddRange(pts);
        // Doubling both ends gives the first and last spans the four control points the formula
        // needs.
        p.Add(pts[^1]);
        var o = new List<Vector2>();
        for (int i = 1; i < p.Count - 2; i++)
        {
            Vector2 p0 = p[i - 1], p1 = p[i], p2 = p[i + 1], p3 = p[i + 2];
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                o.Add(0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3));
            }
        }
        // t stops at 7/8 with 8 steps, so the last waypoint is added here; 3 waypoints give 2 * 8
        // + 1 = 17 points.
        o.Add(pts[^1]);
        return o;
    }

    /// <summary>Points every <paramref name="step"/> along the polyline, its two ends kept.</summary>
    public static List<Vector2> sample(List<Vector2> poly, float step)
    {
        var o = new List<Vector2> { poly[0] };
        float carried = 0f;
        for (int i = 1; i < poly.Count; i++)
        {
            Vector2 a = poly[i - 1], b = poly[i];
            float len = Vector2.Distance(a, b);
            float at = step - carried;
            while (at <= len)
            {
                o.Add(Vector2.Lerp(a, b, at / len));
                at += step;
            }
            // Distance walked since the last sample, carried over the corner: with step 1, a 1.5
            // segment leaves 0.5, so the next sample lies 0.5 into the following segment.
            carried = len - (at - step);
        }
        if (Vector2.Distance(o[^1], poly[^1]) > step * 0.3f) o.Add(poly[^1]);
        else o[^1] = poly[^1];
        return o;
    }
}
