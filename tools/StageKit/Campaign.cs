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

    private static readonly (int stage, string name, Idea idea, int variant)[] Swaps =
    [
        (39, "run into the windmill: its blades knock the row beyond the door", Ideas.WindmillSweep, 0),
        (73, "run into the windmill: its blades knock the row beyond the door", Ideas.WindmillSweep, 1),
        (107, "run into the windmill: its blades knock the row beyond the door", Ideas.WindmillSweep, 2),
        (47, "the sliding block sweeps the fallen domino into the crossing gate; the train takes the chain on", PropIdeas.SlideGate, 0),
        (81, "the sliding block sweeps the fallen domino into the crossing gate; the train takes the chain on", PropIdeas.SlideGate, 1),
        (115, "the sliding block sweeps the fallen domino into the crossing gate; the train takes the chain on", PropIdeas.SlideGate, 2),
        (51, "the bobbing post cuts the line: the chain crosses when it sinks", PropIdeas.PopDoor, 0),
        (85, "the bobbing post cuts the line: the chain crosses when it sinks", PropIdeas.PopDoor, 1),
        (118, "the bobbing post cuts the line: the chain crosses when it sinks", PropIdeas.PopDoor, 2),
        (57, "run into the paddle wheel: its paddle knocks the row beyond the door", PropIdeas.WheelPass, 0),
        (91, "run into the paddle wheel: its paddle knocks the row beyond the door", PropIdeas.WheelPass, 1),
        (102, "run into the paddle wheel: its paddle knocks the row beyond the door", PropIdeas.WheelPass, 2),
    ];

    private static readonly (string name, Idea build)[] Order = build();

    private static (string, Idea)[] build()
    {
        var o = new List<(string, Idea)>
        {
            // teaching (the tutorial finger shows on these)
            ("one straight line to the flag", Ideas.Straight),
            ("a curve round the flower bed", Ideas.Curve),
            ("two flags on one line", Ideas.TwoFlags),
            ("two lines: the second picks up where the first stops", Ideas.TwoLines),
            ("two lines round the corner (undo a wrong one)", Ideas.Undo),
        };
        // Each block of the rising curve: an idea and its variants; a breather now and then.
        (string, Idea)[] cycle =
        [
            ("round the fence", Ideas.RoundTheFence),
            ("through the gap, past the lamps", Ideas.LampLane),
            ("the slalom: two fences, two gaps", Ideas.Slalom),
            ("feed the row on the rails from its end", Ideas.JoinTheRow),
            ("breather: a wide curve past the trees", Ideas.Breather),
            ("the row carries the chain over the rails", Ideas.RowBridge),
            ("the arch is the only door", Ideas.ArchDoor),
            ("two flags, one behind each fence", Ideas.TwoFlagsFence),
            ("open the gate and the train takes the chain on", Ideas.GateTrain),
            ("three flags on one line", Ideas.ThreeFlags),
            ("round the fence to the gate, then the train", Ideas.FenceGateTrain),
            ("the row over the rails, then round the fence", Ideas.RowBridgeFence),
            ("past the campfires and snowmen through the zigzag", Ideas.PropZigzag),
            ("the maze: three walls", Ideas.Maze),
            ("the straight door is blocked (campfire, bobbing block, wheel or windmill): take the other", Ideas.GuardedGap),
            ("knock the crate pile in the door down: its crates carry the chain through", Ideas.PileDoor),
            ("push the ball over the rails into the row", Ideas.BallOverRails),
        ];
        int variant = 0;
        while (o.Count < 120)
        {
            foreach ((string name, Idea idea) in cycle)
            {
                if (o.Count >= 120) break;
                int v = variant;
                o.Add((name, (b, _) => idea(b, v)));
            }
            variant++;
        }
        // Ideas for the moving props take some later turns of the cycle's commoner ideas.
        foreach ((int n, string name, Idea idea, int v) in Swaps) o[n] = (name, (b, _) => idea(b, v));
        return o.ToArray();
    }

    /// <summary>After the lessons the start pad wanders along the near edge, so the first move differs from stage to stage.</summary>
    private const int FIRST_MOVED_START = 6;
    private static readonly float[] StartX = [0f, -0.45f, 0.35f, -0.2f, 0.5f, -0.55f, 0.2f];
    private static readonly float[] StartZ = [0f, -0.2f, 0.15f];

    public static List<StageRecord> all()
    {
        var list = new List<StageRecord>();
        for (int n = 0; n < Order.Length; n++)
        {
            var b = new StageBuilder(n, Order[n].name, envOf(n));
            if (n >= FIRST_MOVED_START) b.S = (StartX[n % StartX.Length], -2.5f + StartZ[n % StartZ.Length]);
            Order[n].build(b, n);
            Dioramas.dress(b, n);
            list.Add(b.record());
        }
        return list;
    }
}
