/*
 * Forms the base for what is attached to a GameObject, forwarding lookups, tag and name to that
 * object. Attach must come first, since the GameObject property throws until then. Destruction
 * goes from DestroyNow through the owner's RemoveComponentNow, while FinishDestroy sets the flag
 * and runs the subclass hook.
 */
namespace Tumbletrail.Engine;

public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Reads the field, not the property, so an unattached component reports its type name
        // instead of throwing. The setter renames the whole object and does need one.
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    /// <summary>
    /// EngineRuntime's wake pass skips CallAwake when this is set, and calls RefreshEnabledState
    /// only when it is.
    /// </summary>
    internal bool Awoken { get; set; }

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    internal virtual void CallAwake() { }
    internal virtual void CallOnDestroy() { }

    /// <summary>Called when the object's activation in the hierarchy (or the component's enabled flag) changes.</summary>
    internal virtual void RefreshEnabledState() { }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        GameObject.RemoveComponentNow(this);
    }

    internal void FinishDestroy()
    {
        // Set before the hook, so code run from OnDestroyedInternal already sees the component as
        // destroyed.
        IsDestroyed = true;
        OnDestroyedInternal();
    }

    internal virtual void OnDestroyedInternal() { }
}
