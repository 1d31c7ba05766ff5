using System.Numerics;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>
/// The campaign in stage order. Each entry is one idea function with its variant; the environment turns every ten
/// stages (spring, fall, winter, desert). Stages 0 to 5 teach.
/// </summary>
public static class Campaign
{
    public static Env envOf(int n) => Env.All[(n / 10) % 4];

    private delegate void Idea(StageBuilder b, int v);

    private static readonly (string name, Idea build)[] Order =
    [
        // teaching
        ("one straight line to the flag", Ideas.Straight),
        ("a curve round the flower bed", Ideas.Curve),
        ("two flags on one line", Ideas.TwoFlags),
        ("two lines: the second picks up where the first stops", Ideas.TwoLines),
        ("two lines round the corner (undo a wrong one)", Ideas.Undo),
        ("round the fence", (b, v) => Ideas.RoundTheFence(b, 0)),
    ];

    public static List<StageRecord> all()
    {
        var list = new List<StageRecord>();
        for (int n = 0; n < Order.Length; n++)
        {
            var b = new StageBuilder(n, Order[n].name, envOf(n));
            Order[n].build(b, n);
            Dioramas.dress(b, n);
            list.Add(b.record());
        }
        return list;
    }
}

/// <summary>The stage ideas, each a function of a variant number so that one idea gives several stages.</summary>
public static class Ideas
{
    private static readonly (float x, float z) S = (0f, -2.5f);

    public static void Straight(StageBuilder b, int v)
    {
        b.start(S.x, S.z).goal(0f, 1.6f);
        b.line(S, (0f, 1.45f));
    }

    public static void Curve(StageBuilder b, int v)
    {
        b.start(S.x, S.z).goal(0.9f, 1.8f);
        b.put(K.FlowerBed, 0.35f, -0.2f, 60f).put(K.Bush1, 0.75f, 0.2f).put(K.Grass1, 0.2f, 0.3f);
        b.line(S, (-0.3f, -1.2f), (-0.35f, 0.4f), (0.3f, 1.3f), (0.8f, 1.68f));
    }

    public static void TwoFlags(StageBuilder b, int v)
    {
        b.start(S.x, S.z).goal(-0.8f, 0.4f).goal(0.7f, 2.2f);
        b.line(S, (-0.3f, -1.5f), (-0.68f, 0.1f), (-0.66f, 0.6f), (-0.3f, 1.4f), (0.2f, 1.9f), (0.6f, 2.12f));
    }

    public static void TwoLines(StageBuilder b, int v)
    {
        b.drags = 2;
        b.start(S.x, S.z).goal(0f, 2.2f);
        b.line(S, (0f, -0.4f));
        b.next((0f, 2.05f));
    }

    public static void Undo(StageBuilder b, int v)
    {
        b.drags = 2;
        b.start(S.x, S.z).goal(1.2f, 1.6f);
        b.wall(new(-0.3f, 0.6f), new(0.9f, 0.6f), 0.6f, K.Fence1, K.Fence2);
        b.line(S, (-0.3f, -1.4f), (-0.7f, 0.2f));
        b.next((-0.75f, 1.2f), (0.3f, 1.45f), (1.05f, 1.58f));
    }

    /// <summary>A fence across the way with one gap; the flag waits behind it.</summary>
    public static void RoundTheFence(StageBuilder b, int v)
    {
        float gap = v % 2 == 0 ? 1.2f : -1.2f;
        b.start(S.x, S.z).goal(-gap * 0.3f, 2.0f);
        float z = 0.2f;
        for (float x = -1.5f; x <= 1.5f + 1e-3f; x += 0.6f)
            if (MathF.Abs(x - gap) > 0.4f) b.put(b.env.wall[0], x, z);
        b.line(S, (gap * 0.5f, -1.3f), (gap, z - 0.05f), (gap * 0.6f, 1.3f), (-gap * 0.3f + gap * 0.1f, 1.85f));
    }
}

/// <summary>Small scenes of scenery set round the play area so each stage reads as a place.</summary>
public static class Dioramas
{
    public static void dress(StageBuilder b, int n)
    {
        Env e = b.env;
        int v = n % 3;
        // A backdrop at the far edge and two side pieces, beyond the reach of the solutions.
        if (e == Env.Spring) Village(b, v);
        else if (e == Env.Fall) Camp(b, v);
        else if (e == Env.Winter) Pond(b, v);
        else Oasis(b, v);
    }

    public static void Village(StageBuilder b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put((K)((int)K.HOUSE1 + v), -1.5f * s, 3.45f, 180f).put(K.HOUSE3, 0.2f * s, 3.6f, 180f).put(K.TREE3, 1.1f * s, 3.4f);
        b.put(K.Lamp1, -0.6f * s, 3.25f).put(K.SIGNPOST, 1.7f * s, 3.2f).put(K.TREE2, -2.2f * s, 2.4f);
        b.put(K.Fence1, 2.2f * s, 1.2f, 90f).put(K.Fence2, 2.2f * s, 0.6f, 90f).put(K.Bush2, -2.15f * s, 0.2f).put(K.Tree1, -2.2f * s, -1.2f);
    }

    public static void Camp(StageBuilder b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put(K.Tent, -1.4f * s, 3.5f, 160f).put(K.CAMPING_CAR_OPEN, 0.6f * s, 3.6f, 190f).put(K.Campfire1, -0.5f * s, 3.3f);
        b.put(K.CAMPING_CHAIR1, -0.85f * s, 3.5f, 120f).put(K.Maple0, 1.6f * s, 3.2f).put(K.Maple1, -2.2f * s, 1.8f);
        b.put(K.Tree_Ginkgo, 2.2f * s, 0.4f).put(K.Trunk1, -2.2f * s, -0.6f, 90f).put(K.Fall_Pebble2, 2.1f * s, -1.8f);
    }

    public static void Pond(StageBuilder b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put(K.PondWithBridge, -1.2f * s, 3.6f).put(K.SnowHouse, 0.7f * s, 3.55f, 180f).put(K.ChristmasTree, 1.6f * s, 3.3f);
        b.put(K.SnowTree1, -2.2f * s, 2.2f).put(K.SnowRock2, 2.2f * s, 1.0f).put(K.SnowTree1, 2.25f * s, -0.8f).put(K.Snow1, -2.1f * s, -1.6f);
    }

    public static void Oasis(StageBuilder b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put(K.DesertHouse1, -1.3f * s, 3.55f, 180f).put(K.DesertHouse2, 0.1f * s, 3.65f, 180f).put(K.DesertTree, 1.2f * s, 3.4f);
        b.put(K.DesertTent, 2.3f * s, 2.1f, 90f).put(K.Cactus1, -2.2f * s, 1.4f).put(K.DesertRock3, -2.2f * s, -0.5f).put(K.Cactus2, 2.2f * s, -1.4f);
    }
}
