using System.Numerics;

namespace Tumbletrail.Game;

public static class CurveUtility
{
    /// <summary>
    /// Whether segment p1–p2 meets segment p3–p4 in the horizontal plane (y is ignored). Touching ends count;
    /// parallel and collinear segments never intersect. Single precision throughout.
    /// </summary>
    public static bool LineSegmentsIntersection(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, out Vector3 intersection)
    {
        intersection = Vector3.Zero;
        float d1x = p2.X - p1.X, d1z = p2.Z - p1.Z;
        float d2x = p4.X - p3.X, d2z = p4.Z - p3.Z;
        float den = d1x * d2z - d1z * d2x;
        if (den == 0f) return false;
        float cx = p3.X - p1.X, cz = p3.Z - p1.Z;
        float u = (d1z * cx - d1x * cz) / den;
        if (u > 1f || u < 0f) return false;
        float t = (cx * d2z - cz * d2x) / den;
        if (t < 0f || t > 1f) return false;
        intersection = new Vector3(p1.X + d1x * t, 0f, p1.Z + d1z * t);
        return true;
    }
}
