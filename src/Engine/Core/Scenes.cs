namespace Tumbletrail.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        go.RootScene = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
    internal List<GameObject> Roots => _roots;

    public override string ToString() => Name;
}

/// <summary>Progress of a background scene load whose activation can be held back.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0..0.9 while loading, 0.9 while activation is held back, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;

    internal int FramesLoading;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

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

/// <summary>A named builder of an object tree (the engine's prefab).</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null, null, true);

    public GameObject Instantiate(Transform? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Instantiate(parent, position, rotation, null, true);

    internal GameObject Instantiate(Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation,
        System.Numerics.Vector3? scale, bool active)
    {
        EngineRuntime rt = EngineRuntime.Require();
        GameObject go;
        using (rt.BeginBuild())
        {
            go = _build();
            go.Template = this;
            if (!active) go.SetActive(false);
            if (parent != null) go.Transform.SetParent(parent, false);
            if (scale is { } s) go.Transform.LocalScale = s;
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
        }
        return go;
    }

    public override string ToString() => Name;
}

/// <summary>Templates registered by name, for code that loads them by name.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByName = [];

    public static Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        ByName[name] = t;
        return t;
    }

    public static Template? Get(string name) => ByName.GetValueOrDefault(name);
}

/// <summary>Data assets: registered by name, created on first load, and kept for the rest of the run.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> Factories = [];
    private static readonly Dictionary<string, object> Loaded = [];
    private static readonly object Gate = new();

    public static void Register<T>(string name, Func<T> factory) where T : class
    {
        lock (Gate)
        {
            Factories[name] = factory;
            Loaded.Remove(name);
        }
    }

    public static T? Load<T>(string name) where T : class
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(name, out object? existing)) return existing as T;
            if (!Factories.TryGetValue(name, out Func<object>? factory))
            {
                Debug.LogError($"no data asset named '{name}'");
                return null;
            }
            object created = factory();
            Loaded[name] = created;
            (created as DataAsset)?.CallOnLoad();
            return created as T;
        }
    }

    public static bool IsLoaded(string name)
    {
        lock (Gate) return Loaded.ContainsKey(name);
    }

    /// <summary>Forget every loaded instance (a new run starts from the designed values).</summary>
    internal static void ResetInstances()
    {
        lock (Gate) Loaded.Clear();
    }
}

/// <summary>Base of data assets that want a hook when they are first loaded.</summary>
public abstract class DataAsset
{
    internal void CallOnLoad() => OnLoad();

    protected virtual void OnLoad() { }
}
