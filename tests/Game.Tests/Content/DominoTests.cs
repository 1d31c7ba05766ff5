/*
 * Runs real domino templates through the physics frame by frame and checks how they stand, fall,
 * report and wake props. A typical test builds a Floor, sets dominoes with Place, tips the first
 * with Push, lets time pass with Frames, then reads tilts, sensors, Haptics.pulseCount and the
 * calls counted by Counter props. The vibration toggle, the pulse count and the
 * DominoHitDetection.INTERACTABLES buffer are static, not held by the test object. Tests therefore
 * compare the pulse count with a value taken beforehand, and the constructor and Dispose switch
 * the toggle back on.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Content;

/// <summary>The real domino templates on a real floor: standing, falling, chains and the fall's effects.</summary>
public sealed class DominoTests : GameTest
{
    /// <summary>
    /// Distance between the centres of neighbours in a chain. It must stay well below a domino's
    /// height, or a falling domino would not reach the next one.
    /// </summary>
    private const float Spacing = 0.067f;

    public DominoTests() => VibrationToggle.isOn = true;

    protected override void Dispose(bool disposing)
    {
        // One test switches this static toggle off; without the reset that would carry over to
        // whatever runs next in the process.
        VibrationToggle.isOn = true;
        base.Dispose(disposing);
    }

    private static GameObject Floor()
    {
        GameObject go = Kit.Node(null, "Floor", Layers.FLOOR);
        Kit.Box(go, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), material: new PhysicMaterial("Floor", 0.6f, 0f));
        return go;
    }

    /// <summary>A domino as the loader leaves a popped-up one: standing on the floor, initialised (dynamic, asleep).</summary>
    private static Domino Place(OBJ_TYPE kind, Vector3 floorPoint, float heading, bool arm = true)
    {
        GameObject go = ContentTemplates.template(kind).Instantiate();
        // The domino's origin is at its centre, so it is lifted by half its height to put its base
        // on the floor point.
        go.Transform.Position = floorPoint + new Vector3(0f, DominoTemplates.HEIGHT / 2f, 0f);
        go.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        Domino d = go.GetComponent<Domino>()!;
        d.initialize();
        // With arm set to false a test can first pose the domino and call lateCollider itself, or
        // leave the sensor unarmed to show that nothing is reported.
        if (arm) d.lateCollider();
        return d;
    }

    /// <summary>
    /// Angle in degrees between the domino's up axis and the world's: 0 upright, 90 lying flat,
    /// whatever the heading. The clamp is needed because rounding can push the dot product just
    /// past 1, where Acos returns NaN.
    /// </summary>
    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    private static DominoHitDetection Sensor(Domino d) => d.GetComponentInChildren<DominoHitDetection>(true)!;

    /// <summary>Lowest point of the sensor's trigger box in the world.</summary>
    private static float SensorBottom(Domino d)
    {
        DominoHitDetection s = Sensor(d);
        BoxCollider box = s.GetComponent<BoxCollider>()!;
        float lowest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on x, y and z, so 0 to 7 visit each corner
            // once. For i = 5 (binary 101) that is +x, -y, +z.
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * box.Size + box.Center;
            lowest = MathF.Min(lowest, s.Transform.TransformPoint(corner).Y);
        }
        return lowest;
    }

    public static TheoryData<OBJ_TYPE> DominoKinds()
    {
        var data = new TheoryData<OBJ_TYPE>();
        // The stage skins colour the plain kinds anew, so a kind can stand in several sets: each is tried once.
        foreach (OBJ_TYPE k in DominoHelper.DOMINOS.Values.SelectMany(v => v).Distinct()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(DominoKinds))]
    public void A_popped_up_domino_stands_still_for_ten_seconds_and_its_armed_sensor_stays_off_the_floor(OBJ_TYPE kind)
    {
        Floor();
        Domino d = Place(kind, new Vector3(0.3f, 0f, -0.2f), 37f);
        Vector3 start = d.Transform.Position;
        // Checked before any time passes, so a sensor that is too long shows up as such and not as
        // a false report later.
        Assert.True(SensorBottom(d) > 0.003f, $"standing sensor reaches down to {SensorBottom(d)}");

        Frames(600);

        Assert.True(Tilt(d.Transform) < 0.5f, $"tilted {Tilt(d.Transform)}°");
        Assert.True(Vector3.Distance(start, d.Transform.Position) < 0.002f, $"moved to {d.Transform.Position}");
        Assert.True(Sensor(d).isArmed, "the sensor fired although the domino stands");
    }

    [Fact]
    public void An_awake_domino_stands_too()
    {
        Floor();
        Domino d = Place(OBJ_TYPE.RedDomino, Vector3.Zero, 0f);
        // Place leaves the body asleep, and a sleeping body stands without the solver doing
        // anything. Waking it makes contact and friction hold it up.
        d.GetComponent<Rigidbody>()!.WakeUp();
        Frames(600);
        Assert.True(Tilt(d.Transform) < 0.5f);
        Assert.True(Sensor(d).isArmed);
    }

    [Theory]
    [InlineData(90f, 0f)]   // on its front face
    [InlineData(-90f, 0f)]  // on its back
    [InlineData(0f, 90f)]   // on its side
    public void A_domino_lying_flat_reaches_the_floor_with_its_sensor_and_reports_once(float pitch, float roll)
    {
        Floor();
        Domino d = Place(OBJ_TYPE.BlueDomino, Vector3.Zero, 0f, arm: false);
        // The height of the centre when lying: half the width on its side, half the thickness on
        // its front or back.
        float halfLying = roll != 0f ? DominoTemplates.WIDTH / 2f : DominoTemplates.THICKNESS / 2f;
        d.Transform.Rotation = Quat.Euler(pitch, 0f, roll);
        d.Transform.Position = new Vector3(0f, halfLying, 0f);
        // The sensor box has to dip below the floor's surface at y = 0 in this pose, otherwise
        // arming it could not give a report.
        Assert.True(SensorBottom(d) < -0.002f, $"lying sensor stays above the floor at {SensorBottom(d)}");
        int impacts = Haptics.pulseCount;
        // A made-up sound name makes the event player log a warning that quotes it, and that
        // warning is the evidence that the fall sound was requested.
        Sensor(d)._playSound = "FallProbe";

        // Armed only now, after the pose is set, so the report comes from the domino lying on the
        // floor and not from being moved there.
        d.lateCollider();
        Frames(30);

        Assert.False(Sensor(d).isArmed);
        Assert.Equal(impacts + 1, Haptics.pulseCount);
        Assert.True(Log.Contains("\"FallProbe\"", LogLevel.Warning)); // asked the event player for the fall sound
        Assert.True(d.GetComponent<Rigidbody>()!.FreezeWhenSettled);
    }

    [Fact]
    public void A_knocked_over_domino_whose_sensor_is_not_armed_reports_nothing_and_a_reset_domino_comes_back_frozen()
    {
        Floor();
        Domino d = Place(OBJ_TYPE.GreenDomino, Vector3.Zero, 0f, arm: false);
        int impacts = Haptics.pulseCount;
        Rigidbody rb = d.GetComponent<Rigidbody>()!;
        rb.AddForceAtPosition(d.Transform.Forward * 2f, d.Transform.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        Frames(20);
        Assert.True(Tilt(d.Transform) > 5f, "the push did not tip it");
        // Switching the object off and on is what resets it. The checks below expect the frozen
        // state: kinematic, no velocity, box collider off and sensor unarmed, although it was
        // tipping a moment ago.
        d.GameObject.SetActive(false);
        d.GameObject.SetActive(true);

        Assert.True(rb.IsKinematic);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.False(d.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Sensor(d).isArmed);
        Frames(30);
        Assert.Equal(impacts, Haptics.pulseCount);
    }

    [Theory]
    [InlineData(DOMINO_SKIN.DEAFULT)]
    [InlineData(DOMINO_SKIN.BREAD)]
    [InlineData(DOMINO_SKIN.BUILDING)]
    [InlineData(DOMINO_SKIN.GAMEBOY)]
    [InlineData(DOMINO_SKIN.HUMAN)]
    [InlineData(DOMINO_SKIN.TAPE)]
    public void A_chain_of_40_of_a_skin_topples_completely_reports_every_fall_and_freezes(DOMINO_SKIN skin)
    {
        Floor();
        OBJ_TYPE[] kinds = DominoHelper.DOMINOS[skin];
        var chain = new List<Domino>();
        // The skin's kinds are used in turn, starting over when they run out. Dominoes face +z,
        // the direction of the line, with the last at 39 * 0.067 = 2.613.
        for (int i = 0; i < 40; i++) chain.Add(Place(kinds[i % kinds.Length], new Vector3(0f, 0f, i * Spacing), 0f));
        int impacts = Haptics.pulseCount;
        // Half a second without a push shows the chain stands by itself, so the later topple is
        // the push's doing.
        Frames(30);
        Assert.All(chain, d => Assert.True(Tilt(d.Transform) < 1f));

        Rigidbody first = chain[0].GetComponent<Rigidbody>()!;
        first.AddForceAtPosition(chain[0].Transform.Forward * 2f, chain[0].Transform.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        Frames(60 * 8);

        // A domino in a chain rests leaning on the next one at about 63°, not at 90°, so 45° is
        // the line between fallen and standing.
        Assert.Equal(40, chain.Count(d => Tilt(d.Transform) > 45f));
        Assert.Equal(40, chain.Count(d => !Sensor(d).isArmed));
        // One pulse for each domino: a missed report or a double one would both change the sum.
        Assert.Equal(impacts + 40, Haptics.pulseCount);
        // Two of the forty may still be unfrozen after eight seconds, whereas toppling and
        // reporting have no such allowance.
        Assert.True(chain.Count(d => d.GetComponent<Rigidbody>()!.IsFrozen) >= 38, "fallen dominoes did not freeze");
        Assert.All(chain, d => Assert.True(d.Transform.Position.Y > 0f, "a domino sank into the floor"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_curved_hand_drawn_chain_of_mixed_skins_topples_completely(int seed)
    {
        Floor();
        // The seed fixes the layout. Draws happen in the order the code makes them, so adding or
        // moving one changes the dominoes that follow for the same seed.
        var noise = new Random(seed);
        // Maps a draw from 0 to 1 onto -amount to +amount: 0.25 gives half the amount to the
        // negative side.
        float Jitter(float amount) => ((float)noise.NextDouble() * 2f - 1f) * amount;
        // Repeats are kept here, so a kind that stands in several skins is drawn more often.
        OBJ_TYPE[] kinds = DominoHelper.DOMINOS.Values.SelectMany(v => v).ToArray();
        var chain = new List<Domino>();
        Vector3 p = Vector3.Zero;
        float heading = 0f;
        for (int i = 0; i < 40; i++)
        {
            chain.Add(Place(kinds[noise.Next(kinds.Length)], p + new Vector3(Jitter(0.002f), 0f, Jitter(0.002f)), heading + Jitter(0.2f)));
            // Ten steps run straight, then each turns by 3°. The turn comes after placing, so the
            // last domino stands at 29 * 3 = 87° and the heading ends at 90°.
            if (i >= 10) heading += 90f / 30f;
            // The step starts from the clean point without jitter, so the small offsets of single
            // dominoes do not add up along the line.
            p += Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, heading, 0f)) * Spacing;
        }
        Frames(30);
        Push(chain[0]);
        Frames(60 * 8);

        Assert.Equal(40, chain.Count(d => Tilt(d.Transform) > 45f));
    }

    [Fact]
    public void A_standing_domino_stops_a_new_line_and_the_editor_but_not_the_next_point_of_its_own_line()
    {
        Floor();
        Domino d = Place(OBJ_TYPE.RedDomino, new Vector3(1f, 0f, 1f), 0f);
        Frames(2);
        // Counts colliders on the solid layer within the sphere and leaves them in the shared
        // buffer, which the last check of this test reads.
        int Solid(Vector3 at, float radius) =>
            Physics.OverlapSphereNonAlloc(at, radius, DominoHitDetection.INTERACTABLES, 1 << Layers.SOLID);

        Assert.Equal(1, Solid(new Vector3(1f, 0f, 1f), 0.02f));       // a line point on the domino's spot
        Assert.Equal(1, Solid(new Vector3(1.04f, 0f, 1.02f), 0.02f));  // at its corner
        // If the solid collider reached this point 0.067 ahead, a domino would block the next one
        // of its own line.
        Assert.Equal(0, Solid(new Vector3(1f, 0f, 1f + Spacing), 0.02f)); // the next point of a line along it
        Assert.Equal(1, Solid(new Vector3(1.05f, 0.1f, 1f), 0.0375f)); // the editor holding one half over it
        // Reads the hit left by the query just above, so no other query may come between. The
        // solid collider sits on a child, hence the step up to its parent.
        Assert.Same(d.Transform, DominoHitDetection.INTERACTABLES[0].Transform.Parent);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_domino_reports_its_fall_as_its_head_comes_down_and_wakes_the_props_by_its_head_not_its_foot(float heading)
    {
        Floor();
        Domino d = Place(OBJ_TYPE.RedDomino, Vector3.Zero, heading);
        Vector3 ahead = d.Transform.Forward;
        // The push sends a lone domino forward: its head comes down about 0.33 ahead of where it stood.
        Counter byHead = Prop(ahead * 0.3f, Layers.WAKE_DOMINO);
        // Placed 0.12 behind the domino. Running with headings 0 and 180 shows that ahead and
        // behind follow the domino and not a world axis.
        Counter byFoot = Prop(-ahead * 0.12f, Layers.WAKE_ALL);
        int impacts = Haptics.pulseCount;
        Push(d);
        // Stays at -1 if no pulse comes within 90 frames, and the range check below then fails.
        float tiltAtReport = -1f;
        for (int i = 0; i < 90 && tiltAtReport < 0f; i++)
        {
            // Single frames are needed to read the tilt in the very frame of the report; a longer
            // step would give the tilt of a domino already at rest.
            Frames(1);
            if (Haptics.pulseCount > impacts) tiltAtReport = Tilt(d.Transform);
        }

        // Late in the fall: lying flat is 90°, and against the next domino of a chain it rests at about 63°.
        Assert.InRange(tiltAtReport, 40f, 90f);
        // More time after the report, so that a second wake of the same prop would be counted.
        Frames(30);
        Assert.Equal(1, byHead.calls);
        Assert.Equal(0, byFoot.calls);
    }

    [Fact]
    public void With_vibration_off_a_fall_still_wakes_props_but_does_not_vibrate()
    {
        VibrationToggle.isOn = false;
        Floor();
        Counter prop = Prop(new Vector3(0f, 0f, 0.3f), Layers.WAKE_DOMINO);
        Domino d = Place(OBJ_TYPE.RedDomino, Vector3.Zero, 0f);
        int impacts = Haptics.pulseCount;
        Push(d);
        Frames(60);

        Assert.Equal(impacts, Haptics.pulseCount);
        // Waking props must not depend on the vibration setting.
        Assert.Equal(1, prop.calls);
    }

    [Fact]
    public void A_fall_wakes_at_most_five_props_on_the_wake_layers_and_ignores_others()
    {
        Floor();
        var props = new List<Counter>();
        // Six props from x = -0.05 to 0.05 in steps of 0.02, alternating between the two wake
        // layers, so that there is one more than a fall may wake.
        for (int i = 0; i < 6; i++) props.Add(Prop(new Vector3(-0.05f + i * 0.02f, 0f, 0.3f), i % 2 == 0 ? Layers.WAKE_ALL : Layers.WAKE_DOMINO));
        Counter solid = Prop(new Vector3(0.05f, 0f, 0.3f), Layers.SOLID);
        Domino d = Place(OBJ_TYPE.RedDomino, Vector3.Zero, 0f);
        Push(d);
        Frames(60);

        // Which prop is left out does not matter. A sum of five with at most one call each means
        // five different props were woken.
        Assert.Equal(5, props.Sum(p => p.calls));
        Assert.All(props, p => Assert.InRange(p.calls, 0, 1));
        Assert.Equal(0, solid.calls);
    }

    [Fact]
    public void A_prop_that_runs_its_own_query_does_not_cut_the_fall_short()
    {
        Floor();
        Counter nester = Prop(new Vector3(-0.03f, 0f, 0.3f), Layers.WAKE_ALL);
        // This prop overwrites and clears the shared buffer while the fall is still waking props.
        // The other must be woken as well, whichever of the two comes first.
        nester.nested = true;
        Counter other = Prop(new Vector3(0.03f, 0f, 0.3f), Layers.WAKE_ALL);
        Domino d = Place(OBJ_TYPE.RedDomino, Vector3.Zero, 0f);
        Push(d);
        Frames(60);

        Assert.Equal(1, nester.calls);
        Assert.Equal(1, other.calls);
    }

    [Fact]
    public void The_rotary_placed_somewhere_new_stays_on_its_axle_and_turns_when_a_chain_hits_its_lower_arm()
    {
        Floor();
        GameObject rot = ContentTemplates.template(OBJ_TYPE.Rot0).Instantiate();
        rot.Transform.Position = new Vector3(1f, 0f, 2f);
        Transform hub = rot.Transform.Find("HingeRoot")!;
        Vector3 axle = hub.Position;
        // Two seconds under gravity after the move. A joint still anchored at the place where the
        // template was built would pull the hub away from the new axle.
        Frames(120);
        Assert.True(Vector3.Distance(axle, hub.Position) < 0.003f, $"the wheel drifted to {hub.Position}");
        float before = Quat.ToEuler(hub.Rotation).Z;

        // A chain running along +x into the wheel's lower arm.
        var chain = new List<Domino>();
        // Heading 90 turns forward from +z to +x. Domino 7 stands nearest, at x = 0.9 with the
        // axle at 1, and domino 0 farthest, at 0.431, so pushing the first sends the fall towards
        // the wheel.
        for (int i = 0; i < 8; i++) chain.Add(Place(OBJ_TYPE.RedDomino, new Vector3(1f - 0.1f - (7 - i) * Spacing, 0f, 2f), 90f));
        Frames(10);
        Push(chain[0]);
        Frames(240);

        // DeltaAngle takes the short way round, so 350° to 5° counts as 15°, and Abs accepts a
        // turn in either direction.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(before, Quat.ToEuler(hub.Rotation).Z)) > 10f, "the wheel did not turn");
        Assert.True(Vector3.Distance(axle, hub.Position) < 0.01f, $"the wheel left its axle: {hub.Position}");
    }

    /// <summary>
    /// Adds speed at once, regardless of mass, at a point 0.2 above the centre. Half the height is
    /// 0.1, so the point lies above the domino's top and the push tips it forward instead of
    /// sliding it.
    /// </summary>
    private static void Push(Domino d) =>
        d.GetComponent<Rigidbody>()!.AddForceAtPosition(d.Transform.Forward * 2f, d.Transform.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);

    private static Counter Prop(Vector3 position, int layer)
    {
        GameObject go = Kit.Node(null, "Prop", layer, position);
        // The sphere reaches from 0.01 to 0.05 above the floor, and as a trigger it is found by
        // queries without getting in the falling domino's way.
        Kit.Sphere(go, new Vector3(0f, 0.03f, 0f), 0.02f, trigger: true);
        return go.AddComponent<Counter>();
    }

    /// <summary>
    /// Counts how often it is woken, so a test can tell no call, one call and repeated calls apart.
    /// </summary>
    private sealed class Counter : Behaviour, IInteractable
    {
        public int calls;
        public bool nested;

        public void interact()
        {
            calls++;
            // Like a reached goal: a query of its own into the shared buffer, which finds only itself far away.
            if (nested) Physics.OverlapSphereNonAlloc(new Vector3(50f, 50f, 50f), 0.01f, DominoHitDetection.INTERACTABLES, ~0);
            // Empties every slot, so a caller still reading from the shared array would find null
            // where the remaining hits were.
            if (nested) Array.Clear(DominoHitDetection.INTERACTABLES);
        }
    }
}
