/*
 * Takes single dominoes through the states a pool puts them in and checks that each state holds.
 * Make gathers a domino's parts, Reset parks it as kinematic with both colliders off, and
 * Initialize makes it solid and dynamic but asleep. The sensor is switched on separately, just
 * before the push, so the order is reset, place, initialise, arm, push. The second test breaks off
 * a fall and checks that nothing of it survives the return.
 */
using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

/// <summary>The life of a pooled domino as the game drives it: rented frozen, placed, made solid and asleep, armed, pushed, returned.</summary>
public class DominoLifeTests : EngineTest
{
    private sealed class Parts
    {
        public required GameObject Root;
        public required Rigidbody Body;
        public required BoxCollider Solid;
        public required BoxCollider Sensor;
        public required EventCounter Events;
    }

    /// <summary>
    /// The counter sits on the root and also receives the enters of the child sensor.
    /// </summary>
    private static Parts Make(Vector3 at)
    {
        GameObject d = Domino(at, 0f);
        return new Parts
        {
            Root = d,
            Body = d.GetComponent<Rigidbody>()!,
            Solid = d.GetComponent<BoxCollider>()!,
            Sensor = d.Transform.Find("Sensor")!.GetComponent<BoxCollider>()!,
            Events = d.AddComponent<EventCounter>(),
        };
    }

    // What the domino does when enabled or disabled: frozen, not colliding, sensor off.
    private static void Reset(Parts p)
    {
        p.Body.Velocity = Vector3.Zero;
        p.Body.AngularVelocity = Vector3.Zero;
        // Kinematic, so gravity does not pull it down while its colliders are off. Reset leaves
        // the pose alone; callers place the domino themselves.
        p.Body.IsKinematic = true;
        p.Body.Sleep();
        p.Solid.Enabled = false;
        p.Sensor.Enabled = false;
    }

    // initialize(): solid on, dynamic, asleep, sensor off.
    private static void Initialize(Parts p)
    {
        p.Solid.Enabled = true;
        p.Body.IsKinematic = false;
        // Sleep comes after the switch to dynamic, so the domino stands untouched by gravity until
        // something wakes it.
        p.Body.Sleep();
        p.Sensor.Enabled = false;
    }

    [Fact]
    public void A_rented_placed_and_initialised_domino_stands_asleep_until_pushed_then_falls_once()
    {
        Floor();
        Parts first = Make(new Vector3(5f, 0f, 0f));
        Parts second = Make(new Vector3(6f, 0f, 0f));
        foreach (Parts p in new[] { first, second }) Reset(p);
        Frames(10);

        // The loader places them in a line and initialises them; they are armed at the push.
        first.Root.Transform.Position = Vector3.Zero;
        // One Spacing along +z, the way the first domino falls, so it is hit by it.
        second.Root.Transform.Position = new Vector3(0f, 0f, Spacing);
        foreach (Parts p in new[] { first, second }) Initialize(p);
        Frames(60);
        Assert.True(first.Body.IsSleeping && second.Body.IsSleeping);
        Assert.True(TiltDegrees(first.Root.Transform) < 0.5f && TiltDegrees(second.Root.Transform) < 0.5f);
        // Exact equality: a sleeping body must not have shifted at all in 60 frames.
        Assert.Equal(Vector3.Zero, first.Root.Transform.Position);

        foreach (Parts p in new[] { first, second }) p.Sensor.Enabled = true;
        Push(first.Root);
        Frames(180);

        Assert.True(TiltDegrees(first.Root.Transform) > 45f);
        Assert.True(TiltDegrees(second.Root.Transform) > 45f);
        // Only floor enters are counted, and there must be exactly one; touching another domino is
        // allowed.
        Assert.Single(second.Events.TriggerEnters, c => c.GameObject.Layer == FloorLayer);
    }

    [Fact]
    public void A_domino_returned_mid_fall_comes_back_still_and_cannot_report()
    {
        Floor();
        Parts p = Make(Vector3.Zero);
        Initialize(p);
        p.Sensor.Enabled = true;
        Push(p.Root);
        Frames(3);
        // Proves the domino is really moving when it is returned, so that the zero velocity
        // checked later means something.
        Assert.True(p.Body.Velocity.Length() > 0.1f);
        // Drops enters from the fall, leaving only those that arrive after the return.
        p.Events.TriggerEnters.Clear();

        p.Root.SetActive(false);
        Reset(p);
        p.Root.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 0f), Quaternion.Identity);
        p.Root.SetActive(true);
        // Reset runs on both sides of the activation, as the game does on disable and on enable.
        Reset(p);

        Assert.Equal(Vector3.Zero, p.Body.Velocity);
        Frames(120);
        // With colliders off and a dynamic body it would have dropped in 120 frames, so an exact
        // match shows it stayed kinematic.
        Assert.Equal(new Vector3(3f, 0f, 0f), p.Root.Transform.Position);
        Assert.Equal(Quaternion.Identity, p.Root.Transform.Rotation);
        Assert.Empty(p.Events.TriggerEnters);
        // Not colliding: a sphere query finds neither of its colliders.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(3f, 0.1f, 0f), 0.1f, new Collider[5], ~(1 << FloorLayer)));
    }
}
