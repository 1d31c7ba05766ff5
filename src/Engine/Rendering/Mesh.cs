using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Triangles with normals and texture coordinates. Triangles wind so that cross(b − a, c − a) points out of the
/// surface. Primitives are shared instances built once; change a mesh's data only through <see cref="SetData"/>,
/// which bumps <see cref="Version"/> so the backend re-uploads it.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> UV => _uv;
    public ReadOnlySpan<int> Triangles => _triangles;
    public int VertexCount => _vertices.Length;
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Every triangle's three corners share one normal (a box, not a sphere), so light found at the corners is
    /// the light all over the face.</summary>
    public bool FlatFaces { get; private set; }

    /// <summary>
    /// A cheaper stand-in drawn instead where the mesh covers fewer than <see cref="LowDetailPixels"/> pixels on
    /// screen (its bounding sphere's diameter), for details too small to see there.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>The on-screen size in pixels below which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailPixels { get; set; } = 12f;

    /// <summary>Whether the stand-in still casts shadows (off: shadows of things that small are a pixel or two).</summary>
    public bool LowDetailCastsShadows { get; set; } = true;

    /// <summary>
    /// A sheet seen from both sides (say a far domino's two painted faces as one): drawn without culling its back and
    /// lit on the side that faces the eye. Half the corners of the two faces it stands for.
    /// </summary>
    public bool TwoSided { get; set; }

    /// <summary>
    /// A stand-in only ever drawn a few pixels high (a low-detail mesh whose faces are flat and show the whole texture
    /// once): it takes its texture's mean colour instead of the texture, whose details are under a pixel there, its
    /// light per corner and one shadow comparison per pixel. Textures without pixels of their own draw as usual.
    /// </summary>
    public bool Distant { get; set; }

    internal object? BackendHandle;
    internal int BackendVersion = -1;

    private SharedCorners.Form? _sharedCorners;
    private int _sharedCornersVersion = -1;

    /// <summary>This mesh with each corner once (see <see cref="SharedCorners"/>), made once per version; null when
    /// its faces are not flat.</summary>
    internal SharedCorners.Form? SharedCornerForm
    {
        get
        {
            if (_sharedCornersVersion != Version)
            {
                _sharedCorners = SharedCorners.Build(this);
                _sharedCornersVersion = Version;
            }
            return _sharedCorners;
        }
    }

    /// <summary>Sets the mesh's data. Missing normals are computed (smooth, by area); missing texture coordinates are zero.
    /// Bad data (indices out of range, too many vertices) is logged and leaves the mesh unchanged.</summary>
    public bool SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        if (vertices.Length > MaxVertices)
        {
            Debug.LogError($"mesh '{Name}': {vertices.Length} vertices is over the limit of {MaxVertices}");
            return false;
        }
        if (triangles.Length % 3 != 0)
        {
            Debug.LogError($"mesh '{Name}': triangle index count {triangles.Length} is not a multiple of 3");
            return false;
        }
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
            {
                Debug.LogError($"mesh '{Name}': triangle index {i} is out of range");
                return false;
            }
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        _normals = normals != null && normals.Length == vertices.Length ? (Vector3[])normals.Clone() : ComputeNormals(_vertices, _triangles);
        _uv = uv != null && uv.Length == vertices.Length ? (Vector2[])uv.Clone() : new Vector2[vertices.Length];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        if (_vertices.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
        FlatFaces = AllFlat(_normals, _triangles);
        Version++;
        return true;
    }

    /// <summary>A mesh from vertex and triangle lists; each triangle gets its own flat-shaded corners when <paramref name="flat"/>.</summary>
    private static bool AllFlat(Vector3[] normals, int[] triangles)
    {
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 n = normals[triangles[i]];
            if (Vector3.DistanceSquared(n, normals[triangles[i + 1]]) > 1e-10f || Vector3.DistanceSquared(n, normals[triangles[i + 2]]) > 1e-10f)
                return false;
        }
        return true;
    }

    public static Mesh FromVertices(string name, Vector3[] vertices, int[] triangles, bool flat = true, Vector2[]? uv = null)
    {
        var m = new Mesh(name);
        if (!flat)
        {
            m.SetData(vertices, triangles, null, uv);
            return m;
        }
        if (triangles.Length % 3 != 0 || triangles.Any(i => (uint)i >= (uint)vertices.Length))
        {
            Debug.LogError($"mesh '{name}': bad triangle list");
            return m;
        }
        var v = new Vector3[triangles.Length];
        var t = new int[triangles.Length];
        Vector2[]? uvs = uv != null && uv.Length == vertices.Length ? new Vector2[triangles.Length] : null;
        for (int i = 0; i < triangles.Length; i++)
        {
            v[i] = vertices[triangles[i]];
            t[i] = i;
            if (uvs != null) uvs[i] = uv![triangles[i]];
        }
        m.SetData(v, t, null, uvs);
        return m;
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            Vector3 fn = Vector3.Cross(b - a, c - a);
            n[tris[i]] += fn;
            n[tris[i + 1]] += fn;
            n[tris[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices)";

    // ---- shared primitives (unit sizes as in common engines) ----

    private static Mesh? _box, _cylinder, _cone, _sphere, _capsule, _plane, _quad, _torus;

    /// <summary>A 1 × 1 × 1 cube centred on the origin.</summary>
    public static Mesh Box => _box ??= Primitives.Box();
    /// <summary>Radius 0.5, height 2, along y, centred.</summary>
    public static Mesh Cylinder => _cylinder ??= Primitives.Cylinder(0.5f, 0.5f, 2f, 24, "Cylinder");
    /// <summary>Base radius 0.5 at y = −0.5, apex at y = 0.5.</summary>
    public static Mesh Cone => _cone ??= Primitives.Cylinder(0.5f, 0f, 1f, 24, "Cone");
    /// <summary>Diameter 1, centred.</summary>
    public static Mesh Sphere => _sphere ??= Primitives.Sphere(0.5f, 24, 16);
    /// <summary>Radius 0.5, total height 2, along y, centred.</summary>
    public static Mesh Capsule => _capsule ??= Primitives.Capsule(0.5f, 2f, 24, 8);
    /// <summary>10 × 10 in the xz plane facing +y, centred.</summary>
    public static Mesh Plane => _plane ??= Primitives.Plane(10f, 10f);
    /// <summary>1 × 1 in the xy plane facing −z, centred.</summary>
    public static Mesh Quad => _quad ??= Primitives.Quad();
    /// <summary>A ring in the xz plane: radius 0.5 to the tube's centre, tube radius 0.1.</summary>
    public static Mesh Torus => _torus ??= Primitives.Torus(0.5f, 0.1f, 32, 12, "Torus");

    /// <summary>A new torus (ring) with the given radii; share the result rather than calling this per object.</summary>
    public static Mesh CreateTorus(float radius, float tubeRadius, int segments = 32, int sides = 12) =>
        Primitives.Torus(radius, tubeRadius, Math.Max(3, segments), Math.Max(3, sides), "Torus");

    /// <summary>A new cylinder or frustum (top radius 0 is a cone), centred, along y.</summary>
    public static Mesh CreateCylinder(float bottomRadius, float topRadius, float height, int segments = 24) =>
        Primitives.Cylinder(bottomRadius, topRadius, height, Math.Max(3, segments), "Cylinder");
}

internal static class Primitives
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = [];
        public readonly List<Vector3> N = [];
        public readonly List<Vector2> U = [];
        public readonly List<int> T = [];

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v);
            N.Add(n);
            U.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle, flipping it if needed so that it faces <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            Vector3 fn = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (fn.LengthSquared() < 1e-14f) return; // degenerate (poles, the seam of a sphere's two halves)
            if (Vector3.Dot(fn, outward) < 0) (b, c) = (c, b);
            T.Add(a);
            T.Add(b);
            T.Add(c);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetData(V.ToArray(), T.ToArray(), N.ToArray(), U.ToArray());
            return m;
        }
    }

    public static Mesh Box()
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            // Texture axes as a viewer outside the face sees them: v up (+z on the top and bottom faces), u to the right.
            Vector3 v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 u = n.Y > 0.5f ? Vector3.UnitX : n.Y < -0.5f ? -Vector3.UnitX : Vector3.Cross(n, Vector3.UnitY);
            Vector3 c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.Build("Box");
    }

    public static Mesh Plane(float w, float d)
    {
        var b = new Builder();
        int a = b.Add(new Vector3(-w / 2, 0, -d / 2), Vector3.UnitY, new Vector2(0, 0));
        int c = b.Add(new Vector3(w / 2, 0, -d / 2), Vector3.UnitY, new Vector2(1, 0));
        int e = b.Add(new Vector3(w / 2, 0, d / 2), Vector3.UnitY, new Vector2(1, 1));
        int f = b.Add(new Vector3(-w / 2, 0, d / 2), Vector3.UnitY, new Vector2(0, 1));
        b.Tri(a, c, e, Vector3.UnitY);
        b.Tri(a, e, f, Vector3.UnitY);
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        Vector3 n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int e = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int f = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Tri(a, c, e, n);
        b.Tri(a, e, f, n);
        return b.Build("Quad");
    }

    public static Mesh Cylinder(float r0, float r1, float h, int seg, string name)
    {
        var b = new Builder();
        float y0 = -h / 2, y1 = h / 2;
        float slope = (r0 - r1) / h; // outward normal tilt of the side
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope), n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            float u0 = i / (float)seg, u1 = (i + 1) / (float)seg;
            int p0 = b.Add(d0 * r0 + Vector3.UnitY * y0, n0, new Vector2(u0, 0));
            int p1 = b.Add(d1 * r0 + Vector3.UnitY * y0, n1, new Vector2(u1, 0));
            int p2 = b.Add(d1 * r1 + Vector3.UnitY * y1, n1, new Vector2(u1, 1));
            int p3 = b.Add(d0 * r1 + Vector3.UnitY * y1, n0, new Vector2(u0, 1));
            Vector3 mid = (d0 + d1) * 0.5f;
            b.Tri(p0, p1, p2, mid);
            if (r1 > 0) b.Tri(p0, p2, p3, mid);
            // caps
            int cb = b.Add(Vector3.UnitY * y0, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int b0 = b.Add(d0 * r0 + Vector3.UnitY * y0, -Vector3.UnitY, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            int b1 = b.Add(d1 * r0 + Vector3.UnitY * y0, -Vector3.UnitY, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Tri(cb, b0, b1, -Vector3.UnitY);
            if (r1 > 0)
            {
                int ct = b.Add(Vector3.UnitY * y1, Vector3.UnitY, new Vector2(0.5f, 0.5f));
                int t0 = b.Add(d0 * r1 + Vector3.UnitY * y1, Vector3.UnitY, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
                int t1 = b.Add(d1 * r1 + Vector3.UnitY * y1, Vector3.UnitY, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
                b.Tri(ct, t0, t1, Vector3.UnitY);
            }
        }
        return b.Build(name);
    }

    public static Mesh Sphere(float r, int seg, int rings) => Capsule(r, 2 * r, seg, rings / 2, "Sphere");

    public static Mesh Capsule(float r, float h, int seg, int halfRings) => Capsule(r, h, seg, halfRings, "Capsule");

    private static Mesh Capsule(float r, float h, int seg, int halfRings, string name)
    {
        var b = new Builder();
        float half = MathF.Max(0, h / 2 - r);
        // rows from the bottom pole to the top pole; the two hemispheres are split by the straight part
        var rows = new List<(float Y, float Radius, Vector3 NormalScale, float NormalY)>();
        for (int i = 0; i <= halfRings; i++)
        {
            float phi = -MathF.PI / 2 + i * (MathF.PI / 2) / halfRings;
            rows.Add((-half + r * MathF.Sin(phi), r * MathF.Cos(phi), Vector3.One * MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (int i = 0; i <= halfRings; i++)
        {
            float phi = i * (MathF.PI / 2) / halfRings;
            rows.Add((half + r * MathF.Sin(phi), r * MathF.Cos(phi), Vector3.One * MathF.Cos(phi), MathF.Sin(phi)));
        }
        float total = rows[^1].Y - rows[0].Y;
        int cols = seg + 1;
        foreach ((float y, float rad, Vector3 ns, float ny) in rows)
            for (int j = 0; j <= seg; j++)
            {
                float a = j * MathF.Tau / seg;
                Vector3 d = new(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(d * rad + Vector3.UnitY * y, Vector3.Normalize(d * ns.X + Vector3.UnitY * ny), new Vector2(j / (float)seg, (y - rows[0].Y) / total));
            }
        for (int i = 0; i + 1 < rows.Count; i++)
            for (int j = 0; j < seg; j++)
            {
                int p0 = i * cols + j, p1 = p0 + 1, p2 = p0 + cols + 1, p3 = p0 + cols;
                Vector3 outward = b.N[p0] + b.N[p1] + b.N[p2] + b.N[p3];
                if (b.V[p0] != b.V[p1]) b.Tri(p0, p1, p2, outward);
                if (b.V[p2] != b.V[p3]) b.Tri(p0, p2, p3, outward);
            }
        return b.Build(name);
    }

    public static Mesh Torus(float radius, float tube, int seg, int sides, string name)
    {
        var b = new Builder();
        for (int i = 0; i <= seg; i++)
        {
            float a = i * MathF.Tau / seg;
            Vector3 d = new(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = j * MathF.Tau / sides;
                Vector3 n = d * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Add(d * radius + n * tube, n, new Vector2(i / (float)seg, j / (float)sides));
            }
        }
        int cols = sides + 1;
        for (int i = 0; i < seg; i++)
            for (int j = 0; j < sides; j++)
            {
                int p0 = i * cols + j, p1 = p0 + 1, p2 = p0 + cols + 1, p3 = p0 + cols;
                Vector3 outward = b.N[p0] + b.N[p2];
                b.Tri(p0, p1, p2, outward);
                b.Tri(p0, p2, p3, outward);
            }
        return b.Build(name);
    }
}
