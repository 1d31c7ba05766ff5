namespace Tumbletrail.Engine;

/// <summary>
/// A value that belongs to one engine runtime, such as the one registered instance of a component or an engine
/// system's manager. It reads as unset under any other runtime and once it is a destroyed engine object, and the
/// runtime clears it when it is disposed, so nothing of an ended run is kept alive or handed to the next.
/// </summary>
public sealed class RuntimeLocal<T> : IRuntimeLocal where T : class
{
    private T? _value;
    private EngineRuntime? _owner;

    /// <summary>The value set under the current runtime, or none. Setting it ties it to the current runtime.</summary>
    public T? Value
    {
        get
        {
            T? v = _value;
            if (v == null || _owner == null || _owner.IsDisposed || !ReferenceEquals(_owner, EngineRuntime.Current)) return null;
            return v is EngineObject { IsDestroyed: true } ? null : v;
        }
        set
        {
            EngineRuntime? rt = value == null ? null : EngineRuntime.Current;
            _value = rt == null ? null : value;
            _owner = rt;
            rt?.Track(this);
        }
    }

    /// <summary>Clears the value if it is <paramref name="expected"/>: an instance that goes leaves a newer one in place.</summary>
    public void Clear(T expected)
    {
        if (!ReferenceEquals(_value, expected)) return;
        _value = null;
        _owner = null;
    }

    void IRuntimeLocal.Release(EngineRuntime runtime)
    {
        if (!ReferenceEquals(_owner, runtime)) return;
        _value = null;
        _owner = null;
    }
}
