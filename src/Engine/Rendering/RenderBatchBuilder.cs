using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tumbletrail.Engine;

/// <summary>
/// Groups the visible opaque mesh renderers into batches of identical mesh + material (a per-renderer copy that only
/// changed its colour stays in its origin's batch, as colour travels per instance) and sorts the transparent ones
/// back to front. Reuses everything it holds: once the scene's size is reached, building allocates nothing.
/// </summary>
public sealed class RenderBatchBuilder
{
    private readonly Dictionary<BatchKey, int> _index = new(new BatchKeyComparer());
    private readonly List<RenderBatch> _batches = [];
    private int _batchCount;
    private TransparentItem[] _transparent = new TransparentItem[32];
    private int _transparentCount;

    public int BatchCount => _batchCount;
    public RenderBatch GetBatch(int i) => _batches[i];
    public ReadOnlySpan<TransparentItem> Transparent => _transparent.AsSpan(0, _transparentCount);
    /// <summary>Opaque instances in this frame's batches.</summary>
    public int InstanceCount { get; private set; }

    private readonly Plane[] _planes = new Plane[6];

    /// <summary>Skip renderers whose bounds lie wholly outside the camera's view (on by default).</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>Renderers left out by frustum culling in the last build.</summary>
    public int CulledCount { get; private set; }

    public void Build(RenderWorld world, Camera? camera)
    {
        _index.Clear();
        for (int i = 0; i < _batchCount; i++) _batches[i].Count = 0;
        _batchCount = 0;
        _transparentCount = 0;
        InstanceCount = 0;
        int mask = camera?.CullingMask ?? -1;
        Vector3 camPos = camera != null ? camera.Transform.Position : Vector3.Zero;
        Vector3 camFwd = camera != null ? camera.Transform.Forward : Vector3.UnitZ;
        bool cull = FrustumCulling && camera != null;
        if (cull) camera!.GetFrustumPlanes(_planes);
        // Pixels per world unit at unit distance (perspective) or anywhere (orthographic), for the low-detail switch.
        float pixelScale = 0;
        bool ortho = false;
        if (camera != null)
        {
            ortho = camera.Orthographic;
            pixelScale = Screen.Height * 0.5f / (ortho ? MathF.Max(1e-6f, camera.OrthographicSize) : MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f));
        }
        CulledCount = 0;

        RenderList<MeshRenderer> list = world.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            MeshRenderer r = list[i];
            Mesh? mesh = r.Mesh;
            if (mesh == null || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            Matrix4x4 toWorld = r.Transform.LocalToWorldMatrix;
            if (cull && !Visible(mesh, toWorld))
            {
                CulledCount++;
                continue;
            }
            bool casts = r.CastShadows;
            if (mesh.LowDetail != null && camera != null)
            {
                float depth = ortho ? 1f : MathF.Max(1e-4f, Vector3.Dot(toWorld.Translation - camPos, camFwd));
                if (2f * BoundingRadius(mesh, toWorld) * pixelScale / depth < mesh.LowDetailPixels)
                {
                    casts &= mesh.LowDetailCastsShadows;
                    mesh = mesh.LowDetail;
                }
            }
            Material mat = r.SharedMaterial ?? MeshRenderer.DefaultMaterial;
            if (mat.IsTransparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                float d = Vector3.Dot(toWorld.Translation - camPos, camFwd);
                _transparent[_transparentCount++] = new TransparentItem(r, d);
                continue;
            }
            Material key = mat.BatchMaterial;
            var bk = new BatchKey(mesh, key, casts, r.CastShadows);
            if (!_index.TryGetValue(bk, out int bi))
            {
                bi = _batchCount++;
                if (bi == _batches.Count) _batches.Add(new RenderBatch());
                RenderBatch nb = _batches[bi];
                nb.Mesh = mesh;
                nb.Material = key;
                nb.CastShadows = casts;
                nb.Occluder = r.CastShadows;
                _index[bk] = bi;
            }
            RenderBatch b = _batches[bi];
            InstanceLayout.Write(ref b.Next(), toWorld, mat.Color);
            InstanceCount++;
        }
        SortTransparent();
    }

    private static float BoundingRadius(Mesh mesh, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        Vector3 half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        return (half * new Vector3(sx, sy, sz)).Length();
    }

    // A bounding sphere of the mesh's box, tested against each plane.
    private bool Visible(Mesh mesh, in Matrix4x4 world)
    {
        Vector3 center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float radius = BoundingRadius(mesh, world);
        for (int i = 0; i < 6; i++)
        {
            Plane p = _planes[i];
            if (Vector3.Dot(p.Normal, center) + p.D < -radius) return false;
        }
        return true;
    }

    // Insertion sort, far to near: transparent lists are short and nearly sorted from frame to frame, and this allocates nothing.
    private void SortTransparent()
    {
        TransparentItem[] a = _transparent;
        for (int i = 1; i < _transparentCount; i++)
        {
            TransparentItem x = a[i];
            int j = i - 1;
            while (j >= 0 && a[j].Distance < x.Distance)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = x;
        }
    }

    private readonly record struct BatchKey(Mesh Mesh, Material Material, bool CastShadows, bool Occluder);

    private sealed class BatchKeyComparer : IEqualityComparer<BatchKey>
    {
        public bool Equals(BatchKey a, BatchKey b) =>
            ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Material, b.Material) && a.CastShadows == b.CastShadows && a.Occluder == b.Occluder;
        public int GetHashCode(BatchKey k) =>
            (RuntimeHelpers.GetHashCode(k.Mesh) * 397 ^ RuntimeHelpers.GetHashCode(k.Material)) * 4 + (k.CastShadows ? 1 : 0) + (k.Occluder ? 2 : 0);
    }
}
