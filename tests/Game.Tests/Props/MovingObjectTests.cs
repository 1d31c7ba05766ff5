/*
 * Checks how moving props react to knocks, time and being put back. Props come from Place, which
 * also calls initialize; a test then sets them off with a thrown box or a direct call, steps the
 * engine with Frames or Seconds at 60 frames a second, and reads transforms, sounds or sequences.
 * SetActive(false) plays the part of returning a pooled prop, and a second initialize that of
 * placing it again. FAIL_COUNTDOWN is static, so tests compare it with a value read beforehand. In
 * Assert.Equal on floats, a whole number as third argument means decimals and a float means a
 * tolerance.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Props;

public sealed class MovingObjectTests : PropTest
{
    /// <summary>
    /// The train is linked by hand after both props are placed, since no loader pairs them here. It
    /// runs 3 units along x at z = 1, a unit aside from the gate at the origin.
    /// </summary>
    private (CrossingGate gate, Train train) GateWithTrain(float duration = 2f)
    {
        CrossingGate gate = Place<CrossingGate>(OBJ_TYPE.CrossingGate, Vector3.Zero);
        Train train = Place<Train>(OBJ_TYPE.Train0, new Vector3(-1f, 0f, 1f));
        train.destination = new Vector3(2f, 0f, 1f);
        train.duration = duration;
        gate.linkedTrain = train;
        return (gate, train);
    }

    [Fact]
    public void Two_pushers_knocking_the_gate_open_it_once_and_start_the_train_once()
    {
        (CrossingGate gate, Train train) = GateWithTrain();
        // The countdown is read after these frames and before the first throw, so the difference
        // taken later covers only what the knocks cause.
        Frames(2);
        float before = WinningCondition.FAIL_COUNTDOWN;

        Throw(new Vector3(-0.25f, 0.2f, 0f), new Vector3(2f, 0f, 0f));
        Seconds(0.5f);
        Assert.True(gate.openGate!.isOpen);
        // This box comes from the other side once the gate is already open. A second reaction
        // would show as a second Gate sound or as 3.2 s on the countdown instead of 1.6 s.
        Throw(new Vector3(0.25f, 0.2f, 0f), new Vector3(-2f, 0f, 0f));
        Seconds(0.5f);

        Assert.Equal(1, PlayedCount(SoundEvents.Gate));
        Assert.Null(gate.linkedTrain);
        Assert.True(train.isRunning);
        // Started once: the countdown (not running here) gained the train's share once.
        Assert.Equal(1.6f, WinningCondition.FAIL_COUNTDOWN - before, 3);

        // By now 2.2 s have passed since the first throw, so the arm is read at rest and not
        // mid-swing.
        Seconds(1.2f);
        Vector3 arm = gate.openGate.Transform.LocalEulerAngles;
        Assert.Equal(91f, arm.Z, 0.5f);
        Assert.Equal(180f, arm.Y, 0.5f);
        // This makes 3.2 s since the first throw, longer than the 2 s run even allowing for the
        // box's flight, so the train must stand at its destination.
        Seconds(1f);
        Assert.Equal(2f, train.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_non_pusher_leaves_the_gate_closed_and_a_gate_without_train_still_opens()
    {
        CrossingGate gate = Place<CrossingGate>(OBJ_TYPE.CrossingGate, Vector3.Zero);
        Frames(2);
        // Same box, path and speed as a knock that works, with only the layer changed, so a closed
        // gate can only be put down to the layer.
        Throw(new Vector3(-0.25f, 0.2f, 0f), new Vector3(2f, 0f, 0f), layer: Layers.SOLID);
        Seconds(0.5f);
        Assert.False(gate.openGate!.isOpen);

        Throw(new Vector3(0.25f, 0.2f, 0f), new Vector3(-2f, 0f, 0f));
        Seconds(0.5f);
        Assert.True(gate.openGate.isOpen);
        Assert.Equal(1, PlayedCount(SoundEvents.Gate));

        // Placed again: the arm is down at once and the next knock opens it again.
        gate.initialize();
        Assert.False(gate.openGate.isOpen);
        // AngleDiff wraps at a full turn, so an arm read as 359.995° counts as 0.005° off and not
        // as nearly 360°.
        Assert.Equal(0f, AngleDiff(gate.openGate.Transform.LocalEulerAngles.Z, 0f), 0.01f);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void A_started_train_adds_four_fifths_of_its_run_and_hums_only_with_sound_on(float duration, bool sound)
    {
        // Set before the start, because the hum is compared with this switch straight after
        // startTrain, with no frame in between.
        SoundToggle.isOn = sound;
        (CrossingGate gate, Train train) = GateWithTrain(duration);
        float before = WinningCondition.FAIL_COUNTDOWN;
        // The second call must add nothing: a 2 s run gives 0.8 * 2 = 1.6 s once, a 0.5 s run
        // gives 0.4 s.
        gate.startTrain();
        gate.startTrain();
        Assert.Equal(before + 0.8f * duration, WinningCondition.FAIL_COUNTDOWN, 4);
        AudioSource hum = train.GetComponent<AudioSource>()!;
        Assert.Equal(sound, hum.IsPlaying);
        // Faded in over a second: a long run hums at full volume before it arrives.
        Seconds(duration * 0.9f);
        if (sound && duration > 1f) Assert.Equal(0.5f, hum.Volume, 0.01f);
        // Together with the wait above this ends 0.1 s after arrival: 108 + 18 frames for a 2 s
        // run, 27 + 9 for a 0.5 s run.
        Seconds(duration * 0.1f + 0.1f);
        Assert.Equal(train.destination.X, train.Transform.Position.X, 0.01f);
    }

    /// <summary>
    /// The durations lie at, above and below the one-second fade-in, so the fade-out is also tried
    /// from a hum that never reached full volume.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_parked_train_fades_its_hum_out_and_stops_it(float duration)
    {
        (CrossingGate gate, Train train) = GateWithTrain(duration);
        AudioSource hum = train.GetComponent<AudioSource>()!;
        gate.startTrain();
        Seconds(duration);
        Assert.True(hum.IsPlaying);
        float atArrival = hum.Volume;
        // Without a clearly audible start the range checked below would shrink to almost nothing:
        // from 0.1 it would run only from 0.01 to 0.05.
        Assert.True(atArrival > 0.1f, $"the hum is at {atArrival} on arrival");

        Seconds(Train.STOP_FADE_SECONDS / 2f);
        // Half way through the fade the hum must be quieter than on arrival yet not silent, which
        // rules out both an abrupt stop and a fade that has not begun.
        Assert.InRange(hum.Volume, 0.01f, atArrival - 0.05f);
        Assert.True(hum.IsPlaying);
        Seconds(Train.STOP_FADE_SECONDS / 2f + 0.1f);
        Assert.False(hum.IsPlaying, $"still humming at {hum.Volume} after parking");
        // A long wait after the stop, to show that nothing starts the hum again or moves the
        // parked train.
        Seconds(8f);
        Assert.False(hum.IsPlaying);
        Assert.Equal(train.destination.X, train.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_train_put_back_mid_run_falls_silent_at_once()
    {
        (CrossingGate gate, Train train) = GateWithTrain(2f);
        AudioSource hum = train.GetComponent<AudioSource>()!;
        gate.startTrain();
        Seconds(1f);
        Assert.True(hum.IsPlaying);
        train.GameObject.SetActive(false);
        train.GameObject.SetActive(true);
        train.initialize();
        // Read before another frame runs, so the silence has to come from the return and the
        // re-initialising themselves, not from a fade. The 2 s that follow outlast the second left
        // of the broken-off run.
        Assert.False(hum.IsPlaying);
        Seconds(2f);
        Assert.False(hum.IsPlaying);
    }

    [Fact]
    public void A_train_returned_mid_run_stops_where_it_is()
    {
        (CrossingGate gate, Train train) = GateWithTrain(2f);
        gate.startTrain();
        Seconds(0.5f);
        train.GameObject.SetActive(false);
        float x = train.Transform.Position.X;
        // Only reactivated, not initialised. The next second ends 1.5 s into what was a 2 s run,
        // so a run that had survived would still be moving the train and show up as a changed x.
        train.GameObject.SetActive(true);
        Seconds(1f);
        Assert.Equal(x, train.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void A_windmill_hit_again_restarts_the_spin_from_its_current_angle_at_the_same_speed()
    {
        Windmill mill = Place<Windmill>(OBJ_TYPE.Windmill, Vector3.Zero);
        Transform fan = mill.Transform.Find("Fan")!;
        WindmillFan spin = fan.GetComponent<WindmillFan>()!;
        Frames(2);
        Assert.False(spin.isSpinning);

        // A knock against the tower sets the fan turning.
        Throw(new Vector3(0f, 0.2f, -0.35f), new Vector3(0f, 0f, 2f));
        Seconds(0.3f);
        Assert.True(spin.isSpinning);
        Seconds(1f);
        Assert.NotEqual(0f, ZAngle(fan.LocalRotation), 1f);

        // The angle is taken right before the second hit, as both later checks measure from it.
        // The fan turns towards negative angles, hence the range from -10 to about 0 after one
        // frame.
        float atHit = ZAngle(fan.LocalRotation);
        spin.interact();
        Frames(1);
        // No jump back to the start angle: the new spin starts where the old one was.
        Assert.InRange(AngleDiff(ZAngle(fan.LocalRotation), atHit), -10f, 0.01f);
        // 119 frames, which with the single frame above make exactly 2 s. Comparing through
        // AngleDiff absorbs the wrap: from 100° the target is -220°, which ZAngle reads as 140°, a
        // difference of 0.
        Seconds(2f - 1f / 60f);
        // Two whole loops of 160° each.
        Assert.Equal(0f, AngleDiff(ZAngle(fan.LocalRotation), atHit - 320f), 1f);
        Assert.True(spin.isSpinning);

        mill.GameObject.SetActive(false);
        Assert.False(spin.isSpinning);
    }

    [Fact]
    public void A_windmills_blades_are_solid_and_turn_with_the_fan_leaving_open_sectors_between_them()
    {
        Windmill mill = Place<Windmill>(OBJ_TYPE.Windmill, Vector3.Zero);
        Transform fan = mill.Transform.Find("Fan")!;
        // Where the first blade stands at rest, and the open sector an eighth of a turn on from it.
        var alongBlade = new Vector3(0.15f, 0.015f, -0.01f);
        Vector3 onBlade = fan.Find("Blade0")!.TransformPoint(alongBlade);
        // Same distance from the hub as the blade point, about 0.151, but on the fan's own x axis.
        // Both points are turned into world positions now and stay put while the fan moves, so an
        // eighth of a turn must swap which of them is solid.
        Vector3 between = fan.TransformPoint(new Vector3(new Vector2(alongBlade.X, alongBlade.Y).Length(), 0f, alongBlade.Z));
        Frames(2);
        Assert.True(Solid(onBlade), "no blade where the blade is drawn");
        Assert.False(Solid(between), "a blade where the sector is open");

        fan.GetComponent<WindmillFan>()!.interact();
        // On to an eighth of a turn (the spin eases in, so it is watched rather than timed).
        for (int f = 0; f < 120 && ZAngle(fan.LocalRotation) > -45f; f++) Frames(1);
        Assert.InRange(ZAngle(fan.LocalRotation), -52f, -45f);
        Assert.False(Solid(onBlade), "the blade's shape stayed behind as the fan turned");
        Assert.True(Solid(between), "the turned blade has no shape");
    }

    /// <summary>
    /// The mask keeps only the SOLID layer, so the floor is not counted. Four slots are enough
    /// because only the presence of a hit matters, not how many there are.
    /// </summary>
    private static bool Solid(Vector3 at) => Physics.OverlapSphereNonAlloc(at, 0.01f, new Collider[4], 1 << Layers.SOLID) > 0;

    [Theory]
    [InlineData(Layers.SOLID, true)]
    [InlineData(Layers.FLOOR, false)]
    [InlineData(Layers.PUSHER, false)]
    public void A_rolling_ball_gains_a_second_per_contact_with_solid_scenery_only(int layer, bool counts)
    {
        RollingBall ball = Place<RollingBall>(OBJ_TYPE.RollingBall, new Vector3(0f, 0.4f, 0f));
        var block = new GameObject("Block") { Layer = layer };
        block.Transform.Position = new Vector3(0f, 0.05f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);
        // Counts the touches that really happen, so the expected gain follows the ball however
        // often it bounces: two contacts with a SOLID block mean 2 s, with the other layers 0.
        var contacts = block.AddComponent<ContactCounter>();
        Assert.False(ball.GetComponent<Rigidbody>()!.IsKinematic);

        float before = WinningCondition.FAIL_COUNTDOWN;
        Seconds(1f);
        Assert.True(contacts.count >= 1);
        Assert.Equal(before + (counts ? contacts.count : 0), WinningCondition.FAIL_COUNTDOWN, 4);

        ball.GameObject.SetActive(false);
        // A returned ball is kinematic, so physics no longer moves it; Place had left it dynamic,
        // as checked above.
        Assert.True(ball.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-30f)]
    public void A_horizontal_obstacle_slides_along_its_own_right_axis(float yaw)
    {
        var home = new Vector3(1f, 0f, 2f);
        HorizontalMoveObs obs = Place<HorizontalMoveObs>(OBJ_TYPE.HorizontalMoveObs, home, yaw);
        // The far end lies 0.6 against the prop's right axis. With yaw 0 that is (0.4, 0, 2); the
        // other yaws show that the slide follows the prop and not the world's x.
        Vector3 away = home - 0.6f * obs.Transform.Right;
        Assert.Equal(2.45f, obs.sequence.Duration, 3);

        // The prop still stands at home 0.1 s in, so the cycle opens with a pause before the first
        // move.
        Seconds(0.1f);
        Assert.Equal(0f, Vector3.Distance(home, obs.Transform.Position), 3);
        Seconds(1.1f); // 1.2 s: past the first move
        Assert.Equal(0f, Vector3.Distance(away, obs.Transform.Position), 2);
        Seconds(1.25f); // 2.45 s: one cycle, back home
        Assert.Equal(0f, Vector3.Distance(home, obs.Transform.Position), 2);
        Seconds(1.2f); // the loop runs again
        Assert.Equal(0f, Vector3.Distance(away, obs.Transform.Position), 2);
    }

    [Fact]
    public void A_popping_obstacle_starts_at_height_zero_and_bobs_on_a_three_point_three_second_cycle()
    {
        // Placed at 0.4 on purpose: initialize has to override the height while leaving x and z
        // alone.
        PoppingObs obs = Place<PoppingObs>(OBJ_TYPE.PoppingObs, new Vector3(0.5f, 0.4f, -1f));
        Assert.Equal(0f, obs.Transform.Position.Y);
        // One pass is half of the 3.3 s cycle, and the expected heights mirror around it: down at
        // 1.2 s and 2.2 s, up again by 2.9 s. The samples at 3.9 s and 4.5 s fall 0.6 s and 1.2 s
        // into the second cycle.
        Assert.Equal(1.65f, obs.sequence.Duration, 3);
        (float t, float y)[] expected = [(0.5f, 0f), (1.2f, -0.175f), (2.2f, -0.175f), (2.9f, 0f), (3.9f, 0f), (4.5f, -0.175f)];
        float now = 0f;
        foreach ((float t, float y) in expected)
        {
            // The times in the table count from the start, so only the step since the last sample
            // is run.
            Seconds(t - now);
            now = t;
            Assert.True(MathF.Abs(obs.Transform.Position.Y - y) < 0.01f, $"at {t} s: height {obs.Transform.Position.Y}, expected {y}");
            Assert.Equal(0.5f, obs.Transform.Position.X, 3);
            Assert.Equal(-1f, obs.Transform.Position.Z, 3);
        }
    }

    [Fact]
    public void An_obstacle_returned_mid_move_and_rented_again_loops_afresh_from_its_new_place()
    {
        HorizontalMoveObs slide = Place<HorizontalMoveObs>(OBJ_TYPE.HorizontalMoveObs, Vector3.Zero);
        PoppingObs pop = Place<PoppingObs>(OBJ_TYPE.PoppingObs, new Vector3(2f, 0f, 0f));
        Seconds(0.8f); // the slide is half way, the bobbing about to sink
        Seconds(0.4f); // the bobber is down
        slide.GameObject.SetActive(false);
        pop.GameObject.SetActive(false);
        Assert.False(slide.sequence.IsActive);
        Assert.False(pop.sequence.IsActive);

        var newHome = new Vector3(-1f, 0f, 1f);
        slide.GameObject.SetActive(true);
        // The new position must be set before initialize, which starts the loop from where the
        // prop stands.
        slide.Transform.Position = newHome;
        slide.initialize();
        pop.GameObject.SetActive(true);
        // Keeps the sunken height the post was returned with, so the zero checked below is the
        // work of initialize and not of this placement.
        pop.Transform.Position = new Vector3(3f, pop.Transform.Position.Y, 1f);
        pop.initialize();
        Assert.Equal(0f, pop.Transform.Position.Y);

        Seconds(0.1f);
        Assert.Equal(0f, Vector3.Distance(newHome, slide.Transform.Position), 3);
        Assert.Equal(0f, pop.Transform.Position.Y, 3);
        Seconds(1.1f);
        Assert.Equal(0f, Vector3.Distance(newHome - 0.6f * Vector3.UnitX, slide.Transform.Position), 2);
        Assert.Equal(-0.175f, pop.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_rotary_is_stopped_upright_when_placed()
    {
        Rotary rot = Place<Rotary>(OBJ_TYPE.Rot0, Vector3.Zero);
        Transform hub = rot.Transform.Find("HingeRoot")!;
        Rigidbody wheel = hub.GetComponent<Rigidbody>()!;
        Frames(2);
        wheel.AngularVelocity = new Vector3(0f, 0f, 5f);
        Seconds(0.3f);
        // Makes sure the wheel has really left its upright 90°, or the reset below would prove
        // nothing.
        Assert.True(MathF.Abs(AngleDiff(ZAngle(hub.LocalRotation), 90f)) > 5f);

        rot.initialize();
        Assert.Equal(90f, ZAngle(hub.LocalRotation), 2);
        Assert.True(wheel.IsSleeping);
        // A leftover spin would not show in the angle read right after initialize, but would carry
        // the wheel away from 90° during this half second.
        Seconds(0.5f);
        Assert.Equal(90f, ZAngle(hub.LocalRotation), 1);
    }
}

/// <summary>
/// Counts the collisions that begin on its object: a lasting touch adds one, and a bounce that
/// parts and meets again adds another.
/// </summary>
public sealed class ContactCounter : Behaviour
{
    public int count;
    protected override void OnCollisionEnter(Collision collision) => count++;
}
