using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Props;

/// <summary>
/// Fallen dominoes are frozen once they have settled; whatever moves into one must still push it, and it freezes
/// again once it lies still.
/// </summary>
public sealed class SettledDominoTests : PropTest
{
    /// <summary>A domino lying on its face at <paramref name="at"/> (floor point), armed, reported fallen and frozen.</summary>
    private Domino FrozenFallen(Vector3 at, float heading = 0f)
    {
        GameObject go = ContentTemplates.template(OBJ_TYPE.RedDomino).Instantiate();
        go.Transform.Rotation = Quat.Euler(90f, heading, 0f);
        go.Transform.Position = at + new Vector3(0f, DominoTemplates.THICKNESS / 2f, 0f);
        Domino d = go.GetComponent<Domino>()!;
        d.initialize();
        d.lateCollider();
        // As a domino that has just toppled: awake, lying still.
        Rigidbody rb = d.GetComponent<Rigidbody>()!;
        rb.WakeUp();
        Assert.True(Within(1f, () => rb.IsFrozen), "the fallen domino did not freeze");
        return d;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/>.</summary>
    private bool Within(float seconds, Func<bool> done)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    public enum Mover { Train, Slider, ThrownBox }

    [Theory]
    [InlineData(Mover.Train)]
    [InlineData(Mover.Slider)]
    [InlineData(Mover.ThrownBox)]
    public void A_mover_pushes_a_frozen_fallen_domino_out_of_its_way_and_it_freezes_again(Mover mover)
    {
        Domino d;
        // Where the domino must end up once the mover has passed: clear of it, not inside it.
        Func<bool> clear;
        switch (mover)
        {
            case Mover.Train:
            {
                // The engine's body reaches 0.22 ahead of its origin and is 0.22 wide; the domino lies on its track.
                Train train = Place<Train>(OBJ_TYPE.Train0, new Vector3(-1f, 0f, 1f));
                d = FrozenFallen(new Vector3(0.5f, 0f, 1f), 90f);
                train.destination = new Vector3(2f, 0f, 1f);
                train.duration = 1f;
                train.startRunning();
                clear = () => d.Transform.Position.X > train.Transform.Position.X + 0.2f || MathF.Abs(d.Transform.Position.Z - 1f) > 0.15f;
                break;
            }
            case Mover.Slider:
            {
                // The wall (0.26 long) slides 0.6 to its left (−x); the domino lies 0.3 along that way.
                d = FrozenFallen(new Vector3(-0.3f, 0f, 0f), 90f);
                HorizontalMoveObs slide = Place<HorizontalMoveObs>(OBJ_TYPE.HorizontalMoveObs, Vector3.Zero);
                clear = () => d.Transform.Position.X < slide.Transform.Position.X - 0.2f || MathF.Abs(d.Transform.Position.Z) > 0.08f;
                break;
            }
            default:
            {
                d = FrozenFallen(Vector3.Zero);
                Vector3 at = d.Transform.Position;
                Rigidbody box = Throw(new Vector3(-0.3f, 0.03f, 0f), new Vector3(2f, 0f, 0f), size: 0.05f);
                box.Mass = 0.2f;
                clear = () => d.Transform.Position.X > at.X + 0.05f;
                break;
            }
        }
        Rigidbody rb = d.GetComponent<Rigidbody>()!;

        Seconds(2f);

        Assert.True(clear(), $"the fallen domino was not pushed out of the mover's way: it lies at {d.Transform.Position}");
        Assert.True(d.Transform.Position.Y > 0f, "the domino was pushed into the floor");
        Assert.True(Within(1.5f, () => rb.IsFrozen), "the pushed domino did not freeze again once it lay still");
    }

    [Fact]
    public void A_popping_block_lifts_a_frozen_domino_lying_over_it_and_lets_it_down_again()
    {
        PoppingObs pop = Place<PoppingObs>(OBJ_TYPE.PoppingObs, Vector3.Zero);
        // Sunk from 0.99 s, the block's top is still 0.025 above the floor; the domino lies with one end on it.
        Seconds(1.1f);
        const float half = PropTemplates.POP_WIDTH / 2f;
        Domino d = FrozenFallen(new Vector3(0.1f, 0f, 0f), 90f);
        Rigidbody rb = d.GetComponent<Rigidbody>()!;
        // Lowest point of the domino's middle line that lies over the block, and its highest point.
        float LowestOver()
        {
            float lowest = float.MaxValue;
            for (float y = -0.1f; y <= 0.1f; y += 0.02f)
            {
                Vector3 p = d.Transform.TransformPoint(new Vector3(0f, y, 0f));
                if (MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half) lowest = MathF.Min(lowest, p.Y);
            }
            return lowest;
        }
        float Highest() => MathF.Max(d.Transform.TransformPoint(new Vector3(0f, 0.1f, 0f)).Y, d.Transform.TransformPoint(new Vector3(0f, -0.1f, 0f)).Y);

        // It rises from 2.31 s to 2.64 s and holds until 3.96 s: whatever of the domino is over it rides on top.
        Seconds(3.2f - Time.Elapsed);
        Assert.True(LowestOver() > pop.Transform.Position.Y + 0.19f, $"the block rose around the domino (its top at {pop.Transform.Position.Y + 0.2f}, the domino down to {LowestOver()})");
        Assert.True(Within(0.7f, () => rb.IsFrozen), "the lifted domino did not freeze again on top of the block");

        // It sinks from 3.96 s to 4.29 s: the domino comes down with it instead of hanging in the air.
        Seconds(4.6f - Time.Elapsed);
        Assert.True(pop.Transform.Position.Y < -0.17f);
        Assert.True(Highest() < 0.07f, $"the domino stayed up at {Highest()} while the block sank away beneath it");
    }
}
