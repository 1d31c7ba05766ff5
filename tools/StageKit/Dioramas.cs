using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>
/// Small scenes of scenery set round the play area so each stage reads as a place. Each environment has its own
/// scene; from stage to stage it is mirrored, its backdrop slides along the far edge and its side pieces move up or
/// down their edge, so consecutive stages of one environment look different.
/// </summary>
public static class Dioramas
{
    public static void dress(StageBuilder b, int n)
    {
        Env e = b.env;
        int v = n % 3;
        var at = new Placer(b, n);
        if (e == Env.Spring) Village(at, v);
        else if (e == Env.Fall) Camp(at, v);
        else if (e == Env.Winter) Pond(at, v);
        else Oasis(at, v);
    }

    /// <summary>
    /// Puts scenery for stage <paramref name="n"/>: pieces at the side edges (|x| beyond the play area) are moved along
    /// z, wrapping round within the edge; pieces along the far edge slide along x.
    /// </summary>
    public sealed class Placer(StageBuilder b, int n)
    {
        private const float SIDE = 1.9f, Z0 = -2.8f, Z1 = 3.0f;
        private readonly float _zShift = (n * 7 % 6) * 0.95f, _xShift = (n * 5 % 5 - 2) * 0.18f;

        public Placer put(K kind, float x, float z, float rotY = 0f)
        {
            if (MathF.Abs(x) > SIDE)
            {
                float span = Z1 - Z0;
                z = Z0 + ((z - Z0 + _zShift) % span + span) % span;
            }
            else x = Math.Clamp(x + _xShift, -1.85f, 1.85f);
            b.put(kind, x, z, rotY);
            return this;
        }
    }

    public static void Village(Placer b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put((K)((int)K.HOUSE1 + v), -1.5f * s, 3.45f, 180f).put(K.HOUSE3, 0.2f * s, 3.6f, 180f).put(K.TREE3, 1.1f * s, 3.4f);
        b.put(K.Lamp1, -0.6f * s, 3.25f).put(K.SIGNPOST, 1.7f * s, 3.2f).put(K.TREE2, -2.2f * s, 2.4f);
        b.put(K.Fence1, 2.2f * s, 1.2f, 90f).put(K.Fence2, 2.2f * s, 0.6f, 90f).put(K.Bush2, -2.15f * s, 0.2f).put(K.Tree1, -2.2f * s, -1.2f);
        // A yard on one side and a path of stepping stones with a bridge on the other.
        b.put(v == 2 ? K.HOUSE5 : K.HOUSE4, 2.3f * s, 2.4f, -90f).put(K.Windmill, -2.3f * s, 2.9f).put(K.Bench, 2.25f * s, -0.4f, 90f);
        b.put(K.StoneFloor1, -2.1f * s, -0.5f).put(K.Spring_Pebble1, -2.0f * s, -2.2f).put(K.Spring_Pebble2, 2.1f * s, -2.0f);
        b.put(K.Bridge0, -2.3f * s, 1.1f, 90f).put(K.LAMP2, 2.05f * s, -1.3f).put(K.Rot0, 2.35f * s, -2.7f);
    }

    public static void Camp(Placer b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put(K.Tent, -1.4f * s, 3.5f, 160f).put(K.CAMPING_CAR_OPEN, 0.6f * s, 3.6f, 190f).put(K.Campfire1, -0.5f * s, 3.3f);
        b.put(K.CAMPING_CHAIR1, -0.85f * s, 3.5f, 120f).put(K.Maple0, 1.6f * s, 3.2f).put(K.Maple1, -2.2f * s, 1.8f);
        b.put(K.Tree_Ginkgo, 2.2f * s, 0.4f).put(K.Trunk1, -2.2f * s, -0.6f, 90f).put(K.Fall_Pebble2, 2.1f * s, -1.8f);
        // Woodpile, a second car and chairs round a table at the side.
        b.put(K.Tree_With_Ax, -2.1f * s, -1.7f).put(K.CAMPING_CAR_CLOSED, 2.35f * s, 2.2f, 90f).put(K.CAMPING_CHAIR2, 2.1f * s, -0.6f, -90f);
        b.put(K.Bench, -2.25f * s, 0.6f, 90f).put(K.Fall_Pebble1, -2.0f * s, 2.8f).put(K.StoneFloor2, 2.05f * s, 1.2f).put(K.Bridge1, -2.3f * s, -2.6f, 90f);
    }

    public static void Pond(Placer b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put(K.PondWithBridge, -1.2f * s, 3.6f).put(K.SnowHouse, 0.7f * s, 3.55f, 180f).put(K.ChristmasTree, 1.6f * s, 3.3f);
        b.put(K.SnowTree1, -2.2f * s, 2.2f).put(K.SnowRock2, 2.2f * s, 1.0f).put(K.SnowTree1, 2.25f * s, -0.8f).put(K.Snow1, -2.1f * s, -1.6f);
        // A snowman by the pond path, presents under the tree and a snowball at rest.
        b.put(K.SnowMan, -2.2f * s, 0.4f).put(K.ChristmasPresent, 1.95f * s, 3.15f).put(K.StoneFloor3, 2.1f * s, -2.0f).put(K.RollingBall, -2.3f * s, -2.6f);
    }

    public static void Oasis(Placer b, int v)
    {
        float s = v == 1 ? -1f : 1f;
        b.put(K.DesertHouse1, -1.3f * s, 3.55f, 180f).put(K.DesertHouse2, 0.1f * s, 3.65f, 180f).put(K.DesertTree, 1.2f * s, 3.4f);
        b.put(K.DesertTent, 2.3f * s, 2.1f, 90f).put(K.Cactus1, -2.2f * s, 1.4f).put(K.DesertRock3, -2.2f * s, -0.5f).put(K.Cactus2, 2.2f * s, -1.4f);
        // A dig with its fossil, a rock wall and the obstacles of an old trial ground at the edges.
        b.put(K.Fossil, -2.1f * s, 2.6f).put(K.Cactus3, 2.1f * s, 0.3f).put(K.DesertRock2, -2.15f * s, -1.6f).put(K.RockFenceR, 2.3f * s, -0.5f, 90f).put(K.RockFenceL, -2.3f * s, -2.4f, 90f);
        b.put(K.PoppingObs, -2.3f * s, 0.5f).put(K.HorizontalMoveObs, 2.6f * s, -2.5f, 90f);
    }
}
