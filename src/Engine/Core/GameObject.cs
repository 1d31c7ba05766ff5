/*
 * Implements the scene object that owns a list of components and a place in a transform tree, and
 * drives their wake, enable, disable and destroy calls. Adding a component attaches it, then wakes
 * it now, hands it to the runtime's deferral while building, or leaves it until first activation.
 * Activity is kept as an own flag plus a value derived from the parent, and changes flow down the
 * tree. Destruction switches the tree off, destroys it, then unlinks the top object. Construction
 * and most lookups need a current EngineRuntime.
 */
namespace Tumbletrail.Engine;

public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In order of adding, with the transform at index 0; the lookups return the first match, so
    /// this order decides which of several components wins.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private string _name;
    private int _layer;
    /// <summary>
    /// The object's own wish, kept even while an inactive parent overrules it; ActiveInHierarchy
    /// holds the combined result.
    /// </summary>
    private bool _activeSelf = true;
    /// <summary>
    /// Created on the first AddDisposable, so objects that own nothing disposable carry no list.
    /// </summary>
    private List<IDisposable>? _disposeOnDestroy;

    public GameObject(string name = "GameObject")
    {
        // Throws before anything is registered when no runtime is current.
        EngineRuntime rt = EngineRuntime.Require();
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // The transform counts as awake from the start, so the wake loop in
        // UpdateActiveInHierarchy passes over it.
        Transform.Awoken = true;
        ActiveInHierarchy = true;
        // A new object starts as a root, and Scene reads this value through the root of its tree.
        RootScene = rt.Scenes.SceneForNewObjects;
        RootScene.AddRoot(this);
    }

    /// <summary>
    /// Components are added one at a time in the given order, so one that wakes at once cannot yet
    /// find those listed after it.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (Type t in components) AddComponent(t);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>The scene of this object's root.</summary>
    public Scene Scene => Transform.Root.GameObject.RootScene;

    /// <summary>Meaningful for roots only: the scene whose root list holds this object.</summary>
    internal Scene RootScene { get; set; }

    /// <summary>The template this object was built from, if any (copies of live objects rebuild from it).</summary>
    public Template? Template { get; internal set; }

    /// <summary>
    /// Setting the present value raises no event; a value outside 0..31 throws and leaves the old
    /// layer in place.
    /// </summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics keeps its shape filters in step).</summary>
    internal event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Behaviours on this object that override OnTriggerEnter: trigger pairs no one hears are not tracked.</summary>
    internal int TriggerHearers;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>
    /// For types known only at run time: the type must be concrete and have a public parameterless
    /// constructor. A second transform is refused because the object is built around the one from
    /// its constructor.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("an object already has its transform", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Both AddComponent forms end here. The component is attached and listed before it wakes, so
    /// its wake code can already reach the object and find itself among the components.
    /// </summary>
    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{_name}'");
        c.Attach(this);
        _components.Add(c);
        // The count rises only for behaviours with the hook, and physics is told only when it goes
        // from 0 to 1; a second hearer raises it to 2 silently.
        if (c is Behaviour { Hooks.TriggerEnter: true } && TriggerHearers++ == 0) PhysicsWorld.For()?.HearerJoined(this);
        EngineRuntime rt = EngineRuntime.Require();
        // While building, the wake is handed to the runtime. On an inactive object neither branch
        // runs, and the component wakes when UpdateActiveInHierarchy first turns the object on.
        if (rt.Building) rt.DeferAwake(c);
        else if (ActiveInHierarchy)
        {
            c.CallAwake();
            c.RefreshEnabledState();
        }
        // Raised last, so listeners see a component that has woken, unless its wake was deferred
        // or the object is inactive.
        ComponentAdded?.Invoke(c);
        return c;
    }

    internal event Action<Component>? ComponentAdded;

    /// <summary>
    /// T may be an interface, as the test is a plain type match. Asking for Component itself gives
    /// the transform, which is first in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// On false the out value is null, although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole tree in one
    /// list; a caller reusing a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
            if (c is T t) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, the object itself before its children. An inactive object ends its
    /// branch at once, since nothing below it can be active in the hierarchy.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.ChildList)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (Transform child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs. An inactive object is stepped over instead of ending the
    /// search, because an active ancestor may still stand above it.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            T? c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        // A root has no parent to overrule it, so it counts as having an active one. Under an
        // inactive parent, SetActive(true) only stores the flag, which takes effect once the
        // parent comes on.
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        UpdateActiveInHierarchy(parentActive && value);
    }

    internal void UpdateActiveInHierarchy(bool newValue)
    {
        // An unchanged result stops the walk here, as the children's state depends on this value
        // and their own flags only.
        if (ActiveInHierarchy == newValue) return;
        ActiveInHierarchy = newValue;
        EngineRuntime rt = EngineRuntime.Require();
        if (newValue)
        {
            // During a build the wakes are left to the runtime's deferral, while the enabled state
            // is still refreshed below.
            if (!rt.Building)
            {
                // Components created while inactive wake on their first activation.
                for (int i = 0; i < _components.Count; i++)
                {
                    // The first loop wakes the components before the second refreshes them, so one
                    // that becomes enabled finds its neighbours awake. Indexing tolerates a
                    // component being added by a callback, where a foreach would throw.
                    Component c = _components[i];
                    if (!c.Awoken) c.CallAwake();
                }
            }
            for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
            rt.Routines.StopAllOn(this);
        }
        ActivationChanged?.Invoke(this);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            // With the parent turning on, a child whose own flag is false gets false and its
            // branch stays off.
            child.UpdateActiveInHierarchy(newValue && child._activeSelf);
        }
    }

    internal event Action<GameObject>? ActivationChanged;

    // ---- lifetime ----

    internal void AddDisposable(IDisposable d) => (_disposeOnDestroy ??= []).Add(d);

    /// <summary>
    /// Scene and root status are read first because both depend on the parent link. Only the top
    /// object is unlinked, and only after the whole tree is destroyed; a second call does nothing.
    /// </summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Scene scene = Scene;
        bool wasRoot = Transform.Parent == null;
        DestroyTree();
        if (wasRoot) scene.RemoveRoot(this);
        else Transform.DetachFromParentForDestroy();
    }

    private void DestroyTree()
    {
        // Children first would call OnDisable bottom-up; the engine we mirror disables top-down, then destroys.
        if (ActiveInHierarchy) UpdateActiveInHierarchyForDestroy();
        DestroyComponentsAndChildren();
    }

    /// <summary>
    /// Unlike UpdateActiveInHierarchy, this raises no ActivationChanged and tolerates a missing
    /// runtime, so objects can still be destroyed when none is current.
    /// </summary>
    private void UpdateActiveInHierarchyForDestroy()
    {
        ActiveInHierarchy = false;
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
        EngineRuntime.Current?.Routines.StopAllOn(this);
        foreach (Transform child in Transform.ChildList)
            if (child.GameObject.ActiveInHierarchy) child.GameObject.UpdateActiveInHierarchyForDestroy();
    }

    private void DestroyComponentsAndChildren()
    {
        // Set before the callbacks, so an OnDestroy that tries to add a component here gets an
        // exception, and a nested DestroyNow returns at once.
        IsDestroyed = true;
        // Two passes: the components all get their destroy call before the first of them is
        // finished off.
        for (int i = 0; i < _components.Count; i++) _components[i].CallOnDestroy();
        for (int i = 0; i < _components.Count; i++) _components[i].FinishDestroy();
        if (_disposeOnDestroy != null)
        {
            foreach (IDisposable d in _disposeOnDestroy)
            {
                // A failing disposal is logged and the rest still run.
                try { d.Dispose(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            _disposeOnDestroy = null;
        }
        // Walks a copy, so a change to the child list during the callbacks cannot break the loop.
        // Destroy calls thus run parent first, but the Destroyed event is raised for the children
        // first.
        Transform[] children = Transform.ChildList.ToArray();
        foreach (Transform child in children) child.GameObject.DestroyComponentsAndChildren();
        Destroyed?.Invoke(this);
    }

    internal event Action<GameObject>? Destroyed;

    /// <summary>
    /// Ignores a component that is not on this object. Disabling comes before the destroy call, and
    /// the component has left the list by the time it is finished and listeners are told.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        int index = _components.IndexOf(c);
        if (index < 0) return;
        if (c is Behaviour b && b.IsLive)
        {
            // Switch it off through the normal path so OnDisable runs.
            b.Enabled = false;
        }
        c.CallOnDestroy();
        _components.Remove(c);
        if (c is Behaviour { Hooks.TriggerEnter: true }) TriggerHearers--;
        c.FinishDestroy();
        ComponentRemoved?.Invoke(c);
    }

    internal event Action<Component>? ComponentRemoved;

    // ---- templates and lookups ----

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        GameObject go = template.Instantiate(parent, position, rotation);
        return go;
    }

    /// <summary>Copies a live object: rebuilds it from its template and copies its world pose, scale and activation.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        Template template = original.Template ?? throw new InvalidOperationException(
            $"'{original.Name}' was not built from a template, so it cannot be copied");
        // Only these values come from the live object; component fields changed since it was built
        // are not read here.
        return template.Instantiate(parent, original.Transform.Position, original.Transform.Rotation, original.Transform.LocalScale, original.ActiveSelf);
    }

    /// <summary>
    /// Copies the whole object and returns the first T on the copy. It throws if the template does
    /// not yield one, as when the component was added after building.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        GameObject copy = Instantiate(original.GameObject, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"copy of '{original.Name}' has no {typeof(T).Name}");
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("not a scene object", nameof(obj)),
        };
        // The whole tree moves, even when a child or one of its components was passed.
        EngineRuntime.Require().Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Finds an active object by name (or by a "parent/child" path).</summary>
    public static GameObject? Find(string name)
    {
        foreach (GameObject root in EngineRuntime.Require().Scenes.AllRoots())
        {
            if (!root.ActiveInHierarchy) continue;
            if (name.Contains('/'))
            {
                // "Level/Door/Handle" splits into root name "Level" and path "Door/Handle"; a path
                // therefore has to start at a root, while a plain name matches at any depth.
                string[] parts = name.Split('/', 2);
                if (root.Name == parts[0] && root.Transform.Find(parts[1]) is { } t && t.GameObject.ActiveInHierarchy) return t.GameObject;
                continue;
            }
            GameObject? hit = FindInTree(root, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Tests the object before its children and skips inactive branches whole.
    /// </summary>
    private static GameObject? FindInTree(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (Transform child in go.Transform.ChildList)
        {
            GameObject? hit = FindInTree(child.GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Returns the first active match in root order, or null.
    /// </summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (GameObject root in EngineRuntime.Require().Scenes.AllRoots())
            foreach (Transform t in root.Transform.SelfAndDescendants())
                if (t.GameObject.ActiveInHierarchy && t.GameObject.Tag == tag) return t.GameObject;
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject root in EngineRuntime.Require().Scenes.AllRoots())
        {
            T? c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Walks every loaded root and builds a new array on each call.
    /// </summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (GameObject root in EngineRuntime.Require().Scenes.AllRoots())
            root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }
}
