using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Looks along its transform's forward. Screen coordinates are pixels with the origin at the bottom-left (as the
/// touch layer); the screen is <see cref="Screen"/>'s size, so everything here works headless too.
/// The view matrix takes the camera's right, up and −forward as its axes, which mirrors the image relative to
/// OpenGL's convention: world +x is screen right for a camera looking toward +z. Renderers therefore cull front faces.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float? _aspect;

    /// <summary>The main camera: the first live camera tagged "MainCamera", else the first live camera.</summary>
    public static Camera? Main
    {
        get
        {
            RenderWorld? w = RenderWorld.Find();
            if (w == null) return null;
            // Indexed on purpose: this runs every frame and must not allocate an enumerator.
            IReadOnlyList<Camera> cams = w.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].GameObject.Tag == "MainCamera") return cams[i];
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>Vertical field of view in degrees (clamped to 0.01..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : 60f;
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical extent of the view in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in ascending depth order.</summary>
    public float Depth { get; set; }
    /// <summary>Which layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height: the screen's unless set (set a non-positive value to follow the screen again).</summary>
    public float Aspect
    {
        get => _aspect ?? (Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f);
        set => _aspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    protected override void OnEnable() => RenderWorld.Get().Add(this);
    protected override void OnDisable() => RenderWorld.Find()?.Remove(this);

    /// <summary>World to view: rows of the camera's right, up and −forward (a mirror of OpenGL's view; see the class notes).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Transform t = Transform;
            Quaternion q = t.Rotation;
            Vector3 r = Vector3.Transform(Vector3.UnitX, q);
            Vector3 u = Vector3.Transform(Vector3.UnitY, q);
            Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
            Vector3 p = t.Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>OpenGL-style projection (clip depth −1..1) in the row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, fa = FarClipPlane, a = Aspect;
            if (Orthographic)
            {
                float s = _orthographicSize;
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, -2f / (fa - n), 0,
                    0, 0, -(fa + n) / (fa - n), 1);
            }
            float y = 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                y / a, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2f * fa * n / (n - fa), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Screen pixels (origin bottom-left) in x and y; z is the distance in front of the camera along its forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>Viewport coordinates 0..1 (origin bottom-left); z is the distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Transform t = Transform;
        Quaternion q = t.Rotation;
        Vector3 d = world - t.Position;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, q));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, q));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, q));
        float nx, ny;
        if (Orthographic)
        {
            nx = x / (_orthographicSize * Aspect);
            ny = y / _orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            float zz = MathF.Abs(z) < 1e-9f ? 1e-9f : z;
            nx = x / (zz * tan * Aspect);
            ny = y / (zz * tan);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / Screen.Width, screen.Y / Screen.Height));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        ViewportBasis(viewport, out Vector3 origin, out Vector3 dirAtUnitDepth, out Vector3 forward);
        if (Orthographic) return new Ray(origin + forward * NearClipPlane, forward);
        return new Ray(origin + dirAtUnitDepth * NearClipPlane, dirAtUnitDepth);
    }

    /// <summary>The world point at viewport (x, y) (0..1, origin bottom-left) and distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

    /// <summary>
    /// The six planes of the view volume (left, right, bottom, top, near, far) as (normal, d) with normals pointing in:
    /// a point p is inside when dot(normal, p) + d ≥ 0 for all six.
    /// </summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        Matrix4x4 m = ViewProjectionMatrix;
        // Row-vector convention: clip = p · M, so each clip coordinate is p dotted with a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c4 + c3);
        planes[5] = Normalize(c4 - c3);
    }

    private static Plane Normalize(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 0 ? new Plane(n / len, v.W / len) : new Plane(Vector3.UnitY, 1e9f);
    }

    /// <summary>The world point at screen (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        ViewportBasis(new Vector2(screen.X / Screen.Width, screen.Y / Screen.Height), out Vector3 origin, out Vector3 dir, out Vector3 forward);
        return Orthographic ? origin + forward * screen.Z : origin + dir * screen.Z;
    }

    // Perspective: origin is the camera and dir has a forward component of exactly 1; orthographic: origin is on the
    // camera plane under the point and dir is the forward.
    private void ViewportBasis(Vector2 viewport, out Vector3 origin, out Vector3 dir, out Vector3 forward)
    {
        Transform t = Transform;
        Quaternion q = t.Rotation;
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        forward = Vector3.Transform(Vector3.UnitZ, q);
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        if (Orthographic)
        {
            origin = t.Position + r * (nx * _orthographicSize * Aspect) + u * (ny * _orthographicSize);
            dir = forward;
            return;
        }
        float tan = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        origin = t.Position;
        dir = forward + r * (nx * tan * Aspect) + u * (ny * tan);
    }
}
