namespace Tumbletrail.Engine;

internal enum CoreState : byte
{
    /// <summary>In its pool, waiting to be reused.</summary>
    Pooled,
    Active,
    /// <summary>Killed or completed; still referenced by the manager until its next compaction.</summary>
    Dead,
}

/// <summary>
/// Shared timing of tweens and sequences: delay, loops, passes and callbacks. Instances are pooled; <see cref="Version"/>
/// changes whenever one dies, so handles that outlive their tween see it as inactive.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Most passes one step walks through one by one; beyond this (tiny durations on a huge frame) time is dropped.</summary>
    private const int MaxPassesPerStep = 10_000;

    internal int Version;
    internal CoreState State;
    internal TweenManager? Manager;
    internal SequenceCore? Parent;

    internal object? Target;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal bool Paused;

    internal Action? OnStartAction, OnUpdateAction, OnStepCompleteAction, OnCompleteAction, OnKillAction;

    internal bool Started;
    internal float DelayElapsed;
    internal int CompletedLoops;
    /// <summary>Time inside the current pass, 0..Duration.</summary>
    internal float Position;
    /// <summary>The current pass has not rendered yet, so a callback at its very first instant still counts as crossed.</summary>
    internal bool PassFresh = true;

    /// <summary>Length of one pass.</summary>
    internal abstract float Duration { get; }

    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal float ElapsedFull => CompletedLoops * Duration + Position;

    internal bool IsAlive => State == CoreState.Active;

    // ---- per-kind behaviour ----

    /// <summary>First render after the delay: capture start values.</summary>
    protected virtual void Startup() { }

    /// <summary>Shows the pass-local time <paramref name="to"/> of pass <paramref name="pass"/>, coming from <paramref name="from"/>.</summary>
    protected abstract void RenderPass(int pass, float from, float to, bool fireCallbacks);

    /// <summary>Called when a new pass begins going forward (a restarting sequence rewinds its children here).</summary>
    protected virtual void BeginPassForward(int pass) { }

    /// <summary>Called when stepping back into the end of an earlier pass.</summary>
    protected virtual void BeginPassBackward(int pass) { }

    /// <summary>Returns the instance to its pool; the fields are cleared by <see cref="ResetBase"/>.</summary>
    internal abstract void Recycle();

    protected void ResetBase()
    {
        State = CoreState.Pooled;
        Manager = null;
        Parent = null;
        Target = null;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Paused = false;
        OnStartAction = OnUpdateAction = OnStepCompleteAction = OnCompleteAction = OnKillAction = null;
        Started = false;
        DelayElapsed = 0;
        CompletedLoops = 0;
        Position = 0;
        PassFresh = true;
        _nestedComplete = false;
        _parentEpoch = null;
    }

    // ---- running on its own ----

    /// <summary>One frame of a top-level tween.</summary>
    internal void Step(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
        }
        Advance(dt);
    }

    /// <summary>Moves forward by <paramref name="dt"/>, pass by pass, and completes (and dies) at the end of the last one.</summary>
    private void Advance(float dt)
    {
        EnsureStarted();
        if (!IsAlive) return;
        float d = Duration;
        if (d <= 0f)
        {
            // Nothing to animate: show the end and finish, whatever the loops say.
            RenderPass(0, 0f, 0f, true);
            if (IsAlive) Finish();
            return;
        }

        float from = Position;
        float to = Position + dt;
        int passes = 0;
        while (true)
        {
            bool lastPass = Loops >= 0 && CompletedLoops >= Loops - 1;
            if (to < d)
            {
                RenderPass(CompletedLoops, from, to, true);
                Position = to;
                if (IsAlive) Invoke(OnUpdateAction);
                return;
            }
            RenderPass(CompletedLoops, from, d, true);
            if (!IsAlive) return;
            Position = d;
            if (lastPass)
            {
                Invoke(OnUpdateAction);
                if (IsAlive) Finish();
                return;
            }
            Invoke(OnStepCompleteAction);
            if (!IsAlive) return;
            CompletedLoops++;
            Position = 0f;
            BeginPassForward(CompletedLoops);
            if (!IsAlive) return;
            MarkFresh();
            from = 0f;
            to -= d;
            if (++passes >= MaxPassesPerStep) to = MathF.Min(to, 0f);
        }
    }

    private void Finish()
    {
        Invoke(OnStepCompleteAction);
        if (!IsAlive) return;
        Invoke(OnCompleteAction);
        Kill();
    }

    internal void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        Startup();
        Invoke(OnStartAction);
    }

    // ---- inside a sequence ----

    /// <summary>
    /// Shows this child at <paramref name="local"/> seconds of its own time line (loops included, delay excluded),
    /// in either direction; completion fires <c>OnComplete</c> but never kills a nested tween.
    /// </summary>
    internal void GotoNested(float local, bool fireCallbacks)
    {
        EnsureStarted();
        if (!IsAlive) return;
        float d = Duration;
        float full = FullDuration;
        bool wasComplete = _nestedComplete;
        if (_parentEpoch != Parent?.Epoch)
        {
            // The first touch in a new pass of the parent: everything at our current time counts as not yet crossed.
            _parentEpoch = Parent?.Epoch;
            MarkFresh();
        }
        if (d <= 0f)
        {
            RenderPass(0, 0f, 0f, fireCallbacks);
            _nestedComplete = true;
            if (fireCallbacks && !wasComplete && IsAlive) Invoke(OnCompleteAction);
            return;
        }
        if (local < 0f) local = 0f;
        int targetPass;
        float targetPos;
        if (local >= full)
        {
            targetPass = Loops - 1;
            targetPos = d;
        }
        else
        {
            targetPass = (int)(local / d);
            targetPos = local - targetPass * d;
            if (Loops >= 0 && targetPass > Loops - 1) { targetPass = Loops - 1; targetPos = d; }
        }

        if (targetPass == CompletedLoops)
            RenderPass(targetPass, Position, targetPos, fireCallbacks);
        else if (targetPass > CompletedLoops)
        {
            RenderPass(CompletedLoops, Position, d, fireCallbacks);
            for (int p = CompletedLoops + 1; p <= targetPass && IsAlive; p++)
            {
                BeginPassForward(p);
                MarkFresh();
                RenderPass(p, 0f, p == targetPass ? targetPos : d, fireCallbacks);
            }
        }
        else
        {
            RenderPass(CompletedLoops, Position, 0f, fireCallbacks);
            for (int p = CompletedLoops - 1; p >= targetPass && IsAlive; p--)
            {
                BeginPassBackward(p);
                MarkFresh();
                RenderPass(p, d, p == targetPass ? targetPos : 0f, fireCallbacks);
            }
        }
        CompletedLoops = targetPass;
        Position = targetPos;
        _nestedComplete = Loops >= 0 && local >= full;
        if (!IsAlive || !fireCallbacks) return;
        Invoke(OnUpdateAction);
        if (_nestedComplete && !wasComplete && IsAlive) Invoke(OnCompleteAction);
    }

    private bool _nestedComplete;
    private int? _parentEpoch;

    /// <summary>Counts the starts of passes (and refreshes by a parent), so nested children notice a new pass.</summary>
    internal int Epoch;

    private void MarkFresh()
    {
        PassFresh = true;
        Epoch++;
    }

    // ---- control ----

    /// <summary>Jumps to the end (callbacks on the way run) and dies. Infinite loops cannot complete.</summary>
    internal void Complete()
    {
        if (!IsAlive || Parent != null) return;
        if (Loops < 0) return;
        DelayElapsed = Delay;
        TweenManager? manager = Manager;
        manager?.Enter();
        try
        {
            // A whole pass beyond the rest: the last pass stops at its end, so rounding cannot leave it short.
            Advance(MathF.Max(FullDuration - ElapsedFull, 0f) + Duration + 1f);
        }
        finally
        {
            manager?.Exit();
        }
    }

    /// <summary>Kills without completing; <c>OnKill</c> runs.</summary>
    internal void Kill()
    {
        if (!IsAlive) return;
        State = CoreState.Dead;
        Version++;
        if (Parent == null) Manager?.NoteDeath();
        OnDeath();
        Invoke(OnKillAction);
    }

    /// <summary>Marks dead without any callback (a sequence's children, a disposed runtime).</summary>
    internal void KillSilently()
    {
        if (State != CoreState.Active) return;
        State = CoreState.Dead;
        Version++;
        if (Parent == null) Manager?.NoteDeath();
        OnDeath();
    }

    /// <summary>Called once when the tween dies (a sequence takes its children with it).</summary>
    protected virtual void OnDeath() { }

    internal static void Invoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- activation (called by the factories) ----

    internal void Activate(TweenManager manager)
    {
        State = CoreState.Active;
        Manager = manager;
        manager.Add(this);
    }
}
