namespace Tumbletrail.Engine;

/// <summary>
/// The runtime's tweens: steps every top-level tween once per frame after Update (scaled or unscaled time), kills
/// tweens whose target was destroyed, and hands dead tweens back to their pools. Steady-state stepping allocates nothing.
/// </summary>
internal sealed class TweenManager : IDisposable
{
    /// <summary>Order of the tween step among the <see cref="EnginePhase.AfterUpdate"/> hooks.</summary>
    public const int HookOrder = 0;

    private readonly List<TweenCore> _tweens = new(256);
    private readonly IDisposable _hook;
    private int _busy; // loops over the list in progress: no compaction under them
    private int _dead;
    private bool _disposed;

    internal TweenManager(EngineRuntime runtime)
    {
        Runtime = runtime;
        _hook = runtime.AddHook(EnginePhase.AfterUpdate, HookOrder, Step);
    }

    internal EngineRuntime Runtime { get; }

    internal bool IsDisposed => _disposed;

    internal void Add(TweenCore core) => _tweens.Add(core);

    /// <summary>Marks a stretch of code that may run callbacks while tweens are mid-render: nothing is recycled under it.</summary>
    internal void Enter() => _busy++;

    internal void Exit()
    {
        if (--_busy == 0 && _dead > 0) Compact();
    }

    internal void NoteDeath() => _dead++;

    /// <summary>Top-level tweens alive now (sequences count once, their children not at all).</summary>
    internal int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsAlive && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    internal void Step()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        _busy++;
        try
        {
            // Tweens started by callbacks during this step wait for the next frame.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                TweenCore t = _tweens[i];
                if (!t.IsAlive || t.Parent != null) continue;
                if (t.Target is IDestroyable { IsDestroyed: true })
                {
                    t.Kill();
                    continue;
                }
                if (t.Paused) continue;
                try { t.Step(t.Unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    // A setter or getter that throws would throw every frame: report it once and drop the tween.
                    Debug.LogException(e);
                    t.Kill();
                }
            }
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0) Compact();
    }

    /// <summary>
    /// Called when a pool runs dry outside the frame step: returns dead tweens to their pools early, so kills followed
    /// by starts reuse instances instead of allocating. A compaction walks the whole list, so with many live tweens it
    /// waits until an eighth of them are dead: a few instances are made while warming up, none after.
    /// </summary>
    internal void ReclaimDead()
    {
        if (_busy == 0 && _dead > 0 && _dead * 8 >= _tweens.Count) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            TweenCore t = _tweens[read];
            if (t.Parent != null) continue; // owned by its sequence now
            if (t.State != CoreState.Active)
            {
                if (t.State == CoreState.Dead) t.Recycle();
                continue;
            }
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _dead = 0;
    }

    internal int Kill(object target, bool complete) => ForEach(target, complete ? Op.CompleteAndKill : Op.Kill);

    internal int KillAll(bool complete) => ForEach(null, complete ? Op.CompleteAndKill : Op.Kill);

    internal int Complete(object target) => ForEach(target, Op.Complete);

    private enum Op { Kill, CompleteAndKill, Complete }

    /// <summary>Applies <paramref name="op"/> to the top-level tweens of <paramref name="target"/> (all of them for null) alive now.</summary>
    private int ForEach(object? target, Op op)
    {
        int n = 0;
        _busy++;
        try
        {
            // Tweens that completion callbacks start are left alone.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                TweenCore t = _tweens[i];
                if (!t.IsAlive || t.Parent != null) continue;
                if (target != null && !ReferenceEquals(t.Target, target)) continue;
                if (op != Op.Kill) t.Complete();
                if (op != Op.Complete) t.Kill();
                n++;
            }
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0 && _dead > 0) Compact();
        return n;
    }

    internal int SetPaused(object target, bool paused)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenCore t = _tweens[i];
            if (!t.IsAlive || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Paused = paused;
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenCore t = _tweens[i];
            if (t.IsAlive && t.Parent == null && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _hook.Dispose();
        // The runtime is going away: no callbacks, just back to the pools.
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Parent == null) _tweens[i].KillSilently();
        Compact();
    }
}
