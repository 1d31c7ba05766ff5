namespace Tumbletrail.Engine;

/// <summary>
/// Handle of a value tween. Tweens are pooled, so a handle remembers which use of the instance it belongs to: once the
/// tween has died (completed or killed) the handle reads inactive and every call on it does nothing. The default
/// handle is "no tween". Setters return the handle so calls chain.
/// </summary>
public readonly struct Tweener : IEquatable<Tweener>
{
    internal readonly TweenerBase? Core;
    internal readonly int Version;

    internal Tweener(TweenerBase core)
    {
        Core = core;
        Version = core.Version;
    }

    internal TweenerBase? Live => Core != null && Core.Version == Version && Core.IsAlive ? Core : null;

    /// <summary>Alive: waiting out its delay, running or paused; false once completed or killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Alive and not paused (inside a sequence: while the sequence plays).</summary>
    public bool IsPlaying => TweenOps.IsPlaying(Live);

    /// <summary>Seconds played since the delay ended (all loops; within a sequence, its own time line). 0 when inactive.</summary>
    public float Elapsed => Live?.ElapsedFull ?? 0f;

    /// <summary>Length of one pass (the duration given when it was made). 0 when inactive.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Length of all passes; infinity for endless loops. 0 when inactive.</summary>
    public float FullDuration => Live?.FullDuration ?? 0f;

    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    public Tweener SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>An ease with its overshoot (back eases; 1.70158 by default).</summary>
    public Tweener SetEase(Ease ease, float overshoot)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Overshoot = float.IsFinite(overshoot) ? overshoot : EaseFunctions.DefaultOvershoot;
        }
        return this;
    }

    /// <summary>A custom curve from 0..1 time to progress (0 at the start, 1 at the end).</summary>
    public Tweener SetEase(Func<float, float> curve)
    {
        if (Live is { } c) c.CustomEase = curve;
        return this;
    }

    /// <summary>The end value is added to the start value read when the tween starts.</summary>
    public Tweener SetRelative(bool relative = true)
    {
        if (Live is { } c) c.Relative = relative;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        TweenOps.SetDelay(Live, seconds);
        return this;
    }

    /// <summary>Number of passes (−1 = forever) and how each new pass starts.</summary>
    public Tweener SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        TweenOps.SetLoops(Live, loops, loopType);
        return this;
    }

    /// <summary>True: runs on real time, unaffected by the time scale.</summary>
    public Tweener SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The object the tween belongs to, for <see cref="Tween.Kill(object, bool)"/>; a destroyed target kills it.</summary>
    public Tweener SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Runs when the delay has passed and the start value is read.</summary>
    public Tweener OnStart(Action? action)
    {
        if (Live is { } c) c.OnStartAction = action;
        return this;
    }

    /// <summary>Runs after each frame's change.</summary>
    public Tweener OnUpdate(Action? action)
    {
        if (Live is { } c) c.OnUpdateAction = action;
        return this;
    }

    /// <summary>Runs at the end of every pass.</summary>
    public Tweener OnStepComplete(Action? action)
    {
        if (Live is { } c) c.OnStepCompleteAction = action;
        return this;
    }

    /// <summary>Runs once when the last pass ends (or <see cref="Complete"/> jumps there), before the tween dies.</summary>
    public Tweener OnComplete(Action? action)
    {
        if (Live is { } c) c.OnCompleteAction = action;
        return this;
    }

    /// <summary>Runs when the tween dies, completed or killed.</summary>
    public Tweener OnKill(Action? action)
    {
        if (Live is { } c) c.OnKillAction = action;
        return this;
    }

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end with OnComplete first).</summary>
    public void Kill(bool complete = false) => TweenOps.Kill(Core, Version, complete);

    /// <summary>Jumps to the end, runs OnComplete and dies. Endless loops cannot complete.</summary>
    public void Complete() => TweenOps.Complete(Core, Version);

    public void Pause() => TweenOps.SetPaused(Live, true);

    public void Play() => TweenOps.SetPaused(Live, false);

    public bool Equals(Tweener other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tweener t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tweener a, Tweener b) => a.Equals(b);
    public static bool operator !=(Tweener a, Tweener b) => !a.Equals(b);
}
