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

/// <summary>
/// Handle of a sequence: a time line of tweens, intervals and callbacks that plays (and loops) as one tween.
/// Build it before its first frame; a nested tween is then driven by the sequence alone. The default handle is "none".
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal Sequence(SequenceCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal SequenceCore? Live => Core != null && Core.Version == Version && Core.IsAlive ? Core : null;

    public bool IsActive => Live != null;
    public bool IsPlaying => TweenOps.IsPlaying(Live);
    public float Elapsed => Live?.ElapsedFull ?? 0f;
    /// <summary>Length of one pass: the end of its last item.</summary>
    public float Duration => Live?.Duration ?? 0f;
    public float FullDuration => Live?.FullDuration ?? 0f;
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>Adds the tween after everything so far (its delay becomes part of the time line).</summary>
    public Sequence Append(Tweener tween)
    {
        Live?.Append(tween.Live);
        return this;
    }

    public Sequence Append(Sequence sequence)
    {
        Live?.Append(sequence.Live);
        return this;
    }

    /// <summary>Starts the tween together with the last appended, inserted or joined one.</summary>
    public Sequence Join(Tweener tween)
    {
        Live?.Join(tween.Live);
        return this;
    }

    public Sequence Join(Sequence sequence)
    {
        Live?.Join(sequence.Live);
        return this;
    }

    /// <summary>Places the tween at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tweener tween)
    {
        Live?.Insert(atSeconds, tween.Live);
        return this;
    }

    public Sequence Insert(float atSeconds, Sequence sequence)
    {
        Live?.Insert(atSeconds, sequence.Live);
        return this;
    }

    /// <summary>Moves everything later by the tween's length and places it at the start.</summary>
    public Sequence Prepend(Tweener tween)
    {
        Live?.Prepend(tween.Live);
        return this;
    }

    public Sequence Prepend(Sequence sequence)
    {
        Live?.Prepend(sequence.Live);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Live?.AppendInterval(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Live?.PrependInterval(seconds);
        return this;
    }

    /// <summary>A callback at the current end; it runs once per pass when the sequence's time crosses it.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Live?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        Live?.InsertCallback(atSeconds, callback);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        TweenOps.SetDelay(Live, seconds);
        return this;
    }

    /// <summary>Loops of the whole sequence (−1 = forever): restart, or yoyo (incremental plays as restart).</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        TweenOps.SetLoops(Live, loops, loopType);
        return this;
    }

    public Sequence SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    public Sequence OnStart(Action? action)
    {
        if (Live is { } c) c.OnStartAction = action;
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        if (Live is { } c) c.OnUpdateAction = action;
        return this;
    }

    public Sequence OnStepComplete(Action? action)
    {
        if (Live is { } c) c.OnStepCompleteAction = action;
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        if (Live is { } c) c.OnCompleteAction = action;
        return this;
    }

    public Sequence OnKill(Action? action)
    {
        if (Live is { } c) c.OnKillAction = action;
        return this;
    }

    /// <summary>Stops the sequence and its tweens where they are (or, with <paramref name="complete"/>, at the end).</summary>
    public void Kill(bool complete = false) => TweenOps.Kill(Core, Version, complete);

    public void Complete() => TweenOps.Complete(Core, Version);

    public void Pause() => TweenOps.SetPaused(Live, true);

    public void Play() => TweenOps.SetPaused(Live, false);

    public static implicit operator TweenHandle(Sequence s) => new(s.Core, s.Version);

    public bool Equals(Sequence other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

/// <summary>A handle to either kind of tween, for fields that may hold a tween or a sequence.</summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal TweenHandle(TweenCore? core, int version)
    {
        Core = core;
        Version = version;
    }

    internal TweenCore? Live => Core != null && Core.Version == Version && Core.IsAlive ? Core : null;

    public bool IsActive => Live != null;
    public bool IsPlaying => TweenOps.IsPlaying(Live);
    public float Elapsed => Live?.ElapsedFull ?? 0f;
    public float Duration => Live?.Duration ?? 0f;

    public void Kill(bool complete = false) => TweenOps.Kill(Core, Version, complete);
    public void Complete() => TweenOps.Complete(Core, Version);
    public void Pause() => TweenOps.SetPaused(Live, true);
    public void Play() => TweenOps.SetPaused(Live, false);

    public static implicit operator TweenHandle(Tweener t) => new(t.Core, t.Version);

    public bool Equals(TweenHandle other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

/// <summary>The handle operations shared by the three handle kinds.</summary>
internal static class TweenOps
{
    internal static bool IsPlaying(TweenCore? core)
    {
        for (TweenCore? c = core; c != null; c = c.Parent)
            if (!c.IsAlive || c.Paused) return false;
        return core != null;
    }

    internal static void SetDelay(TweenCore? core, float seconds)
    {
        if (core == null) return;
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            Debug.LogWarning($"a tween delay of {seconds} s is not allowed; using 0");
            seconds = 0f;
        }
        if (core.Parent != null)
        {
            Debug.LogWarning("the delay of a tween inside a sequence is fixed when it joins; set it before");
            return;
        }
        core.Delay = seconds;
    }

    internal static void SetLoops(TweenCore? core, int loops, LoopType loopType)
    {
        if (core == null) return;
        if (core.Parent != null)
        {
            Debug.LogWarning("the loops of a tween inside a sequence are fixed when it joins; set them before");
            return;
        }
        if (loops == 0 || loops < -1)
        {
            Debug.LogWarning($"{loops} loops is not allowed; use a positive count or -1 for forever. Using 1");
            loops = 1;
        }
        if (!Enum.IsDefined(loopType)) loopType = LoopType.Restart;
        core.Loops = loops;
        core.LoopType = loopType;
    }

    internal static void SetPaused(TweenCore? core, bool paused)
    {
        if (core == null) return;
        if (core.Parent != null)
        {
            Debug.LogWarning("a tween inside a sequence plays with its sequence; pause the sequence instead");
            return;
        }
        core.Paused = paused;
    }

    internal static void Kill(TweenCore? core, int version, bool complete)
    {
        if (core == null || core.Version != version || !core.IsAlive) return;
        if (core.Parent != null)
        {
            Debug.LogWarning("a tween inside a sequence cannot be killed on its own; kill the sequence");
            return;
        }
        if (complete)
        {
            core.Complete();
            if (core.Version != version) return; // completed and gone
        }
        core.Kill();
    }

    internal static void Complete(TweenCore? core, int version)
    {
        if (core == null || core.Version != version || !core.IsAlive) return;
        if (core.Parent != null)
        {
            Debug.LogWarning("a tween inside a sequence completes with its sequence");
            return;
        }
        core.Complete();
    }
}
