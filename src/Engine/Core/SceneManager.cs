namespace Tumbletrail.Engine;

/// <summary>Scenes are registered builders; loading one destroys the current scene's objects (not the persistent ones) and runs the builder.</summary>
public static class SceneManager
{
    private static readonly List<(string Name, Action Build)> Registered = [];

    public static event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene builder; the build index is the registration order. Re-registering a name replaces its builder.</summary>
    public static void Register(string name, Action build)
    {
        int i = Registered.FindIndex(r => r.Name == name);
        if (i >= 0) Registered[i] = (name, build);
        else Registered.Add((name, build));
    }

    public static bool IsRegistered(string name) => Registered.Exists(r => r.Name == name);
    public static int SceneCountInBuildSettings => Registered.Count;

    public static Scene ActiveScene => EngineRuntime.Require().Scenes.Active;

    /// <summary>Loads a scene. Inside a frame it happens at the start of the next frame; outside the loop it happens at once.</summary>
    public static void LoadScene(string name) => EngineRuntime.Require().Scenes.RequestLoad(Lookup(name), null);

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Registered.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        LoadScene(Registered[buildIndex].Name);
    }

    /// <summary>Loads in the background; the switch happens on the first frame after loading that <see cref="AsyncOperation.AllowSceneActivation"/> is true.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        EngineRuntime.Require().Scenes.RequestLoad(Lookup(name), op);
        return op;
    }

    private static int Lookup(string name)
    {
        int i = Registered.FindIndex(r => r.Name == name);
        if (i < 0) throw new ArgumentException($"scene '{name}' is not registered", nameof(name));
        return i;
    }

    internal static (string Name, Action Build) Get(int index) => Registered[index];
    internal static void RaiseLoaded(Scene s) => SceneLoaded?.Invoke(s);
    internal static void ResetEvents() => SceneLoaded = null;
}

internal sealed class SceneState
{
    private readonly EngineRuntime _rt;
    private readonly List<(int Index, AsyncOperation? Op)> _pending = [];

    public SceneState(EngineRuntime rt)
    {
        _rt = rt;
        Active = new Scene("Untitled", -1) { IsLoaded = true };
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public Scene? Building { get; private set; }
    public Scene SceneForNewObjects => Building ?? Active;

    public IEnumerable<GameObject> AllRoots()
    {
        // Copy: lookups may be called by code that creates objects.
        foreach (GameObject g in Active.Roots.ToArray()) yield return g;
        foreach (GameObject g in Persistent.Roots.ToArray()) yield return g;
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.RootScene == Persistent) return;
        root.RootScene.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    public void RequestLoad(int index, AsyncOperation? op)
    {
        if (op == null && !_rt.InFrame)
        {
            Load(index);
            return;
        }
        _pending.Add((index, op));
    }

    /// <summary>Called at the start of each frame: advances background loads and performs due switches.</summary>
    public void ProcessPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            (int index, AsyncOperation? op) = _pending[i];
            if (op != null)
            {
                op.FramesLoading++;
                op.Progress = MathF.Min(0.9f, op.FramesLoading * 0.3f);
                if (op.Progress < 0.9f || !op.AllowSceneActivation) continue;
            }
            _pending.RemoveAt(i);
            Load(index);
            op?.Complete();
            return; // one switch per frame
        }
    }

    private void Load(int index)
    {
        (string name, Action build) = SceneManager.Get(index);
        foreach (GameObject root in Active.Roots.ToArray())
            EngineObject.DestroyImmediate(root);
        Active.IsLoaded = false;
        var scene = new Scene(name, index);
        Active = scene;
        Time._levelLoadTime = Time._time;
        Building = scene;
        try
        {
            using (_rt.BeginBuild())
            {
                try { build(); }
                catch (Exception e) { Debug.LogError($"building scene '{name}' failed: {e}"); }
            }
        }
        finally
        {
            Building = null;
        }
        scene.IsLoaded = true;
        SceneManager.RaiseLoaded(scene);
    }
}
