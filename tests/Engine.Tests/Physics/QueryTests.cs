/*
 * Checks overlap-sphere and ray queries against small boxes without rigidbodies placed at known
 * positions. Each test builds its scene, asks its questions through the static Physics class and
 * compares names, counts and distances that follow from the box sizes. Many queries run with no
 * frame in between, so they also prove that a change to a transform, layer or enabled state counts
 * at once, without a physics step. Layers are chosen per test and turned into masks with a shift,
 * so 1 << 23 selects layer 23.
 */
using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

public class QueryTests : EngineTest
{
    /// <summary>
    /// Makes a cube without a rigidbody, so nothing falls or gets pushed and the expected distances
    /// stay exact. The size is the full edge: the default 0.05 reaches 0.025 to each side of the
    /// position.
    /// </summary>
    private static GameObject Prop(string name, Vector3 position, int layer, bool trigger = false, float size = 0.05f)
    {
        GameObject go = Box(name, position, new Vector3(size), rigidbody: false, layer: layer);
        go.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_five_slot_buffer_takes_five_of_six_colliders_in_range()
    {
        // Six cubes on a circle of radius 0.1, one radian apart, so none coincide and all lie
        // within 0.165. Every second one is a trigger, which the default query must count like the
        // solid ones.
        for (int i = 0; i < 6; i++)
            Prop($"P{i}", new Vector3(MathF.Cos(i) * 0.1f, 0f, MathF.Sin(i) * 0.1f), layer: 23, trigger: i % 2 == 0);
        Prop("Far", new Vector3(3f, 0f, 0f), layer: 23);
        var buffer = new Collider[5];

        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.165f, buffer, 1 << 23);

        Assert.Equal(5, n);
        // Guards against a full buffer that holds one collider twice.
        Assert.Equal(5, buffer.Distinct().Count());
        Assert.DoesNotContain(buffer, c => c.GameObject.Name == "Far");
        // The allocating call finds all six, so the five above come from the buffer's length and
        // not from the search.
        Assert.Equal(6, Physics.OverlapSphere(Vector3.Zero, 0.165f, 1 << 23).Length);
    }

    [Theory]
    [InlineData((1 << 23) | (1 << 27), new[] { "Goal", "Lamp" })]
    [InlineData(1 << 27, new[] { "Lamp" })]
    [InlineData(1 << 8, new[] { "Domino" })]
    [InlineData(1 << 31, new[] { "Floor" })]
    [InlineData(1 << 5, new string[0])]
    [InlineData(Physics.AllLayers, new[] { "Domino", "Floor", "Goal", "Lamp" })]
    public void Sphere_queries_find_exactly_the_layers_on_the_mask(int mask, string[] expected)
    {
        Prop("Goal", new Vector3(0.05f, 0.1f, 0f), layer: 23, trigger: true);
        Prop("Lamp", new Vector3(-0.05f, 0.1f, 0f), layer: 27, trigger: true);
        Prop("Domino", new Vector3(0f, 0.1f, 0.05f), layer: 8);
        Floor();
        var buffer = new Collider[5];

        // The sphere reaches from y = 0.265 down to -0.065, so it touches the floor as well as the
        // three props. Four colliders fit the five slots, so the buffer never cuts the result
        // short.
        int n = Physics.OverlapSphereNonAlloc(new Vector3(0f, 0.1f, 0f), 0.165f, buffer, mask);

        // Only the first n slots belong to this query. Results are sorted by name because the
        // order of an overlap is not part of the check, so the expected lists must be
        // alphabetical.
        Assert.Equal(expected, buffer.Take(n).Select(c => c.GameObject.Name).Order());
    }

    [Fact]
    public void Trigger_colliders_are_found_unless_the_query_ignores_them()
    {
        Prop("Goal", Vector3.Zero, layer: 23, trigger: true);
        Prop("Rock", new Vector3(0.05f, 0f, 0f), layer: 23);
        var buffer = new Collider[5];

        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 23));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 23, QueryTriggerInteraction.Ignore));
        Assert.Equal("Rock", buffer[0].GameObject.Name);
        // The ray falls along x = 0. The goal spans x from -0.025 to 0.025 and the rock begins at
        // 0.025, so the ray can only report the goal.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitY), out RaycastHit hit, 5f, 1 << 23));
        Assert.Equal("Goal", hit.GameObject.Name);
        // Straight down through the goal only: ignoring triggers, nothing is hit.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitY), 5f, 1 << 23, QueryTriggerInteraction.Ignore));
        // This switch is static and shared with other tests, so the finally block has to put it
        // back even when an assertion fails.
        Physics.QueriesHitTriggers = false;
        try
        {
            Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 23));
            // An explicit Collide in the call wins over the global switch, which only decides for
            // calls that don't say.
            Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 23, QueryTriggerInteraction.Collide));
        }
        finally
        {
            Physics.QueriesHitTriggers = true;
        }
    }

    [Fact]
    public void A_disabled_collider_or_inactive_object_is_never_found()
    {
        GameObject goal = Prop("Goal", Vector3.Zero, layer: 23, trigger: true);
        GameObject lamp = Prop("Lamp", new Vector3(0.05f, 0f, 0f), layer: 23, trigger: true);
        var buffer = new Collider[5];
        var ray = new Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitY);

        goal.GetComponent<BoxCollider>()!.Enabled = false;
        lamp.SetActive(false);
        // Asked before any frame has run: switching off must take effect immediately. The same
        // question after three frames makes sure a step doesn't bring the colliders back.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer, Physics.AllLayers));
        Assert.False(Physics.Raycast(ray, 5f, Physics.AllLayers));
        Frames(3);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer, Physics.AllLayers));

        goal.GetComponent<BoxCollider>()!.Enabled = true;
        lamp.SetActive(true);
        // Both return without a frame in between, one through its collider's flag and one through
        // its object's active state.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer, Physics.AllLayers));
        Assert.True(Physics.Raycast(ray, 5f, Physics.AllLayers));
    }

    [Fact]
    public void The_sphere_test_is_exact_not_just_bounding_boxes()
    {
        // A box turned 45° about y: its bounding box reaches the query point, its faces do not.
        GameObject box = Prop("Diamond", Vector3.Zero, layer: 0, size: 1f);
        box.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
        var buffer = new Collider[5];

        // The turned box reaches 0.707 along x and z, so its bounding box contains this point.
        // Measured along the face's normal the point is 0.849 out and the face 0.5, a gap of 0.349
        // against a radius of 0.1.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0.6f, 0f, 0.6f), 0.1f, buffer));
        // Towards the corner the box does reach: 0.6 along x is only 0.424 along the face normals,
        // which is inside.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0.6f, 0f, 0f), 0.1f, buffer));
    }

    [Fact]
    public void Raycast_hits_the_nearest_collider_on_the_mask_and_reports_where()
    {
        Prop("Near", new Vector3(0f, 0f, 1f), layer: 16, size: 0.2f);
        Prop("Middle", new Vector3(0f, 0f, 2f), layer: 30, size: 0.2f);
        Prop("Far", new Vector3(0f, 0f, 3f), layer: 30, size: 0.2f);
        // The length of 2 matters: were it not normalised away, the distances below would come out
        // halved.
        var ray = new Ray(Vector3.Zero, new Vector3(0f, 0f, 2f)); // direction is normalised

        Assert.True(Physics.Raycast(ray, out RaycastHit hit, 10f, Physics.AllLayers));
        Assert.Equal("Near", hit.GameObject.Name);
        // Distance runs to the surface: the centre at 1 less half the edge of 0.2.
        Assert.Equal(0.9f, hit.Distance, 3);

        Assert.True(Physics.Raycast(ray, out hit, 10f, 1 << 30));
        Assert.Equal("Middle", hit.GameObject.Name);
        Assert.Equal(1.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 1.9f), hit.Point);
        // The normal points back towards the ray's origin, against the direction of travel.
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // Three ways to miss: the face at 1.9 lies beyond the range, no prop is on layer 8, and
        // nothing stands behind the origin.
        Assert.False(Physics.Raycast(ray, 1.5f, 1 << 30));
        Assert.False(Physics.Raycast(ray, 10f, 1 << 8));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 10f, Physics.AllLayers));
    }

    [Fact]
    public void RaycastAll_and_RaycastNonAlloc_list_hits_nearest_first()
    {
        // Built far to near, so creation order is not the answer.
        Prop("C", new Vector3(0f, 0f, 3f), layer: 0, size: 0.2f);
        Prop("A", new Vector3(0f, 0f, 1f), layer: 0, size: 0.2f);
        Prop("B", new Vector3(0f, 0f, 2f), layer: 0, size: 0.2f);
        Prop("Off", new Vector3(1f, 0f, 2f), layer: 0, size: 0.2f);
        // Starting at z = -1 adds 1 to each near face, so the faces at 0.9, 1.9 and 2.9 give 1.9,
        // 2.9 and 3.9. "Off" stands 1 to the side and is missed.
        var ray = new Ray(new Vector3(0f, 0f, -1f), Vector3.UnitZ);

        RaycastHit[] all = Physics.RaycastAll(ray, 10f);
        Assert.Equal(["A", "B", "C"], all.Select(h => h.GameObject.Name));
        Assert.Equal([1.9f, 2.9f, 3.9f], all.Select(h => MathF.Round(h.Distance, 3)));

        var buffer = new RaycastHit[2];
        // With room for two of three hits, the buffer must keep the nearest two, not the first two
        // found.
        int n = Physics.RaycastNonAlloc(ray, buffer, 10f);
        Assert.Equal(2, n);
        Assert.Equal(["A", "B"], buffer.Select(h => h.GameObject.Name));

        Assert.Equal(["A", "B"], Physics.RaycastAll(ray, 3.5f).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_step_and_follow_layer_changes()
    {
        GameObject rock = Prop("Rock", new Vector3(5f, 0f, 0f), layer: 16);
        var buffer = new Collider[5];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 16));

        // No frame runs between the move and the query, so the query itself must notice the new
        // position.
        rock.Transform.Position = Vector3.Zero;
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 16));

        rock.Layer = 30;
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 16));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, 1 << 30));
    }

    [Fact]
    public void A_static_collider_follows_its_parent_and_its_own_scale()
    {
        var parent = new GameObject("Stage");
        GameObject rock = Prop("Rock", Vector3.Zero, layer: 16, size: 0.1f);
        // With false the rock keeps its local position, zero, and so sits exactly at the parent's
        // position from here on.
        rock.Transform.SetParent(parent.Transform, false);
        var buffer = new Collider[5];

        parent.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.02f, buffer, 1 << 16));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(2f, 0f, 0f), 0.02f, buffer, 1 << 16));

        Frames(2);
        // The edge grows from 0.1 to 1, so the rock now spans x from 1.5 to 2.5 and covers the
        // probe at 2.45. Unscaled it would end at 2.05.
        parent.Transform.LocalScale = new Vector3(10f);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(2.45f, 0f, 0f), 0.02f, buffer, 1 << 16));
    }

    [Fact]
    public void Queries_without_any_physics_find_nothing()
    {
        var buffer = new Collider[5];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ)));
        Assert.Empty(Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ)));
        // An empty buffer is a valid argument and yields zero.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, []));
    }
}
