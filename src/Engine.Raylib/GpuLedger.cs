namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>The bookkeeping every uploaded GPU object carries: the last frame something drew or filled it.</summary>
internal abstract class GpuEntry
{
    public int LastUsedFrame;
}

/// <summary>Frees one kind of GPU object and tells whether its owner has let go of it.</summary>
internal interface IGpuReleaser<TOwner, TEntry> where TOwner : class
{
    /// <summary>The owner said it no longer needs its GPU copy (it may still draw it this frame).</summary>
    bool IsDropped(TOwner owner);

    /// <summary>Frees <paramref name="entry"/>; <paramref name="owner"/> is null once it has been collected.</summary>
    void Release(TEntry entry, TOwner? owner);
}

/// <summary>
/// Which uploaded objects to keep. Owners are held weakly so a mesh or texture nobody references can go; an owner that
/// drops its copy loses it at the end of the first frame that does not use it; anything idle for
/// <see cref="IdleFrames"/> frames is freed too (its owner still has the data, so the next draw uploads it again).
/// The renderer reaches GPU objects only through their owners, and sweeps run between frames, so nothing freed here
/// can still be waiting in a draw batch.
/// </summary>
internal sealed class GpuLedger<TOwner, TEntry> where TOwner : class where TEntry : GpuEntry
{
    private readonly List<(WeakReference<TOwner> Owner, TEntry Entry)> _items = [];

    public GpuLedger(int idleFrames) => IdleFrames = idleFrames;

    public int IdleFrames { get; set; }
    public int Count => _items.Count;

    public void Add(TOwner owner, TEntry entry, int frame)
    {
        entry.LastUsedFrame = frame;
        _items.Add((new WeakReference<TOwner>(owner), entry));
    }

    /// <summary>Whether an entry goes, at the end of <paramref name="frame"/>.</summary>
    public static bool ShouldRelease(bool ownerAlive, bool dropped, int lastUsedFrame, int frame, int idleFrames) =>
        !ownerAlive || (dropped && lastUsedFrame < frame) || frame - lastUsedFrame >= idleFrames;

    /// <summary>Frees what is no longer needed after <paramref name="frame"/> was drawn; returns how many went.</summary>
    public int Sweep(int frame, IGpuReleaser<TOwner, TEntry> releaser)
    {
        int released = 0;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            (WeakReference<TOwner> weak, TEntry entry) = _items[i];
            bool alive = weak.TryGetTarget(out TOwner? owner);
            if (!ShouldRelease(alive, alive && releaser.IsDropped(owner!), entry.LastUsedFrame, frame, IdleFrames)) continue;
            releaser.Release(entry, alive ? owner : null);
            // Swap-remove: the last item was already looked at on this backward walk.
            _items[i] = _items[^1];
            _items.RemoveAt(_items.Count - 1);
            released++;
        }
        return released;
    }

    /// <summary>Frees everything (the window is closing).</summary>
    public void ReleaseAll(IGpuReleaser<TOwner, TEntry> releaser)
    {
        foreach ((WeakReference<TOwner> weak, TEntry entry) in _items)
            releaser.Release(entry, weak.TryGetTarget(out TOwner? owner) ? owner : null);
        _items.Clear();
    }
}
