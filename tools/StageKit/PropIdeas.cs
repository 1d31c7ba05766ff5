using System.Numerics;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>Stage ideas whose solution needs a moving prop to do its work: the bobbing post, the paddle wheel, the sliding block.</summary>
public static class PropIdeas
{
    /// <summary>Door positions (x) for the variants, so the three stages of an idea differ.</summary>
    private static readonly float[] DoorX = [-0.45f, 0.4f, -0.1f];

    /// <summary>
    /// The bobbing post stands in the only door with a row just beyond it: a line run into the post is cut there, and
    /// the chain waits at the post until it sinks, then falls over it on to the row that leads to the flag.
    /// </summary>
    public static void PopDoor(StageBuilder b, int v)
    {
        float px = DoorX[v % 3], pz = 0.2f + 0.3f * (v % 2), s = px < 0f ? 1f : -1f;
        var g = (px + s * 0.75f, pz + 1.45f);
        b.start(b.S.x, b.S.z);
        Ideas.Barrier(b, pz, px, 0.2f);
        b.put(K.PoppingObs, px, pz);
        // The row's first domino stands 0.01 beyond the post, within reach of a domino falling over the sunk post.
        var turn = (px + s * 0.15f, pz + 0.75f);
        b.curvedRow((px, pz + 0.056f), (px, pz + 0.3f), turn, Ideas.before(g, turn, 0.12f));
        b.goal(g.Item1, g.Item2);
        b.line(b.S, (b.S.x + (px - b.S.x) * 0.5f, -1.4f), (px, pz - 0.75f), (px, pz - 0.3f), (px, pz + 0.03f));
    }

    /// <summary>
    /// The paddle wheel fills the only door, its axle across the way, a row beyond it: the line must run up to the
    /// wheel, so the last domino turns it and the paddle swinging forward knocks the row on to the flag.
    /// </summary>
    public static void WheelPass(StageBuilder b, int v)
    {
        float wx = DoorX[(v + 1) % 3], wz = 0.3f + 0.3f * (v % 2), s = wx < 0f ? 1f : -1f;
        var g = (wx + s * 0.7f, wz + 1.5f);
        b.start(b.S.x, b.S.z);
        Ideas.Barrier(b, wz, wx, 0.26f);
        b.put(K.Rot0, wx, wz, 90f);
        var turn = (wx + s * 0.15f, wz + 0.85f);
        b.curvedRow((wx, wz + 0.2f), (wx, wz + 0.45f), turn, Ideas.before(g, turn, 0.12f));
        b.goal(g.Item1, g.Item2);
        b.line(b.S, (b.S.x + (wx - b.S.x) * 0.5f, -1.4f), (wx, wz - 0.65f), (wx, wz - 0.22f));
    }

    /// <summary>
    /// The sliding block runs along a lane; at the far end of its run stands the crossing gate, walled in so no line
    /// reaches it. The chain's last domino falls into the lane, the block sweeps it on against the gate, and the
    /// train the gate lets go knocks the row on the rails to the flag.
    /// </summary>
    public static void SlideGate(StageBuilder b, int v)
    {
        float hx = 0.1f + 0.25f * (v % 3), lz = -0.4f + 0.3f * (v % 2), tz = lz + 0.8f;
        float away = hx - HorizontalMove;
        b.start(b.S.x, b.S.z);
        b.put(K.HorizontalMoveObs, hx, lz);
        // The gate stands just past the block's far end: the block cannot reach it, a domino swept ahead of it does.
        Ideas.GateAndTrain(b, away - 0.2f, lz, tz, 1.3f + 0.1f * (v % 2));
        // The wall in front of the gate's nook runs from the left edge to the block's far end; another behind the
        // lane keeps every line off the rails.
        float open = away - 0.1f;
        Ideas.Barrier(b, lz - 0.22f, ((open + 2.3f) / 2f, 2.3f - open));
        Ideas.Barrier(b, lz + 0.3f, (0f, 0f));
        b.line(b.S, (b.S.x + (away - b.S.x) * 0.5f, -1.6f), (away, lz - 0.6f), (away, lz - 0.12f));
    }

    private const float HorizontalMove = 0.6f;
}
