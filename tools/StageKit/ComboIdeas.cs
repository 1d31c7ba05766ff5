using System.Numerics;
using K = GameDatabase.OBJ_TYPE;
using static Tumbletrail.StageKit.Ideas;

namespace Tumbletrail.StageKit;

/// <summary>
/// Ideas that join two or three of the single ideas in one stage, for the later part of the campaign, and flags set
/// along a solution line so one idea's variants put their flags in different places.
/// </summary>
public static class ComboIdeas
{
    /// <summary>How far beside a line a flag stands that the line's falling dominoes reach.</summary>
    private const float BESIDE = 0.12f;

    /// <summary>Doors narrow in the later variants, which the campaign keeps for its later chapters.</summary>
    private static float door(int v, float wide) => v >= 3 ? wide - 0.1f : wide;

    /// <summary>A flag beside the last line at <paramref name="at"/> of its points, to its left (+1) or right (−1).</summary>
    public static (float, float) flagBeside(StageBuilder b, float at, float toLeft)
    {
        List<Vector2> l = b.lines[^1];
        int i = Math.Clamp((int)MathF.Round(at * (l.Count - 1)), 1, l.Count - 2);
        Vector2 d = Vector2.Normalize(l[i + 1] - l[i - 1]);
        Vector2 p = l[i] + new Vector2(-d.Y, d.X) * (BESIDE * toLeft);
        b.goal(p.X, p.Y);
        return (p.X, p.Y);
    }

    /// <summary>Round the fence, past a flag behind it, to the gate: the train carries the chain to the second flag.</summary>
    public static void FenceFlagGateTrain(StageBuilder b, int v)
    {
        float s = side(v), tz = 1.9f + 0.3f * (v / 2 % 2), gx = -s * (0.3f + 0.2f * (v / 2 % 2)), gz = tz - 1.2f;
        b.start(b.S.x, b.S.z);
        b.line(b.S, (s * 0.7f, -1.8f), (s * 1.0f, -1.1f), (s * 0.7f, -0.4f), (0f, -0.05f), (gx, gz - 0.45f), (gx, gz - 0.1f));
        flagBeside(b, 0.65f + 0.1f * (v / 2 % 2), -s);
        GateAndTrain(b, gx, gz, tz, 1.2f + 0.2f * (v % 3));
        Barrier(b, -1.1f, s * 1.0f, door(v, 0.7f));
    }

    /// <summary>Through the arch, then into the crate pile that fills the second wall's door; a line behind it to the flag.</summary>
    public static void PileBehindArch(StageBuilder b, int v)
    {
        float s = side(v), ax = s * (0.5f + 0.2f * (v / 2 % 2)), z1 = -0.9f, dx = ax - s * (0.3f + 0.15f * (v % 3)), z2 = 1.0f + 0.2f * (v % 2);
        K arch = b.env == Env.Desert ? K.DesertArch : K.Arch1;
        float width = arch == K.DesertArch ? 0.48f : 0.4f;
        (float gx, float gz) = spot(v, (0.5f, 2.6f), (-0.45f, 2.75f), (0.2f, 2.4f));
        var g = (dx + gx, gz);
        b.drags = 2;
        // From the middle: the first stretch then runs straight to the arch.
        b.S = (0f, b.S.z);
        b.start(b.S.x, b.S.z).goal(g.Item1, g.Item2);
        Barrier(b, z1, ax, width);
        b.put(arch, ax, z1);
        Barrier(b, z2, dx, 0.36f);
        b.put(K.Box, dx, z2);
        b.line(b.S, (b.S.x, b.S.z + 0.35f), (ax * 0.6f, -1.7f), (ax, z1 - 0.45f), (ax, z1), (ax, z1 + 0.4f), ((ax + dx) / 2f, (z1 + z2) / 2f + 0.1f), (dx, z2 - 0.55f), (dx, z2 - 0.2f));
        var w = (dx, z2 + 0.55f);
        b.line((dx, z2 + BEHIND_PILE), (dx, z2 + 0.35f), w, before(g, w));
    }

    /// <summary>
    /// The ball over the rails into a row that passes the first flag; a second line drawn on from the row's end takes
    /// the chain past the second flag to the third.
    /// </summary>
    public static void BallThreeFlags(StageBuilder b, int v)
    {
        float s = side(v), bx = s * (0.3f + 0.2f * (v / 2 % 3)), tz = 0.1f, end = 1.0f + 0.15f * (v % 2);
        (float ox, float gz) = spot(v, (-0.6f, 2.6f), (0.5f, 2.7f), (-0.9f, 2.35f));
        var g3 = (bx + ox, gz);
        b.drags = 2;
        b.start(b.S.x, b.S.z);
        b.track(tz, -2f, 2f);
        b.put(K.RollingBall, bx, tz - 0.22f);
        b.row(new(bx, tz + 0.2f), new(bx, end));
        b.goal(bx + s * BESIDE, (tz + end) / 2f + 0.1f);
        b.line(b.S, (bx * 0.5f, -1.6f), (bx, -0.9f), (bx, tz - 0.35f));
        var w = (bx + ox * 0.5f, (end + 0.35f + gz) / 2f);
        b.line((bx, end + 0.07f), (bx, end + 0.35f), w, before(g3, w));
        flagBeside(b, 0.55f, v / 2 % 2 == 0 ? s : -s);
        b.goal(g3.Item1, g3.Item2);
    }

    /// <summary>Through two walls of the maze to the gate: the train takes the chain along its rails to the flag.</summary>
    public static void MazeTrain(StageBuilder b, int v)
    {
        b.S = (0f, b.S.z);
        float s = side(v), tz = 1.8f + 0.3f * (v / 2 % 2), gx = s * 0.75f, gz = tz - 0.85f;
        b.start(b.S.x, b.S.z);
        Barrier(b, -1.4f, -s * 0.6f, door(v, 0.8f));
        Barrier(b, -0.1f, s * 0.6f, door(v, 0.8f));
        GateAndTrain(b, gx, gz, tz, 1.1f + 0.15f * (v % 3));
        b.put(K.Lamp1, gx + s * 0.25f, gz - 0.1f);
        b.line(b.S, (-s * 0.6f, -1.4f), (s * 0.6f, -0.1f), (gx, gz - 0.55f), (gx, gz - 0.1f));
    }

    /// <summary>
    /// Two lines that meet: the first from the pad round the fence, the second drawn back out of the flag's yard to
    /// where the first one stops, so the chain runs down it to the flag.
    /// </summary>
    public static void TwoLinesMeet(StageBuilder b, int v)
    {
        float s = side(v), gap = s * (1.1f + 0.1f * (v % 2));
        var g = spot(v, (-0.9f, 2.4f), (-1.2f, 2.25f), (-0.7f, 2.75f));
        b.drags = 2;
        b.start(b.S.x, b.S.z);
        Barrier(b, 0.3f, gap, door(v, 0.7f));
        // The yard round the flag: a wall in front of it, running on to the far side.
        K k = b.env.wall[0];
        float w = Checks.Footprints[k].X;
        b.put(k, g.Item1, 1.3f).put(k, g.Item1 - s * w, 1.3f);
        b.line(b.S, (s * 0.8f, -1.3f), (gap, 0.3f), (gap - s * 0.05f, 0.75f), (gap - s * 0.35f, 1.05f), (gap - s * 0.7f, 1.1f));
        List<Vector2> first = b.lines[^1];
        Vector2 end = first[^1], u = Vector2.Normalize(first[^1] - first[^2]);
        Vector2 meet = end + u * 0.075f, back = end + u * 0.35f;
        // The second line begins past the flag and runs by it: the chain coming back down it passes the flag.
        var turn = new Vector2(back.X - s * 0.25f, back.Y + 0.2f);
        Vector2 flag = new(g.Item1, g.Item2), dir = Vector2.Normalize(turn - flag);
        Vector2 by = flag + new Vector2(dir.Y, -dir.X) * (0.12f * s), from = by - dir * 0.25f;
        b.goal(g.Item1, g.Item2);
        b.line((from.X, from.Y), (by.X, by.Y), ((by.X + turn.X) / 2f, (by.Y + turn.Y) / 2f + 0.1f), (turn.X, turn.Y), (back.X, back.Y), (meet.X, meet.Y));
    }

    /// <summary>
    /// A row on rails broken in the middle: feeding it from its near end takes the chain only to the gap, so the line
    /// must come in from the side and join the far part mid-way. Walls either side keep lines off the far part.
    /// </summary>
    public static void JoinMidway(StageBuilder b, int v)
    {
        float s = side(v), rx = s * (0.3f + 0.15f * (v / 2 % 3)), gap0 = 0.3f, gap1 = 1.1f, end = 2.2f + 0.3f * (v % 2);
        b.start(b.S.x, b.S.z).goal(rx, end + 0.15f);
        b.put(K.Track1, rx, gap0 - 0.5f, 90f).put(K.Track1, rx, gap1 + 0.5f, 90f);
        b.row(new(rx, gap0 - 1.1f), new(rx, gap0 - 0.05f));
        b.row(new(rx, gap1), new(rx, end));
        Barrier(b, 1.5f, rx, 0.3f);
        b.line(b.S, ((b.S.x + rx + s * 0.6f) / 2f + s * 0.15f, -1.9f), (rx + s * 0.6f, -1.0f), (rx + s * 0.6f, -0.6f), (rx + s * 0.35f, gap0 - 0.1f), (rx + s * 0.08f, gap0 + 0.2f), (rx, gap0 + 0.45f), (rx, gap1 - 0.1f));
    }

    /// <summary>Through the arch to the gate: the train takes the chain to the flag.</summary>
    public static void ArchGateTrain(StageBuilder b, int v)
    {
        float s = side(v), ax = s * (0.6f + 0.3f * (v / 2 % 2)), tz = 1.8f + 0.3f * (v % 2), gx = ax - s * 0.5f, gz = tz - 1.0f;
        K arch = b.env == Env.Desert ? K.DesertArch : K.Arch1;
        float width = arch == K.DesertArch ? 0.48f : 0.4f;
        b.start(b.S.x, b.S.z);
        Barrier(b, -0.8f, ax, width);
        b.put(arch, ax, -0.8f);
        GateAndTrain(b, gx, gz, tz, 1.2f + 0.15f * (v % 3));
        b.line(b.S, (ax * 0.6f, -1.8f), (ax, -1.25f), (ax, -0.8f), (ax, -0.4f), (gx, gz - 0.6f), (gx, gz - 0.1f));
    }

    /// <summary>The slalom with a flag beside the way between its fences as well as the one beyond.</summary>
    public static void SlalomTwoFlags(StageBuilder b, int v)
    {
        Slalom(b, v);
        flagBeside(b, 0.5f, v / 2 % 2 == 0 ? 1f : -1f);
    }

    /// <summary>The maze with a flag in its first and its last corridor.</summary>
    public static void MazeFlags(StageBuilder b, int v)
    {
        Maze(b, v);
        flagBeside(b, 0.45f, -side(v));
    }
}
