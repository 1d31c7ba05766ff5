/*
 * Checks the shipped stages by starting the running executable again as several workers and
 * gathering what they print. Run is the parent unless it gets the worker flag: it starts the
 * processes, reads their output and builds the report and exit code. Worker calls Verify for its
 * share of the stages, and Verify calls Play for each attempt. Parent and workers exchange only
 * stage numbers and the tab-separated line of StageResult, so both must load the stage folder in
 * the same order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// `verify-stages [FIRST-LAST]`: plays every shipped stage headless through the real game scene, fingers drawn through
/// the real camera, and prints one line per stage and then
/// "verify stages=N solved=S failable=F robust_min=R naive_cleared=C kinds=K". Per stage: whether the recorded
/// solution clears it, whether a short useless line fails it, the share of 20 replays of the solution with every
/// point moved up to 6 screen pixels (fixed seed) that still clear, and from stage 10 on whether the straight line
/// from the start through each flag clears it. Stages are shared out over worker processes (each play has a runtime
/// of its own, so the outcome does not depend on the split).
/// </summary>
public sealed class VerifyStagesCommand : ICommandBenchmark
{
    /// <summary>
    /// Also the first argument given to the worker processes. Run expects --worker at args[0], so
    /// the name has to be taken off before Run is called.
    /// </summary>
    public string Name => "verify-stages";

    public const int REPLAYS = 20;
    public const int NAIVE_FROM = 10;
    private const int SEED = 16061;

    public int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--worker")
            return Worker(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null);
        // A range such as 5-9 starts with a digit, which --worker does not. The dash test comes
        // first, so a[0] is not read on an empty argument.
        string? only = args.FirstOrDefault(a => a.Contains('-') && char.IsDigit(a[0]));
        var clock = Stopwatch.StartNew();
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        // Leaves one processor for the rest of the machine: 8 processors give 7 workers, and a
        // single one still gives 1.
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 12);
        var results = new Dictionary<int, StageResult>();
        var procs = new List<Process>();
        for (int k = 0; k < workers; k++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { Name, "--worker", k.ToString(CultureInfo.InvariantCulture), workers.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            if (only != null) psi.ArgumentList.Add(only);
            procs.Add(Process.Start(psi)!);
        }
        // Each worker's output is drained while it runs, since a full pipe would block the worker
        // and WaitForExit would then not return. Each task fills a list of its own, and the lists
        // are merged after all tasks end, so no lock is needed.
        var readers = procs.Select(p => Task.Run(() =>
        {
            var mine = new List<StageResult>();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
                if (StageResult.TryParse(line, out StageResult r)) mine.Add(r);
            p.WaitForExit();
            return mine;
        })).ToArray();
        Task.WaitAll(readers);
        foreach (StageResult r in readers.SelectMany(t => t.Result)) results[r.index] = r;

        var kinds = new HashSet<OBJ_TYPE>();
        // Every known prop starts at 0, so one that no solution sets off still shows up in the
        // report.
        var reactedIn = PropReactions.Names.ToDictionary(p => p, _ => 0);
        int solved = 0, failable = 0, naive = 0, n = 0;
        float robustMin = 1f;
        foreach ((int i, StageResult r) in results.OrderBy(kv => kv.Key))
        {
            // Counts results received, not stages loaded. A worker that dies early leaves n below
            // stages.Length, which fails the check at the end.
            n++;
            var record = new StageSaver();
            JsonSaver.fromJsonOverwrite(stages[i].text, record);
            kinds.UnionWith(StageCheck.kindsOf(record));
            if (r.solved) solved++;
            if (r.failable) failable++;
            if (r.naiveCleared) naive++;
            robustMin = Math.Min(robustMin, r.robust);
            foreach (string p in r.reacted.Split(',', StringSplitOptions.RemoveEmptyEntries)) reactedIn[p]++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{stages[i].name} env={record.environment} drags={Math.Max(1, record.dragCount)} solved={(r.solved ? 1 : 0)} failable={(r.failable ? 1 : 0)} robust={r.robust:0.00} naive={(i < NAIVE_FROM ? "-" : r.naiveCleared ? "cleared" : "failed")} kinds={StageCheck.kindsOf(record).Count} reacted={(r.reacted.Length > 0 ? r.reacted : "-")} {r.note}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verify stages={n} solved={solved} failable={failable} robust_min={robustMin:0.00} naive_cleared={naive} kinds={kinds.Count}"));
        // Stages whose solution sets each prop off, on the error stream so the summary stays the last line printed.
        Console.Error.WriteLine("props set off by the solution, in stages: " + string.Join(" ", reactedIn.Select(kv => $"{kv.Key}={kv.Value}")));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify-stages took {clock.Elapsed.TotalSeconds:0.0} s with {workers} workers"));
        // With 20 replays, 0.8 means at least 16 must clear on the weakest stage. The naive count
        // is reported but does not affect the outcome.
        bool good = n == stages.Length && solved == n && failable == n && robustMin >= 0.8f;
        // A run over a chosen range returns 0 whatever it found, because the check compares
        // against the full number of stages.
        return only != null || good ? 0 : 1;
    }

    private static int Worker(int k, int workers, string? only)
    {
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        (int first, int last) = (0, stages.Length - 1);
        if (only != null)
        {
            // Both ends are zero-based stage numbers and included. The upper end is cut to the
            // last stage: with 40 stages, 3-99 runs 3 to 39.
            string[] parts = only.Split('-');
            first = int.Parse(parts[0], CultureInfo.InvariantCulture);
            last = Math.Min(last, int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        for (int i = first; i <= last; i++)
        {
            // Deals stages out in turn: of 3 workers, number 1 takes stages 1, 4, 7 and so on.
            // Every stage in the range falls to exactly one worker.
            if (i % workers != k) continue;
            StageResult r = Verify(stages, i);
            Console.WriteLine(r.ToLine());
            Console.Out.Flush();
        }
        return 0;
    }

    public static StageResult Verify(StageText[] stages, int number)
    {
        using var log = new CaptureLogSink();
        string file = stages[number].name;
        StageSolution? solution = StageSolutions.load(file);
        // Without a recorded solution the stage counts as unsolved and not failable with a
        // robustness of 0, so a full run returns 1.
        if (solution == null) return new StageResult(number, false, false, 0f, false, "no-solution");
        List<Vector2[]> lines = solution.paths.ToList();

        IReadOnlyCollection<string> reacted = [];
        // The callback takes the collection before play starts, and it is read only when the
        // result is built. The later plays pass no callback, so it belongs to the solution run
        // alone.
        PlayOutcome solvedRun = Play(stages, number, _ => lines, s => reacted = PropReactions.watch(s).reacted);
        bool solved = solvedRun.state == GameManager.GAMESTATE.CLEARED;
        PlayOutcome failRun = Play(stages, number, s => StageCheck.uselessLines(StageCheck.startOf(s.record) ?? Vector2.Zero, s.record.dragCount));
        bool failable = failRun.state == GameManager.GAMESTATE.FAILED;
        // Seeded per stage, so the replays do not depend on which worker runs the stage or what
        // ran before it. One generator serves all the replays, so each continues the sequence
        // instead of repeating the same offsets.
        var random = new Random(SEED + number);
        int hits = 0;
        for (int j = 0; j < REPLAYS; j++)
            if (Play(stages, number, s => StageCheck.jittered(lines, s.scene.camera, random)).state == GameManager.GAMESTATE.CLEARED) hits++;
        bool naive = number >= NAIVE_FROM && Play(stages, number,
            s => StageCheck.naiveLines(StageCheck.startOf(s.record) ?? Vector2.Zero, StageCheck.goalsOf(s.record), s.record.dragCount)).state == GameManager.GAMESTATE.CLEARED;
        // The sink has been open since the top of the method, so an error logged in any of the
        // plays, not just the solution run, makes the stage count as unsolved.
        int errors = log.Messages(LogLevel.Error).Count();
        // Only the first line of the message is kept, because a line break would split the record
        // the parent reads.
        string note = (solved ? "" : $"solution:{solvedRun.state}/goals-left={EndObj.endObjCount}") + (errors > 0 ? $" errors={errors}: {log.Messages(LogLevel.Error).First().Split('\n')[0]}" : "");
        return new StageResult(number, solved && errors == 0, failable, hits / (float)REPLAYS, naive, note.Trim(), string.Join(",", PropReactions.Names.Where(reacted.Contains)));
    }

    /// <summary>
    /// The lines come from a function because they may need the session's record or camera, which
    /// exist only once the session is built. The watcher is attached before play so that it is in
    /// place from the first frame.
    /// </summary>
    private static PlayOutcome Play(StageText[] stages, int number, Func<StagePlaySession, IEnumerable<Vector2[]>> lines,
        Action<StagePlaySession>? watch = null)
    {
        using var session = new StagePlaySession(stages, number);
        watch?.Invoke(session);
        // Turned into a list once, so the lines played and the lines described below are the same
        // even if the sequence is lazy and draws random numbers.
        List<Vector2[]> drawn = lines(session).ToList();
        PlayOutcome o = session.play(drawn);
        if (Environment.GetEnvironmentVariable("VERIFY_DETAIL") == "1")
        {
            var placed = session.scene.loader.stagePlacement.draggedDominos;
            // Up.Y is the cosine of the tilt, so below 0.7 means leaning more than about 45
            // degrees.
            int dominoes = placed.Values.Sum(l => l.Count), toppled = placed.Values.Sum(l => l.Count(d => d.Transform.Up.Y < 0.7f));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  stage {number}: {o.state} after {o.frames} frames, lines {drawn.Count} ({string.Join("/", drawn.Select(l => l.Length))} points), dominoes {dominoes} ({string.Join("/", placed.OrderByDescending(kv => kv.Key).Select(kv => kv.Value.Count))}), toppled {toppled}, goals left {EndObj.endObjCount}{string.Concat(session.scene.loader.GetComponentsInChildren<RollingBall>().Select(b => $", ball at {b.Transform.Position.X:0.00},{b.Transform.Position.Z:0.00} kinematic={b.GetComponent<Rigidbody>()?.IsKinematic}"))}{string.Concat(placed.Values.Where(l => l.Count > 0).Select(l => $", last domino at {l[^1].Transform.Position.X:0.00},{l[^1].Transform.Position.Y:0.00},{l[^1].Transform.Position.Z:0.00}"))}{string.Concat(placed.Values.SelectMany(l => l).Where(d => d.Transform.Up.Y >= 0.7f).Take(1).Select(d => $", first standing at {d.Transform.Position.X:0.00},{d.Transform.Position.Z:0.00}"))}"));
        }
        return o;
    }

    /// <param name="reacted">The props the solution's chain set off, comma-separated (see <see cref="PropReactions"/>).</param>
    public readonly record struct StageResult(int index, bool solved, bool failable, float robust, bool naiveCleared, string note, string reacted = "")
    {
        public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"R\t{index}\t{(solved ? 1 : 0)}\t{(failable ? 1 : 0)}\t{robust:0.000}\t{(naiveCleared ? 1 : 0)}\t{note}\t{reacted}");

        /// <summary>
        /// Returns false for lines without the R tag or with fewer than 7 fields, so other text on
        /// a worker's output is skipped. A tagged line with a malformed number throws. The field
        /// order must match ToLine.
        /// </summary>
        public static bool TryParse(string line, out StageResult r)
        {
            r = default;
            string[] f = line.Split('\t');
            if (f.Length < 7 || f[0] != "R") return false;
            r = new StageResult(int.Parse(f[1], CultureInfo.InvariantCulture), f[2] == "1", f[3] == "1",
                float.Parse(f[4], CultureInfo.InvariantCulture), f[5] == "1", f[6], f.Length > 7 ? f[7] : "");
            return true;
        }
    }
}
