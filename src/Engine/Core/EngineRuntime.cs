
namespace Tumbletrail.Engine;

/// <summary>
/// One running engine: scenes, behaviours, routines and the frame loop. A new runtime starts from a clean slate
/// (tests create one each). Everything runs on the thread that calls <see cref="Tick"/>.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    public const int MaxFixedStepsPerFrame = 12;

    private static EngineRuntime? _current;

    private readonly List<(int Order, Action Action)>[] _hooks;
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<(EngineObject Obj, float At)> _destroyQueue = [];
    private readonly List<Component> _deferredAwake = [];
    private double _fixedAccumulator;
    private int _buildDepth;
    // Set while the outermost build wakes its components; a build opened by an Awake then (a template instantiated
    // there) wakes only what it added, and leaves the list to the outer pass.
    private bool _waking;
    private readonly Stack<int> _nestedWakeStarts = new();
    private readonly List<IDisposable> _ownedSinks = [];
    private readonly List<IRuntimeLocal> _locals = [];

    internal readonly BehaviourRegistry Behaviours = new();
    internal readonly RoutineRunner Routines = new();
    internal readonly SceneState Scenes;

    private EngineRuntime(EngineOptions options)
    {
        Options = options;
        _hooks = new List<(int, Action)>[Enum.GetValues<EnginePhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = [];
        Scenes = new SceneState(this);
        InputSource = options.Input;
    }

    public static EngineRuntime? Current => _current;

    internal static EngineRuntime Require() =>
        _current ?? throw new InvalidOperationException("no engine runtime: call EngineRuntime.Create first");

    /// <summary>Creates the runtime and makes it current, replacing (and disposing) any previous one.</summary>
    public static EngineRuntime Create(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current?.Dispose();
        Application.Configure(options);
        // Before anything is built: a data folder that cannot be used stops the start with one clear line.
        Application.PrepareDataFolder();
        Time.Reset();
        Resources.ResetInstances();
        SceneManager.ResetEvents();
        var rt = new EngineRuntime(options);
        _current = rt;
        Screen.Set(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        Input.Reset();
        TouchInput.Reset();
        // Process-wide settings start from their defaults in every run.
        RenderSettings.Reset();
        Physics.ResetSettings();
        if (options.RandomSeed is { } seed) Rng.InitState(seed);
        if (options.LogToConsole) rt.AddOwnedSink(new ConsoleLogSink());
        if (options.LogToFile)
        {
            try { rt.AddOwnedSink(new FileLogSink(Path.Combine(Application.PersistentDataPath, options.Identity.LogFileName))); }
            catch (Exception e) { Debug.LogWarning($"cannot open the log file: {e.Message}"); }
        }
        try { Application.PrepareConfigFolder(); }
        catch (DataFolderException)
        {
            rt.Dispose();
            throw;
        }
        // What writes interrupted by a crash or a kill left behind: the files they were replacing are whole.
        int leftovers = SafeFile.RemoveLeftovers(Application.PersistentDataPath) + SafeFile.RemoveLeftovers(Application.ConfigPath);
        if (leftovers > 0) Debug.Log($"removed {leftovers} unfinished temporary file(s) left by an interrupted save");
        PlayerPrefs.Load();
        ProtectedPrefs.Load();
        rt.AddHook(EnginePhase.EndOfFrame, 1000, PlayerPrefs.FlushIfDirty);
        rt.AddHook(EnginePhase.EndOfFrame, 1001, ProtectedPrefs.FlushIfDirty);
        Action<EngineRuntime>? created = Created;
        if (created != null)
        {
            foreach (Action<EngineRuntime> handler in created.GetInvocationList().Cast<Action<EngineRuntime>>())
            {
                try { handler(rt); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        return rt;
    }

    /// <summary>
    /// Raised by <see cref="Create"/> once a new runtime is current and its preferences are loaded, before anything
    /// runs in it: where a program puts its own process-wide state back to a first launch.
    /// </summary>
    public static event Action<EngineRuntime>? Created;

    /// <summary>Clears <paramref name="local"/> when this runtime is disposed.</summary>
    internal void Track(IRuntimeLocal local)
    {
        if (!IsDisposed && !_locals.Contains(local)) _locals.Add(local);
    }

    private void AddOwnedSink(ILogSink sink)
    {
        Debug.AddSink(sink);
        if (sink is IDisposable d) _ownedSinks.Add(d);
        _ownedSinks.Add(new SinkRemoval(sink));
    }

    private sealed class SinkRemoval(ILogSink sink) : IDisposable
    {
        public void Dispose() => Debug.RemoveSink(sink);
    }

    public EngineOptions Options { get; }
    public IInputSource? InputSource { get; set; }
    public bool InFrame { get; private set; }
    public bool IsDisposed { get; private set; }

    // ---- services and hooks ----

    /// <summary>A per-runtime singleton of an engine system, created on first use.</summary>
    public T GetService<T>(Func<EngineRuntime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? s)) return (T)s;
        T made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>Registers a callback for a phase; lower orders run first.</summary>
    public IDisposable AddHook(EnginePhase phase, int order, Action action)
    {
        List<(int Order, Action Action)> list = _hooks[(int)phase];
        int at = list.FindIndex(h => h.Order > order);
        if (at < 0) list.Add((order, action));
        else list.Insert(at, (order, action));
        return new HookHandle(list, action);
    }

    private sealed class HookHandle(List<(int Order, Action Action)> list, Action action) : IDisposable
    {
        public void Dispose()
        {
            int i = list.FindIndex(h => h.Action == action);
            if (i >= 0) list.RemoveAt(i);
        }
    }

    private void RunHooks(EnginePhase phase)
    {
        List<(int Order, Action Action)> list = _hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- building ----

    internal bool Building => _buildDepth > 0;

    /// <summary>
    /// While a build scope is open, components are created without Awake/OnEnable; when the outermost scope closes,
    /// every component built in it wakes (all Awakes first, then OnEnables), so lookups inside Awake see the whole tree.
    /// </summary>
    public IDisposable BeginBuild()
    {
        if (_buildDepth == 0 && _waking) _nestedWakeStarts.Push(_deferredAwake.Count);
        _buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(EngineRuntime rt) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            rt.EndBuild();
        }
    }

    internal void DeferAwake(Component c) => _deferredAwake.Add(c);

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        if (_waking)
        {
            // Built from inside an Awake or OnEnable: wake what this build added now, as an Instantiate there expects.
            WakeFrom(_nestedWakeStarts.Count > 0 ? _nestedWakeStarts.Pop() : _deferredAwake.Count);
            return;
        }
        _waking = true;
        try { WakeFrom(0); }
        finally
        {
            _waking = false;
            _nestedWakeStarts.Clear();
            _deferredAwake.Clear();
        }
    }

    private void WakeFrom(int start)
    {
        // Awake may build more objects; those wake in the same pass.
        while (start < _deferredAwake.Count)
        {
            int end = _deferredAwake.Count;
            for (int i = start; i < end; i++)
            {
                Component c = _deferredAwake[i];
                if (!c.IsDestroyed && !c.Awoken && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
                {
                    try { c.CallAwake(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
            for (int i = start; i < end; i++)
            {
                Component c = _deferredAwake[i];
                if (c.Awoken && !c.IsDestroyed)
                {
                    try { c.RefreshEnabledState(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
            start = end;
        }
    }

    // ---- destroying ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        foreach ((EngineObject o, _) in _destroyQueue)
            if (ReferenceEquals(o, obj)) return;
        _destroyQueue.Add((obj, delay <= 0 ? float.NegativeInfinity : Time._time + delay));
    }

    private void RunDeferredDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            (EngineObject obj, float at) = _destroyQueue[i];
            if (at > Time._time) continue;
            _destroyQueue.RemoveAt(i--);
            try { EngineObject.DestroyImmediate(obj); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- the loop ----

    /// <summary>Fixed steps run by the last frame (for tests and diagnostics).</summary>
    public int LastFixedSteps { get; private set; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in the next frame, after input and before the fixed steps.
    /// Safe from any thread: answers of web requests and SDK stand-ins come back this way. Dropped once disposed.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IsDisposed) _posted.Enqueue(action);
    }

    private void RunPosted()
    {
        // Only what was queued before this frame began: an action that posts again runs next frame.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out Action? a); n--)
        {
            try { a(); }
            catch (Exception e) { Debug.LogError($"posted action failed: {e}"); }
        }
    }

    /// <summary>
    /// One frame: scene switches, input, fixed steps, Update, routines, tweens, LateUpdate, deferred destroys.
    /// Rendering is the backend's job after this returns.
    /// </summary>
    public void Tick(float frameSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (frameSeconds < 0 || float.IsNaN(frameSeconds)) frameSeconds = 0;
        InFrame = true;
        try
        {
            Time.FrameCount++;
            Time._unscaledDeltaTime = frameSeconds;
            Time._unscaledTime += frameSeconds;
            float dt = MathF.Min(frameSeconds, Time.MaximumDeltaTime) * Time._timeScale;
            Time._deltaTime = dt;
            Time._time += dt;

            Scenes.ProcessPending();

            Input.BeginFrame(InputSource);
            TouchInput.Process();
            RunHooks(EnginePhase.AfterInput);
            RunPosted();

            Behaviours.RunPendingStarts();
            RunFixedSteps(dt);

            Behaviours.RunPendingStarts();
            Behaviours.RunUpdate();
            Routines.Step();
            RunHooks(EnginePhase.AfterUpdate);
            Behaviours.RunLateUpdate();
            RunHooks(EnginePhase.AfterLateUpdate);
            RunDeferredDestroys();
            RunHooks(EnginePhase.EndOfFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFixedSteps(float dt)
    {
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        if (dt > 0)
        {
            _fixedAccumulator += dt;
            // A small tolerance so that 1/60 s frames give exactly two 1/120 s steps despite rounding.
            while (_fixedAccumulator >= fixedDt - 1e-6 && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= fixedDt;
                steps++;
                Time._fixedTime += fixedDt;
                Time._inFixedStep = true;
                try
                {
                    Behaviours.RunFixedUpdate();
                    RunHooks(EnginePhase.FixedStep);
                }
                finally
                {
                    Time._inFixedStep = false;
                }
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0; // drop the backlog instead of spiralling
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        }
        LastFixedSteps = steps;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="maxSeconds"/> of frames have passed; true if it held.</summary>
    public bool RunUntil(Func<bool> until, float maxSeconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            Tick(frameSeconds);
        }
        return until();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        try
        {
            PlayerPrefs.FlushIfDirty();
            ProtectedPrefs.FlushIfDirty();
        }
        catch (Exception e) { Debug.LogWarning($"saving preferences failed: {e.Message}"); }
        foreach (object s in _services.Values)
            if (s is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        _services.Clear();
        IsDisposed = true;
        foreach (IRuntimeLocal local in _locals) local.Release(this);
        _locals.Clear();
        foreach (IDisposable d in _ownedSinks)
        {
            // Nothing that runs at exit may throw: the process would end with an error after a good run.
            try { d.Dispose(); }
            catch (Exception) { }
        }
        _ownedSinks.Clear();
        if (_current == this) _current = null;
    }
}
