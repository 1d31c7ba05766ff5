/*
 * Checks rigidbodies, colliders, contacts and hinges by running small scenes in a live physics
 * world. A test builds its scene with the PhysicsFixtures helpers or by hand, lets time pass with
 * Frames, and compares transforms and velocities with values worked out beforehand. Sixty frames
 * make one second, and the physics steps at 1/120 s, so a frame holds two steps. The floor's top
 * lies at y = 0, which makes resting heights easy to derive. Simulated results are checked within
 * ranges, while values that must take effect at once are read before another frame runs.
 */
using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

public class BodyTests : EngineTest
{
    /// <summary>
    /// These are full edge lengths, not half extents, so a cube resting on the floor has its centre
    /// at y = 0.1.
    /// </summary>
    private static readonly Vector3 Cube = new(0.2f, 0.2f, 0.2f);

    [Fact]
    public void Jitters_private_tables_are_reserved_in_the_version_we_ship()
    {
        // The names are the pinned Jitter version's own; a version that renames them would quietly allocate again.
        Floor();
        Box("Crate", new Vector3(0f, 0.5f, 0f), Cube, rigidbody: true);
        Frames(30);
        // The check comes after the crate has fallen and landed, so contacts have been made by
        // then. The next line fails on any warning, whatever its cause.
        Assert.True(JitterTables.Available);
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_dynamic_box_out_of_its_way()
    {
        Floor();
        // The pusher's base sits on the floor (0.15 - 0.3 / 2 = 0). Its leading face starts at x =
        // -0.4 and the crate's near face is at -0.1, so they meet after 0.3 units, about 36 of the
        // 60 frames.
        GameObject pusher = Box("Pusher", new Vector3(-0.5f, 0.15f, 0f), new Vector3(0.2f, 0.3f, 0.6f), rigidbody: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        GameObject crate = Box("Crate", new Vector3(0f, 0.1f, 0f), Cube, rigidbody: true);
        Frames(30);

        // As a tween would: one MovePosition per frame, 0.5 units over one second.
        for (int f = 1; f <= 60; f++)
        {
            rb.MovePosition(new Vector3(-0.5f + 0.5f * f / 60f, 0.15f, 0f));
            Frames(1);
        }
        // One more frame gives the last target time to take effect and reach the transform.
        Frames(1);

        // The pusher must arrive exactly where it was sent, at an unchanged height, so the crate's
        // resistance may not hold it back or lift it.
        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.15f, pusher.Transform.Position.Y, 4);
        // The crate's near face is at least at the pusher's far face (0.1): it was shoved, not passed through.
        Assert.True(crate.Transform.Position.X - 0.1f >= 0.095f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_contacts()
    {
        Floor();
        GameObject shelf = Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.1f, 1f), rigidbody: true);
        shelf.GetComponent<Rigidbody>()!.IsKinematic = true;
        GameObject crate = Box("Crate", new Vector3(0f, 1.5f, 0f), Cube, rigidbody: true);
        // Bodies start with a mass of 1, so this load is fifty times the default and would push
        // the shelf down if contacts could move it.
        crate.GetComponent<Rigidbody>()!.Mass = 50f;

        Frames(120);

        // Compared without a tolerance: gravity and the load may not shift a kinematic body at
        // all.
        Assert.Equal(new Vector3(0f, 1f, 0f), shelf.Transform.Position);
        Assert.Equal(Quaternion.Identity, shelf.Transform.Rotation);
        // The shelf's top is at 1 + 0.05 and the crate's centre 0.1 above that, which gives 1.15.
        Assert.InRange(crate.Transform.Position.Y, 1.145f, 1.155f);
    }

    [Fact]
    public void A_velocity_change_at_a_point_sets_the_velocity_and_never_spins_past_the_limit()
    {
        GameObject crate = Box("Crate", new Vector3(0f, 5f, 0f), Cube, rigidbody: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // The body sleeps when it is pushed, so the push also has to wake it; with gravity off,
        // nothing else would carry it along to the final position check.
        rb.Sleep();
        var dv = new Vector3(2f, 0f, 0f);

        // The push acts 0.1 above the centre, so it adds spin as well as speed. A solid cube would
        // gain 2 × 0.1 / (0.2² / 6) = 30 rad/s, so the limit of 7 has to cut in.
        rb.AddForceAtPosition(dv, crate.Transform.Position + new Vector3(0f, 0.1f, 0f), ForceMode.VelocityChange);

        // No frame has run yet, so both the new velocity and the spin limit must apply within the
        // call itself. The loop further down checks that the limit also holds while stepping.
        Assert.Equal(dv.X, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Y, 4);
        float spin = rb.AngularVelocity.Length();
        Assert.True(spin > 0f && spin <= rb.MaxAngularVelocity + 1e-4f, $"spin {spin}");
        Assert.Equal(7f, rb.MaxAngularVelocity);
        // The push turns the box about -z (top pushed towards +x).
        Assert.True(rb.AngularVelocity.Z < 0f);
        for (int f = 0; f < 60; f++)
        {
            Frames(1);
            Assert.True(rb.AngularVelocity.Length() <= rb.MaxAngularVelocity + 1e-3f);
        }
        // At 2 units per second the crate would cover 2 units in this second, so 1.5 leaves a wide
        // margin.
        Assert.True(crate.Transform.Position.X > 1.5f);
    }

    [Fact]
    public void Without_the_limit_the_same_push_spins_faster()
    {
        GameObject crate = Box("Crate", new Vector3(0f, 5f, 0f), new Vector3(0.1f, 0.2f, 0.03f), rigidbody: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.MaxAngularVelocity = 1000f;
        // A push along z at height 0.1 turns this thin box about x: 2 × 0.1 / ((0.2² + 0.03²) /
        // 12) is about 59 rad/s, far above both the 20 checked here and the default limit of 7.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 2f), crate.Transform.Position + new Vector3(0f, 0.1f, 0f), ForceMode.VelocityChange);
        Assert.True(rb.AngularVelocity.Length() > 20f, $"spin {rb.AngularVelocity.Length()}");
    }

    /// <summary>
    /// With a mass of 2 and a push of 2, an impulse gives 2 / 2 = 1 unit per second, while a
    /// velocity change gives 2 whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Impulses_scale_with_mass_and_velocity_changes_do_not(ForceMode mode, float expectedSpeed)
    {
        GameObject crate = Box("Crate", new Vector3(0f, 5f, 0f), Cube, rigidbody: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(0f, 0f, 2f), mode);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 4);
        Frames(60);
        Assert.Equal(5f + 0f, crate.Transform.Position.Y, 3);
        // After one second the distance equals the speed, with room for a loss of 5 percent and a
        // gain of 1 percent.
        Assert.InRange(crate.Transform.Position.Z, expectedSpeed * 0.95f, expectedSpeed * 1.01f);
    }

    [Fact]
    public void Falling_follows_gravity_in_game_units()
    {
        GameObject ball = new("Ball");
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.AngularDrag = 0f;
        Frames(60);
        // One second of free fall: about 4.9 units (semi-implicit Euler at 1/120 s lands slightly below).
        Assert.InRange(10f - ball.Transform.Position.Y, 4.85f, 4.98f);
        // After one second from rest the speed equals the acceleration, so this pins gravity
        // between 9.7 and 9.82.
        Assert.InRange(-rb.Velocity.Y, 9.7f, 9.82f);
    }

    [Fact]
    public void Contact_begin_reaches_both_objects_once_per_contact()
    {
        GameObject floor = Floor();
        var floorEvents = floor.AddComponent<EventCounter>();
        GameObject crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Cube, rigidbody: true);
        var crateEvents = crate.AddComponent<EventCounter>();

        // Three seconds cover the short fall and a long rest, so an enter event repeated while the
        // contact lasts would break the Single checks below.
        Frames(180);

        Assert.Single(crateEvents.CollisionEnters);
        Assert.Single(floorEvents.CollisionEnters);
        Assert.Same(floor.GetComponent<BoxCollider>(), crateEvents.CollisionEnters[0].Other);
        Assert.Same(crate.GetComponent<BoxCollider>(), floorEvents.CollisionEnters[0].Other);
        // The contact point is in world space, on the floor's top. The normal is given from the
        // receiver's side, pointing the way that object is pushed, so the two events carry
        // opposite signs.
        Assert.Equal(0f, crateEvents.CollisionEnters[0].Point.Y, 2);
        Assert.True(crateEvents.CollisionEnters[0].Normal.Y > 0.9f, "the crate is pushed up");
        Assert.True(floorEvents.CollisionEnters[0].Normal.Y < -0.9f, "the floor is pushed down");

        // Lifted and dropped again: a new contact begins.
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Frames(120);
        Assert.Equal(2, crateEvents.CollisionEnters.Count);
        Assert.Equal(2, floorEvents.CollisionEnters.Count);
    }

    [Fact]
    public void Disabling_an_object_removes_its_body_and_enabling_restores_it()
    {
        Floor();
        GameObject bottom = Box("Bottom", new Vector3(0f, 0.1f, 0f), Cube, rigidbody: true);
        GameObject top = Box("Top", new Vector3(0f, 0.3f, 0f), Cube, rigidbody: true);
        Frames(60);
        Assert.InRange(top.Transform.Position.Y, 0.29f, 0.31f);

        bottom.SetActive(false);
        Frames(60);
        // With its support gone the top cube drops from 0.3 to 0.1, even if it had come to rest
        // and gone to sleep.
        Assert.InRange(top.Transform.Position.Y, 0.09f, 0.11f);
        // Body is null while the object is inactive, so code that reaches through it must allow
        // for that.
        Assert.Null(bottom.GetComponent<Rigidbody>()!.Body);

        // Back in the world where its transform says, and solid again.
        bottom.Transform.Position = new Vector3(0f, 0.5f, 0f);
        bottom.SetActive(true);
        Frames(90);
        // The cubes have changed places: Bottom lands on Top, which now lies on the floor, so its
        // centre ends at 0.2 + 0.1 = 0.3.
        Assert.InRange(bottom.Transform.Position.Y, 0.29f, 0.31f);
    }

    [Fact]
    public void Switching_a_collider_off_drops_what_rested_on_it_and_on_again_holds_it()
    {
        Floor();
        GameObject shelf = Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.1f, 1f), rigidbody: false);
        var shelfCollider = shelf.GetComponent<BoxCollider>()!;
        // The shelf's top is at 1.05, so the crate rests at 1.15; it starts 0.01 above that and
        // settles quickly.
        GameObject crate = Box("Crate", new Vector3(0f, 1.16f, 0f), Cube, rigidbody: true);
        Frames(120);
        // Sleep is a condition for the next step: a sleeping crate would hang in the air if
        // switching off its support did not wake it.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);

        shelfCollider.Enabled = false;
        Frames(60);
        Assert.InRange(crate.Transform.Position.Y, 0.09f, 0.11f);

        crate.Transform.Position = new Vector3(0f, 1.3f, 0f);
        shelfCollider.Enabled = true;
        Frames(60);
        Assert.InRange(crate.Transform.Position.Y, 1.145f, 1.155f);
    }

    [Fact]
    public void Moving_a_transform_moves_its_body_and_steps_move_the_transform()
    {
        Floor();
        GameObject crate = Box("Crate", new Vector3(0f, 0.1f, 0f), Cube, rigidbody: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        Frames(30);

        crate.Transform.Position = new Vector3(3f, 0.1f, 2f);
        // Read before a frame runs, so writing the transform must move the body at once.
        Assert.Equal(new Vector3(3f, 0.1f, 2f), rb.Position);
        var buffer = new Collider[1];
        // The sphere spans y from 0.05 to 0.15 and clears the floor, so the single hit is the
        // crate, which shows that queries see the new place too.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(3f, 0.1f, 2f), 0.05f, buffer));

        // The other direction: a position written to the rigidbody shows up in the transform at
        // once.
        rb.Position = new Vector3(0f, 2f, 0f);
        Assert.Equal(new Vector3(0f, 2f, 0f), crate.Transform.Position);
        Frames(120);
        Assert.InRange(crate.Transform.Position.Y, 0.095f, 0.105f);
        Assert.Equal(crate.Transform.Position, rb.Position);
    }

    [Fact]
    public void Colliders_below_a_rigidbody_form_one_body_and_others_are_static()
    {
        Floor();
        GameObject d = Domino(Vector3.Zero, 0f);
        var rb = d.GetComponent<Rigidbody>()!;
        Collider solid = d.GetComponent<BoxCollider>()!;
        // The sensor sits on a child object, so its rigidbody is found further up the hierarchy,
        // not on its own object.
        Collider sensor = d.Transform.Find("Sensor")!.GetComponent<BoxCollider>()!;
        GameObject wall = Box("Wall", new Vector3(2f, 0.5f, 0f), Vector3.One, rigidbody: false);

        Assert.Same(rb, solid.AttachedRigidbody);
        Assert.Same(rb, sensor.AttachedRigidbody);
        Assert.Null(wall.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(2, rb.Colliders.Count);
        // The body's centre of mass is the solid box's centre; the trigger adds no mass.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), rb.CenterOfMass);

        // A rigidbody added later takes over colliders that were static.
        var crateGo = new GameObject("Crate");
        crateGo.Transform.Position = new Vector3(-2f, 1f, 0f);
        var crateCollider = crateGo.AddComponent<BoxCollider>();
        crateCollider.Size = Cube;
        Assert.Null(crateCollider.AttachedRigidbody);
        var crateRb = crateGo.AddComponent<Rigidbody>();
        // The collider changes owner as soon as the rigidbody is added, with no frame in between.
        Assert.Same(crateRb, crateCollider.AttachedRigidbody);
        Frames(90);
        Assert.InRange(crateGo.Transform.Position.Y, 0.095f, 0.105f);

        // And gives them back when it goes.
        EngineObject.DestroyImmediate(crateRb);
        Assert.Null(crateCollider.AttachedRigidbody);
        crateGo.Transform.Position = new Vector3(-2f, 1f, 0f);
        Frames(30);
        // After half a second the height is still exactly 1: the collider is static again, so
        // gravity no longer acts on it.
        Assert.Equal(1f, crateGo.Transform.Position.Y);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        GameObject crate = Box("Crate", new Vector3(0f, 2f, 0f), Cube, rigidbody: true);
        Time.TimeScale = 0f;
        Frames(60);
        // Compared exactly, because no step may move the crate while the scale is zero, however
        // many frames pass.
        Assert.Equal(2f, crate.Transform.Position.Y);
        Time.TimeScale = 1f;
        Frames(10);
        Assert.True(crate.Transform.Position.Y < 2f);
    }

    [Fact]
    public void A_hinge_motor_turns_a_paddle_at_its_target_speed_about_a_fixed_pivot()
    {
        var paddle = new GameObject("Paddle");
        paddle.Transform.Position = new Vector3(0f, 1f, 0f);
        paddle.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.05f, 0.1f);
        var rb = paddle.AddComponent<Rigidbody>();
        // The hinge is given no second body, so it pins the paddle to a fixed point in the world.
        // Gravity stays on, and the joint alone has to hold the paddle at y = 1.
        var hinge = paddle.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor { TargetVelocity = 90f, Force = 100f };

        Frames(60);
        // One second at 90° per second gives 90°, less what is lost while the motor gets up to
        // speed.
        Assert.InRange(hinge.Angle, 80f, 92f);
        Frames(60);

        // The rigidbody reports radians per second and the hinge degrees per second, so the same
        // turn reads as π / 2 here and as 90 on the next line.
        Assert.Equal(MathF.PI / 2f, rb.AngularVelocity.Y, 1);
        Assert.Equal(90f, hinge.Velocity, 0);
        Assert.True(Vector3.Distance(paddle.Transform.Position, new Vector3(0f, 1f, 0f)) < 0.005f, $"pivot drifted to {paddle.Transform.Position}");
        // About +y by the right-hand rule: after a quarter turn +x points towards -z.
        Frames(1);
        float before = Quat.ToEuler(paddle.Transform.Rotation).Y;
        Frames(15);
        float after = Quat.ToEuler(paddle.Transform.Rotation).Y;
        // Fifteen frames are a quarter of a second, so the paddle turns 22.5°. DeltaAngle keeps
        // the difference right if the yaw passes 360 in between.
        Assert.InRange(Mathf.DeltaAngle(before, after), 20f, 25f);
    }

    [Fact]
    public void A_hinged_body_turned_by_game_code_stays_at_its_new_angle_on_the_same_pivot()
    {
        var root = new GameObject("HingeRoot");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.05f, 0.05f);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var hinge = root.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        Frames(10);

        // The turn is about the hinge's own axis and the object's origin is the pivot, so the new
        // pose already satisfies the joint and nothing should pull it back.
        root.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
        rb.Sleep();
        Frames(60);

        Assert.Equal(90f, Quat.ToEuler(root.Transform.Rotation).Z, 1);
        Assert.True(Vector3.Distance(root.Transform.Position, new Vector3(0f, 1f, 0f)) < 0.002f);
        // Still hinged: a push at the tip turns it about z only.
        rb.AddForceAtPosition(new Vector3(1f, 0f, 0f), root.Transform.TransformPoint(new Vector3(0.3f, 0f, 0f)), ForceMode.VelocityChange);
        Frames(10);
        Assert.True(Vector3.Distance(root.Transform.Position, new Vector3(0f, 1f, 0f)) < 0.005f);
        // After the quarter turn the tip is straight above the pivot, so a push along +x has its
        // full lever arm about z. The joint must block the other two axes, as the next line
        // checks.
        Assert.True(MathF.Abs(rb.AngularVelocity.Z) > 0.5f);
        Assert.True(MathF.Abs(rb.AngularVelocity.X) + MathF.Abs(rb.AngularVelocity.Y) < 0.01f);
    }

    /// <summary>
    /// Hinge angles count from the pose in which the joint is added, here 80° out, not from hanging
    /// straight down. The bar would fall towards -80, so in each case it stops at Min: -20, -30 or
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-20f, 20f, -20f)]
    [InlineData(-30f, 0f, -30f)]
    [InlineData(0f, 30f, 0f)]
    public void Hinge_limits_stop_a_swinging_bar(float min, float max, float expectedRest)
    {
        var bar = new GameObject("Bar");
        bar.Transform.Position = new Vector3(0f, 1f, 0f);
        var c = bar.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.05f, 0.4f, 0.05f);
        // Shifting the box by half its length puts its top end at the object's origin, so the bar
        // hangs from the pivot and gravity has a lever arm to swing it.
        c.Center = new Vector3(0f, -0.2f, 0f);
        // Swung out 80° about +z: gravity pulls it back, turning it the negative way.
        bar.Transform.Rotation = Quat.Euler(0f, 0f, 80f);
        bar.AddComponent<Rigidbody>();
        var hinge = bar.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = min, Max = max };

        float lowest = 0f;
        for (int f = 0; f < 120; f++)
        {
            Frames(1);
            // DeltaAngle gives the signed turn since the start without a jump at 360: a bar now at
            // 60° reads as -20.
            lowest = MathF.Min(lowest, Mathf.DeltaAngle(80f, Quat.ToEuler(bar.Transform.Rotation).Z));
        }
        float settled = Mathf.DeltaAngle(80f, Quat.ToEuler(bar.Transform.Rotation).Z);

        // The limit is a stiff spring: a brief overshoot on impact, then it rests at the limit.
        Assert.True(lowest > expectedRest - 10f, $"swung to {lowest}°");
        Assert.InRange(settled, expectedRest - 2f, expectedRest + 2f);
        // The joint's own reading must agree with the angle worked out from the transform.
        Assert.InRange(hinge.Angle, expectedRest - 2f, expectedRest + 2f);
        Assert.True(Vector3.Distance(bar.Transform.Position, new Vector3(0f, 1f, 0f)) < 0.005f);
    }

    private sealed class DestroyOnContact : Behaviour
    {
        /// <summary>
        /// DestroyImmediate acts during the call, so the body goes away while contact events are
        /// still being handed out.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) => DestroyImmediate(GameObject);
    }

    [Fact]
    public void Objects_destroyed_inside_contact_callbacks_leave_the_world_cleanly()
    {
        GameObject floor = Floor();
        var floorEvents = floor.AddComponent<EventCounter>();
        var crates = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            // The crates stand 0.5 apart and are 0.2 wide, so they touch the floor but not one
            // another.
            GameObject crate = Box($"Crate{i}", new Vector3(i * 0.5f, 0.3f, 0f), Cube, rigidbody: true);
            crate.AddComponent<DestroyOnContact>();
            crates.Add(crate);
        }

        Frames(60);

        Assert.All(crates, c => Assert.True(c.IsDestroyed));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        // The sphere reaches from x = -0.25 to 1.75, over all four landing places, and the mask
        // leaves out the floor's layer, so a hit could only be a shape left over from a destroyed
        // crate.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0.75f, 0.1f, 0f), 1f, new Collider[8], ~(1 << FloorLayer)));
        // The floor (the older shape) hears of each contact before the crate's callback destroys the crate.
        Assert.Equal(4, floorEvents.CollisionEnters.Count);
        // More time passes to show that the destroyed crates raise no further contacts with the
        // floor.
        Frames(30);
        Assert.Equal(4, floorEvents.CollisionEnters.Count);
    }

    [Fact]
    public void A_collider_moved_under_a_rigidbody_joins_its_body()
    {
        Floor();
        GameObject crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Cube, rigidbody: true);
        GameObject lid = Box("Lid", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 0.02f, 0.2f), rigidbody: false);
        var lidCollider = lid.GetComponent<BoxCollider>()!;
        Assert.Null(lidCollider.AttachedRigidbody);

        lid.Transform.SetParent(crate.Transform, false);
        // Half the crate's height (0.1) plus half the lid's (0.01) puts the lid flat on top, so on
        // the floor it should end at 0.1 + 0.11 = 0.21.
        lid.Transform.LocalPosition = new Vector3(0f, 0.11f, 0f);

        Assert.Same(crate.GetComponent<Rigidbody>(), lidCollider.AttachedRigidbody);
        Frames(120);
        // The pair fell as one: the crate rests on the floor with its lid on top.
        Assert.InRange(crate.Transform.Position.Y, 0.095f, 0.105f);
        Assert.InRange(lid.Transform.Position.Y, 0.205f, 0.215f);

        lid.Transform.SetParent(null, true);
        // Leaving the parent also ends the membership at once, before another frame runs.
        Assert.Null(lidCollider.AttachedRigidbody);
    }

    [Fact]
    public void Warming_up_leaves_nothing_behind()
    {
        Floor();
        GameObject crate = Box("Crate", new Vector3(0f, 0.1f, 0f), Cube, rigidbody: true);
        // Counted beforehand, so that a body left behind by the warm-up shows as a difference.
        int bodies = PhysicsWorld.Get().BodyCount;

        Physics.WarmUp();

        Assert.Equal(bodies, PhysicsWorld.Get().BodyCount);
        Assert.Null(GameObject.Find("PhysicsWarmUpBox"));
        // The whole world stepped along; the crate just settled where it was.
        Assert.InRange(crate.Transform.Position.Y, 0.095f, 0.105f);
        Assert.InRange(crate.Transform.Position.X, -0.001f, 0.001f);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
        Frames(30);
        Assert.InRange(crate.Transform.Position.Y, 0.095f, 0.105f);
    }

    [Fact]
    public void Bad_settings_are_logged_and_ignored()
    {
        var go = new GameObject("Odd");
        var box = go.AddComponent<BoxCollider>();
        box.Size = Vector3.Zero;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = -3f;
        // Two points span only a line, while a solid needs at least four points that do not share
        // a plane.
        go.AddComponent<ConvexCollider>().Points = [Vector3.Zero, Vector3.UnitX];
        Frames(5);

        // The negative mass is dropped and the default of 1 stays; it is not clamped to some
        // smallest value.
        Assert.Equal(1f, rb.Mass);
        Assert.Contains(Log.Entries, e => e.Message.Contains("mass must be positive"));
        Assert.Contains(Log.Entries, e => e.Message.Contains("unusable size"));
        Assert.Contains(Log.Entries, e => e.Message.Contains("cannot make a solid"));
    }

    [Fact]
    public void Sphere_capsule_and_convex_colliders_rest_on_the_floor_at_their_size()
    {
        Floor();
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        ball.AddComponent<Rigidbody>().AngularDrag = 1f;

        var pill = new GameObject("Pill");
        pill.Transform.Position = new Vector3(1f, 0.5f, 0f);
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.4f;
        capsule.Direction = 0; // lying along x
        pill.AddComponent<Rigidbody>();

        var wedge = new GameObject("Wedge");
        wedge.Transform.Position = new Vector3(2f, 0.5f, 0f);
        wedge.AddComponent<ConvexCollider>().Points =
        [
            new(-0.1f, 0f, -0.1f), new(0.1f, 0f, -0.1f), new(-0.1f, 0f, 0.1f), new(0.1f, 0f, 0.1f),
            new(-0.1f, 0.1f, -0.1f), new(0.1f, 0.1f, -0.1f),
        ];
        wedge.AddComponent<Rigidbody>();

        Frames(180);

        Assert.InRange(ball.Transform.Position.Y, 0.095f, 0.105f);
        // Lying on its side, the capsule rests at its radius of 0.05, so its height has no effect
        // here.
        Assert.InRange(pill.Transform.Position.Y, 0.045f, 0.055f);
        // The wedge's lowest points have a local y of 0, so its origin lies on its base and comes
        // to rest at floor level, not at half its height.
        Assert.InRange(wedge.Transform.Position.Y, -0.005f, 0.005f);
    }
}
