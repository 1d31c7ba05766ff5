/*
 * Pins down the order in which components wake, start, update and die, and how scenes and data
 * assets are loaded. In the lifecycle tests, Probe components append each callback to one shared
 * list, Frames advances the engine, and the list is compared whole, so a missing, extra or
 * misplaced call fails. The scene tests instead look up objects by name to see which scene has
 * been built. Calls made outside a frame can act at once, while the same calls made from an Update
 * may be put off, and several tests turn on that difference.
 */
using System.Collections;

namespace Tumbletrail.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static, so that probes can write to it without a reference to the test. The constructor
    /// empties it, and xUnit constructs the class anew for each test.
    /// </summary>
    internal static readonly List<string> Calls = [];

    public LifecycleTests() => Calls.Clear();

    internal sealed class Probe : Behaviour
    {
        public string Id = "";
        /// <summary>
        /// Awake and OnEnable can run inside AddComponent, before the caller has set Id, so until
        /// then the object's name stands in.
        /// </summary>
        private string Label => Id.Length > 0 ? Id : GameObject.Name;
        /// <summary>
        /// Runs inside Update after the call has been recorded, so whatever the action triggers is
        /// listed behind this probe's own Update.
        /// </summary>
        public Action<Probe>? OnUpdateAction;
        public int Updates;

        protected override void Awake() => Calls.Add($"{Label}.Awake");
        protected override void OnEnable() => Calls.Add($"{Label}.OnEnable");
        protected override void Start() => Calls.Add($"{Label}.Start");
        protected internal override void Update()
        {
            Updates++;
            Calls.Add($"{Label}.Update");
            OnUpdateAction?.Invoke(this);
        }
        protected override void OnDisable() => Calls.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    }

    /// <summary>
    /// Deactivating and parenting come before AddComponent, because the probe wakes there and then
    /// if its object is active in the hierarchy. Added earlier, a probe meant to be inactive would
    /// already have logged its Awake.
    /// </summary>
    private static Probe Make(string id, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(id);
        if (!active) go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var p = go.AddComponent<Probe>();
        p.Id = id;
        return p;
    }

    [Fact]
    public void Awake_and_enable_at_creation_start_before_first_update_only()
    {
        Probe a = Make("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
        Frames(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], Calls);
        Assert.Equal(2, a.Updates);
    }

    [Fact]
    public void Inactive_child_wakes_on_parent_activation_and_disables_with_it()
    {
        Probe root = Make("root", active: false);
        Probe child = Make("child", root.Transform);
        Assert.Empty(Calls); // nothing wakes under an inactive parent
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);

        root.GameObject.SetActive(true);
        // Activation finishes one object before going on to its child: Awake and OnEnable of the
        // root, then both of the child.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Calls);

        Calls.Clear();
        root.GameObject.SetActive(false);
        Assert.Equal(["root.OnDisable", "child.OnDisable"], Calls);
        Assert.False(child.GameObject.ActiveInHierarchy);

        Calls.Clear();
        Frames(1);
        Assert.Empty(Calls); // inactive objects neither start nor update
        root.GameObject.SetActive(true);
        Frames(1);
        // Awake is not repeated on the second activation. Start was still owed, since no frame had
        // run while the objects were active, and both Starts come before the first Update.
        Assert.Equal(["root.OnEnable", "child.OnEnable", "root.Start", "child.Start", "root.Update", "child.Update"], Calls);
    }

    [Fact]
    public void Deactivating_mid_frame_skips_later_updates_and_destroy_is_deferred_to_frame_end()
    {
        Probe a = Make("a");
        Probe b = Make("b");
        Probe c = Make("c");
        Frames(1);
        Calls.Clear();

        // a was created first and so updates first, which lets its action reach b and c before
        // their turns in the same frame.
        a.OnUpdateAction = _ =>
        {
            b.GameObject.SetActive(false);
            EngineObject.Destroy(c.GameObject);
        };
        Frames(1);
        // b is switched off before its turn; c still updates in this frame and is destroyed at the end of it.
        Assert.Equal(["a.Update", "b.OnDisable", "c.Update", "c.OnDisable", "c.OnDestroy"], Calls);
        Assert.True(c.IsDestroyed);
        Assert.True(c.GameObject.IsDestroyed);
        Assert.False(c.GameObject); // implicit bool says "gone"
        Assert.True(b.GameObject);
    }

    [Fact]
    public void Components_and_objects_added_during_update_start_next_frame()
    {
        Probe a = Make("a");
        Frames(1);
        Calls.Clear();
        Probe? added = null;
        a.OnUpdateAction = p =>
        {
            // The action runs again in the second frame. Without this guard it would add another
            // probe and object there and spoil the expected list.
            if (added != null) return;
            added = p.GameObject.AddComponent<Probe>();
            added.Id = "added";
            Make("made");
        };
        Frames(1);
        // the added component wakes at once (before the test names it "added"), on object "a"
        Assert.Equal(["a.Update", "a.Awake", "a.OnEnable", "made.Awake", "made.OnEnable"], Calls);
        Calls.Clear();
        Frames(1);
        // The Starts of the newcomers run ahead of all Updates in the frame, even that of a, which
        // started earlier.
        Assert.Equal(["added.Start", "made.Start", "a.Update", "added.Update", "made.Update"], Calls);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_and_reenabling_does_not_start_again()
    {
        Probe a = Make("a");
        Frames(1);
        a.Enabled = false;
        Frames(2);
        a.Enabled = true;
        Frames(1);
        // The two frames spent disabled leave no trace between OnDisable and OnEnable, and Awake
        // and Start appear once each.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update"], Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_subtree_once()
    {
        Probe root = Make("root");
        Probe child = Make("child", root.Transform);
        Calls.Clear();
        EngineObject.DestroyImmediate(root.GameObject);
        // The whole subtree is disabled before anything in it gets OnDestroy, so the calls are
        // grouped by kind, parent first.
        Assert.Equal(["root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy"], Calls);
        Assert.True(child.GameObject.IsDestroyed);
        EngineObject.DestroyImmediate(root.GameObject);
        // Two probes with two callbacks each make 4. Destroying the dead root again must add
        // nothing.
        Assert.Equal(4, Calls.Count);
        Assert.Null(GameObject.Find("root"));
    }

    private sealed class Builder : Behaviour
    {
        public string? SeenChild;
        /// <summary>
        /// Records what the tree looks like at Awake. SeenChild stays null if this runs before the
        /// child has been attached.
        /// </summary>
        protected override void Awake() => SeenChild = GetComponentInChildren<Probe>()?.Id;
    }

    [Fact]
    public void Template_builds_the_whole_tree_before_anything_wakes()
    {
        // Builder is added before the child exists, and the child's Id is set only after its
        // AddComponent. Reading "part" in Awake thus proves that waking was held back until the
        // factory had returned.
        var template = new Template("thing", () =>
        {
            var root = new GameObject("thing");
            root.AddComponent<Builder>();
            var child = new GameObject("part");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Probe>().Id = "part";
            return root;
        });
        GameObject a = GameObject.Instantiate(template);
        Assert.Equal("part", a.GetComponent<Builder>()!.SeenChild);
        Assert.Same(template, a.Template);

        // The factory leaves the root's pose alone, so these values can reach the copy only from
        // the live object a, not from the template.
        a.Transform.Position = new(1, 2, 3);
        a.Transform.Rotation = Quat.Euler(0, 90, 0);
        GameObject copy = GameObject.Instantiate(a);
        Assert.NotSame(a, copy);
        Assert.Equal(new(1, 2, 3), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 3);
        Assert.NotNull(copy.Transform.Find("part"));
    }

    [Fact]
    public void Lookups_respect_inactive_objects_unless_asked()
    {
        Probe root = Make("root");
        Probe hidden = Make("hidden", root.Transform, active: false);
        Assert.Null(root.GameObject.GetComponentsInChildren<Probe>().FirstOrDefault(p => p.Id == "hidden"));
        Assert.Contains(hidden, root.GameObject.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(root.GameObject, GameObject.Find("root"));
        // The search begins at the object itself. Since hidden is inactive, its own probe is
        // passed over and the root's is returned; with includeInactive it finds itself.
        Assert.Same(root, hidden.GetComponentInParent<Probe>());
        Assert.Same(hidden, hidden.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Equal(2, GameObject.FindObjectsOfType<Probe>(includeInactive: true).Length);
    }

    [Fact]
    public void Layers_are_limited_to_32()
    {
        var go = new GameObject("x") { Layer = 31 };
        Assert.Equal(31, go.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }
}

/// <summary>
/// Covers scene changes and data assets. Each registered scene creates one object with its own
/// name, so finding inA or inB shows which builder has run.
/// </summary>
public class SceneTests : EngineTest
{
    public SceneTests()
    {
        SceneManager.Register("A", () => _ = new GameObject("inA"));
        SceneManager.Register("B", () => _ = new GameObject("inB"));
    }

    [Fact]
    public void Loading_a_scene_replaces_objects_but_keeps_persistent_ones()
    {
        SceneManager.LoadScene("A");
        // No frame is stepped here: a load requested outside a frame is complete when LoadScene
        // returns.
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        GameObject keep = new("keeper");
        GameObject.DontDestroyOnLoad(keep);
        // The reference is taken before the next load, because afterwards the object can no longer
        // be found by name and IsDestroyed could not be read.
        GameObject inA = GameObject.Find("inA")!;

        SceneManager.LoadScene("B");
        Assert.True(inA.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.True(SceneManager.ActiveScene.BuildIndex >= 0);
    }

    [Fact]
    public void Async_load_waits_for_activation()
    {
        SceneManager.LoadScene("A");
        AsyncOperation op = SceneManager.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        Frames(10);
        // While activation is withheld, progress stops at 0.9 and A stays active, however ready B
        // is. Allowing it completes the switch within one frame.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        op.AllowSceneActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Scene_load_requested_inside_a_frame_happens_next_frame()
    {
        SceneManager.LoadScene("A");
        var go = new GameObject("loader");
        go.AddComponent<LoadOnUpdate>();
        // The loader asks for B during this frame's Update, yet A must remain active until the
        // frame is over, so that objects are not replaced while they are being updated. The next
        // frame makes the switch.
        Frames(1);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Frames(1);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        protected internal override void Update() => SceneManager.LoadScene("B");
    }

    private sealed class Asset : DataAsset
    {
        /// <summary>
        /// Static, so the count outlives an instance; the test sets it to zero before use.
        /// </summary>
        public static int Loads;
        protected override void OnLoad() => Loads++;
    }

    [Fact]
    public void Data_assets_load_once_on_first_use()
    {
        Asset.Loads = 0;
        // Registering only stores the factory. The first Load creates the asset and calls OnLoad,
        // and later ones return the same instance, so the count stays at 1.
        Resources.Register("thing", () => new Asset());
        Assert.False(Resources.IsLoaded("thing"));
        Asset? a = Resources.Load<Asset>("thing");
        Assert.Same(a, Resources.Load<Asset>("thing"));
        Assert.Equal(1, Asset.Loads);
        // An unknown name gives null and a logged error, not an exception.
        Assert.Null(Resources.Load<Asset>("missing"));
        Assert.True(Log.Contains("no data asset named 'missing'", LogLevel.Error));
    }
}
