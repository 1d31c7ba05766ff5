/*
 * Runs coroutines and delayed calls for behaviours from one list. Start pushes the enumerator on
 * the coroutine's stack and lets Advance run it to its first wait; after that each Step asks Ready
 * whether the wait is over and calls Advance again, or fires the delayed action once. Stopping
 * only clears IsRunning, and the entry leaves the list at the end of a Step. That flag is also how
 * one routine learns that another it waits for has ended.
 */
using System.Collections;

namespace Tumbletrail.Engine;

/// <summary>
/// Steps every routine once per frame after Update. A routine runs synchronously up to its first yield when started,
/// stops when its object is deactivated or destroyed, and may yield null, a wait instruction, another routine or a nested enumerator.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly List<Coroutine> _running = [];
    /// <summary>
    /// Holds what is started during a Step, so _running doesn't grow under its loop; these entries
    /// are first checked on the next Step.
    /// </summary>
    private readonly List<Coroutine> _added = [];
    private bool _stepping;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        // The refused coroutine comes back already stopped, so a routine that yields it carries on
        // at once.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            co.IsRunning = false;
            return co;
        }
        co.Stack.Push(routine);
        // Runs before the coroutine is listed, so a routine that ends without waiting never enters
        // a list.
        Advance(co);
        if (co.IsRunning) (_stepping ? _added : _running).Add(co);
        return co;
    }

    public void Invoke(Behaviour owner, Action action, float seconds)
    {
        var co = new Coroutine(owner) { IsInvoke = true, InvokeAction = action, ResumeAt = Time._time + MathF.Max(0, seconds) };
        // The marker matches no wait type, which sends Ready to its default case and the ResumeAt
        // test. A null here would fire the action on the next Step whatever the delay.
        co.Waiting = InvokeMarker;
        (_stepping ? _added : _running).Add(co);
    }

    private static readonly object InvokeMarker = new();

    public void Stop(Coroutine co) => co.IsRunning = false;

    public void StopAll(Behaviour owner, bool includeInvokes)
    {
        StopWhere(_running, owner, includeInvokes);
        StopWhere(_added, owner, includeInvokes);
    }

    public void CancelInvokes(Behaviour owner)
    {
        foreach (Coroutine c in _running) if (c.Owner == owner && c.IsInvoke) c.IsRunning = false;
        foreach (Coroutine c in _added) if (c.Owner == owner && c.IsInvoke) c.IsRunning = false;
    }

    /// <summary>Deactivation stops every routine of the object (delayed calls survive, as they do in the engine we mirror).</summary>
    public void StopAllOn(GameObject go)
    {
        if (_running.Count == 0 && _added.Count == 0) return;
        foreach (Coroutine c in _running) if (!c.IsInvoke && c.Owner.GameObject == go) c.IsRunning = false;
        foreach (Coroutine c in _added) if (!c.IsInvoke && c.Owner.GameObject == go) c.IsRunning = false;
    }

    /// <summary>
    /// Flags entries instead of removing them, because this may be called from a routine while Step
    /// is walking the list by index.
    /// </summary>
    private static void StopWhere(List<Coroutine> list, Behaviour owner, bool includeInvokes)
    {
        foreach (Coroutine c in list)
            if (c.Owner == owner && (includeInvokes || !c.IsInvoke)) c.IsRunning = false;
    }

    /// <summary>
    /// Stopped entries count until the next Step removes them; those still in _added don't.
    /// </summary>
    public int Count => _running.Count;

    public void Step()
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                Coroutine co = _running[i];
                if (!co.IsRunning) continue;
                if (co.Owner.IsDestroyed) { co.IsRunning = false; continue; }
                if (!Ready(co)) continue;
                if (co.IsInvoke)
                {
                    // Cleared before the call, so the action fires only once even if it throws.
                    co.IsRunning = false;
                    try { co.InvokeAction!(); }
                    catch (Exception e) { Debug.LogException(e); }
                    continue;
                }
                Advance(co);
            }
        }
        finally
        {
            _stepping = false;
            // Removal waits until the loop is over, since removing earlier would shift the indexes
            // and skip entries.
            _running.RemoveAll(static c => !c.IsRunning);
            if (_added.Count > 0)
            {
                foreach (Coroutine c in _added) if (c.IsRunning) _running.Add(c);
                _added.Clear();
            }
        }
    }

    /// <summary>
    /// Call it once per coroutine per Step, because the frame case counts down as it tests: with
    /// FramesLeft 2, the first Step leaves 1 and waits, the second reaches 0 and resumes. A count
    /// of 0 or 1 resumes on the next Step.
    /// </summary>
    private static bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return Time._time >= co.ResumeAt;
            case WaitForSecondsRealtime:
                return Time._unscaledTime >= co.ResumeAt;
            case WaitForFrames:
                return --co.FramesLeft <= 0;
            case WaitUntil u:
                return u.Predicate();
            case WaitWhile w:
                return !w.Predicate();
            // Finished, failed and stopped routines all release the waiter, in the same Step if
            // the other one comes earlier in the list, otherwise in the next.
            case Coroutine other:
                return !other.IsRunning;
            default:
                return co.IsInvoke ? Time._time >= co.ResumeAt : true;
        }
    }

    /// <summary>Runs the routine until it yields something that waits, or ends.</summary>
    private static void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            IEnumerator top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                // An exception in a nested enumerator ends the whole coroutine; the enumerators
                // below it on the stack don't resume.
                co.IsRunning = false;
                return;
            }
            if (!co.IsRunning) return; // stopped from inside its own body
            if (!more)
            {
                co.Stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    co.Waiting = null;
                    return;
                case IEnumerator nested:
                    // The nested enumerator starts in this same frame, and when it ends it is
                    // popped and its parent continues without a wait.
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    co.Waiting = s;
                    // Yielding 0.5 seconds at time 2 sets ResumeAt to 2.5; the first Step at or
                    // after that resumes.
                    co.ResumeAt = Time._time + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Waiting = r;
                    co.ResumeAt = Time._unscaledTime + r.Seconds;
                    return;
                case WaitForFrames f:
                    co.Waiting = f;
                    co.FramesLeft = f.Frames;
                    return;
                case WaitUntil or WaitWhile:
                    co.Waiting = y;
                    return;
                case Coroutine other:
                    if (other.IsRunning)
                    {
                        co.Waiting = other;
                        return;
                    }
                    continue;
                default:
                    co.Waiting = null; // anything else waits one frame
                    return;
            }
        }
        // An empty stack means the outermost enumerator has ended.
        if (co.Stack.Count == 0) co.IsRunning = false;
    }
}
