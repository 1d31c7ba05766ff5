/*
 * Checks which layer pairs may touch or trigger, and that changes to those rules reach pairs that
 * already overlap. Tests set rules with Physics.IgnoreLayerCollision, step frames, and read the
 * enters an EventCounter has gathered. Rules hold for a pair in either order and leave queries
 * alone, which filter by their own layer mask. The later tests lift a rule, change a layer or
 * switch on a sensor while the shapes already overlap, so an enter has to come without any
 * boundary being crossed.
 */
using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

public class LayerCollisionTests : EngineTest
{
    private const int BoxLayer = 5;
    private const int ZoneLayer = 23;

    /// <summary>A tall static trigger zone around the origin, from the floor up to y = 6.</summary>
    private static EventCounter Zone()
    {
        GameObject zone = Box("Zone", new Vector3(0f, 3f, 0f), new Vector3(1f, 6f, 1f), rigidbody: false, layer: ZoneLayer);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        return zone.AddComponent<EventCounter>();
    }

    [Fact]
    public void Ignored_layers_neither_touch_nor_trigger_but_queries_still_see_both()
    {
        Floor();
        EventCounter zone = Zone();
        // This pair is read back below with its arguments swapped, and the next one is given in
        // the other order from it, so order must not matter.
        Physics.IgnoreLayerCollision(BoxLayer, FloorLayer);
        Physics.IgnoreLayerCollision(ZoneLayer, BoxLayer);
        GameObject box = Box("Box", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true, layer: BoxLayer);
        // The control: same size and height on layer 0, where no rule applies, so it must land.
        GameObject kept = Box("Kept", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true);

        Assert.True(Physics.GetIgnoreLayerCollision(FloorLayer, BoxLayer));
        Assert.False(Physics.GetIgnoreLayerCollision(0, FloorLayer));
        // The ray starts inside the zone and the mask 1 << 5 lets only the box through. No frame
        // has run yet, so the query must already see the new box.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f, 1 << BoxLayer));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);

        Frames(90);

        // The floor slab spans y = -1 to 0, so below -2 the box is clear of it and not merely sunk
        // in.
        Assert.True(box.Transform.Position.Y < -2f, $"the box should fall through the floor, it is at {box.Transform.Position.Y}");
        // Half of the 0.2 height puts a resting box at y = 0.1.
        Assert.InRange(kept.Transform.Position.Y, 0.05f, 0.15f);
        Assert.Empty(zone.TriggerEnters);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f, 1 << FloorLayer));
    }

    [Fact]
    public void A_tipped_domino_whose_sensor_ignores_all_but_the_floor_still_reports_the_floor()
    {
        GameObject floor = Floor();
        // Leaves the floor as the only layer the sensor can meet, shutting out dominoes and other
        // sensors.
        for (int layer = 0; layer < 32; layer++)
            if (layer != FloorLayer) Physics.IgnoreLayerCollision(SensorLayer, layer);
        GameObject d = Domino(Vector3.Zero, 0f);
        // Stands in the path of the fall, so the sensor would report it if the rules above failed.
        Domino(new Vector3(0f, 0f, Spacing), 0f);
        // Past the tipping point: with half depth 0.015 and mass centre at 0.1, that is about
        // 8.5°. The sensor's lower front corner already starts slightly below y = 0.
        d.Transform.Rotation = Quat.Euler(12f, 0f, 0f);
        var sensor = d.Transform.Find("Sensor")!.GameObject.AddComponent<EventCounter>();

        Frames(180);

        Assert.Single(sensor.TriggerEnters);
        Assert.Same(floor.GetComponent<BoxCollider>(), sensor.TriggerEnters[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pairs_kept_out_come_back_once_allowed_again_or_once_the_layer_changes(bool byLayerChange)
    {
        EventCounter zone = Zone();
        Physics.IgnoreLayerCollision(ZoneLayer, BoxLayer);
        // The zone reaches up to y = 6, so the box starts inside it and never crosses its edge.
        GameObject box = Box("Box", new Vector3(0f, 5.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), rigidbody: true, layer: BoxLayer);
        var rb = box.GetComponent<Rigidbody>()!;

        Frames(20);
        Assert.Empty(zone.TriggerEnters);
        Assert.InRange(box.Transform.Position.Y, 1f, 5.5f); // still falling inside the zone

        // Layer 0 has no rule against the zone, so either branch makes the pair allowed while it
        // overlaps.
        if (byLayerChange) box.Layer = 0;
        else Physics.IgnoreLayerCollision(ZoneLayer, BoxLayer, false);
        Frames(2);

        // Shows the box was in motion, so the enter does not depend on a landing.
        Assert.True(rb.Velocity.Y < -1f, "the box should still be falling");
        Assert.Single(zone.TriggerEnters);
        Assert.Same(box.GetComponent<BoxCollider>(), zone.TriggerEnters[0]);
    }

    /// <summary>
    /// Covers a floor alone and one among 40 slabs on its layer, each with the floor on its layer
    /// from the start or moved there late.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(40, false)]
    [InlineData(40, true)]
    public void A_sensor_switched_on_at_rest_finds_the_floor_on_a_thin_or_a_crowded_layer(int otherFloorBoxes, bool floorLayerSetLate)
    {
        for (int layer = 0; layer < 32; layer++)
            if (layer != FloorLayer) Physics.IgnoreLayerCollision(SensorLayer, layer);
        GameObject floor = floorLayerSetLate
            ? Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), rigidbody: false, layer: 0)
            : Floor();
        // Static boxes on the floor's layer far from the domino: enough of them make the test walk the tree.
        for (int i = 0; i < otherFloorBoxes; i++)
            Box("Slab", new Vector3(5f + i, 0.05f, 5f), new Vector3(0.5f, 0.1f, 0.5f), rigidbody: false, layer: FloorLayer);
        GameObject d = Domino(Vector3.Zero, 0f);
        // Turning about the base centre sinks the front face 0.015 into the floor; the 90 frames
        // below give it time to be pushed out and settle.
        d.Transform.Rotation = Quat.Euler(90f, 0f, 0f); // lying on its face, sensor in the floor
        var sensor = d.Transform.Find("Sensor")!.GetComponent<BoxCollider>()!;
        var events = d.AddComponent<EventCounter>();
        Frames(90);
        d.GetComponent<Rigidbody>()!.Sleep();
        Frames(2);
        // Switched off at rest the sensor stays parked on its body; switched on again it is tested where it lies.
        sensor.Enabled = false;
        // Until now the sensor and the floor ignored each other.
        if (floorLayerSetLate) floor.Layer = FloorLayer;
        Frames(2);
        // The sensor may already have entered the floor while the domino settled, so only the
        // increase counts.
        int before = events.TriggerEnters.Count;

        sensor.Enabled = true;
        Frames(2);

        // The floor must be found without waking the body.
        Assert.True(d.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(before + 1, events.TriggerEnters.Count);
        Assert.Same(floor.GetComponent<BoxCollider>(), events.TriggerEnters[^1]);
    }

    /// <summary>
    /// Each case has one bad argument, just below the range in first place or just above it in
    /// second, so both must be checked.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void A_layer_outside_0_to_31_is_refused(int a, int b) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(a, b));
}
