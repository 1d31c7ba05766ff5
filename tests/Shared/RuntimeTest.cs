using Tumbletrail.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tumbletrail.Tests;

/// <summary>
/// Base of the engine and game tests: a fresh runtime per test with its own temporary data folder, scripted input and
/// a log capture. The engine keeps process-wide state, so test parallelism is off in every assembly that uses it.
/// </summary>
public abstract class RuntimeTest : IDisposable
{
    private readonly Action? _configureRun;

    /// <param name="configureRun">Runs after every runtime this test starts (the first and each restart).</param>
    protected RuntimeTest(Action? configureRun = null)
    {
        _configureRun = configureRun;
        DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Log = new CaptureLogSink();
        Input = new ScriptedInput();
        Runtime = StartRuntime(Input);
    }

    protected string DataFolder { get; }
    protected CaptureLogSink Log { get; }
    protected ScriptedInput Input { get; }
    protected EngineRuntime Runtime { get; set; }

    private EngineRuntime StartRuntime(ScriptedInput input)
    {
        EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, Input = input, RandomSeed = 1234 });
        _configureRun?.Invoke();
        return rt;
    }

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

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends the runtime, the log capture and the data folder; a test that sets up more undoes it first.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Runtime.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
    }
}
