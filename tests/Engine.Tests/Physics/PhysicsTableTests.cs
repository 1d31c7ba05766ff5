using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

/// <summary>
/// The world keeps its tables across scenes, as the game's one world per runtime sees stage after stage: a scene no
/// bigger than one before it must step without allocating, whatever its contacts hash to and whichever pooled bodies
/// end up touching each other.
/// </summary>
public class PhysicsTableTests : EngineTest
{
    private static readonly Vector3 CrateSize = new(0.2f, 0.2f, 0.2f);

    /// <summary>Crates in a grid on the floor, lone or with a second one on top.</summary>
    private static List<GameObject> Crates(int count, int stacked)
    {
        var crates = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            Vector3 at = new((i % 20 - 10) * 0.5f, 0.1f, (i / 20 - 8) * 0.5f);
            crates.Add(Box("Crate", at, CrateSize, rigidbody: true));
            if (i < stacked) crates.Add(Box("Crate", at + new Vector3(0f, 0.2f, 0f), CrateSize, rigidbody: true));
        }
        return crates;
    }

    private static long StepAllocations(PhysicsWorld world, int steps)
    {
        // The step in which new bodies first meet is part of building the scene.
        world.Simulate(Time.FixedDeltaTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < steps; step++) world.Simulate(Time.FixedDeltaTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Clear(PhysicsWorld world, List<GameObject> objects)
    {
        foreach (GameObject o in objects) EngineObject.DestroyImmediate(o);
        for (int step = 0; step < 10; step++) world.Simulate(Time.FixedDeltaTime);
    }

    [Fact]
    public void The_same_scene_again_with_new_shapes_steps_without_allocating()
    {
        Floor(50f);
        PhysicsWorld world = PhysicsWorld.Get();
        List<GameObject> first = Crates(300, stacked: 0);
        StepAllocations(world, 240);
        Clear(world, first);

        // New shapes make new contact keys, which the table's hash spreads over its shards anew.
        List<GameObject> again = Crates(300, stacked: 0);
        long allocated = StepAllocations(world, 240);

        Assert.All(again, c => Assert.InRange(c.Transform.Position.Y, 0.09f, 0.11f));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Pooled_bodies_that_only_ever_touched_the_floor_step_without_allocating_when_stacked()
    {
        Floor(50f);
        PhysicsWorld world = PhysicsWorld.Get();
        // Two stacks and two lone crates; then as many bodies, all in stacks, so the two that only knew the floor now
        // touch a moving body.
        List<GameObject> first = Crates(4, stacked: 2);
        StepAllocations(world, 240);
        Clear(world, first);

        List<GameObject> stacks = Crates(3, stacked: 3);
        long allocated = StepAllocations(world, 240);

        Assert.All(stacks, c => Assert.True(c.Transform.Position.Y > 0.09f, $"a crate sank to {c.Transform.Position}"));
        Assert.Equal(0, allocated);
    }
}
