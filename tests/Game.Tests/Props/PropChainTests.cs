using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Props;

/// <summary>A short chain of real dominoes run into the paddle wheel and up to the bobbing post, built from their templates.</summary>
public sealed class PropChainTests : PropTest
{
    /// <summary>How far apart a drawn line stands its dominoes.</summary>
    private const float GAP = 0.067f;

    private Domino Stand(Vector3 at)
    {
        GameObject go = ContentTemplates.template(OBJ_TYPE.RedDomino).Instantiate();
        go.Transform.Position = at + new Vector3(0f, DominoTemplates.HEIGHT / 2f, 0f);
        Domino d = go.GetComponent<Domino>()!;
        d.initialize();
        d.lateCollider();
        return d;
    }

    /// <summary>Seven dominoes along +z whose last one stands at <paramref name="lastZ"/>, the first one pushed as the loader pushes it.</summary>
    private List<Domino> PushedRow(float x, float lastZ)
    {
        var row = new List<Domino>();
        for (int i = 6; i >= 0; i--) row.Add(Stand(new Vector3(x, 0f, lastZ - i * GAP)));
        Frames(2);
        Rigidbody rb = row[0].GetComponent<Rigidbody>()!;
        rb.AddForceAtPosition(row[0].Transform.Forward * 2f, rb.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        return row;
    }

    /// <summary>Lying down: the last of a run has nothing to lean on.</summary>
    private static bool Fallen(Domino d) => d.Transform.Up.Y < 0.5f;

    /// <summary>Knocked at all: in a run each domino ends leaning on the next.</summary>
    private static bool Tipped(Domino d) => d.Transform.Up.Y < 0.95f;

    [Theory]
    [InlineData(-0.2f, false)]
    [InlineData(-0.25f, false)]
    [InlineData(-0.3f, false)]
    [InlineData(-0.25f, true)]
    public void A_chain_run_into_the_paddle_wheel_turns_it_and_its_far_paddle_knocks_the_domino_beyond(float lastZ, bool held)
    {
        // The axle runs across the chain (the wheel turned a quarter about y), as it stands in a door.
        Rotary wheel = Place<Rotary>(OBJ_TYPE.Rot0, Vector3.Zero, 90f);
        Transform hub = wheel.Transform.Find("HingeRoot")!;
        if (held) hub.GetComponent<Rigidbody>()!.IsKinematic = true;
        ContactCounter hits = hub.GameObject.AddComponent<ContactCounter>();
        Domino beyond = Stand(new Vector3(0f, 0f, 0.2f));
        Quaternion rest = hub.Rotation;
        List<Domino> row = PushedRow(0f, lastZ);

        float turned = 0f;
        for (int f = 0; f < 180; f++)
        {
            Frames(1);
            Quaternion q = hub.Rotation * Quaternion.Inverse(rest);
            turned = MathF.Max(turned, 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI);
        }

        Assert.True(hits.count > 0, "the chain never reached the wheel");
        if (held)
        {
            Assert.False(Tipped(beyond), "a wheel held still passed the chain on");
            return;
        }
        Assert.True(turned > 45f, $"the chain turned the wheel by {turned:0} degrees only");
        Assert.True(Fallen(beyond), $"the wheel turned {turned:0} degrees but its paddle left the domino beyond it standing");
    }

    [Theory]
    // Arrivals over one whole bob (3.3 s): up, sinking, down, rising. Gaps: how far the last domino stops short of the post.
    [InlineData(0f, 0.01f, false)]
    [InlineData(0.8f, 0.04f, false)]
    [InlineData(1.6f, 0.07f, false)]
    [InlineData(2.4f, 0.04f, false)]
    [InlineData(3.0f, 0.07f, false)]
    [InlineData(0.8f, 0.01f, true)]
    public void A_chain_run_up_to_the_bobbing_post_falls_over_it_once_it_sinks_on_to_the_row_beyond(float arrival, float gap, bool held)
    {
        PoppingObs post = Place<PoppingObs>(OBJ_TYPE.PoppingObs, Vector3.Zero);
        if (held) post.sequence.Kill();
        const float half = PropTemplates.POP_WIDTH / 2f, face = DominoTemplates.THICKNESS / 2f;
        var beyond = new List<Domino>();
        for (int i = 0; i < 4; i++) beyond.Add(Stand(new Vector3(0f, 0f, half + 0.01f + face + i * GAP)));
        Seconds(3.3f + arrival);
        List<Domino> row = PushedRow(0f, -half - gap - face);

        Seconds(4f);

        Assert.True(PlayedCount(SoundEvents.ObjectHit) > 0, "the chain never reached the post");
        if (held) Assert.DoesNotContain(beyond, Tipped);
        else Assert.True(Fallen(beyond[^1]), "the chain did not cross the sunk post and run through the row beyond");
    }
}
