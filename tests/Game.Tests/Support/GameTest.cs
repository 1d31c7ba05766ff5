using Tumbletrail.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Base of game tests: a fresh runtime per test with its own temporary data folder and a log capture.
/// The engine keeps process-wide state, so test parallelism is off for this assembly.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Log = new CaptureLogSink();
        Input = new ScriptedInput();
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, Input = Input, RandomSeed = 1234 });
        // Services keep process-wide state between runs of the game.
        AnalyticsSdk.reset();
        EventsManager.resetStatics();
        // Asking the publisher's library for the id would start it (and its daily report) in every test.
        EventsManager.customUserId = static () => "test-user";
        AdsManager.customUserID = static () => "test-user";
        RemoteConfigService.resetStatics();
        // The screens' texts as the spec gives them: a machine with a Chinese locale, unless a test says otherwise.
        Language.systemLanguage = static () => Language.CHINESE;
    }

    protected string DataFolder { get; }
    protected CaptureLogSink Log { get; }
    protected ScriptedInput Input { get; }
    protected EngineRuntime Runtime { get; set; }

    /// <summary>Starts a new runtime on the same data folder, as a restart of the game would.</summary>
    protected EngineRuntime Restart(ScriptedInput? input = null)
    {
        Runtime.Dispose();
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, Input = input ?? Input, RandomSeed = 1234 });
        return Runtime;
    }

    protected void Frames(int n, float dt = 1f / 60f) => Runtime.Run(n, dt);

    /// <summary>
    /// Runs frames, with a little real time between them, until <paramref name="done"/> or <paramref name="realSeconds"/>
    /// of wall-clock time: web answers and worker threads take real time, not game time.
    /// </summary>
    protected bool RunUntilReal(Func<bool> done, double realSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            Frames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
