/*
 * Switches triggers off and on in several states and counts the enter events that follow.
 * EventCounter records every enter, while HitsAt and raycasts look for the shape directly, so a
 * trigger that is off must be silent in both ways. Each switch back on while something overlaps
 * must give one new enter, also when the body inside is asleep. Frames runs the whole engine; the
 * allocation test instead steps the world itself, so that only physics is measured.
 */
using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

/// <summary>A switched-off trigger keeps its shape in the world, parked; it must stay as invisible as a removed one.</summary>
public class TriggerSwitchTests : EngineTest
{
    /// <summary>
    /// Asks for Collide explicitly, so triggers count whatever the global query setting is. A
    /// narrower mask leaves out the floor and the domino's solid box where they overlap the sensor.
    /// </summary>
    private static int HitsAt(Vector3 point, int layerMask = Physics.AllLayers)
    {
        var hits = new Collider[8];
        return Physics.OverlapSphereNonAlloc(point, 0.05f, hits, layerMask, QueryTriggerInteraction.Collide);
    }

    [Fact]
    public void A_static_trigger_switched_off_and_on_many_times_reports_one_enter_per_switch_and_is_never_seen_while_off()
    {
        Floor();
        var zone = Box("Zone", new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), rigidbody: false, layer: 27);
        var trigger = zone.GetComponent<BoxCollider>()!;
        trigger.IsTrigger = true;
        var events = zone.AddComponent<EventCounter>();
        GameObject crate = Box("Crate", new Vector3(0.3f, 0.12f, 0f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true);
        Frames(60 * 4);
        // The rounds below depend on this: a sleeping crate doesn't move, so a new enter can only
        // come from the switch.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping, "the crate should rest inside the zone");
        Assert.Single(events.TriggerEnters);
        var probe = new Vector3(-0.3f, 0.3f, 0f); // inside the zone, clear of the crate
        Assert.Equal(1, HitsAt(probe));

        // Before round r there are r enters: the first one plus one for each earlier round.
        // Switching off must leave r, and switching on must make it r + 1.
        for (int round = 1; round <= 12; round++)
        {
            trigger.Enabled = false;
            Frames(3);
            Assert.Equal(round, events.TriggerEnters.Count);
            Assert.Equal(0, HitsAt(probe));
            // From y = 1.3 the ray ends at 0.4. That is past the zone's top at 0.5, so it would
            // hit an active zone, yet short of the floor, which would otherwise be hit instead.
            Assert.False(Physics.Raycast(new Ray(probe + Vector3.UnitY, -Vector3.UnitY), 0.9f, Physics.AllLayers, QueryTriggerInteraction.Collide));

            trigger.Enabled = true;
            Frames(3);
            Assert.Equal(round + 1, events.TriggerEnters.Count);
            Assert.Equal(1, HitsAt(probe));
        }
        // Switched off and on within one frame, before any step: still one enter.
        trigger.Enabled = false;
        trigger.Enabled = true;
        Frames(3);
        // One on arrival, twelve from the rounds and one from this last switch.
        Assert.Equal(14, events.TriggerEnters.Count);
    }

    [Fact]
    public void A_sensor_toggled_on_a_sleeping_domino_reports_each_time_and_nothing_while_off_though_the_domino_moves()
    {
        Floor();
        GameObject d = Domino(Vector3.Zero, 0f);
        d.Transform.Rotation = Quat.Euler(90f, 0f, 0f); // lying on its face, sensor in the floor
        var sensor = d.Transform.Find("Sensor")!.GetComponent<BoxCollider>()!;
        var events = d.AddComponent<EventCounter>();
        var rb = d.GetComponent<Rigidbody>()!;
        Frames(120);
        // Forces sleep rather than waiting for it, so each round starts from the same state.
        rb.Sleep();
        Frames(2);
        // Settling may give more than one enter, so the rounds count from this number instead of
        // from one.
        int before = events.TriggerEnters.Count;
        Assert.True(before >= 1);
        Assert.Same(d.GetComponent<Rigidbody>(), sensor.AttachedRigidbody);

        for (int round = 0; round < 10; round++)
        {
            sensor.Enabled = false;
            // While off, the sensor no longer belongs to the body, and the link is back once it is
            // enabled.
            Assert.Null(sensor.AttachedRigidbody);
            // Lifted and dropped while off: no enter for the landing.
            rb.Position = new Vector3(0f, 0.3f, 0f);
            Frames(90);
            rb.Sleep();
            Frames(2);
            // The landing added nothing: the count is still the starting value plus one for each
            // finished round.
            Assert.Equal(before + round, events.TriggerEnters.Count);

            sensor.Enabled = true;
            Frames(2);
            Assert.Equal(before + round + 1, events.TriggerEnters.Count);
            Assert.Equal(FloorLayer, events.TriggerEnters[^1].GameObject.Layer);
            Assert.Same(d.GetComponent<Rigidbody>(), sensor.AttachedRigidbody);
        }
    }

    [Fact]
    public void A_sensor_switched_off_before_its_domino_was_pooled_works_when_the_domino_comes_back()
    {
        Floor();
        GameObject d = Domino(Vector3.Zero, 0f);
        var sensor = d.Transform.Find("Sensor")!.GetComponent<BoxCollider>()!;
        var events = d.AddComponent<EventCounter>();
        // Order matters here: the sensor is already off when its domino is deactivated, so
        // reactivating the domino must bring back the body without arming the sensor.
        sensor.Enabled = false;
        d.SetActive(false);
        Frames(2);
        d.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        d.SetActive(true);
        Frames(60);
        d.GetComponent<Rigidbody>()!.Sleep();
        Frames(2);
        Assert.Empty(events.TriggerEnters);
        // The mask holds the sensor's layer alone, so the floor and the domino's box at the same
        // place can't be counted.
        Assert.Equal(0, HitsAt(sensor.Transform.Position, 1 << SensorLayer));

        sensor.Enabled = true;
        Frames(2);

        Assert.Single(events.TriggerEnters);
        Assert.Equal(FloorLayer, events.TriggerEnters[0].GameObject.Layer);
        Assert.Equal(1, HitsAt(sensor.Transform.Position, 1 << SensorLayer));
    }

    [Fact]
    public void A_switched_off_trigger_made_solid_or_destroyed_leaves_the_world()
    {
        Floor();
        GameObject d = Domino(new Vector3(0f, 0.5f, 0f), 0f);
        var rb = d.GetComponent<Rigidbody>()!;
        // Without gravity the domino hangs at y = 0.5, so the sensor stays where it is probed and
        // touches no floor.
        rb.UseGravity = false;
        var sensor = d.Transform.Find("Sensor")!.GetComponent<BoxCollider>()!;
        const int sensors = 1 << SensorLayer;
        // Off first and then solid: the change of kind happens while the shape is parked, and must
        // not put it back into the world or into the body's colliders.
        sensor.Enabled = false;
        sensor.IsTrigger = false;
        Frames(2);
        Assert.Equal(0, HitsAt(sensor.Transform.Position, sensors));
        Assert.Single(rb.Colliders);

        // Solid now: switched on it is part of the body again.
        sensor.Enabled = true;
        Frames(1);
        Assert.Equal(1, HitsAt(sensor.Transform.Position, sensors));
        Assert.Equal(2, rb.Colliders.Count);

        sensor.IsTrigger = true;
        sensor.Enabled = false;
        Assert.Single(rb.Colliders);
        // Read before the component is destroyed, since the probe below needs the place after the
        // sensor is gone.
        Vector3 at = sensor.Transform.Position;
        EngineObject.DestroyImmediate(sensor);
        Frames(2);
        Assert.Equal(0, HitsAt(at, sensors));
        Assert.Single(rb.Colliders);
    }

    [Fact]
    public void Stepping_a_world_whose_triggers_are_entered_again_allocates_nothing()
    {
        Floor();
        const int count = 16;
        var zones = new BoxCollider[count];
        var crates = new Rigidbody[count];
        var events = new EventCounter[count];
        for (int i = 0; i < count; i++)
        {
            // Places run from -12 to 10.5 in steps of 1.5. Zones are 1 wide, which leaves a gap of
            // 0.5, so a crate falls only into its own zone.
            float x = (i - count / 2) * 1.5f;
            GameObject zone = Box("Zone", new Vector3(x, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), rigidbody: false, layer: 27);
            zones[i] = zone.GetComponent<BoxCollider>()!;
            zones[i].IsTrigger = true;
            events[i] = zone.AddComponent<EventCounter>();
            crates[i] = Box("Crate", new Vector3(x, 1.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true).GetComponent<Rigidbody>()!;
        }
        PhysicsWorld world = PhysicsWorld.Get();

        // Two rounds warm every table and pool; the third is measured.
        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < count; i++)
            {
                // Zones go off while the crates are lifted to 1.5, well above the zone tops at
                // 0.5, and come on again only afterwards. Each round's enter is thus earned by a
                // fall.
                zones[i].Enabled = false;
                crates[i].Position = new Vector3(crates[i].Position.X, 1.5f, 0f);
                crates[i].Rotation = Quaternion.Identity;
                crates[i].WakeUp();
            }
            for (int i = 0; i < count; i++) zones[i].Enabled = true;
            // Read after the switching, so only the steps count. The counter covers this thread
            // alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int step = 0; step < 240; step++) world.Simulate(Time.FixedDeltaTime);
            if (round == 2) allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // One enter for each of the three rounds, counting only the zone's own crate. Without
        // this, zero allocations could also mean that nothing happened.
        for (int i = 0; i < count; i++) Assert.Equal(3, events[i].TriggerEnters.Count(c => c.AttachedRigidbody == crates[i]));
        Assert.Equal(0, allocated);
    }
}
