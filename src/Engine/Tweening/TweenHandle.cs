/*
 * Lets callers hold and control a pooled tween without owning it, by pairing the instance with the
 * Version of the use it refers to. Reads go through Live, which yields null once that use has
 * ended, so a stale handle reports inactive and zero times. Commands go on to TweenOps, which
 * warns and leaves the tween alone when it has a parent, since its sequence drives it.
 */
namespace Tumbletrail.Engine;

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

    /// <summary>
    /// Death raises Version, so a handle holding 3 stops matching at 4 and stays dead even when the
    /// pool makes the instance active again.
    /// </summary>
    internal TweenCore? Live => Core != null && Core.Version == Version && Core.IsAlive ? Core : null;

    public bool IsActive => Live != null;
    public bool IsPlaying => TweenOps.IsPlaying(Live);
    public float Elapsed => Live?.ElapsedFull ?? 0f;
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>
    /// Passes Core and Version instead of Live, because TweenOps.Kill has to compare the version a
    /// second time after completion callbacks have run.
    /// </summary>
    public void Kill(bool complete = false) => TweenOps.Kill(Core, Version, complete);
    public void Complete() => TweenOps.Complete(Core, Version);
    public void Pause() => TweenOps.SetPaused(Live, true);
    public void Play() => TweenOps.SetPaused(Live, false);

    /// <summary>
    /// Copies the version stored in the Tweener, not the core's current one, so a stale Tweener
    /// cannot turn into a handle to the instance's next use.
    /// </summary>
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
        // Pausing a sequence sets only its own flag, so a nested tween must check each ancestor
        // too.
        for (TweenCore? c = core; c != null; c = c.Parent)
            if (!c.IsAlive || c.Paused) return false;
        return core != null;
    }

    internal static void SetDelay(TweenCore? core, float seconds)
    {
        if (core == null) return;
        // The negated comparison also catches NaN, which `seconds < 0f` would let through.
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
        // Step compares DelayElapsed with this value, so raising a served delay from 1 to 3 makes
        // the tween wait two more seconds.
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
            // An endless tween ignores Complete and keeps its version, so it falls through to Kill
            // and dies without OnComplete.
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
        // Has no effect on endless loops: the tween plays on.
        core.Complete();
    }
}
