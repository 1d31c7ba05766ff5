using System.Numerics;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>
/// The campaign in stage order. Each entry is one idea function with its variant; the environment turns every ten
/// stages (spring, fall, winter, desert). Stages 0 to 5 teach: the sixth, the first fence to go round, still shows the
/// tutorial finger tracing the way.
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

    // The ideas by a short name: the chapters below read as a plan of the campaign.
    private static readonly Dictionary<string, (string name, Idea idea)> Named = new()
    {
        ["RF"] = ("round the fence", Ideas.RoundTheFence),
        ["LL"] = ("through the gap, past the lamps", Ideas.LampLane),
        ["SL"] = ("the slalom: two fences, two gaps", Ideas.Slalom),
        ["JR"] = ("feed the row on the rails from its end", Ideas.JoinTheRow),
        ["BR"] = ("breather: a wide curve past the trees", Ideas.Breather),
        ["RB"] = ("the row carries the chain over the rails", Ideas.RowBridge),
        ["AD"] = ("the arch is the only door", Ideas.ArchDoor),
        ["TF"] = ("two flags, one behind each fence", Ideas.TwoFlagsFence),
        ["GT"] = ("open the gate and the train takes the chain on", Ideas.GateTrain),
        ["3F"] = ("three flags on one line", Ideas.ThreeFlags),
        ["FGT"] = ("round the fence to the gate, then the train", Ideas.FenceGateTrain),
        ["RBF"] = ("the row over the rails, then round the fence", Ideas.RowBridgeFence),
        ["PZ"] = ("past the campfires and snowmen through the zigzag", Ideas.PropZigzag),
        ["MZ"] = ("the maze: three walls", Ideas.Maze),
        ["GG"] = ("the straight door holds {0}: take the other", Ideas.GuardedGap),
        ["PD"] = ("knock the crate pile in the door down: its crates carry the chain through", Ideas.PileDoor),
        ["BOR"] = ("push the ball over the rails into the row", Ideas.BallOverRails),
        ["FFGT"] = ("round the fence past a flag to the gate, then the train to the second", ComboIdeas.FenceFlagGateTrain),
        ["PBA"] = ("through the arch, then knock down the crate pile in the next door", ComboIdeas.PileBehindArch),
        ["B3F"] = ("the ball over the rails into a row past a flag, then a second line past two more", ComboIdeas.BallThreeFlags),
        ["MT"] = ("through the maze to the gate, then the train", ComboIdeas.MazeTrain),
        ["TLM"] = ("two lines that meet: one from the pad, one back out of the flag's yard", ComboIdeas.TwoLinesMeet),
        ["JM"] = ("a broken row on the rails: join it mid-way", ComboIdeas.JoinMidway),
        ["AGT"] = ("through the arch to the gate, then the train", ComboIdeas.ArchGateTrain),
        ["S2F"] = ("the slalom with a flag between the fences", ComboIdeas.SlalomTwoFlags),
        ["MF"] = ("the maze with a flag in its first corridor", ComboIdeas.MazeFlags),
    };

    /// <summary>
    /// The chapters after the lessons, one environment turn of ten stages each: a chapter brings in one or two ideas,
    /// then asks for them in harder forms and beside the earlier ones, with one breather; later chapters join two or
    /// three ideas in a stage. Entries are a short name and its variant; the prop stages of the swap table take their
    /// places over whatever stands there.
    /// </summary>
    private static readonly (string idea, int variant)[][] Chapters =
    [
        // Spring: going round things.
        [("RF", 0), ("LL", 0), ("RF", 1), ("BR", 0), ("SL", 0)],
        // Fall: more flags, and the maze.
        [("3F", 0), ("MZ", 0), ("TF", 0), ("RF", 2), ("BR", 1), ("3F", 1), ("MZ", 1), ("SL", 1), ("TF", 1), ("MF", 0)],
        // Winter: rows and rails, and the arch.
        [("JR", 0), ("AD", 0), ("RB", 0), ("JR", 1), ("BR", 2), ("AD", 1), ("RB", 1), ("JM", 0), ("RBF", 0), ("PZ", 0)],
        // Desert: the gate and its train, the crate pile.
        [("GT", 0), ("PD", 0), ("GT", 1), ("GG", 0), ("BR", 3), ("FGT", 0), ("PD", 1), ("AGT", 0), ("PBA", 0), ("AD", 2)],
        // Spring: the ball, and the first stages of three ideas.
        [("BOR", 0), ("GG", 1), ("BOR", 1), ("PZ", 1), ("BR", 4), ("B3F", 1), ("FFGT", 0), ("LL", 3), ("MT", 0), ("TLM", 0)],
        // Fall: joining lines and rows.
        [("JM", 1), ("RF", 4), ("GG", 2), ("PBA", 1), ("BR", 5), ("S2F", 1), ("TLM", 11), ("GT", 2), ("B3F", 0), ("MT", 1)],
        // Winter: the old ideas, harder.
        [("SL", 2), ("FFGT", 1), ("RBF", 1), ("3F", 2), ("BR", 6), ("AGT", 1), ("AD", 3), ("MF", 1), ("PZ", 2), ("GG", 3)],
        // Desert: piles, balls and broken rows.
        [("PD", 2), ("FFGT", 2), ("BOR", 2), ("MZ", 2), ("BR", 7), ("JM", 2), ("S2F", 2), ("TLM", 5), ("MT", 2), ("B3F", 2)],
        // Spring: two and three ideas in a stage.
        [("RF", 3), ("SL", 4), ("PBA", 5), ("AGT", 2), ("BR", 8), ("AD", 4), ("RBF", 2), ("TF", 2), ("FFGT", 3), ("MF", 2)],
        // Fall.
        [("LL", 2), ("RB", 2), ("B3F", 3), ("PBA", 3), ("BR", 9), ("JM", 3), ("MT", 3), ("GG", 4), ("TLM", 3), ("3F", 3)],
        // Winter.
        [("AGT", 3), ("PZ", 3), ("3F", 4), ("FGT", 1), ("BR", 10), ("PD", 3), ("PBA", 4), ("RB", 3), ("MF", 3), ("B3F", 4)],
        // Desert: the finale.
        [("GG", 5), ("S2F", 3), ("TLM", 4), ("JM", 4), ("BR", 11), ("TF", 3), ("MT", 4), ("FFGT", 4), ("RB", 4), ("B3F", 5)],
    ];

    // After the tables it is built from: statics start in the order they are written.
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
        foreach ((string idea, int variant)[] chapter in Chapters)
            foreach ((string key, int v) in chapter)
            {
                (string name, Idea idea) = Named[key];
                // The guarded door names the guard its variant puts there.
                o.Add((string.Format(System.Globalization.CultureInfo.InvariantCulture, name, Ideas.GuardNames[v % Ideas.GuardNames.Length]), (b, _) => idea(b, v)));
            }
        if (o.Count != 120) throw new InvalidOperationException($"the chapters hold {o.Count} stages");
        // Ideas for the moving props take some places of the chapters' commoner ideas.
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
