namespace Tumbletrail.Engine;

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
