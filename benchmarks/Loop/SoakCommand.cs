using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// `soak N`: N stage attempts headless through the real game as the app starts it (splash, game scene, shipped stages
/// and templates). Each attempt draws random lines from the start pad, or now and then the stage's recorded solution,
/// runs to the outcome, and then goes on through the real buttons: next, replay or home after a clear, retry or home
/// after a fail (and "no" on the rating dialog when it asks). Prints one line:
/// "soak attempts=N cleared=C failed=F stuck=S errors=E exceptions=X managed_kb_start=A managed_kb_end=B pooled_max=P seconds=W".
/// stuck counts attempts that reached neither outcome within 60 simulated seconds (or whose button led nowhere);
/// errors counts error-level log lines; the managed sizes are after a full collection, the first after 50 attempts
/// (or all of them, if fewer); pooled_max is the most stage objects the pools held at once. Exits 0 when stuck,
/// errors and exceptions are 0 and the managed size grew by at most 2 MB, else 1.
/// </summary>
public sealed class SoakCommand : ICommandBenchmark
{
    public string Name => "soak";

    private const float OutcomeSeconds = 60f;
    private const float ButtonSeconds = 15f;
    private const int SettleAttempts = 50;
    private const long AllowedGrowthKb = 2 * 1024;
    private const float SolutionShare = 0.35f;
    private const int MaxStrokes = 20;

    private EngineRuntime _rt = null!;
    private ScriptedInput _input = null!;
    private Random _random = null!;
    private int _exceptions;

    public int Run(string[] args)
    {
        int attempts = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 500;
        string data = Path.Combine(Path.GetTempPath(), "tumbletrail-soak-" + Environment.ProcessId);
        _input = new ScriptedInput();
        _random = new Random(20261225);
        using var log = new LevelCounter();
        var clock = Stopwatch.StartNew();
        int cleared = 0, failed = 0, stuck = 0;
        long startKb = 0, endKb;
        int pooledMax = 0;
        try
        {
            _rt = EngineRuntime.Create(new EngineOptions { DataFolder = data, Input = _input, RandomSeed = 7 });
            StartGame();
            for (int a = 1; a <= attempts; a++)
            {
                switch (Attempt())
                {
                    case GAMESTATE.CLEARED: cleared++; break;
                    case GAMESTATE.FAILED: failed++; break;
                    default: stuck++; break;
                }
                pooledMax = Math.Max(pooledMax, Pooled());
                if (a == Math.Min(SettleAttempts, attempts)) startKb = ManagedKb();
            }
            endKb = ManagedKb();
        }
        finally
        {
            _rt?.Dispose();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        int exceptions = _exceptions + log.ExceptionReports;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak attempts={attempts} cleared={cleared} failed={failed} stuck={stuck} errors={log.Errors} exceptions={exceptions} managed_kb_start={startKb} managed_kb_end={endKb} pooled_max={pooledMax} seconds={clock.Elapsed.TotalSeconds:0.0}"));
        foreach (string e in log.FirstErrors) Console.Error.WriteLine("error: " + e);
        return stuck == 0 && log.Errors == 0 && exceptions == 0 && endKb - startKb <= AllowedGrowthKb ? 0 : 1;
    }

    private void StartGame()
    {
        // The shipped settings with no address to reach: a soak stays on this machine.
        GameSettings settings = GameSettings.load(Path.Combine(Application.ContentPath, GameSettings.FILE_NAME));
        settings.access = new AccessSettings();
        settings.remoteConfig = "";
        GameSettings.current = settings;
        GameBootstrap.Register();
        StartupScene.register(GameScene.NAME);
        SceneManager.LoadScene(StartupScene.SCENE_NAME);
        if (!RunUntil(() => SceneManager.ActiveScene.Name == GameScene.NAME && AtTitle(), 20f))
            throw new InvalidOperationException("the game never reached its title");
        RunFrames(60); // the splash fades out over the title
    }

    private static bool AtTitle() => GameManager.instance?.gameState.Value == GAMESTATE.TITLE && !TransitionFade.fadingNow;

    private static GAMESTATE State => GameManager.instance?.gameState.Value ?? GAMESTATE.LOADING;

    /// <summary>One attempt from the title to the title of the next one; the outcome, or the state it stuck in.</summary>
    private GAMESTATE Attempt()
    {
        GameSceneParts scene = GameScene.current!;
        var player = new ScriptedPlayer(_rt, _input, scene);
        StageLoader loader = StageLoader.instance!;
        GAMESTATE outcome;
        try
        {
            // A stroke too short, or off the pad, spends no line: a player draws again until the lines are spent.
            int strokes = 0;
            foreach (IReadOnlyList<Vector2> line in Lines(loader))
            {
                player.queueLine(line);
                player.runInput();
                strokes++;
            }
            while (DragPointsRecorder.CURRENT_DRAG_COUNT > 0 && State is GAMESTATE.TITLE or GAMESTATE.PLAY && strokes++ < MaxStrokes)
            {
                player.queueLine(RandomStroke(PadOf(loader)));
                player.runInput();
            }
            outcome = player.runUntilOutcome(OutcomeSeconds).state;
        }
        catch (Exception e)
        {
            _exceptions++;
            Console.Error.WriteLine("exception: " + e);
            outcome = State;
        }
        bool ended = outcome is GAMESTATE.CLEARED or GAMESTATE.FAILED;
        if (!ended)
        {
            // Stuck: back to the title as the in-game retry would, and count it.
            Console.Error.WriteLine($"stuck: stage {loader.stageNumber} in {outcome} after the lines");
            ClearedResetButton.backToTitle(null, scene.controller);
            RunUntil(AtTitle, ButtonSeconds);
            return outcome;
        }
        return GoOn(outcome) ? outcome : GAMESTATE.RETRY;
    }

    /// <summary>The lines of one attempt: the recorded solution now and then, else random strokes from the start pad.</summary>
    private IEnumerable<IReadOnlyList<Vector2>> Lines(StageLoader loader)
    {
        int lines = Math.Max(1, DragPointsRecorder.MAX_DRAG_COUNT);
        string? file = StageAssetManagement.instance!.stageFileName(loader.stageNumber);
        if (file != null && _random.NextSingle() < SolutionShare && StageSolutions.load(file) is { } solution)
            return solution.paths;
        var result = new List<IReadOnlyList<Vector2>>();
        for (int i = 0; i < lines; i++) result.Add(RandomStroke(PadOf(loader)));
        return result;
    }

    private static Vector2 PadOf(StageLoader loader)
    {
        Vector3 pad = loader.GetComponentInChildren<StartObj>()?.Transform.Position ?? new Vector3(0f, 0f, PlayArea.MIN_Z + 0.5f);
        return new Vector2(pad.X, pad.Z);
    }

    private Vector2[] RandomStroke(Vector2 from)
    {
        int segments = 1 + _random.Next(3);
        var points = new List<Vector2> { from + new Vector2(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 0.3f };
        float heading = _random.NextSingle() * MathF.Tau;
        for (int s = 0; s < segments; s++)
        {
            heading += (_random.NextSingle() - 0.5f) * 2f;
            float length = 0.5f + _random.NextSingle() * 2f;
            Vector2 next = points[^1] + new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * length;
            points.Add(new Vector2(Math.Clamp(next.X, PlayArea.MIN_X, PlayArea.MAX_X), Math.Clamp(next.Y, PlayArea.MIN_Z, PlayArea.MAX_Z)));
        }
        return [.. points];
    }

    /// <summary>Presses a button of the outcome's screen and waits for the title; false when it never came.</summary>
    private bool GoOn(GAMESTATE outcome)
    {
        RunFrames(90); // the screen's panels settle
        AnswerRatingDialog();
        float roll = _random.NextSingle();
        Component? button = outcome == GAMESTATE.CLEARED
            ? roll < 0.6f ? Find<ToNextStageButton>() : roll < 0.8f ? Find<ClearedResetButton, ClearedCanvas>() : Find<ClearedToHome, ClearedCanvas>()
            : roll < 0.7f ? Find<ClearedResetButton, FailedCanvas>() : Find<ClearedToHome, FailedCanvas>();
        if (button == null)
        {
            Console.Error.WriteLine($"stuck: no button to press after {outcome}");
            return false;
        }
        Click(button);
        if (RunUntil(AtTitle, ButtonSeconds)) return true;
        Console.Error.WriteLine($"stuck: '{button.Name}' after {outcome} led to {State}");
        return false;
    }

    private void AnswerRatingDialog()
    {
        RateUsCanvas? rate = GameObject.FindObjectOfType<RateUsCanvas>();
        if (rate == null || !rate.GameObject.ActiveInHierarchy) return;
        Button? no = rate.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name.Contains("No", StringComparison.Ordinal));
        if (no == null) return;
        Click(no);
        RunFrames(30);
    }

    private static T? Find<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);

    private static T? Find<T, TScreen>() where T : Component where TScreen : Component =>
        GameObject.FindObjectsOfType<T>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.GetComponentInParent<TScreen>() != null);

    private void Click(Component target)
    {
        _input.Click(RectTransform.Of(target.GameObject).ScreenRect.Center);
        RunFrames(_input.PendingFrames + 1);
    }

    private void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Tick();
    }

    private bool RunUntil(Func<bool> done, float seconds)
    {
        for (int f = 0; f < seconds / ScriptedPlayer.FRAME; f++)
        {
            if (done()) return true;
            Tick();
        }
        return done();
    }

    private void Tick()
    {
        try { _rt.Tick(ScriptedPlayer.FRAME); }
        catch (Exception e)
        {
            _exceptions++;
            Console.Error.WriteLine("exception: " + e);
        }
    }

    private static int Pooled()
    {
        StageAssetManagement? assets = StageAssetManagement.instance;
        if (assets == null) return 0;
        int total = 0;
        foreach (OBJ_TYPE kind in Enum.GetValues<OBJ_TYPE>()) total += assets.pooledCount(kind);
        return total;
    }

    private static long ManagedKb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / 1024;
    }

    /// <summary>Counts log lines by level without keeping them (a soak logs a lot); keeps the first few errors to show.</summary>
    private sealed class LevelCounter : ILogSink, IDisposable
    {
        public int Errors;
        public int ExceptionReports;
        public readonly List<string> FirstErrors = [];

        public LevelCounter() => Tumbletrail.Engine.Debug.AddSink(this);

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            Errors++;
            // What the engine logs for an exception it caught: the exception's text with its stack.
            if (message.Contains("Exception", StringComparison.Ordinal) && message.Contains("\n   at ", StringComparison.Ordinal)) ExceptionReports++;
            if (FirstErrors.Count < 5) FirstErrors.Add(message);
        }

        public void Dispose() => Tumbletrail.Engine.Debug.RemoveSink(this);
    }
}
