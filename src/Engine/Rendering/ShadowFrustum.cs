using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// The box a directional light's shadow map covers: the part of the floor (height 0) that the camera sees, out to
/// <see cref="MaxDistance"/>, plus everything up to <paramref name="casterHeight"/> above it, seen along the light.
/// Its corner moves in whole texels and its size in coarse steps, so a still camera gets the same box every frame and
/// a moving one does not make shadow edges crawl.
/// </summary>
public static class ShadowFrustum
{
    /// <summary>How far along a view ray the box reaches when the ray meets the floor far away or never.</summary>
    public const float MaxDistance = 60f;

    /// <summary>How far towards the light the box reaches beyond the seen points, so tall casters outside them still cast.</summary>
    public const float CasterReach = 40f;

    /// <summary>
    /// World-to-light view and orthographic projection (row-vector convention, like <see cref="Camera"/>'s) for a
    /// light shining along <paramref name="lightDir"/>, covering what <paramref name="camera"/> sees.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, float TexelSize) Fit(Camera camera, Vector3 lightDir, float casterHeight, int mapSize)
    {
        Vector3 dir = lightDir.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDir) : -Vector3.UnitY;
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // A view at the origin: only the orientation matters here, the box is placed in its space below.
        Matrix4x4 view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float far = MathF.Min(camera.FarClipPlane, MaxDistance);
        for (int i = 0; i < 4; i++)
        {
            Ray ray = camera.ViewportPointToRay(new Vector2(i & 1, i >> 1));
            for (int k = 0; k < 2; k++)
            {
                Vector3 p = Reach(ray, k == 0 ? 0f : casterHeight, far);
                Vector3 lp = Vector3.Transform(p, view);
                min = Vector3.Min(min, lp);
                max = Vector3.Max(max, lp);
            }
        }

        // A square box whose size moves in steps of an eighth of a power of two, so small camera moves keep it.
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.02f + 0.05f;
        float step = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(extent))) / 8f;
        extent = MathF.Ceiling(extent / step) * step;
        float texel = extent / Math.Max(1, mapSize);
        float cx = (min.X + max.X) * 0.5f, cy = (min.Y + max.Y) * 0.5f;
        float x0 = MathF.Floor((cx - extent * 0.5f) / texel) * texel;
        float y0 = MathF.Floor((cy - extent * 0.5f) / texel) * texel;
        // The view looks down −z: nearer the light is larger z.
        float zNear = -(max.Z + CasterReach), zFar = -(min.Z - 1f);
        Matrix4x4 proj = Matrix4x4.CreateOrthographicOffCenter(x0, x0 + extent, y0, y0 + extent, zNear, zFar);
        return (view, proj, texel);
    }

    // Where a ray meets the plane at height h, or its point at the far distance when it meets it beyond or never.
    private static Vector3 Reach(Ray ray, float h, float far)
    {
        Vector3 d = Vector3.Normalize(ray.Direction);
        if (d.Y < -1e-4f)
        {
            float t = (h - ray.Origin.Y) / d.Y;
            if (t > 0 && t < far) return ray.Origin + d * t;
        }
        Vector3 p = ray.Origin + d * far;
        return new Vector3(p.X, MathF.Min(MathF.Max(p.Y, 0f), h), p.Z);
    }
}
