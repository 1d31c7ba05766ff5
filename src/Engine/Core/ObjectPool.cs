namespace Tumbletrail.Engine;

/// <summary>
/// Unbounded pool of components. Rent hands out the instance returned earliest (first in, first out) or makes a new
/// one, and activates it; Return deactivates it and keeps it.
/// </summary>
public abstract class ObjectPool<T> : IDisposable where T : Component
{
    private readonly Queue<T> _queue = new();
    private readonly HashSet<T> _pooled = new(ReferenceEqualityComparer.Instance);

    public int Count => _queue.Count;

    protected abstract T CreateInstance();

    protected virtual void OnBeforeRent(T instance) => instance.GameObject.SetActive(true);
    protected virtual void OnBeforeReturn(T instance) => instance.GameObject.SetActive(false);
    protected virtual void OnClear(T instance) => EngineObject.Destroy(instance.GameObject);

    public T Rent()
    {
        while (_queue.Count > 0)
        {
            T item = _queue.Dequeue();
            _pooled.Remove(item);
            if (item.IsDestroyed) continue; // destroyed behind our back: skip it
            OnBeforeRent(item);
            return item;
        }
        T made = CreateInstance();
        OnBeforeRent(made);
        return made;
    }

    public void Return(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_pooled.Add(instance))
        {
            Debug.LogWarning($"'{instance.Name}' was returned to its pool twice; ignoring the second return");
            return;
        }
        OnBeforeReturn(instance);
        _queue.Enqueue(instance);
    }

    /// <summary>Makes instances up front so the first rents cost nothing.</summary>
    public void PreloadAsync(int count)
    {
        for (int i = 0; i < count; i++) Return(CreateInstance());
    }

    public void Clear(bool callOnClear = true)
    {
        while (_queue.Count > 0)
        {
            T item = _queue.Dequeue();
            if (callOnClear && !item.IsDestroyed) OnClear(item);
        }
        _pooled.Clear();
    }

    public void Dispose()
    {
        Clear();
        GC.SuppressFinalize(this);
    }
}
