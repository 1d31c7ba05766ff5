using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// A flat-faced mesh with each distinct corner (place and texture coordinate) stored once, for shaders that take a
/// face's light from one corner of each triangle: its last, the one GL hands on for attributes that are not
/// interpolated. Each triangle is turned (its order kept, so its winding too) to end on a corner that carries the
/// triangle's own normal; a corner that two faces would both need is repeated. A box's 24 vertices become about 8:
/// a third of the vertex work for renderers that shade every vertex, with the same picture.
/// </summary>
internal static class SharedCorners
{
    public sealed record Form(Vector3[] Vertices, Vector3[] Normals, Vector2[] UV, int[] Triangles);

    /// <summary>The shared-corner form of <paramref name="mesh"/>, or null when its faces are not flat.</summary>
    public static Form? Build(Mesh mesh)
    {
        if (!mesh.FlatFaces) return null;
        ReadOnlySpan<Vector3> v = mesh.Vertices, n = mesh.Normals;
        ReadOnlySpan<Vector2> uv = mesh.UV;
        ReadOnlySpan<int> t = mesh.Triangles;

        var pos = new List<Vector3>();
        var uvs = new List<Vector2>();
        var label = new List<int>(); // the normal group a corner carries, or -1 while it carries none
        var index = new Dictionary<(Vector3, Vector2), int>();
        var corner = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            if (!index.TryGetValue((v[i], uv[i]), out int c))
            {
                c = pos.Count;
                index[(v[i], uv[i])] = c;
                pos.Add(v[i]);
                uvs.Add(uv[i]);
                label.Add(-1);
            }
            corner[i] = c;
        }

        int tris = t.Length / 3;
        var groups = new List<Vector3>();
        var group = new int[tris];
        for (int k = 0; k < tris; k++)
        {
            Vector3 nk = n[t[k * 3]];
            int g = groups.FindIndex(x => Vector3.DistanceSquared(x, nk) <= 1e-10f);
            if (g < 0)
            {
                g = groups.Count;
                groups.Add(nk);
            }
            group[k] = g;
        }
        // How many of a face's triangles meet at a corner: the corner their shared edge ends on serves them all.
        var uses = new Dictionary<(int Corner, int Group), int>();
        for (int k = 0; k < tris; k++)
            for (int j = 0; j < 3; j++)
            {
                var key = (corner[t[k * 3 + j]], group[k]);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }

        var outTris = new int[t.Length];
        Span<int> cs = stackalloc int[3];
        for (int k = 0; k < tris; k++)
        {
            int g = group[k];
            for (int j = 0; j < 3; j++) cs[j] = corner[t[k * 3 + j]];
            int last = -1;
            for (int j = 0; j < 3 && last < 0; j++)
                if (label[cs[j]] == g) last = j;
            if (last < 0)
            {
                int most = 0;
                for (int j = 0; j < 3; j++)
                    if (label[cs[j]] < 0 && uses[(cs[j], g)] > most)
                        (last, most) = (j, uses[(cs[j], g)]);
                if (last >= 0) label[cs[last]] = g;
            }
            if (last < 0)
            {
                // Every corner already carries another face's normal: this triangle gets its own copy of one.
                last = 2;
                pos.Add(pos[cs[2]]);
                uvs.Add(uvs[cs[2]]);
                label.Add(g);
                cs[2] = pos.Count - 1;
            }
            outTris[k * 3] = cs[(last + 1) % 3];
            outTris[k * 3 + 1] = cs[(last + 2) % 3];
            outTris[k * 3 + 2] = cs[last];
        }
        // Corners no triangle ends on carry no face: any unit normal does for them.
        var normals = new Vector3[pos.Count];
        for (int c = 0; c < normals.Length; c++) normals[c] = label[c] >= 0 ? groups[label[c]] : Vector3.UnitY;
        return new Form(pos.ToArray(), normals, uvs.ToArray(), outTris);
    }
}
