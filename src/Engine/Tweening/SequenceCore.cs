/*
 * Builds and plays a time line that shows its children at computed local times instead of letting
 * them run on their own clocks. The building methods funnel into Place, which keeps one list
 * sorted by start time and stretches the length; they work only before the sequence starts or its
 * delay begins to run. During play, RenderPass turns pass time into sequence time and Render walks
 * the list in the direction of travel, firing callbacks and posing tweens. Cores are pooled, so
 * Recycle must clear all state and hand the children back too.
 */
namespace Tumbletrail.Engine;

/// <summary>
/// A time line of tweens and callbacks. Children are placed at fixed times; the sequence owns them (they leave the
/// manager) and shows each at the sequence's time. Callbacks run once per pass when their time is crossed, even when
/// one long frame crosses several of them or several passes.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private static readonly Stack<SequenceCore> Pool = new();

    /// <summary>
    /// Holds either a tween or a callback. Start already includes the tween's delay, and a callback
    /// has End equal to Start.
    /// </summary>
    private struct Entry
    {
        public TweenCore? Tween;
        public Action? Callback;
        public float Start;
        public float End;
    }

    private readonly List<Entry> _entries = [];
    private float _length;
    /// <summary>
    /// The time Join reuses, taken before the child's delay is added. Callbacks and appended
    /// intervals leave it alone, so Join still pairs with the last placed tween.
    /// </summary>
    private float _lastInsertAt;

    internal override float Duration => _length;

    internal static SequenceCore Rent(TweenManager manager)
    {
        // Reclaiming dead tweens may refill the pool, which is why its count is tested again
        // before allocating.
        if (Pool.Count == 0) manager.ReclaimDead();
        SequenceCore core = Pool.Count > 0 ? Pool.Pop() : new SequenceCore();
        core.Activate(manager);
        return core;
    }

    // ---- building ----

    private bool CanEdit()
    {
        // A dead sequence refuses silently; only a live one that has begun logs a warning.
        if (!IsAlive) return false;
        if (Started || DelayElapsed > 0f)
        {
            Debug.LogWarning("a tween sequence cannot change once it has started; the change is ignored");
            return false;
        }
        return true;
    }

    private bool CanAdopt(TweenCore? child)
    {
        if (child == null || !child.IsAlive)
        {
            Debug.LogWarning("only a live tween can join a sequence; it is ignored");
            return false;
        }
        if (child.Parent != null)
        {
            Debug.LogWarning("the tween already belongs to a sequence; it is ignored");
            return false;
        }
        if (child.Started || child.DelayElapsed > 0f)
        {
            Debug.LogWarning("a tween that has started cannot join a sequence; it is ignored");
            return false;
        }
        if (ReferenceEquals(child, this))
        {
            Debug.LogWarning("a sequence cannot contain itself; it is ignored");
            return false;
        }
        // A cycle would make rendering and killing recurse without end. A child that has a parent
        // was refused above, so only the outermost ancestor can match here.
        for (SequenceCore? p = Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, child))
            {
                Debug.LogWarning("a sequence cannot contain one of its own parents; it is ignored");
                return false;
            }
        return true;
    }

    internal void Insert(float at, TweenCore? child)
    {
        if (!CanEdit() || !CanAdopt(child)) return;
        if (at < 0f || float.IsNaN(at))
        {
            Debug.LogWarning($"a sequence insert time of {at} is not allowed; using 0");
            at = 0f;
        }
        // This must precede the read of FullDuration below, so that End is computed from a single
        // pass.
        if (child!.Loops < 0)
        {
            Debug.LogWarning("a tween that loops forever cannot be nested; it runs once instead");
            child.Loops = 1;
        }
        child.Parent = this;
        // With at = 2, a delay of 0.5 and a full duration of 3, the entry runs from 2.5 to 5.5,
        // and a following Append lands at 5.5.
        float start = at + child.Delay;
        var e = new Entry { Tween = child, Start = start, End = start + child.FullDuration };
        Place(e);
        _lastInsertAt = at;
    }

    internal void Append(TweenCore? child) => Insert(_length, child);

    internal void Join(TweenCore? child) => Insert(_lastInsertAt, child);

    internal void Prepend(TweenCore? child)
    {
        // Checked here as well as in Insert, because a refused child must not leave the time line
        // shifted.
        if (!CanEdit() || !CanAdopt(child)) return;
        // An endless child counts as one pass, matching the single loop Insert will give it.
        float shift = child!.Delay + (child.Loops < 0 ? child.Duration : child.FullDuration);
        Shift(shift);
        Insert(0f, child);
    }

    internal void AppendInterval(float seconds)
    {
        if (!CanEdit()) return;
        // No entry is stored: the gap is only extra length, which the next Append starts after.
        _length += SafeInterval(seconds);
    }

    internal void PrependInterval(float seconds)
    {
        if (!CanEdit()) return;
        Shift(SafeInterval(seconds));
    }

    internal void InsertCallback(float at, Action? callback)
    {
        if (!CanEdit()) return;
        if (callback == null)
        {
            Debug.LogWarning("a sequence callback cannot be null; it is ignored");
            return;
        }
        if (at < 0f || float.IsNaN(at)) at = 0f;
        Place(new Entry { Callback = callback, Start = at, End = at });
    }

    internal void AppendCallback(Action? callback) => InsertCallback(_length, callback);

    private static float SafeInterval(float seconds)
    {
        // NaN fails the first comparison and so also falls through to the warning and 0.
        if (seconds >= 0f && !float.IsInfinity(seconds)) return seconds;
        Debug.LogWarning($"a sequence interval of {seconds} s is not allowed; using 0");
        return 0f;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            // Entry is a struct, so the changed copy has to be written back. Moving all entries
            // equally keeps the list sorted.
            Entry e = _entries[i];
            e.Start += by;
            e.End += by;
            _entries[i] = e;
        }
        _length += by;
        _lastInsertAt += by;
    }

    /// <summary>Keeps entries ordered by start time; equal times keep the order they were added in.</summary>
    private void Place(Entry e)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
        if (e.End > _length) _length = e.End;
    }

    // ---- playing ----

    protected override void RenderPass(int pass, float from, float to, bool fireCallbacks)
    {
        // Odd yoyo passes mirror time: with a length of 3, pass time 0 to 1 becomes sequence time
        // 3 to 2.
        bool backward = LoopType == LoopType.Yoyo && (pass & 1) == 1;
        float d = _length;
        float sFrom = backward ? d - from : from;
        float sTo = backward ? d - to : to;
        // Only the first render of a pass includes its starting edge. Without this a callback at
        // time 0 would be missed, and with it on every frame a callback lying on a frame boundary
        // would run twice.
        bool inclusive = PassFresh;
        PassFresh = false;
        Render(sFrom, sTo, fireCallbacks, inclusive);
    }

    private void Render(float sFrom, float sTo, bool fire, bool inclusive)
    {
        if (sTo >= sFrom)
        {
            // IsAlive is tested on each step because a callback may kill the sequence midway.
            for (int i = 0; i < _entries.Count && IsAlive; i++)
            {
                Entry e = _entries[i];
                if (e.Callback != null)
                {
                    if (fire && (e.Start > sFrom || (inclusive && e.Start == sFrom)) && e.Start <= sTo) Invoke(e.Callback);
                    continue;
                }
                if (e.End < sFrom || e.Start > sTo || TargetGone(e.Tween!)) continue;
                // Clamping lands a child that ended within the frame exactly on its end: for a
                // child from 0 to 1 and a frame from 0.9 to 1.2, local time is 1.
                e.Tween!.GotoNested(Mathf.Clamp(sTo - e.Start, 0f, e.End - e.Start), fire);
            }
        }
        else
        {
            // Going backward, later entries are handled first, so where two children write the
            // same value the earlier one has the last word.
            for (int i = _entries.Count - 1; i >= 0 && IsAlive; i--)
            {
                Entry e = _entries[i];
                if (e.Callback != null)
                {
                    if (fire && (e.Start < sFrom || (inclusive && e.Start == sFrom)) && e.Start >= sTo) Invoke(e.Callback);
                    continue;
                }
                if (e.End < sTo || e.Start > sFrom || TargetGone(e.Tween!)) continue;
                e.Tween!.GotoNested(Mathf.Clamp(sTo - e.Start, 0f, e.End - e.Start), fire);
            }
        }
    }

    /// <summary>A nested tween whose target was destroyed is skipped; the rest of the sequence plays on.</summary>
    private static bool TargetGone(TweenCore child) => child.Target is IDestroyable { IsDestroyed: true };

    protected override void BeginPassForward(int pass)
    {
        // A restart rewinds every child to its start, latest first, without running callbacks. Yoyo passes join up.
        if (LoopType != LoopType.Yoyo) Render(_length, 0f, false, false);
    }

    protected override void BeginPassBackward(int pass)
    {
        // Mirror of the forward case: poses the children at their ends, earliest first, with
        // callbacks off.
        if (LoopType != LoopType.Yoyo) Render(0f, _length, false, false);
    }

    protected override void OnDeath() => KillChildren();

    internal void KillChildren()
    {
        for (int i = 0; i < _entries.Count; i++)
            _entries[i].Tween?.KillSilently();
    }

    internal override void Recycle()
    {
        // Children are recycled along with their owner, and a nested sequence does the same for
        // its own children.
        for (int i = 0; i < _entries.Count; i++)
        {
            TweenCore? child = _entries[i].Tween;
            if (child == null) continue;
            child.KillSilently();
            child.Recycle();
        }
        _entries.Clear();
        _length = 0f;
        _lastInsertAt = 0f;
        ResetBase();
        Pool.Push(this);
    }
}
