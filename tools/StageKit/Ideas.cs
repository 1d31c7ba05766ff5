using System.Numerics;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>The stage ideas, each a function of a variant number so that one idea gives several stages.</summary>
public static class Ideas
{
    public static void Straight(StageBuilder b, int v)
    {
        b.start(b.S.x, b.S.z).goal(0f, 1.6f);
        b.line(b.S, (0f, 1.45f));
    }

    public static void Curve(StageBuilder b, int v)
    {
        b.start(b.S.x, b.S.z).goal(0.9f, 1.8f);
        b.put(K.FlowerBed, 0.35f, -0.2f, 60f).put(K.Bush1, 0.75f, 0.2f).put(K.Grass1, 0.2f, 0.3f);
        b.line(b.S, (-0.3f, -1.2f), (-0.35f, 0.4f), (0.3f, 1.3f), (0.8f, 1.68f));
    }

    public static void TwoFlags(StageBuilder b, int v)
    {
        b.start(b.S.x, b.S.z).goal(-0.8f, 0.4f).goal(0.7f, 2.2f);
        b.line(b.S, (-0.35f, -1.2f), (-0.66f, 0.4f), (-0.3f, 1.5f), (0.2f, 1.95f), (0.6f, 2.12f));
    }

    public static void TwoLines(StageBuilder b, int v)
    {
        b.drags = 2;
        b.start(b.S.x, b.S.z).goal(0f, 2.2f);
        b.line(b.S, (0f, -0.4f));
        b.next((0f, 2.05f));
    }

    public static void Undo(StageBuilder b, int v)
    {
        b.drags = 2;
        b.start(b.S.x, b.S.z).goal(1.2f, 1.6f);
        b.wall(new(-0.3f, 0.6f), new(0.9f, 0.6f), 0.6f, K.Fence1, K.Fence2);
        b.line(b.S, (-0.3f, -1.4f), (-0.7f, 0.2f));
        b.next((-0.75f, 1.2f), (0.3f, 1.45f), (1.05f, 1.58f));
    }

    /// <summary>The point <paramref name="d"/> short of <paramref name="to"/>, coming from <paramref name="from"/>.</summary>
    internal static (float, float) before((float x, float z) to, (float x, float z) from, float d = 0.13f)
    {
        var t = new Vector2(to.x, to.z);
        Vector2 u = Vector2.Normalize(t - new Vector2(from.x, from.z));
        Vector2 p = t - u * d;
        return (p.X, p.Y);
    }

    internal static float side(int v) => v % 2 == 0 ? 1f : -1f;

    /// <summary>
    /// One of an idea's flag spots, picked by the variant's pair (a variant and its mirror share it) and mirrored with
    /// it: the variants of one idea differ in where the flag stands, not only in their scenery.
    /// </summary>
    internal static (float, float) spot(int v, params (float x, float z)[] spots)
    {
        (float x, float z) p = spots[v / 2 % spots.Length];
        return (side(v) * p.x, p.z);
    }

    /// <summary>
    /// A barrier of the environment's wall pieces across z from beyond the left edge to beyond the right, with an
    /// opening of <paramref name="width"/> centred on <paramref name="gap"/> (none when width is 0).
    /// </summary>
    public static void Barrier(StageBuilder b, float z, float gap, float width = 0.6f, K? kind = null) =>
        Barrier(b, z, kind, (gap, width));

    public static void Barrier(StageBuilder b, float z, params (float gap, float width)[] doors) => Barrier(b, z, null, doors);

    /// <summary>A barrier with several openings (centre, width), each run of wall between them filled from its ends.</summary>
    public static void Barrier(StageBuilder b, float z, K? kind, params (float gap, float width)[] doors)
    {
        K k = kind ?? b.env.wall[0];
        float w = Checks.Footprints[k].X;
        var edges = new List<float> { -2.1f };
        foreach ((float gap, float width) in doors.OrderBy(d => d.gap))
        {
            edges.Add(gap - width / 2f);
            edges.Add(gap + width / 2f);
        }
        edges.Add(2.1f);
        for (int i = 0; i + 1 < edges.Count; i += 2)
        {
            float from = edges[i], to = edges[i + 1];
            if (to - from < w * 0.5f) continue;
            // Pieces laid inwards from the door edges; the outer edge runs past the play area.
            if (i == 0) for (float c = to - w / 2f; c + w / 2f > from; c -= w) b.put(k, c, z);
            else if (i + 2 == edges.Count) for (float c = from + w / 2f; c - w / 2f < to; c += w) b.put(k, c, z);
            else
            {
                int n = Math.Max(1, (int)MathF.Ceiling((to - from) / w - 0.05f));
                float step = (to - from - w) / Math.Max(1, n - 1);
                for (int j = 0; j < n; j++) b.put(k, n == 1 ? (from + to) / 2f : from + w / 2f + j * step, z);
            }
        }
    }

    public static void RoundTheFence(StageBuilder b, int v)
    {
        float s = side(v), gap = s * (0.95f + 0.15f * (v % 3)), z = -0.2f + 0.3f * (v % 3);
        var g = spot(v, (-0.5f, 2.1f), (0.2f, 2.7f), (-1.3f, 1.7f), (-1.0f, 2.6f));
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        Barrier(b, z, gap);
        var w = (gap * 0.9f, z + 0.7f);
        b.line(b.S, (gap * 0.55f, z - 1.1f), (gap, z), w, before(g, w));
    }

    public static void LampLane(StageBuilder b, int v)
    {
        float s = side(v), gap = s * 0.5f * (v % 2 + 1) * 0.6f;
        var g = spot(v, (-0.9f, 2.3f), (-0.5f, 2.75f), (-1.4f, 1.8f), (-1.1f, 2.6f));
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        Barrier(b, 0.4f, gap, 0.7f);
        var w = (gap - s * 0.4f, 1.4f);
        b.line(b.S, (gap * 0.6f, -1.2f), (gap, 0.4f), w, before(g, w));
        b.put(K.Lamp1, gap - 0.2f, -0.4f).put(K.Lamp1, gap + 0.2f, -0.1f);
    }

    public static void Slalom(StageBuilder b, int v) => Slalom(b, v, 0.6f);

    private static void Slalom(StageBuilder b, int v, float doorWidth)
    {
        float s = side(v);
        var g = spot(v, (0.3f, 2.5f), (-0.4f, 2.7f), (0.9f, 2.3f), (-0.2f, 2.2f));
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        Barrier(b, -0.9f, s * 1.1f, doorWidth);
        Barrier(b, 0.9f, -s * 1.1f, doorWidth);
        var w = (-s * 0.9f, 1.7f);
        b.line(b.S, (s * 0.85f, -1.75f), (s * 1.1f, -0.9f), (0f, 0f), (-s * 1.1f, 0.9f), w, before(g, w));
    }

    public static void JoinTheRow(StageBuilder b, int v)
    {
        float s = side(v), rx = s * (0.5f + 0.2f * (v % 3));
        var g = (rx, 2.35f);
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        // The row stands on rails no line can be drawn on; the fence beside it keeps a line from cutting across.
        for (float z = 0.6f; z <= 2.2f; z += 1f) b.put(K.Track1, rx, z, 90f);
        b.row(new(rx, -0.3f), new(rx, 2.2f));
        K k = b.env.wall[0];
        float w = Checks.Footprints[k].X;
        for (int i = 0; i < 4; i++) b.put(k, rx - s * (0.2f + w / 2f + i * w), 0.5f);
        b.line(b.S, (rx * 0.5f, -1.6f), (rx, -0.85f), (rx, -0.4f));
    }

    public static void Breather(StageBuilder b, int v)
    {
        // The copse stands on the straight way from a centred pad.
        b.S = (0f, b.S.z);
        float s = side(v);
        var g = spot(v, (0.9f, 2.4f), (1.3f, 1.8f), (0.5f, 2.6f));
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        // A copse in the middle: the straight line runs into it.
        K[] trees = b.env.trees;
        b.put(b.env.rocks[0], s * 0.404f, -0.3f).put(b.env == Env.Winter ? K.SnowMan : b.env.rocks[^1], s * 0.514f, 0.3f).put(b.env.rocks[0], s * 0.624f, 0.9f);
        b.put(trees[0], s * 0.8f, -0.1f).put(trees[1 % trees.Length], s * 0.95f, 0.6f).put(trees[2 % trees.Length], s * 0.2f, 0.5f);
        var w = (-s * 0.3f, 1.2f);
        b.line(b.S, (-s * 0.3f, -1.3f), (-s * 0.45f, 0f), w, before(g, w));
    }

    public static void RowBridge(StageBuilder b, int v)
    {
        float s = side(v), rx = s * (0.3f + 0.3f * (v % 3)), tz = 0.3f + 0.25f * (v % 2);
        (float gx, float gz) = spot(v, (-0.2f, 2.5f), (0.6f, 2.2f), (-0.9f, 2.7f));
        var g = (v / 2 % 3 == 0 ? rx * 0.4f + gx : rx + gx, gz);
        b.drags = 2;
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        b.track(tz, -2f, 2f);
        b.row(new(rx, tz - 0.3f), new(rx, tz + 0.3f));
        b.line(b.S, (rx * 0.5f, -1.3f), (rx, tz - 0.7f), (rx, tz - 0.4f));
        var p0 = (rx, tz + 0.38f);
        var w = (rx, tz + 1.0f);
        b.line(p0, (rx, tz + 0.6f), w, before(g, w));
    }

    public static void ArchDoor(StageBuilder b, int v)
    {
        float s = side(v), ax = s * (0.4f + 0.25f * (v % 3));
        K arch = b.env == Env.Desert ? K.DesertArch : K.Arch1;
        float width = arch == K.DesertArch ? 0.48f : 0.4f;
        var g = spot(v, (-0.7f, 2.3f), (0.1f, 2.7f), (-1.3f, 1.7f), (-0.3f, 2.0f));
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        Barrier(b, 0.5f, ax, width);
        b.put(arch, ax, 0.5f);
        var w = (ax - s * 0.3f, 1.5f);
        b.line(b.S, (ax * 0.5f, -1.2f), (ax, -0.2f), (ax, 0.5f), w, before(g, w));
    }

    public static void TwoFlagsFence(StageBuilder b, int v)
    {
        float s = side(v);
        var g1 = (s * 1.2f, 0.1f);
        var g2 = spot(v, (-0.8f, 2.4f), (0.0f, 2.7f), (-1.3f, 2.0f));
        b.start(b.S.x, b.S.z).goal(g1.Item1, g1.Item2).goal(g2.Item1, g2.Item2);
        Barrier(b, -0.7f, s * 1.1f);
        Barrier(b, 0.9f, -s * 0.2f, 0.85f);
        b.line(b.S, (s * 0.8f, -1.6f), (s * 1.1f, -0.7f), (s * 1.1f, 0.1f), (s * 0.6f, 0.6f), (-s * 0.2f, 0.9f), (-s * 0.55f, 1.7f), before(g2, (-s * 0.55f, 1.7f)));
    }

    /// <summary>The gate beside the line's end and the train with its row on the rails ahead.</summary>
    internal static void GateAndTrain(StageBuilder b, float gx, float gz, float tz, float flagX)
    {
        b.track(tz, -2f, 0f);
        b.gateWithTrain(new(gx, gz), new(-2.4f, tz), -0.035f, 0.3f, 1);
        b.row(new(0.1f, tz), new(flagX - 0.12f, tz));
        b.goal(flagX, tz);
    }

    public static void GateTrain(StageBuilder b, int v)
    {
        float tz = 1.2f + 0.3f * (v % 3), gx = -0.2f + 0.2f * (v % 3);
        b.start(b.S.x, b.S.z);
        GateAndTrain(b, gx, tz - 1.2f, tz, 1.3f + 0.1f * (v % 2));
        b.put(K.Lamp1, gx + 0.15f, tz - 1.6f);
        for (float x = gx + 0.55f; x < 2.1f; x += 0.6f) b.put(K.Fence1, x, tz - 0.55f);
        b.line(b.S, (gx * 0.5f, -1.4f), (gx, tz - 1.3f));
    }

    public static void ThreeFlags(StageBuilder b, int v)
    {
        float s = side(v);
        var g1 = (-s * 0.9f, -1.0f);
        var g2 = (s * 0.9f, 0.6f);
        var g3 = spot(v, (-0.3f, 2.4f), (0.5f, 2.6f), (-1.0f, 2.2f));
        b.start(b.S.x, b.S.z).goal(g1.Item1, g1.Item2).goal(g2.Item1, g2.Item2).goal(g3.Item1, g3.Item2);
        b.put(b.env.rocks[^1], s * 0.4f, -0.9f).put(b.env.trees[0], -s * 0.7f, 0.9f);
        var w = (g3.Item1 * 0.5f + s * 0.05f, (1.5f + g3.Item2) / 2f + 0.15f);
        b.line(b.S, (-s * 0.6f, -1.9f), (-s * 0.78f, -1.0f), (-s * 0.2f, -0.3f), (s * 0.78f, 0.6f), (s * 0.5f, 1.5f), w, before(g3, w, 0.12f));
    }

    public static void FenceGateTrain(StageBuilder b, int v)
    {
        float s = side(v), tz = 1.6f + 0.2f * (v % 2), gx = 0.1f;
        b.start(b.S.x, b.S.z);
        GateAndTrain(b, gx, tz - 1.2f, tz, 1.4f);
        Barrier(b, -1.3f, s * 0.9f, 0.75f);
        b.line(b.S, (s * 0.6f, -2.0f), (s * 0.9f, -1.3f), (s * 0.45f, -0.7f), (gx, tz - 1.85f), (gx, tz - 1.3f));
    }

    public static void RowBridgeFence(StageBuilder b, int v)
    {
        float s = side(v), rx = -s * 0.5f, tz = -0.9f;
        var g = (s * 0.9f, 2.5f);
        b.drags = 2;
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        b.track(tz, -2f, 2f);
        b.row(new(rx, tz - 0.3f), new(rx, tz + 0.3f));
        Barrier(b, 1.2f, s * 1.2f, 0.6f);
        b.line(b.S, (rx * 0.6f, -2.1f), (rx, tz - 0.4f));
        var p0 = (rx, tz + 0.38f);
        b.line(p0, (rx, tz + 0.7f), (rx * 0.6f, 0.1f), (s * 0.9f, 0.7f), (s * 1.2f, 1.2f), (s * 1.05f, 1.9f), before(g, (s * 1.05f, 1.9f)));
    }

    /// <summary>The slalom's way, with reacting props set beside it where the chain passes.</summary>
    public static void PropZigzag(StageBuilder b, int v)
    {
        // The props stand beside the way from the pad at its usual place. Wider doors: they leave the chain less room.
        b.S = (0f, -2.5f);
        Slalom(b, v, 0.75f);
        float s = side(v);
        // Beside the diagonal through the middle: a snowman (a campfire away from the snow) on one side, a lamp on the other.
        K fire = b.env == Env.Winter ? K.SnowMan : K.Campfire1;
        float off = fire == K.SnowMan ? 0.22f : 0.26f;
        b.put(fire, s * (-0.154f + 0.63f * off), 0.126f + 0.77f * off).put(K.Lamp1, s * 0.26f, -0.47f).put(K.Campfire1, -s * (1.1f + 0.27f), 0.9f);
        b.put(b.env.trees[0], s * 0.113f, -2.067f);
    }

    public static void BallOverRails(StageBuilder b, int v)
    {
        float s = side(v), bx = s * (0.3f + 0.15f * (v % 3)), tz = 0.4f;
        float end = (v / 2 % 3) switch { 0 => 2.15f, 1 => 1.75f, _ => 2.6f };
        var g = (bx, end + 0.15f);
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        b.track(tz, -2f, 2f);
        b.put(K.RollingBall, bx, tz - 0.3f);
        b.row(new(bx, tz + 0.22f), new(bx, end));
        b.line(b.S, (bx * 0.5f, -1.5f), (bx, -0.6f), (bx, tz - 0.43f));
    }

    /// <summary>The moving and turning props that can guard a door.</summary>
    public static readonly K[] Guards = [K.Campfire1, K.PoppingObs, K.Rot0, K.Windmill];
    public static readonly string[] GuardNames = ["a campfire", "the bobbing block", "the rotary", "the windmill"];

    public static void GuardedGap(StageBuilder b, int v)
    {
        float s = side(v);
        var g = spot(v, (-0.6f, 2.3f), (-1.2f, 2.0f), (0.0f, 2.7f), (-0.3f, 1.9f));
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        // The door on the straight line from the start to the flag holds the guard; the open door is out to the side.
        float z = 0.5f, guarded = b.S.x + (g.Item1 - b.S.x) * (z - b.S.z) / (g.Item2 - b.S.z), open = s * 1.2f;
        Barrier(b, z, (guarded, 0.6f), (open, 0.6f));
        K guard = Guards[v % Guards.Length];
        b.put(guard, guarded, z);
        var w = (s * 0.8f, 1.4f);
        b.line(b.S, (s * 0.75f, -1.2f), (open, z), w, before(g, w));
    }

    public static void Maze(StageBuilder b, int v)
    {
        // The first wall's door is a long way off to one side: a pad off the middle leaves the turn to it too tight.
        b.S = (0f, b.S.z);
        float s = side(v);
        var g = spot(v, (0.2f, 2.65f), (-0.6f, 2.6f), (0.9f, 2.4f), (0.5f, 2.75f));
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        Barrier(b, -1.3f, -s * 0.55f, 0.8f);
        Barrier(b, 0.1f, s * 0.55f, 0.8f);
        Barrier(b, 1.5f, -s * 0.55f, 0.8f);
        // The last bend heads for the flag, wherever it stands.
        var w = v / 2 % 4 == 0 ? (-s * 0.2f, 2.2f) : ((-s * 0.55f + g.Item1) / 2f, (1.5f + g.Item2) / 2f);
        b.line(b.S, (-s * 0.55f, -1.3f), (s * 0.55f, 0.1f), (-s * 0.55f, 1.5f), w, before(g, w));
    }

    /// <summary>
    /// A crate pile fills the only door: the first line runs into it, and the crates tumbling through the door knock
    /// the second line, drawn behind the pile, on to the flag. No line passes the pile while it stands.
    /// </summary>
    /// <summary>
    /// Where the line behind the crate pile begins: far enough off the crates that a finger a little off still lands on
    /// open floor (a line cannot begin on them), near enough that the tumbling crates knock it.
    /// </summary>
    internal const float BEHIND_PILE = 0.16f;

    public static void PileDoor(StageBuilder b, int v)
    {
        float s = side(v), dx = s * (0.3f + 0.25f * (v % 3)), z = 0.3f + 0.3f * (v % 2);
        (float gx, float gz) = spot(v, (-0.5f, 2.3f), (0.4f, 2.6f), (-1.0f, 1.9f));
        var g = (dx + gx, gz);
        b.drags = 2;
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        Barrier(b, z, dx, 0.36f);
        b.put(K.Box, dx, z);
        b.line(b.S, (dx * 0.6f, -1.3f), (dx, z - 0.7f), (dx, z - 0.2f));
        var w = (dx, z + 0.55f);
        b.line((dx, z + BEHIND_PILE), (dx, z + 0.35f), w, before(g, w));
    }
    /// <summary>
    /// The windmill stands in the only door with its fan to the far side, a row under the blades: the line must run
    /// into the tower, so the fan turns and a blade coming down knocks the row on to the flag.
    /// </summary>
    public static void WindmillSweep(StageBuilder b, int v)
    {
        float wx = -0.7f + 0.25f * (v % 3), wz = 0.4f + 0.3f * (v % 2), rz = wz + 0.2f;
        var g = (wx + 1.3f, rz);
        b.start(b.S.x, b.S.z);
        Barrier(b, wz, wx, 0.36f);
        b.put(K.Windmill, wx, wz, 180f);
        b.row(new(wx - 0.05f, rz), new(g.Item1 - 0.12f, rz));
        b.goal(g.Item1, g.Item2);
        b.line(b.S, (wx * 0.6f, -1.3f), (wx, wz - 0.7f), (wx, wz - 0.25f));
    }
}
