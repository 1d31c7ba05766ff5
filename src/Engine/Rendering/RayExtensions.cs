using System.Numerics;

namespace Tumbletrail.Engine;

public static class RayExtensions
{
    /// <summary>Where the ray meets the horizontal plane y = <paramref name="height"/> (false if parallel or behind).</summary>
    public static bool IntersectHorizontalPlane(this Ray ray, float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-9f) return false;
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0) return false;
        point = ray.GetPoint(t);
        return true;
    }
}
