/*
 * Checks mesh geometry, texture contents, material properties and text measuring on the CPU side,
 * with no window. Built-in meshes are tested by arithmetic on their vertex, normal and index
 * lists, so a wrong winding or a flipped texture shows up as a wrong sign or edge vector. Bad data
 * and bad files must return false or null and log an error, which the tests count. The second
 * class covers how textures lie on the box faces, and the form of a mesh in which triangles share
 * corners but still end on their own normal.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Rendering;

public class MeshAndTextureTests : EngineTest
{
    public static TheoryData<string> ConvexPrimitives => new() { "Box", "Sphere", "Cylinder", "Cone", "Capsule", "Torus" };

    /// <summary>
    /// Names without an arm of their own fall through to the torus, so a new primitive needs an arm
    /// here as well as an entry in the list above.
    /// </summary>
    private static Mesh Primitive(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Cone" => Mesh.Cone,
        "Capsule" => Mesh.Capsule,
        _ => Mesh.Torus,
    };

    [Theory]
    [MemberData(nameof(ConvexPrimitives))]
    public void Primitives_wind_outward_and_their_normals_agree(string name)
    {
        Mesh m = Primitive(name);
        Assert.Same(m, Primitive(name)); // shared instance
        ReadOnlySpan<Vector3> v = m.Vertices;
        ReadOnlySpan<Vector3> n = m.Normals;
        ReadOnlySpan<int> t = m.Triangles;
        // A box is the smallest case: 6 faces of 2 triangles, with 3 indices each, make 36.
        Assert.True(t.Length >= 36);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The cross product points to the side from which the corners run in winding order.
            // Only signs are compared below, so neither vector needs normalising.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 avgNormal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avgNormal) > 0, $"{name} triangle {i / 3} winds against its normals");
            // For a convex shape around the origin, the triangle's centre also points outward. The
            // inner side of a torus faces its own axis, so this check does not hold there.
            if (name != "Torus")
                Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{name} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData("Box", true)]
    [InlineData("Sphere", false)]
    [InlineData("Cylinder", false)]
    [InlineData("Torus", false)]
    public void Only_meshes_whose_triangles_each_have_one_normal_count_as_flat(string name, bool flat)
    {
        Assert.Equal(flat, Primitive(name).FlatFaces);
        Assert.True(Mesh.Plane.FlatFaces);
        Vector3[] tetra = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        // Each of the four corners belongs to three faces, so flat shading needs a separate vertex
        // per face, while smooth shading gives a corner one blended normal.
        int[] tris = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3];
        Assert.True(Mesh.FromVertices("faceted", tetra, tris).FlatFaces);
        Assert.False(Mesh.FromVertices("smooth", tetra, tris, flat: false).FlatFaces);
    }

    [Fact]
    public void A_textures_mean_weights_colours_by_alpha_when_premultiplied_and_follows_Apply()
    {
        // Half the texels an opaque red mark, half clear green: laid over a colour as a decal, it is half mark.
        var tex = new Texture2D(4, 2);
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 2; y++)
                tex.SetPixel(x, y, x < 2 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 0f));
        tex.Apply();
        // The plain mean counts the clear green texels fully: half red, half green, and half
        // alpha.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0.5f), tex.Mean(premultiplied: false)!.Value);
        // Weighted by alpha, the clear green adds nothing, so only the red half is left.
        Assert.Equal(new Vector4(0.5f, 0f, 0f, 0.5f), tex.Mean(premultiplied: true)!.Value);

        // Column 3 holds 2 of the 8 texels. Once applied, blue is 2 / 8 = 0.25 and alpha is 6 / 8
        // = 0.75, with red still at 0.5.
        for (int y = 0; y < 2; y++) tex.SetPixel(3, y, new Color(0f, 0f, 1f, 1f));
        Assert.Equal(0.5f, tex.Mean(premultiplied: true)!.Value.W); // kept until applied
        tex.Apply();
        Assert.Equal(new Vector4(0.5f, 0f, 0.25f, 0.75f), tex.Mean(premultiplied: true)!.Value);
        // A dynamic texture has no mean to give, so callers must handle null.
        Assert.Null(Texture2D.CreateDynamic(4, 4).Mean(premultiplied: false));
    }

    [Fact]
    public void Primitive_sizes_and_plane()
    {
        Assert.Equal(new Vector3(-0.5f), Mesh.Box.BoundsMin);
        Assert.Equal(new Vector3(0.5f), Mesh.Box.BoundsMax);
        Assert.Equal(1f, Mesh.Cylinder.BoundsMax.Y, 4);
        Assert.Equal(0.5f, Mesh.Sphere.BoundsMax.Y, 4);
        Assert.Equal(1f, Mesh.Capsule.BoundsMax.Y, 4);
        Assert.Equal(5f, Mesh.Plane.BoundsMax.X, 4);
        Assert.All(Mesh.Plane.Normals.ToArray(), nn => Assert.Equal(Vector3.UnitY, nn));
    }

    [Fact]
    public void Custom_meshes_from_vertex_lists_and_bad_data()
    {
        Vector3[] tri = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)];
        Mesh m = Mesh.FromVertices("tri", tri, [0, 1, 2]);
        Assert.Equal(3, m.VertexCount);
        // The edges +z and +x, crossed in that order, give +y, so this winding faces up.
        Assert.Equal(Vector3.UnitY, m.Normals[0]);
        int version = m.Version;

        // Index 7 points past the three vertices, and two indices do not make a triangle. Both
        // calls must be refused whole, which the unchanged version shows.
        Assert.False(m.SetData(tri, [0, 1, 7]));
        Assert.False(m.SetData(tri, [0, 1]));
        Assert.Equal(version, m.Version);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Textures_read_the_png_header_and_missing_files_log_an_error()
    {
        string path = Path.Combine(DataFolder, "t.png");
        // The width bytes 1 and 0x2C give 256 + 44 = 300, and the height byte 0x40 gives 64. The
        // array ends with the header, so Load must get the size without any pixel data.
        byte[] head = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0x2C, 0, 0, 0, 0x40, 8, 6, 0, 0, 0];
        File.WriteAllBytes(path, head);
        Texture2D? t = Texture2D.Load(path);
        Assert.NotNull(t);
        Assert.Equal(300, t.Width);
        Assert.Equal(64, t.Height);

        Assert.Null(Texture2D.Load(Path.Combine(DataFolder, "missing.png")));
        File.WriteAllText(Path.Combine(DataFolder, "bad.png"), "not a picture at all, really");
        Assert.Null(Texture2D.Load(Path.Combine(DataFolder, "bad.png")));
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));

        var px = new Texture2D(2, 2);
        px.SetPixel(1, 0, Color.Red);
        Assert.Equal(Color.Red, px.GetPixel(1, 0));
        // Texels that were never set read as white.
        Assert.Equal(Color.White, px.GetPixel(0, 1));
        int v = px.Version;
        px.Apply();
        Assert.Equal(v + 1, px.Version);
    }

    [Fact]
    public void Material_properties_and_copies()
    {
        var m = new Material(Color.Red, "m");
        m.SetFloat("_CutoffY", 0.25f);
        m.SetFloat("_Other", 3f);
        m.SetFloat("_Bad", float.NaN);
        // The names "_Color" and "_CutoffY" reach the same values as the Color and CutoffY
        // properties, so this replaces the red from the constructor.
        m.SetColor("_Color", Color.Blue);
        m.SetColor("_Tint", Color.Green);
        Assert.Equal(Color.Blue, m.Color);
        Assert.Equal(0.25f, m.CutoffY);
        Assert.Equal(3f, m.GetFloat("_Other"));
        // The NaN must not come back out: the property reads as 0.
        Assert.Equal(0f, m.GetFloat("_Bad"));
        Assert.True(m.HasProperty("_Tint"));

        var copy = new Material(m);
        copy.SetFloat("_Other", 9f);
        Assert.Equal(3f, m.GetFloat("_Other"));
        Assert.Equal(Color.Green, copy.GetColor("_Tint"));
        // The copies now differ in "_Other", which does not count towards the draw state; the
        // cutoff changed below does.
        Assert.True(copy.SameDrawState(m));
        copy.SetFloat("_CutoffY", 0.5f);
        Assert.False(copy.SameDrawState(m));
    }

    [Fact]
    public void Headless_text_metrics_estimate()
    {
        // Without a measurer the size is estimated from the characters alone, which keeps the
        // numbers below independent of any font.
        TextMetrics.Measurer = null;
        Vector2 s = TextMetrics.Measure("关卡1", 40);
        // The two Chinese characters count a full 40 each and the digit half of that: 40 + 40 + 20
        // = 100.
        Assert.Equal(100f, s.X, 3);
        Assert.Equal(80f, TextMetrics.Measure("ab\nc", 40).Y, 3);
    }

    [Theory]
    [InlineData("ab\r\nc")]
    [InlineData("ab\rc")]
    [InlineData("ab\nc")]
    public void Every_line_break_measures_as_one_break_with_no_width(string text)
    {
        TextMetrics.Measurer = null;
        // The wider line, "ab", gives 2 × 20 = 40, and two lines of 40 give 80. A "\r\n" counted
        // twice would give 120.
        Assert.Equal(new Vector2(40, 80), TextMetrics.Measure(text, 40));
    }
}

public class BoxTextureAxesTests : EngineTest
{
    [Theory]
    [InlineData(0, 0, -1, 1, 0, 0)]   // the face toward a camera looking along +z: u runs toward +x
    [InlineData(1, 0, 0, 0, 0, 1)]    // the +x face seen from outside: u runs toward +z
    [InlineData(0, 1, 0, 1, 0, 0)]    // the top seen from above with +z up the screen
    public void Box_faces_map_the_texture_upright_and_unmirrored(float nx, float ny, float nz, float ux, float uy, float uz)
    {
        var n = new Vector3(nx, ny, nz);
        var expectedU = new Vector3(ux, uy, uz);
        // Side faces have the texture's v running up +y. The top has no y extent, so its v runs
        // along +z.
        Vector3 expectedV = MathF.Abs(ny) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        Mesh box = Mesh.Box;
        var corners = new List<(Vector3 P, Vector2 Uv)>();
        for (int i = 0; i < box.VertexCount; i++)
            if (box.Normals[i] == n) corners.Add((box.Vertices[i], box.UV[i]));
        Assert.Equal(4, corners.Count);
        (Vector3 p00, _) = corners.Single(c => c.Uv == new Vector2(0, 0));
        (Vector3 p10, _) = corners.Single(c => c.Uv == new Vector2(1, 0));
        (Vector3 p01, _) = corners.Single(c => c.Uv == new Vector2(0, 1));
        // The step from uv (0, 0) to (1, 0) must be a whole unit edge along the expected axis; a
        // mirrored face would give its negative.
        Assert.Equal(expectedU, p10 - p00);
        Assert.Equal(expectedV, p01 - p00);
    }

    /// <summary>A box whose texture coordinates follow the place (one per corner), and the plain box (one per face corner).</summary>
    public static TheoryData<string, int> SharedCornerMeshes => new() { { "placed", 8 }, { "Box", 24 }, { "Quad", 4 } };

    [Theory]
    [MemberData(nameof(SharedCornerMeshes))]
    public void Shared_corners_keep_every_triangle_and_end_each_on_its_own_normal(string name, int most)
    {
        Mesh m = name switch
        {
            "Box" => Mesh.Box,
            "Quad" => Mesh.Quad,
            _ => Placed(),
        };
        SharedCorners.Form form = SharedCorners.Build(m)!;
        // The plain box stays within its 24 face corners, while the placed one must come down to
        // its 8 positions.
        Assert.InRange(form.Vertices.Length, 1, most);
        Assert.Equal(m.Triangles.Length, form.Triangles.Length);
        Vector3[] v = m.Vertices.ToArray(), n = m.Normals.ToArray();
        Vector2[] uv = m.UV.ToArray();
        int[] t = m.Triangles.ToArray(), f = form.Triangles;
        // Triangles must keep their place in the index list, so both lists are walked with the
        // same k.
        for (int k = 0; k < t.Length; k += 3)
        {
            // The same corners in the same turning order (so the same winding), starting anywhere.
            int turn = Enumerable.Range(0, 3).Single(r => form.Vertices[f[k + r]] == v[t[k]] && form.UV[f[k + r]] == uv[t[k]]);
            for (int j = 0; j < 3; j++)
            {
                // With turn = 1, source corners 0, 1, 2 are found in slots 1, 2, 0: rotated, but
                // never reversed.
                Assert.Equal(v[t[k + j]], form.Vertices[f[k + (turn + j) % 3]]);
                Assert.Equal(uv[t[k + j]], form.UV[f[k + (turn + j) % 3]]);
            }
            // The third corner of each triangle carries the face normal. That is why triangles may
            // be rotated, and why a shared vertex can serve several faces.
            Assert.Equal(n[t[k]], form.Normals[f[k + 2]]);
        }
        // The sphere is not flat-faced, so it has no such form and Build returns null.
        Assert.Null(SharedCorners.Build(Mesh.Sphere));
    }

    private static Mesh Placed()
    {
        Mesh box = Mesh.Box;
        // The uv depends on the position alone, so the three box vertices that meet at a corner
        // get equal coordinates and can merge into one.
        var uv = box.Vertices.ToArray().Select(p => new Vector2(p.X + 0.5f, p.Y + 0.5f)).ToArray();
        var m = new Mesh("placed");
        m.SetData(box.Vertices.ToArray(), box.Triangles.ToArray(), box.Normals.ToArray(), uv);
        return m;
    }
}
