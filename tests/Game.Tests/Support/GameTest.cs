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
        Runtime = StartRuntime(Input);
    }

    // Each new runtime puts the game's statics back to a first launch; the test's own user id goes in after that.
    private EngineRuntime StartRuntime(ScriptedInput input)
    {
        EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, Input = input, RandomSeed = 1234 });
        // Asking the publisher's library for the id would start it (and its daily report) in every test.
        EventsManager.customUserId = static () => "test-user";
        AdsManager.customUserID = static () => "test-user";
        return rt;
    }

    protected string DataFolder { get; }
    protected CaptureLogSink Log { get; }
    protected ScriptedInput Input { get; }
    protected EngineRuntime Runtime { get; set; }

    /// <summary>Starts a new runtime on the same data folder, as a restart of the game would.</summary>
    protected EngineRuntime Restart(ScriptedInput? input = null)
    {
        Runtime.Dispose();
        Runtime = StartRuntime(input ?? Input);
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
