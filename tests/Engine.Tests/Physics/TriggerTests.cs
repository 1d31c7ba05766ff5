/*
 * Covers when a trigger reports an enter, to whom, and that it exerts no force. The scenes drop
 * crates into zones or tip dominoes whose "Sensor" child is a trigger reaching below the face they
 * land on. EventCounter components collect the enters while Frames advances the engine. The last
 * test also reads the world's count of trigger pairs, to show that a pair without a listener costs
 * no test.
 */
using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

public class TriggerTests : EngineTest
{
    /// <summary>
    /// Tilts the domino about x so that it can topple by itself. The material goes on the domino's
    /// own solid box only; the sensor child keeps its own.
    /// </summary>
    private static GameObject TippedDomino(float tiltDegrees, PhysicMaterial? material = null, float x = 0f)
    {
        GameObject d = Domino(new Vector3(x, 0f, 0f), 0f);
        d.Transform.Rotation = Quat.Euler(tiltDegrees, 0f, 0f);
        if (material != null) d.GetComponent<BoxCollider>()!.Material = material;
        return d;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_domino_sensor_reports_one_enter_when_the_domino_lands_and_bounces(float bounciness)
    {
        GameObject floor = Floor();
        floor.GetComponent<BoxCollider>()!.Material = new PhysicMaterial("Bouncy floor", 0.6f, bounciness);
        // Floor and domino get the same bounciness, so the cases run from a dead landing at 0 to
        // strong rebounds at 0.9. The enter count must be the same in all of them.
        GameObject d = TippedDomino(12f, new PhysicMaterial("Bouncy domino", 0.4f, bounciness));
        GameObject sensor = d.Transform.Find("Sensor")!.GameObject;
        var onSensor = sensor.AddComponent<EventCounter>();
        var onDomino = d.AddComponent<EventCounter>();

        Frames(180);

        Assert.True(TiltDegrees(d.Transform) > 80f, "the domino did not fall over");
        Assert.Single(onSensor.TriggerEnters);
        // The one enter is the floor, so the sensor hasn't reported the domino's own box, which
        // belongs to the same body.
        Assert.Same(floor.GetComponent<BoxCollider>(), onSensor.TriggerEnters[0]);
        // The domino's own object hears about its child's trigger too (it owns the body).
        Assert.Single(onDomino.TriggerEnters);
    }

    /// <summary>Like the game's fall sensor: reports the first floor contact and switches itself off.</summary>
    private sealed class OneShotSensor : Behaviour
    {
        public int Reports;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Checked before disarming: anything other than the floor must not use up the single
            // report.
            if (other.GameObject.Layer != FloorLayer) return;
            Reports++;
            // Switches the collider off from inside its own callback, so the engine has to cope
            // with a trigger vanishing while its events are being delivered.
            GetComponent<Collider>()!.Enabled = false;
        }
    }

    [Fact]
    public void A_self_disarming_sensor_reports_once_though_its_domino_bounces_clear_of_the_floor()
    {
        GameObject floor = Floor();
        var bouncy = new PhysicMaterial("Rubber", 0.6f, 0.9f);
        floor.GetComponent<BoxCollider>()!.Material = bouncy;
        GameObject d = Domino(new Vector3(0f, 0.3f, 0f), 0f);
        d.Transform.Rotation = Quat.Euler(90f, 0f, 0f); // lying on its face, sensor down
        d.GetComponent<BoxCollider>()!.Material = bouncy;
        var sensor = d.Transform.Find("Sensor")!.GameObject.AddComponent<OneShotSensor>();
        var rb = d.GetComponent<Rigidbody>()!;

        bool bounced = false;
        // Goes frame by frame because the rebound is brief and a look at the end would miss it.
        for (int f = 0; f < 240; f++)
        {
            Frames(1);
            // Upward speed counts only after the report, so that it is a real rebound off the
            // floor. Without a rebound, a single report would prove nothing about later landings.
            if (sensor.Reports > 0 && rb.Velocity.Y > 0.3f) bounced = true;
        }

        Assert.True(bounced, "the domino should bounce after landing");
        Assert.Equal(1, sensor.Reports);
    }

    [Fact]
    public void A_trigger_pushes_nothing_and_a_sensor_does_not_hold_its_domino_up()
    {
        Floor();
        var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), rigidbody: false, layer: 23);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneEvents = zone.AddComponent<EventCounter>();
        GameObject crate = Box("Crate", new Vector3(0.3f, 2f, -0.2f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true);
        // At x = 2 the domino is clear of the zone, which ends at 0.5, so it can't add to the
        // zone's events.
        GameObject d = TippedDomino(12f, x: 2f);

        Frames(240);

        // The crate fell through the trigger onto the floor.
        Assert.InRange(crate.Transform.Position.Y, 0.095f, 0.105f);
        Assert.Single(zoneEvents.TriggerEnters);
        Assert.Same(crate.GetComponent<BoxCollider>(), zoneEvents.TriggerEnters[0]);
        // Lying on its face, the domino rests on its solid box (face at the floor), though its sensor reaches below.
        Vector3 face = d.Transform.TransformPoint(new Vector3(0f, 0.1f, DominoSize.Z / 2f));
        // The point lies on the domino's +z face, which a forward tilt turns downwards. It must
        // end within 0.003 of the floor's height, so the sensor below it carries no load.
        Assert.InRange(face.Y, -0.003f, 0.003f);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_is_still_inside()
    {
        Floor();
        var zone = Box("Zone", new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), rigidbody: false, layer: 23);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var events = zone.AddComponent<EventCounter>();
        GameObject crate = Box("Crate", new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true);
        var rb = crate.GetComponent<Rigidbody>()!;

        Frames(60 * 4);
        Assert.True(rb.IsSleeping, "the crate should have fallen asleep on the floor");
        // The same time again, now asleep: neither falling asleep nor resting may repeat the
        // enter.
        Frames(60 * 4);
        Assert.Single(events.TriggerEnters);

        // Taken out and dropped back in: that is a new enter.
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        // After five frames the crate is still far above the zone's top at 0.5, so this shows that
        // leaving isn't counted as an enter. The move must also have woken the crate, as nothing
        // else here does and it has to fall next.
        Frames(5);
        Assert.Single(events.TriggerEnters);
        Frames(120);
        Assert.Equal(2, events.TriggerEnters.Count);
    }

    [Fact]
    public void A_sensor_armed_while_its_domino_lies_asleep_on_the_floor_reports_at_once()
    {
        Floor();
        GameObject d = TippedDomino(12f);
        var trigger = d.Transform.Find("Sensor")!.GetComponent<BoxCollider>()!;
        // Off before the fall, so the landing itself goes unreported and the only possible enter
        // comes from arming.
        trigger.Enabled = false;
        var events = d.AddComponent<EventCounter>();
        Frames(120);
        var rb = d.GetComponent<Rigidbody>()!;
        rb.Sleep();
        Frames(2);
        Assert.Empty(events.TriggerEnters);

        trigger.Enabled = true;
        Frames(2);

        Assert.Single(events.TriggerEnters);
        Assert.Equal(FloorLayer, events.TriggerEnters[0].GameObject.Layer);
        // Arming must find the overlap without waking the body.
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Switching_a_trigger_off_and_on_again_reports_a_new_enter()
    {
        Floor();
        var zone = Box("Lamp", new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), rigidbody: false, layer: 27);
        var trigger = zone.GetComponent<BoxCollider>()!;
        trigger.IsTrigger = true;
        var events = zone.AddComponent<EventCounter>();
        // Starts inside the zone, which reaches from 0 to 0.5, and stays there, so the second
        // enter can't come from movement.
        Box("Crate", new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true);
        Frames(30);
        Assert.Single(events.TriggerEnters);

        trigger.Enabled = false;
        Frames(30);
        trigger.Enabled = true;
        Frames(30);

        Assert.Equal(2, events.TriggerEnters.Count);
    }

    /// <summary>
    /// Where the counter is placed: on the trigger's object, on the object holding the solid
    /// collider, or on its parent, which holds the rigidbody.
    /// </summary>
    public enum Listener { OnTheTrigger, OnTheBody, OnTheBodysRigidbodyAbove }

    [Theory]
    [InlineData(Listener.OnTheTrigger)]
    [InlineData(Listener.OnTheBody)]
    [InlineData(Listener.OnTheBodysRigidbodyAbove)]
    public void A_trigger_pair_nobody_hears_is_not_tested_and_a_listener_added_later_hears_it_at_once(Listener where)
    {
        // No gravity: the crate stays awake where it was put, so the broad phase has no reason of its own to look at
        // its pairs again.
        PhysicsWorld.Get().Gravity = Vector3.Zero;
        var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), rigidbody: false, layer: 23);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0.2f, 0.5f, 0f);
        var rb = crate.AddComponent<Rigidbody>();
        // The collider sits on a child of the rigidbody's object, which keeps the last two
        // listener cases apart.
        var part = new GameObject("Part");
        part.Transform.SetParent(crate.Transform, false);
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        Frames(10);
        Assert.False(rb.IsSleeping);
        // The boxes overlap from the start, yet the pair hasn't been looked at, because no object
        // involved has a listener.
        Assert.Equal(0, PhysicsWorld.Get().TriggerPairsSeen);

        GameObject host = where switch
        {
            Listener.OnTheTrigger => zone,
            Listener.OnTheBody => part,
            _ => crate,
        };
        var events = host.AddComponent<EventCounter>();
        // One frame must be enough, although nothing has moved.
        Frames(1);

        Assert.Single(events.TriggerEnters);
        // A listener is handed the other side: the zone hears of the crate's box, while the
        // crate's objects hear of the zone.
        Assert.Same(where == Listener.OnTheTrigger ? box : zone.GetComponent<BoxCollider>(), events.TriggerEnters[0]);
        Assert.True(PhysicsWorld.Get().TriggerPairsSeen > 0);
    }
}
