/*
 * Runs rows of dominoes through the physics step and checks how they stand, topple, sleep, repeat
 * and freeze. Chain tests build with BuildChain, which lays a floor and puts every domino to
 * sleep, then push the first one and step frames while the fall passes along. Tilt from upright is
 * the common measure: a few degrees at most while standing, over 45 once fallen. The remaining
 * tests use one or two bodies to pin down sleeping and thawing alone.
 */
using System.Numerics;
using static Tumbletrail.Engine.Tests.PhysicsFixtures;

namespace Tumbletrail.Engine.Tests;

public class DominoChainTests : EngineTest
{
    /// <summary>
    /// The seed fixes the placement noise, so the same arguments give the same layout. The list is
    /// in chain order, which lets callers push element 0 to start the fall.
    /// </summary>
    private List<GameObject> BuildChain(int count, bool curve, int seed, float noise)
    {
        Floor();
        var dominoes = new List<GameObject>();
        foreach ((Vector3 p, float h) in Path(count, curve, new Rng2(seed), noise))
        {
            GameObject d = Domino(p, h);
            // Asleep from the start, so a domino moves only when something wakes it, not from
            // settling on the floor.
            d.GetComponent<Rigidbody>()!.Sleep();
            dominoes.Add(d);
        }
        return dominoes;
    }

    /// <summary>
    /// Straight and curved layouts with seeds 1 to 20 each, giving 40 cases.
    /// </summary>
    public static TheoryData<bool, int> Layouts()
    {
        var data = new TheoryData<bool, int>();
        foreach (bool curve in new[] { false, true })
            for (int seed = 1; seed <= 20; seed++) data.Add(curve, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_pushed_chain_of_40_topples_completely_and_nothing_falls_early_or_sinks(bool curve, int seed)
    {
        List<GameObject> dominoes = BuildChain(40, curve, seed, 0.002f);

        // A second of stepping before the push shows that noisy placement alone topples nothing;
        // otherwise a chain that fell by itself would pass the later checks.
        Frames(60);
        foreach (GameObject d in dominoes)
            Assert.True(TiltDegrees(d.Transform) < 2f, $"domino fell before the push (tilt {TiltDegrees(d.Transform)})");

        Push(dominoes[0]);
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            Frames(1);
            // Position is the base centre, which starts at y = 0. Taking the minimum after every
            // frame catches a domino that dips into the floor and comes back out, which the final
            // pose would hide.
            foreach (GameObject d in dominoes) lowest = MathF.Min(lowest, d.Transform.Position.Y);
        }

        int toppled = dominoes.Count(d => TiltDegrees(d.Transform) > 45f);
        Assert.Equal(dominoes.Count, toppled);
        Assert.True(lowest > -0.01f, $"a domino sank to y = {lowest}");
        // Corners of every domino stay above the floor (no domino ends up through it).
        foreach (GameObject d in dominoes)
        {
            // These offsets are the eight corners of DominoSize in local space: half of 0.1 in x,
            // half of 0.03 in z, and 0 to 0.2 in y because the origin is at the base.
            foreach (float x in new[] { -0.05f, 0.05f })
            foreach (float y in new[] { 0f, 0.2f })
            foreach (float z in new[] { -0.015f, 0.015f })
                Assert.True(d.Transform.TransformPoint(new Vector3(x, y, z)).Y > -0.006f, "a domino corner ended below the floor");
        }
    }

    [Fact]
    public void A_lone_standing_domino_stays_up_for_ten_seconds_awake_or_asleep()
    {
        Floor();
        GameObject awake = Domino(new Vector3(0f, 0f, 0f), 0f);
        // One unit away, so neither domino can touch the other, and turned 30° so that a second
        // heading is covered.
        GameObject asleep = Domino(new Vector3(1f, 0f, 0f), 30f);
        asleep.GetComponent<Rigidbody>()!.Sleep();

        Frames(600);

        Assert.True(TiltDegrees(awake.Transform) < 1f);
        Assert.True(TiltDegrees(asleep.Transform) < 1f);
        Assert.InRange(awake.Transform.Position.Y, -0.003f, 0.003f);
    }

    [Fact]
    public void A_domino_asleep_on_the_floor_does_not_wake_by_itself()
    {
        Floor();
        GameObject d = Domino(new Vector3(0f, 0f, 0f), 0f);
        var rb = d.GetComponent<Rigidbody>()!;
        rb.Sleep();
        Vector3 start = d.Transform.Position;
        // Position could end up equal after being rewritten, so the version must match as well.
        int version = d.Transform.Version;

        for (int i = 0; i < 300; i++)
        {
            Frames(1);
            Assert.True(rb.IsSleeping, $"woke up by itself at frame {i}");
        }
        Assert.Equal(start, d.Transform.Position);
        Assert.Equal(version, d.Transform.Version);
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_identical_poses()
    {
        (Vector3, Quaternion)[] Run()
        {
            // Run leaves its dominoes in place, so each pass relies on this call to start from a
            // fresh scene.
            Restart();
            List<GameObject> dominoes = BuildChain(30, curve: true, seed: 7, noise: 0.002f);
            Frames(10);
            Push(dominoes[0]);
            Frames(150);
            return dominoes.Select(d => (d.Transform.Position, d.Transform.Rotation)).ToArray();
        }

        (Vector3, Quaternion)[] first = Run();
        (Vector3, Quaternion)[] second = Run();
        // Vector3 and Quaternion compare component by component with no tolerance, so the smallest
        // drift between the runs fails.
        Assert.Equal(first, second);
        // Guards against an empty success: two runs in which nothing fell would also be identical.
        Assert.Contains(first, p => TiltDegrees2(p.Item2) > 45f);
    }

    [Fact]
    public void Freezing_makes_fallen_dominoes_static_and_the_chain_still_completes()
    {
        List<GameObject> dominoes = BuildChain(40, curve: false, seed: 3, noise: 0.001f);
        // The component goes on the root, yet it is the child sensor that touches the floor; the
        // trigger event reaches the object holding the body.
        foreach (GameObject d in dominoes) d.AddComponent<FreezeWhenFallen>();
        Frames(10);
        Push(dominoes[0]);
        Frames(60 * 8);

        Assert.All(dominoes, d => Assert.True(TiltDegrees(d.Transform) > 45f));
        int frozen = dominoes.Count(d => d.GetComponent<Rigidbody>()!.IsFrozen);
        // A domino asks to freeze only when its sensor enters the floor, so two of the 40 may stay
        // unfrozen. The next check still needs those to be at rest.
        Assert.True(frozen >= dominoes.Count - 2, $"only {frozen} of {dominoes.Count} froze");
        Assert.Equal(0, PhysicsWorld.Get().ActiveBodyCount);
    }

    [Fact]
    public void A_frozen_body_thaws_when_pushed()
    {
        Floor();
        GameObject box = Box("Crate", new Vector3(0f, 0.05f, 0f), new Vector3(0.1f, 0.1f, 0.1f), rigidbody: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.FreezeWhenSettled = true;
        Frames(120);
        Assert.True(rb.IsFrozen);

        rb.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        // Checked before any frame is stepped, so the push itself must thaw the body. Ten frames
        // at 1 unit/s would cover about 0.17 without friction, well over the 0.02 asked for below.
        Assert.False(rb.IsFrozen);
        Frames(10);
        Assert.True(box.Transform.Position.X > 0.02f);
    }

    /// <summary>
    /// Works on a stored rotation, where TiltDegrees needs a live Transform. The Y of the rotated
    /// up axis is the cosine of the tilt: 1 gives 0°, 0 gives 90°. Rounding can push it just past
    /// 1, where Acos returns NaN, hence the clamp.
    /// </summary>
    private static float TiltDegrees2(Quaternion q) =>
        MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, q).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>What the game does for a fallen domino: freeze it once settled, when its sensor reaches the floor.</summary>
    private sealed class FreezeWhenFallen : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            // The sensor can also enter the next domino on the way down; freezing must wait for
            // the floor.
            if (other.GameObject.Layer != FloorLayer) return;
            GetComponent<Rigidbody>()!.FreezeWhenSettled = true;
        }
    }
}
