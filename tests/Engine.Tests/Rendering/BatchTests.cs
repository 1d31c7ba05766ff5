/*
 * Checks how RenderBatchBuilder sorts the renderers of a RenderWorld into instanced batches and a
 * separate transparent list, and what it leaves out. The tests never hand renderers to the
 * builder: they create game objects, and Build finds their renderers through RenderWorld.Get(), so
 * each object a test makes counts toward its totals. Batches are then read back by index and
 * compared by mesh and material reference. The second class gives Build a camera with a known
 * view, to test culling by its planes and the swap to a low-detail mesh.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Rendering;

public class BatchTests : EngineTest
{
    /// <summary>
    /// Sets SharedMaterial and not Material, since going through Material gives a renderer its own
    /// copy and the tests match batches by material reference.
    /// </summary>
    private static MeshRenderer Renderer(Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject("R");
        go.Transform.Position = pos;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// Passes no camera, so the tests that use it count instances without having to place a view
    /// around them.
    /// </summary>
    private static RenderBatchBuilder Build()
    {
        var b = new RenderBatchBuilder();
        b.Build(RenderWorld.Get(), null);
        return b;
    }

    /// <summary>
    /// Returns the first match, or 0 if there is none. One mesh and material pair can own two
    /// batches when shadow casting differs, so use this only where the pair is unique.
    /// </summary>
    private static int InstancesOf(RenderBatchBuilder b, Mesh mesh, Material mat)
    {
        for (int i = 0; i < b.BatchCount; i++)
            if (b.GetBatch(i).Mesh == mesh && b.GetBatch(i).Material == mat) return b.GetBatch(i).Count;
        return 0;
    }

    [Fact]
    public void Identical_mesh_and_material_pairs_share_one_batch()
    {
        var red = new Material(Color.Red, "red");
        var blue = new Material(Color.Blue, "blue");
        // Positions differ inside each group to show that they do not split a batch. The sphere
        // shares its material with the first group and still needs its own batch, giving 3 batches
        // and 5 + 3 + 1 = 9 instances.
        for (int i = 0; i < 5; i++) Renderer(Mesh.Box, red, new Vector3(i, 0, 0));
        for (int i = 0; i < 3; i++) Renderer(Mesh.Box, blue, new Vector3(i, 1, 0));
        Renderer(Mesh.Sphere, red, Vector3.Zero);
        RenderBatchBuilder b = Build();
        Assert.Equal(3, b.BatchCount);
        Assert.Equal(5, InstancesOf(b, Mesh.Box, red));
        Assert.Equal(3, InstancesOf(b, Mesh.Box, blue));
        Assert.Equal(1, InstancesOf(b, Mesh.Sphere, red));
        Assert.Equal(9, b.InstanceCount);
    }

    [Fact]
    public void Own_material_leaves_the_shared_one_alone_and_shared_changes_reach_every_renderer()
    {
        var shared = new Material(Color.White, "shared");
        MeshRenderer a = Renderer(Mesh.Box, shared, Vector3.Zero);
        MeshRenderer b = Renderer(Mesh.Box, shared, Vector3.UnitX);
        MeshRenderer c = Renderer(Mesh.Box, shared, Vector3.UnitZ);

        // Reading Material gives this renderer its own copy, so the red stays off the shared
        // material that the other two still point to.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);

        // Changes the colour after the copy was made: the two renderers still on the shared
        // material turn green and the copy stays red.
        shared.Color = Color.Green;
        RenderBatchBuilder builder = Build();
        // A copy that only changed its colour still draws in the shared batch, with its own colour per instance.
        Assert.Equal(1, builder.BatchCount);
        RenderBatch batch = builder.GetBatch(0);
        Assert.Same(shared, batch.Material);
        var colors = batch.Instances.ToArray().Select(m => InstanceLayout.ReadColor(m)).ToList();
        Assert.Contains(Color.Red, colors);
        Assert.Equal(2, colors.Count(x => x == Color.Green));

        // A copy with another draw state (texture) needs its own batch.
        c.Material.MainTexture = new Texture2D(2, 2);
        builder = Build();
        // The copy that differs in colour stays with the shared batch, and the textured one leaves
        // it: two batches for three renderers.
        Assert.Equal(2, builder.BatchCount);
        Assert.Null(shared.MainTexture);
    }

    [Fact]
    public void Hidden_renderers_are_skipped_and_transparent_ones_sort_far_to_near()
    {
        var opaque = new Material(Color.White);
        var glass = new Material(Color.White) { RenderMode = RenderMode.Transparent };
        MeshRenderer off = Renderer(Mesh.Box, opaque, Vector3.Zero);
        off.Enabled = false;
        MeshRenderer inactive = Renderer(Mesh.Box, opaque, Vector3.Zero);
        inactive.GameObject.SetActive(false);
        // The third way to be hidden, after a disabled component and an inactive object: a
        // renderer without a mesh.
        Renderer(Mesh.Box, opaque, Vector3.Zero).Mesh = null;
        MeshRenderer near = Renderer(Mesh.Box, glass, new Vector3(0, 0, 2));
        MeshRenderer far = Renderer(Mesh.Box, glass, new Vector3(0, 0, 9));
        MeshRenderer mid = Renderer(Mesh.Box, glass, new Vector3(0, 0, 5));

        var camGo = new GameObject("cam");
        Camera cam = camGo.AddComponent<Camera>();
        var builder = new RenderBatchBuilder();
        builder.Build(RenderWorld.Get(), cam);
        // Transparent renderers are listed in Transparent and left out of InstanceCount, so zero
        // means that the three opaque ones were skipped although three glass boxes are drawn.
        Assert.Equal(0, builder.InstanceCount);
        // The boxes were created in the order near, far, mid, so neither creation order nor its
        // reverse would pass.
        Assert.Equal([far, mid, near], builder.Transparent.ToArray().Select(t => t.Renderer));

        off.Enabled = true;
        inactive.GameObject.SetActive(true);
        builder.Build(RenderWorld.Get(), cam);
        // Two and not three, because the renderer without a mesh stays out.
        Assert.Equal(2, builder.InstanceCount);
    }

    [Fact]
    public void Instance_data_carries_the_world_matrix_and_colour()
    {
        var go = new GameObject("t");
        go.Transform.Position = new Vector3(1, 2, 3);
        // Rotation and uneven scale make the matrix asymmetric, so mixed-up rows and columns would
        // show in the round trip below.
        go.Transform.EulerAngles = new Vector3(30, 45, 10);
        go.Transform.LocalScale = new Vector3(0.2f, 0.5f, 0.07f);
        Matrix4x4 world = go.Transform.LocalToWorldMatrix;
        Matrix4x4 inst = default;
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        InstanceLayout.Write(ref inst, world, color);
        Assert.Equal(color, InstanceLayout.ReadColor(inst));
        // System.Numerics keeps translation in M41 to M43, so the instance layout is transposed: x
        // = 1 lands in M14 and z = 3 in M34.
        Assert.Equal(1f, inst.M14, 5); // translation in the column-vector layout
        Assert.Equal(3f, inst.M34, 5);
        // ReadWorld has to undo the transposition and drop the colour, so that the result moves
        // the point (1, 1, 1) as the world matrix does.
        Matrix4x4 back = InstanceLayout.ReadWorld(inst);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.One, back), Vector3.Transform(Vector3.One, world)) < 1e-5f);
    }

    [Fact]
    public void Building_again_allocates_nothing()
    {
        var mats = Enumerable.Range(0, 4).Select(i => new Material(new Color(i / 4f, 0, 0))).ToArray();
        var glass = new Material(Color.White) { RenderMode = RenderMode.Transparent };
        // The mesh follows i % 2 and the material i % 4, so each material meets a single mesh and
        // there are 4 pairs, not 8. Integer division spreads the 500 renderers over x from -10 to
        // 9 and z from 0 to 24.
        for (int i = 0; i < 500; i++) Renderer(i % 2 == 0 ? Mesh.Box : Mesh.Cylinder, mats[i % 4], new Vector3(i % 20 - 10, 0, i / 20));
        for (int i = 0; i < 10; i++) Renderer(Mesh.Box, glass, new Vector3(0, 0, i));
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -200); // far enough back to see them all
        var builder = new RenderBatchBuilder();
        RenderWorld world = RenderWorld.Get();
        // Two builds before measuring let the builder reach its working size, so the count below
        // covers repeated builds and not the first growth.
        builder.Build(world, cam);
        builder.Build(world, cam);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) builder.Build(world, cam);
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it. The difference is taken before Assert.Equal runs, which keeps the assertion's own
        // allocations out.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, builder.BatchCount); // (box, m0), (cylinder, m1), (box, m2), (cylinder, m3)
        // The ten glass boxes are in the transparent list, hence 500 and not 510.
        Assert.Equal(500, builder.InstanceCount);
    }

    [Fact]
    public void ColourVariantsOfADecalMaterialShareItsBatchAndShadowCastersBatchApartFromReceivers()
    {
        var face = new Material(Color.White, "face") { MainTexture = new Texture2D(2, 2), DecalTexture = true };
        Material red = face.WithColor(Color.Red, "red"), blue = face.WithColor(Color.Blue, "blue");
        Renderer(Mesh.Box, red, Vector3.Zero);
        Renderer(Mesh.Box, blue, Vector3.One);
        Renderer(Mesh.Box, face, Vector3.UnitX);
        MeshRenderer ground = Renderer(Mesh.Box, face, Vector3.UnitZ);
        // Same mesh and material as the renderer before it; switching off shadow casting is what
        // moves it to another batch.
        ground.CastShadows = false;
        // A copy that also changes how it draws (no decal) is a batch of its own.
        Material plainRed = face.WithColor(Color.Red, "plain red");
        plainRed.DecalTexture = false;
        Renderer(Mesh.Box, plainRed, Vector3.UnitY);

        RenderBatchBuilder b = Build();
        // One batch holds the red, blue and white casters, one the ground and one the copy without
        // a decal.
        Assert.Equal(3, b.BatchCount);
        // The colour variants are drawn under the material they were made from, so the search is
        // for face and not for red or blue.
        RenderBatch casters = Enumerable.Range(0, b.BatchCount).Select(b.GetBatch).Single(x => x.Material == face && x.CastShadows);
        Assert.Equal(3, casters.Count);
        // Each instance carries its own colour.
        Assert.Equal([Color.Red, Color.Blue, Color.White], casters.Instances.ToArray().Select(m => InstanceLayout.ReadColor(m)));
        Assert.Equal(1, Enumerable.Range(0, b.BatchCount).Select(b.GetBatch).Single(x => !x.CastShadows).Count);
        Assert.Equal(1, InstancesOf(b, Mesh.Box, plainRed));
    }
}

public class FrustumCullingTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Renderers_outside_the_view_are_culled_and_edge_straddlers_kept(bool ortho)
    {
        Screen.Set(720, 1280, 0);
        var camGo = new GameObject("cam");
        Camera cam = camGo.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5;
        camGo.Transform.Position = new Vector3(0, 10, 0);
        // The target is a hair off the vertical, because looking straight down would leave the
        // camera's roll undefined. The small +z offset makes +z the top of the screen.
        camGo.Transform.LookAt(new Vector3(0, 0, 0.001f));
        var mat = new Material(Color.White);
        MeshRenderer Add(Vector3 p, float scale = 1)
        {
            var go = new GameObject("r");
            go.Transform.Position = p;
            go.Transform.LocalScale = new Vector3(scale);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            r.SharedMaterial = mat;
            return r;
        }
        Add(Vector3.Zero);                      // in the middle
        Add(new Vector3(0, 20, 0));             // behind the camera
        Add(new Vector3(60, 0, 0));             // far to the side
        Add(new Vector3(0, 0, -2000));          // beyond the far plane... and off to the bottom
        // The z of 10 is depth along the view, equal to the camera's height, so the point lies at
        // about floor level.
        Vector3 edge = cam.ScreenToWorldPoint(new Vector3(720 + 30, 640, 10)); // just past the right edge
        Add(edge, 2);                           // but big enough to reach in

        var builder = new RenderBatchBuilder();
        builder.Build(RenderWorld.Get(), cam);
        // The middle box and the large one at the edge remain. A test of centres alone would have
        // dropped the second.
        Assert.Equal(2, builder.InstanceCount);
        Assert.Equal(3, builder.CulledCount);

        // With culling off the same five renderers are drawn, which shows that the view was the
        // sole reason for the three losses.
        builder.FrustumCulling = false;
        builder.Build(RenderWorld.Get(), cam);
        Assert.Equal(5, builder.InstanceCount);
    }

    [Fact]
    public void Frustum_planes_contain_what_the_camera_sees()
    {
        Screen.Set(1280, 720, 0);
        var camGo = new GameObject("cam");
        Camera cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(2, 8, -6);
        camGo.Transform.LookAt(new Vector3(0, 0, 3));
        // The caller provides room for the six planes, so the call can fill stack memory.
        Span<Plane> planes = stackalloc Plane[6];
        cam.GetFrustumPlanes(planes);
        foreach (Vector3 sp in new[] { new Vector3(10, 10, 1), new Vector3(640, 360, 50), new Vector3(1270, 710, 900) })
        {
            Vector3 p = cam.ScreenToWorldPoint(sp);
            // The normals point inward: a point is inside when its signed distance to each plane
            // is not negative. The small tolerance absorbs rounding.
            foreach (Plane pl in planes) Assert.True(Vector3.Dot(pl.Normal, p) + pl.D >= -1e-3f, $"{sp} falls outside a plane");
        }
        Vector3 outside = cam.ScreenToWorldPoint(new Vector3(-50, 360, 20));
        bool anyOut = false;
        // Being behind one plane is enough to be outside, so the results are joined with "or".
        foreach (Plane pl in planes) anyOut |= Vector3.Dot(pl.Normal, outside) + pl.D < 0;
        Assert.True(anyOut);
    }


    [Theory]
    [InlineData(5f, false)]
    [InlineData(400f, true)]
    public void A_mesh_smaller_on_screen_than_its_threshold_draws_its_low_detail_stand_in(float distance, bool low)
    {
        Screen.Set(720, 1280, 0);
        var camGo = new GameObject("cam");
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.FarClipPlane = 1000f;
        camGo.Transform.Position = new Vector3(0, 0, -distance);
        camGo.Transform.LookAt(Vector3.Zero);
        var full = Mesh.CreateCylinder(0.5f, 0.5f, 1f, 16);
        var far = Mesh.CreateCylinder(0.5f, 0.5f, 1f, 4);
        full.LowDetail = far;
        full.LowDetailPixels = 12f;
        full.LowDetailCastsShadows = false;
        var mat = new Material(Color.White);
        // A unit cylinder (bounding sphere 1.73 across): about 3000 / distance pixels here, 600 at 5 and 8 at 400.
        MeshRenderer r = new GameObject("r").AddComponent<MeshRenderer>();
        r.Mesh = full;
        r.SharedMaterial = mat;
        var b = new RenderBatchBuilder();
        b.Build(RenderWorld.Get(), cam);
        RenderBatch only = Assert.Single(Enumerable.Range(0, b.BatchCount).Select(b.GetBatch));
        Assert.Same(low ? far : full, only.Mesh);
        Assert.Equal(!low, only.CastShadows);
        Assert.Same(full, r.Mesh); // the renderer keeps its mesh; only this frame's draw changes
    }

    [Fact]
    public void A_far_stand_in_that_casts_no_shadow_still_draws_with_the_occluders_not_with_the_floor()
    {
        Screen.Set(720, 1280, 0);
        var camGo = new GameObject("cam");
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.FarClipPlane = 1000f;
        camGo.Transform.Position = new Vector3(0, 0, -400f);
        camGo.Transform.LookAt(Vector3.Zero);
        var full = Mesh.CreateCylinder(0.5f, 0.5f, 1f, 16);
        var far = Mesh.CreateCylinder(0.5f, 0.5f, 1f, 4);
        full.LowDetail = far;
        // LowDetailPixels keeps its default here, so the test relies on that default being above
        // the roughly 8 pixels the cylinder covers at this distance.
        full.LowDetailCastsShadows = false;
        var mat = new Material(Color.White);
        MeshRenderer standing = new GameObject("standing").AddComponent<MeshRenderer>();
        standing.Mesh = full;
        standing.SharedMaterial = mat;
        // The same mesh and material on a renderer that only takes shadows, as a floor does.
        MeshRenderer floor = new GameObject("floor").AddComponent<MeshRenderer>();
        floor.Mesh = far;
        floor.SharedMaterial = mat;
        floor.CastShadows = false;
        var b = new RenderBatchBuilder();
        b.Build(RenderWorld.Get(), cam);
        RenderBatch[] batches = Enumerable.Range(0, b.BatchCount).Select(b.GetBatch).ToArray();
        Assert.Equal(2, batches.Length);
        Assert.All(batches, x => { Assert.Same(far, x.Mesh); Assert.False(x.CastShadows); Assert.Equal(1, x.Count); });
        // Occluder follows the renderer's own CastShadows, not that of the mesh drawn. The order
        // is checked as well: the occluder's batch comes first.
        Assert.Equal([true, false], batches.Select(x => x.Occluder));
    }
}
