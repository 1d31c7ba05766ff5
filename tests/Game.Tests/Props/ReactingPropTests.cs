/*
 * Wakes or knocks placed props and checks how they react, that a spent reaction does not repeat,
 * and how they come back for reuse. A reaction is set off by WakeAt, which makes a domino's
 * overlap query and calls interact, by a direct interact, by a thrown box, or by a real domino.
 * Time passes through Frames and Seconds at 60 frames a second. Switching a prop off and on stands
 * for its return to the pool and its next use. Sounds are counted from the base class's list,
 * which grows through a test, so later counts include earlier ones.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Props;

public sealed class ReactingPropTests : PropTest
{
    /// <summary>What a falling domino's sensor does at <paramref name="at"/>: wake every prop within reach.</summary>
    private static int WakeAt(Vector3 at)
    {
        // The query fills a shared static buffer and returns how many entries are valid; those
        // past n may be left over from an earlier query.
        int n = Physics.OverlapSphereNonAlloc(at, DominoHitDetection.INTERACT_RADIUS, DominoHitDetection.INTERACTABLES, DominoHitDetection.INTERACT_MASK);
        // Copied out first, so a query made from within interact cannot overwrite the entries
        // being walked.
        var found = DominoHitDetection.INTERACTABLES.Take(n).ToArray();
        int woken = 0;
        foreach (Collider c in found)
            if (c.GetComponent<IInteractable>() is { } i) { i.interact(); woken++; }
        // Counts the colliders whose own object carries an IInteractable. Other colliders in reach
        // are skipped, so 0 can also mean that something was hit but nothing reacts.
        return woken;
    }

    [Theory]
    [InlineData(OBJ_TYPE.Lamp1, true)]
    [InlineData(OBJ_TYPE.LAMP2, true)]
    [InlineData(OBJ_TYPE.Campfire1, true)]
    [InlineData(OBJ_TYPE.Campfire1, false)]
    public void A_fire_hit_twice_lights_once_and_crackles_only_with_sound_on(OBJ_TYPE kind, bool sound)
    {
        SoundToggle.isOn = sound;
        ObjectBase fire = Place<ObjectBase>(kind, Vector3.Zero);
        LitFire lit = fire.GetComponentInChildren<LitFire>(true)!;
        Frames(1);
        Assert.False(lit.isLit);

        // A point 0.1 beside the prop and just above the floor, near enough for the query to reach
        // its trigger.
        var foot = new Vector3(0.1f, 0.01f, 0f);
        Assert.Equal(1, WakeAt(foot));
        Assert.True(lit.isLit);
        Assert.Equal(sound, lit.GetComponentInChildren<AudioSource>(true)!.IsPlaying);
        // The second query no longer finds the lit fire.
        Frames(1);
        Assert.Equal(0, WakeAt(foot));

        // Placed again, it is out and can be lit again; returned, its crackle stops.
        fire.initialize();
        // initialize alone puts the fire out; the object was not switched off in between.
        Assert.False(lit.isLit);
        Frames(1);
        // Lit again so that, in the rows with sound, the crackle is running when the object is
        // switched off. Otherwise the last check would prove nothing.
        Assert.Equal(1, WakeAt(foot));
        fire.GameObject.SetActive(false);
        // The whole prop is inactive by now, so the lookup needs the true argument to include
        // inactive children.
        Assert.False(lit.GetComponentInChildren<AudioSource>(true)!.IsPlaying);
    }

    [Fact]
    public void A_tree_hit_during_its_shake_does_not_shake_again_and_rustles_once()
    {
        TreeObstacle tree = Place<TreeObstacle>(OBJ_TYPE.Tree1, Vector3.Zero);
        TreeFaliage foliage = tree.GetComponentInChildren<TreeFaliage>()!;
        ParticleSystem leaves = foliage.GetComponent<ParticleSystem>()!;
        Frames(1);

        Assert.Equal(1, WakeAt(new Vector3(0.1f, 0.01f, 0f)));
        Assert.True(foliage.isShaking);
        Assert.InRange(leaves.ParticleCount, 10, 29);
        Seconds(0.3f);
        // The shake turns the tree's root, not just the foliage. The tree was placed with yaw 0,
        // so identity is its rest pose.
        Assert.NotEqual(Quaternion.Identity, tree.Transform.Rotation);
        // Called directly at 0.3 s and again at 0.6 s, past the overlap query, so it is the
        // foliage itself that must refuse. An accepted call would add a second rustle.
        foliage.interact();
        Seconds(0.3f);
        foliage.interact();
        Assert.Equal(1, PlayedCount(SoundEvents.Rustle));

        Seconds(0.5f);
        Assert.False(foliage.isShaking);
        // The dot product is 1 for equal rotations. A limit of 0.99999 allows a turn of about half
        // a degree.
        Assert.True(Quaternion.Dot(Quaternion.Identity, tree.Transform.Rotation) > 0.99999f, "the shake ends where it started");
        // A knock against the trunk shakes it again.
        Throw(new Vector3(-0.2f, 0.1f, 0f), new Vector3(2f, 0f, 0f));
        // The box starts 0.2 from the trunk's axis at speed 2, so it arrives within about 0.1 s,
        // and the new shake is still going when checked.
        Seconds(0.3f);
        Assert.True(foliage.isShaking);
        Assert.Equal(2, PlayedCount(SoundEvents.Rustle));
    }

    [Fact]
    public void A_snowman_broken_and_returned_to_its_pool_is_whole_again_when_rented()
    {
        SnowMan man = Place<SnowMan>(OBJ_TYPE.SnowMan, new Vector3(1f, 0f, 1f));
        Rigidbody[] balls = man.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(3, balls.Length);
        // Local positions, so they can still be compared after the snowman has been moved
        // elsewhere.
        Vector3[] whole = balls.Select(b => b.Transform.LocalPosition).ToArray();
        BreakRigidbodies pile = man.GetComponentInChildren<BreakRigidbodies>()!;
        Frames(1);

        Assert.Equal(1, WakeAt(new Vector3(1.1f, 0.01f, 1f)));
        Assert.True(pile.isBroken);
        Assert.Equal(1, PlayedCount(SoundEvents.Break));
        Assert.All(balls, b => Assert.False(b.IsKinematic));
        Seconds(1f);
        // One piece displaced by more than 0.02 is enough; how the others come to lie is left to
        // the physics.
        Assert.True(balls.Select(b => b.Transform.LocalPosition).Zip(whole).Any(p => Vector3.Distance(p.First, p.Second) > 0.02f), "the pieces fall apart");
        Frames(1);
        Assert.Equal(0, WakeAt(new Vector3(1.1f, 0.01f, 1f)));

        // Return and rental, followed by the order Place uses: position first, then initialize.
        man.GameObject.SetActive(false);
        man.GameObject.SetActive(true);
        man.Transform.Position = new Vector3(-1f, 0f, 0f);
        man.initialize();
        Assert.False(pile.isBroken);
        for (int i = 0; i < balls.Length; i++)
        {
            Assert.True(balls[i].IsKinematic);
            Assert.Equal(0f, Vector3.Distance(whole[i], balls[i].Transform.LocalPosition), 4);
        }
        // Half a second more shows that the rebuilt pieces hold their places and do not sag or
        // drift once physics runs.
        Seconds(0.5f);
        for (int i = 0; i < balls.Length; i++) Assert.Equal(0f, Vector3.Distance(whole[i], balls[i].Transform.LocalPosition), 4);
        Frames(1);
        // The same 0.1 offset from the new position, −1 + 0.1 = −0.9. The restored snowman must be
        // found there and react again.
        Assert.Equal(1, WakeAt(new Vector3(-0.9f, 0.01f, 0f)));
    }

    [Theory]
    [InlineData(OBJ_TYPE.Arch1)]
    [InlineData(OBJ_TYPE.DesertArch)]
    public void An_arch_sparkles_once_per_enable(OBJ_TYPE kind)
    {
        Arch arch = Place<Arch>(kind, Vector3.Zero);
        EmitParticleOnce burst = arch.GetComponentInChildren<EmitParticleOnce>()!;
        ParticleSystem ps = burst.GetComponentInChildren<ParticleSystem>()!;
        Frames(1);
        Assert.Equal(1, WakeAt(new Vector3(0f, 0.01f, 0f)));
        Assert.Equal(15, ps.ParticleCount);
        // Goes past the query to the component itself. No frame runs in between, so an accepted
        // call would show as more than 15 particles.
        burst.interact();
        Assert.Equal(15, ps.ParticleCount);
        Assert.Equal(1, PlayedCount(SoundEvents.ArchThrough));

        arch.GameObject.SetActive(false);
        arch.GameObject.SetActive(true);
        // Enabling is enough to rearm the burst; initialize is not called here.
        Assert.False(burst.hasActivated);
        burst.interact();
        Assert.Equal(2, PlayedCount(SoundEvents.ArchThrough));
    }

    /// <summary>A pile root with a solid collider and kinematic bodies at these depths (z), one per child.</summary>
    private static (SirFallsALot pile, Rigidbody[] bodies) Pile(params float[] zs)
    {
        var root = new GameObject("Pile") { Layer = Layers.SOLID };
        root.Transform.Position = new Vector3(0f, 0f, 3f);
        var c = root.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.2f, 0.2f, 0.2f);
        c.Center = new Vector3(0f, 0.1f, 0f);
        var bodies = new Rigidbody[zs.Length];
        for (int i = 0; i < zs.Length; i++)
        {
            var piece = new GameObject("Piece" + i) { Layer = Layers.SOLID };
            piece.Transform.SetParent(root.Transform, false);
            // The pieces stand 0.5 apart from x = 1 on, well clear of the root's collider, which
            // ends at x = 0.1. The thrown box hits the root and not them, so their release comes
            // from the pile.
            piece.Transform.LocalPosition = new Vector3(i * 0.5f + 1f, 0.5f, zs[i]);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.05f);
            Rigidbody rb = piece.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            bodies[i] = rb;
        }
        // The component goes on last, when the children and their bodies already exist for it to
        // find.
        return (root.AddComponent<SirFallsALot>(), bodies);
    }

    /// <summary>
    /// The expected frames stand in the order of zs and count from the first release. In the first
    /// row the piece at z 0 goes at frame 0, the one at 0.1 at frame 3, and those at 0.2 and 0.3
    /// together at frame 6.
    /// </summary>
    [Theory]
    // Four depths: the largest z goes with the one before it, since the pause applies from index 2 up.
    [InlineData(new[] { 0.3f, 0.1f, 0.2f, 0f }, new[] { 6, 3, 6, 0 })]
    // Three rows of two, three frames apart.
    [InlineData(new[] { 0f, 0.2f, 0.1f, 0.2f, 0f, 0.1f }, new[] { 0, 6, 3, 6, 0, 3 })]
    public void A_pile_knocked_by_a_pusher_falls_row_by_row_from_the_smallest_depth(float[] zs, int[] frames)
    {
        (SirFallsALot pile, Rigidbody[] bodies) = Pile(zs);
        Collider own = pile.GetComponent<Collider>()!;
        Frames(1);
        // Something that is not a pusher leaves it standing.
        Throw(new Vector3(-0.2f, 0.1f, 3f), new Vector3(2f, 0f, 0f), layer: Layers.SOLID);
        // The box's front at x = −0.17 has 0.07 to go to the pile's face at −0.1, about 0.035 s at
        // speed 2. So 0.4 s is ample for a hit to have had its effect.
        Seconds(0.4f);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        Throw(new Vector3(-0.2f, 0.1f, 3f), new Vector3(2f, 0f, 0f));
        var releasedAt = new int[bodies.Length];
        Array.Fill(releasedAt, -1);
        int first = -1;
        // The limit of 60 frames ends the loop for a pile that does not fall; the −1 entries then
        // fail the comparison below.
        for (int f = 0; f < 60 && releasedAt.Any(r => r < 0); f++)
        {
            Frames(1);
            for (int i = 0; i < bodies.Length; i++)
                if (releasedAt[i] < 0 && !bodies[i].IsKinematic)
                {
                    // The first release becomes frame 0, which keeps the box's travel time out of
                    // the result. Pieces freed within one frame get the same number.
                    if (first < 0) first = f;
                    releasedAt[i] = f - first;
                }
        }
        Assert.Equal(frames, releasedAt);
        Assert.False(own.Enabled);
    }

    [Fact]
    public void The_crate_pile_tumbles_when_a_pusher_knocks_it_clacks_and_stands_again_when_taken_for_a_new_stage()
    {
        ObjectBase box = Place<ObjectBase>(OBJ_TYPE.Box, new Vector3(0f, 0f, 1f));
        SirFallsALot pile = box.GetComponent<SirFallsALot>()!;
        Rigidbody[] crates = box.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(3, crates.Length);
        Vector3 top = crates.OrderByDescending(c => c.Position.Y).First().Position;
        Frames(2);
        Throw(new Vector3(-0.4f, 0.12f, 1f), new Vector3(2.5f, 0f, 0f), size: 0.08f);
        Seconds(1.2f);
        Assert.True(pile.isFalling);
        Assert.All(crates, c => Assert.False(c.IsKinematic));
        Assert.True(crates.Min(c => c.Position.Y) < top.Y - 0.05f, "the top crate did not come down");
        // How many contacts a tumble makes is not fixed, so at least one clack is asked for.
        Assert.True(PlayedCount(SoundEvents.ObjectHit) >= 1);

        // Switching off and on must rebuild the pile by itself; initialize is not called.
        box.GameObject.SetActive(false);
        box.GameObject.SetActive(true);
        Assert.False(pile.isFalling);
        Assert.True(pile.GetComponent<Collider>()!.Enabled);
        Assert.All(crates, c => Assert.True(c.IsKinematic));
        // Exact equality works because no frame has run since the object was enabled, so physics
        // has not moved the crates.
        Assert.Equal(top, crates.OrderByDescending(c => c.Transform.Position.Y).First().Transform.Position);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    public void A_knocked_crate_pile_tumbles_on_away_from_what_knocked_it(float dx, float dz)
    {
        var at = new Vector3(0f, 0f, 1f);
        ObjectBase box = Place<ObjectBase>(OBJ_TYPE.Box, at);
        Rigidbody[] crates = box.GetComponentsInChildren<Rigidbody>();
        var away = new Vector3(dx, 0f, dz);
        // The crates' mean offset along the push direction. A pile that merely drops straight down
        // leaves it unchanged, so the final check asks for 0.05 more.
        float before = crates.Average(c => Vector3.Dot(c.Position - at, away));
        Frames(2);
        // A slow nudge, as a falling domino gives: the crates must not just drop where they stood.
        Throw(at - away * 0.2f + new Vector3(0f, 0.15f, 0f), away, size: 0.05f);
        Seconds(1f);
        Assert.True(crates.Average(c => Vector3.Dot(c.Position - at, away)) > before + 0.05f, $"the crates stayed where they stood: {crates.Average(c => Vector3.Dot(c.Position - at, away)) - before:0.000}");
    }

    [Fact]
    public void A_domino_falling_onto_the_resting_ball_sets_it_rolling_the_way_the_domino_falls()
    {
        RollingBall ball = Place<RollingBall>(OBJ_TYPE.RollingBall, new Vector3(0.2f, 0f, 0.15f));
        Domino domino = Place<Domino>(OBJ_TYPE.RedDomino, new Vector3(0.2f, 0.1f, 0f));
        Seconds(2f); // the ball comes to rest and sleeps
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        Rigidbody d = domino.GetComponent<Rigidbody>()!;
        // Pushing at a point 0.2 above the body's position tips the domino toward +z, where the
        // ball lies, instead of just sliding it. VelocityChange leaves its mass out of account.
        d.AddForceAtPosition(new Vector3(0f, 0f, 2f), d.Position + new Vector3(0f, 0.2f, 0f), ForceMode.VelocityChange);
        Seconds(1.5f);
        Vector3 p = ball.Transform.Position;
        // The ball started at z = 0.15, so it must have rolled at least 0.45, while x may stray by
        // no more than 0.1 from 0.2.
        Assert.True(p.Z > 0.6f, $"the ball only reached {p}");
        Assert.InRange(p.X, 0.1f, 0.3f);
    }

    [Fact]
    public void The_start_pad_carries_a_turning_circle_outline()
    {
        ObjectBase start = Place<ObjectBase>(OBJ_TYPE.START_POS, Vector3.Zero);
        CircleLineAnimator circle = start.GetComponentInChildren<CircleLineAnimator>()!;
        LineRenderer line = circle.GetComponent<LineRenderer>()!;
        Frames(1);
        Assert.Equal(CircleLineAnimator.POINT_COUNT, line.PositionCount);
        Quaternion before = circle.Transform.LocalRotation;
        Frames(10);
        Assert.NotEqual(before, circle.Transform.LocalRotation);
        // Measures the first point, which must lie about 0.3 from the origin.
        Assert.InRange(line.GetPosition(0).Length(), 0.28f, 0.32f);
    }

    [Fact]
    public void A_clack_plays_on_every_contact_but_not_while_the_screen_fades()
    {
        RollingBall ball = Place<RollingBall>(OBJ_TYPE.RollingBall, new Vector3(0f, 0.3f, 0f));
        Seconds(0.6f);
        // Bounces can add clacks, so the count is kept as a baseline rather than fixed.
        int landed = PlayedCount(SoundEvents.ObjectHit);
        Assert.True(landed >= 1);

        TransitionFade fade = TransitionFade.build();
        _ = TransitionFade.instance;
        TransitionFade.transition();
        Assert.True(TransitionFade.fadingNow);
        // Transform and body are both set, so the second drop starts from the same height as the
        // first.
        ball.Transform.Position = new Vector3(0f, 0.3f, 0f);
        ball.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0.3f, 0f);
        Seconds(0.6f);
        Assert.Equal(landed, PlayedCount(SoundEvents.ObjectHit));
        // Still fading at the end, so the whole second drop fell within the fade and its silence
        // is down to that.
        Assert.True(fade.isFading());
    }

    [Fact]
    public void A_clack_removes_itself_in_the_editor_scene()
    {
        HitSoundOnCollision? inGame = null, inEditor = null;
        SceneManager.Register("props-test-scene", () => inGame = new GameObject("Clack").AddComponent<HitSoundOnCollision>());
        SceneManager.LoadScene("props-test-scene");
        Frames(1);
        Assert.True(inGame != null && !inGame.IsDestroyed);

        bool hadEditor = SceneManager.IsRegistered(HitSoundOnCollision.EDITOR_SCENE);
        if (!hadEditor)
            SceneManager.Register(HitSoundOnCollision.EDITOR_SCENE, () => inEditor = new GameObject("Clack").AddComponent<HitSoundOnCollision>());
        else
        {
            SceneManager.LoadScene(HitSoundOnCollision.EDITOR_SCENE);
            Frames(1);
            inEditor = new GameObject("Clack").AddComponent<HitSoundOnCollision>();
        }
        if (!hadEditor) SceneManager.LoadScene(HitSoundOnCollision.EDITOR_SCENE);
        Frames(1);
        Assert.Equal(HitSoundOnCollision.EDITOR_SCENE, SceneManager.ActiveScene.Name);
        Assert.True(inEditor == null || inEditor.IsDestroyed);
        // Just the component goes: its object must still be found by name.
        Assert.Null(GameObject.Find("Clack")!.GetComponent<HitSoundOnCollision>());
    }
}
