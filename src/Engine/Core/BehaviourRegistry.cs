/*
 * Keeps track of which behaviours get Update, FixedUpdate and LateUpdate calls, and holds each
 * back until its Start has been called. OnLive queues an unstarted behaviour and puts a started
 * one straight into the lists its Hooks ask for; RunPendingStarts moves queued ones over after
 * CallStart. EngineRuntime.Tick calls RunPendingStarts before the fixed steps and again before
 * Update. A behaviour stores its own index for each list, so removal needs no search.
 */
namespace Tumbletrail.Engine;

/// <summary>
/// The live behaviours the loop calls, in the order they went live. Lists tolerate changes while they are being
/// walked: removals leave a hole that is compacted after the pass, additions join at the end and wait for the next pass.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour> _pendingStart = [];
    private readonly SlotList _update = new(SlotKind.Update), _fixed = new(SlotKind.Fixed), _late = new(SlotKind.Late);

    public void OnLive(Behaviour b)
    {
        if (!b.Started)
        {
            if (!b.PendingStart)
            {
                b.PendingStart = true;
                _pendingStart.Add(b);
            }
            return;
        }
        AddToLists(b);
    }

    /// <summary>
    /// A queued Start stays queued; RunPendingStarts skips it if the behaviour is still not live by
    /// then.
    /// </summary>
    public void OnNotLive(Behaviour b)
    {
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
    }

    private void AddToLists(Behaviour b)
    {
        if (b.Hooks.Update) _update.Add(b);
        if (b.Hooks.FixedUpdate) _fixed.Add(b);
        if (b.Hooks.LateUpdate) _late.Add(b);
    }

    /// <summary>Calls Start on every behaviour that went live since the last call (and on any that Start itself creates).</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour b = _pendingStart[i];
            // Cleared before the checks, so a behaviour skipped here can be queued again by a
            // later OnLive.
            b.PendingStart = false;
            if (b.IsDestroyed || !b.IsLive || b.Started) continue;
            try { b.CallStart(); }
            catch (Exception e) { Debug.LogException(e); }
            // A Start that throws is only logged and the behaviour still joins, but one that Start
            // switched off or destroyed does not.
            if (b.IsLive && !b.IsDestroyed) AddToLists(b);
        }
        _pendingStart.Clear();
    }

    public void RunUpdate() => _update.Run(SlotKind.Update);
    public void RunFixedUpdate() => _fixed.Run(SlotKind.Fixed);
    public void RunLateUpdate() => _late.Run(SlotKind.Late);

    public int UpdateCount => _update.LiveCount;

    internal enum SlotKind { Update, Fixed, Late }

    private sealed class SlotList(SlotKind kind)
    {
        private Behaviour?[] _items = new Behaviour?[64];
        private int _count, _holes;
        private bool _running;

        public int LiveCount => _count - _holes;

        /// <summary>
        /// Returns a reference to the behaviour's own index field for this list, so assigning to it
        /// updates the behaviour. A negative value means it is not in the list.
        /// </summary>
        private ref int Slot(Behaviour b)
        {
            switch (kind)
            {
                case SlotKind.Update: return ref b.UpdateSlot;
                case SlotKind.Fixed: return ref b.FixedSlot;
                default: return ref b.LateSlot;
            }
        }

        public void Add(Behaviour b)
        {
            ref int slot = ref Slot(b);
            if (slot >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++] = b;
        }

        public void Remove(Behaviour b)
        {
            ref int slot = ref Slot(b);
            if (slot < 0) return;
            // During a pass [A, B, C] becomes [A, null, C], so C keeps its index and is still
            // reached; Compact then gives [A, C] and moves C's slot from 2 to 1.
            _items[slot] = null;
            slot = -1;
            _holes++;
            if (!_running) Compact();
        }

        public void Run(SlotKind k)
        {
            _running = true;
            int n = _count; // additions made during the pass wait for the next one
            try
            {
                for (int i = 0; i < n; i++)
                {
                    // Read through the field on each turn, because an Add during the pass may have
                    // swapped in a larger array.
                    Behaviour? b = _items[i];
                    if (b == null) continue;
                    try
                    {
                        switch (k)
                        {
                            case SlotKind.Update: b.Update(); break;
                            case SlotKind.Fixed: b.FixedUpdate(); break;
                            default: b.LateUpdate(); break;
                        }
                    }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
            finally
            {
                _running = false;
                if (_holes > 0) Compact();
            }
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                Behaviour? b = _items[r];
                if (b == null) continue;
                // w never gets ahead of r, so packing in place overwrites nothing unread and keeps
                // the order.
                _items[w] = b;
                Slot(b) = w;
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
