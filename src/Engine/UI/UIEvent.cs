namespace Tumbletrail.Engine;

/// <summary>
/// The callbacks of a scene event: those wired when the scene is built stay for good, run-time ones can be added,
/// removed and cleared. Invoking runs the wired ones in wiring order, then the run-time ones in adding order.
/// Changes made by a callback take effect from the next invocation. A callback that throws is logged and the rest still run.
/// </summary>
internal sealed class CallbackList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _wired = [];
    private readonly List<TDelegate> _runtime = [];
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    public int WiredCount => _wired.Count;
    public int RuntimeCount => _runtime.Count;

    public void AddWired(TDelegate d)
    {
        _wired.Add(d);
        _dirty = true;
    }

    public void Add(TDelegate d)
    {
        _runtime.Add(d);
        _dirty = true;
    }

    public bool Remove(TDelegate d)
    {
        // The most recent registration goes first, so paired add/remove calls nest.
        int i = _runtime.LastIndexOf(d);
        if (i < 0) return false;
        _runtime.RemoveAt(i);
        _dirty = true;
        return true;
    }

    public void Clear()
    {
        if (_runtime.Count == 0) return;
        _runtime.Clear();
        _dirty = true;
    }

    /// <summary>The callbacks to run now; rebuilt only after a change, so invoking allocates nothing in steady state.</summary>
    public TDelegate[] Snapshot()
    {
        if (_dirty)
        {
            var a = new TDelegate[_wired.Count + _runtime.Count];
            _wired.CopyTo(a, 0);
            _runtime.CopyTo(a, _wired.Count);
            _snapshot = a;
            _dirty = false;
        }
        return _snapshot;
    }
}

/// <summary>A scene event without arguments (a button's click, a tween element's completion).</summary>
public sealed class UIEvent
{
    private readonly CallbackList<Action> _list = new();

    /// <summary>Wires a callback as the scene does; it stays through <see cref="RemoveAllListeners"/>.</summary>
    public void AddPersistentListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _list.AddWired(callback);
    }

    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _list.Add(callback);
    }

    public void RemoveListener(Action callback)
    {
        if (callback != null) _list.Remove(callback);
    }

    /// <summary>Removes every run-time callback; wired ones stay.</summary>
    public void RemoveAllListeners() => _list.Clear();

    public int PersistentListenerCount => _list.WiredCount;
    public int ListenerCount => _list.RuntimeCount;

    public void Invoke()
    {
        Action[] calls = _list.Snapshot();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>A scene event with one argument (a toggle's new value, an input field's text, a selected index).</summary>
public sealed class UIEvent<T>
{
    private readonly CallbackList<Action<T>> _list = new();

    public void AddPersistentListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _list.AddWired(callback);
    }

    /// <summary>Wires a callback that ignores the argument (a scene may bind an argument-less operation to this event).</summary>
    public void AddPersistentListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _list.AddWired(_ => callback());
    }

    public void AddListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _list.Add(callback);
    }

    public void RemoveListener(Action<T> callback)
    {
        if (callback != null) _list.Remove(callback);
    }

    public void RemoveAllListeners() => _list.Clear();

    public int PersistentListenerCount => _list.WiredCount;
    public int ListenerCount => _list.RuntimeCount;

    public void Invoke(T value)
    {
        Action<T>[] calls = _list.Snapshot();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
