using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Big batches of a small mesh (a line of dominoes) drawn as a few meshes whose vertices are already in the world,
/// instead of instanced. The software renderer runs its whole vertex pipeline once per instance, which for thousands
/// of 24-vertex boxes costs far more than the vertices themselves; here it sees a few draws of many vertices. Each
/// instance's vertices are rewritten only when its matrix or colour changed since the last frame, and only the changed
/// range is uploaded, so standing and settled dominoes cost nothing on our side. Flat-faced meshes go in with each
/// corner once (see <see cref="SharedCorners"/>; the flat shaders take a face's light from its triangles' last corner).
/// </summary>
internal sealed unsafe class MergedBatches : IDisposable
{
    /// <summary>Batches with at least this many instances are merged.</summary>
    public const int MinInstances = 128;
    /// <summary>Meshes of at most this many vertices are merged (a chunk holds a whole number of them).</summary>
    public const int MaxMeshVertices = 64;

    private const int ChunkVertices = 65535;

    private sealed class Chunk
    {
        public RlMesh Mesh;
        public int Used;
        public int TrianglesPerInstance;
        public int DirtyFrom = int.MaxValue, DirtyTo = -1;
    }

    private sealed class Merged
    {
        public Engine.Mesh? Mesh;
        public int MeshVersion;
        // What each instance's slot holds: the mesh's own vertices, or its shared-corner form.
        public Vector3[] V = [], N = [];
        public Vector2[] UV = [];
        public int[] Tris = [];
        public Engine.Material? Material;
        public Matrix4x4[] Last = new Matrix4x4[256];
        public int LastCount;
        public readonly List<Chunk> Chunks = [];
        public int PerChunk;
        public bool Used;
        public int IdleFrames;
    }

    /// <summary>Frames a batch may go undrawn before its meshes are freed (a view that looks away and back keeps them).</summary>
    public const int KeepFrames = 600;

    // Keyed by what is drawn, not by the batch object: the builder reuses its batch objects for whatever comes first.
    private readonly Dictionary<(Engine.Mesh, Engine.Material), Merged> _merged = new(new KeyComparer());
    private readonly List<(Engine.Mesh, Engine.Material)> _gone = [];

    private sealed class KeyComparer : IEqualityComparer<(Engine.Mesh, Engine.Material)>
    {
        public bool Equals((Engine.Mesh, Engine.Material) a, (Engine.Mesh, Engine.Material) b) =>
            ReferenceEquals(a.Item1, b.Item1) && ReferenceEquals(a.Item2, b.Item2);
        public int GetHashCode((Engine.Mesh, Engine.Material) k) =>
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1) * 397 ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item2);
    }

    public static bool Suits(RenderBatch b) =>
        b.Count >= MinInstances && b.Mesh.VertexCount > 0 && b.Mesh.VertexCount <= MaxMeshVertices && b.Material.CutoffY >= 1f;

    /// <summary>Brings a batch that <see cref="Suits"/> up to date with its instances; call once a frame before drawing it.</summary>
    public void Prepare(RenderBatch b)
    {
        if (!_merged.TryGetValue((b.Mesh, b.Material), out Merged? m)) _merged[(b.Mesh, b.Material)] = m = new Merged();
        if (!ReferenceEquals(m.Mesh, b.Mesh) || m.MeshVersion != b.Mesh.Version)
        {
            Release(m);
            m.Mesh = b.Mesh;
            m.MeshVersion = b.Mesh.Version;
            m.Material = b.Material;
            // Made once per mesh: every colour of domino is its own batch of the same mesh.
            SharedCorners.Form? form = b.Mesh.SharedCornerForm;
            if (form != null && form.Vertices.Length < b.Mesh.VertexCount)
                (m.V, m.N, m.UV, m.Tris) = (form.Vertices, form.Normals, form.UV, form.Triangles);
            else
                (m.V, m.N, m.UV, m.Tris) = (b.Mesh.Vertices.ToArray(), b.Mesh.Normals.ToArray(), b.Mesh.UV.ToArray(), b.Mesh.Triangles.ToArray());
            m.PerChunk = ChunkVertices / m.V.Length;
        }
        m.Used = true;
        Update(m, b);
    }

    /// <summary>Draws a prepared batch; returns the draw calls made.</summary>
    public int Draw(RenderBatch b, Raylib_cs.Material material)
    {
        if (!_merged.TryGetValue((b.Mesh, b.Material), out Merged? m)) return 0;
        int calls = 0;
        foreach (Chunk c in m.Chunks)
        {
            if (c.Used == 0) continue;
            RlMesh mesh = c.Mesh;
            mesh.TriangleCount = c.Used * c.TrianglesPerInstance;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    private void Update(Merged m, RenderBatch b)
    {
        ReadOnlySpan<Matrix4x4> inst = b.Instances;
        if (m.Last.Length < inst.Length) Array.Resize(ref m.Last, Math.Max(inst.Length, m.Last.Length * 2));
        int per = m.PerChunk;
        int needChunks = (inst.Length + per - 1) / per;
        while (m.Chunks.Count < needChunks) m.Chunks.Add(NewChunk(m, per));
        ReadOnlySpan<Vector3> v = m.V, n = m.N;
        int nv = v.Length;
        for (int i = 0; i < inst.Length; i++)
        {
            if (i < m.LastCount && inst[i].Equals(m.Last[i])) continue;
            m.Last[i] = inst[i];
            Chunk c = m.Chunks[i / per];
            int slot = i % per;
            Matrix4x4 world = InstanceLayout.ReadWorld(inst[i]);
            Color col = InstanceLayout.ReadColor(inst[i]);
            // Normals through the cofactor matrix (the inverse transpose up to scale), normalised after.
            Vector3 a0 = new(world.M11, world.M12, world.M13), a1 = new(world.M21, world.M22, world.M23), a2 = new(world.M31, world.M32, world.M33);
            Vector3 c0 = Vector3.Cross(a1, a2), c1 = Vector3.Cross(a2, a0), c2 = Vector3.Cross(a0, a1);
            float sign = Vector3.Dot(a0, c0) < 0 ? -1f : 1f;
            byte r = SceneRenderer.ToByte(col.R), g = SceneRenderer.ToByte(col.G), bl = SceneRenderer.ToByte(col.B), al = SceneRenderer.ToByte(col.A);
            float* pos = c.Mesh.Vertices + slot * nv * 3, nor = c.Mesh.Normals + slot * nv * 3;
            byte* colors = c.Mesh.Colors + slot * nv * 4;
            for (int k = 0; k < nv; k++)
            {
                Vector3 p = Vector3.Transform(v[k], world);
                Vector3 q = n[k];
                Vector3 wn = (c0 * q.X + c1 * q.Y + c2 * q.Z) * sign;
                float len = wn.Length();
                if (len > 1e-12f) wn /= len;
                pos[k * 3] = p.X; pos[k * 3 + 1] = p.Y; pos[k * 3 + 2] = p.Z;
                nor[k * 3] = wn.X; nor[k * 3 + 1] = wn.Y; nor[k * 3 + 2] = wn.Z;
                colors[k * 4] = r; colors[k * 4 + 1] = g; colors[k * 4 + 2] = bl; colors[k * 4 + 3] = al;
            }
            c.DirtyFrom = Math.Min(c.DirtyFrom, slot);
            c.DirtyTo = Math.Max(c.DirtyTo, slot);
        }
        m.LastCount = inst.Length;
        for (int ci = 0; ci < m.Chunks.Count; ci++)
        {
            Chunk c = m.Chunks[ci];
            c.Used = Math.Clamp(inst.Length - ci * per, 0, per);
            if (c.DirtyTo < c.DirtyFrom) continue;
            int first = c.DirtyFrom * nv, count = (c.DirtyTo - c.DirtyFrom + 1) * nv;
            Raylib.UpdateMeshBuffer(c.Mesh, 0, c.Mesh.Vertices + first * 3, count * 12, first * 12);
            Raylib.UpdateMeshBuffer(c.Mesh, 2, c.Mesh.Normals + first * 3, count * 12, first * 12);
            Raylib.UpdateMeshBuffer(c.Mesh, 3, c.Mesh.Colors + first * 4, count * 4, first * 4);
            c.DirtyFrom = int.MaxValue;
            c.DirtyTo = -1;
        }
    }

    private static Chunk NewChunk(Merged src, int per)
    {
        int nv = src.V.Length, nt = src.Tris.Length;
        int verts = nv * per;
        var mesh = new RlMesh
        {
            VertexCount = verts,
            TriangleCount = nt / 3 * per,
            Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(verts * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(nt * per * sizeof(ushort))),
        };
        ReadOnlySpan<Vector2> uv = src.UV;
        ReadOnlySpan<int> tris = src.Tris;
        for (int s = 0; s < per; s++)
        {
            for (int k = 0; k < nv; k++)
            {
                mesh.TexCoords[(s * nv + k) * 2] = uv[k].X;
                mesh.TexCoords[(s * nv + k) * 2 + 1] = uv[k].Y;
            }
            for (int t = 0; t < nt; t++) mesh.Indices[s * nt + t] = (ushort)(s * nv + tris[t]);
        }
        Raylib.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh, TrianglesPerInstance = nt / 3 };
    }

    /// <summary>Frees the meshes of batches left unprepared for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        foreach (((Engine.Mesh, Engine.Material) b, Merged m) in _merged)
        {
            m.IdleFrames = m.Used ? 0 : m.IdleFrames + 1;
            if (m.IdleFrames > KeepFrames) _gone.Add(b);
            m.Used = false;
        }
        foreach ((Engine.Mesh, Engine.Material) b in _gone)
        {
            Release(_merged[b]);
            _merged.Remove(b);
        }
        _gone.Clear();
    }

    private static void Release(Merged m)
    {
        foreach (Chunk c in m.Chunks) Raylib.UnloadMesh(c.Mesh);
        m.Chunks.Clear();
        m.LastCount = 0;
    }

    public void Dispose()
    {
        foreach (Merged m in _merged.Values) Release(m);
        _merged.Clear();
    }
}
