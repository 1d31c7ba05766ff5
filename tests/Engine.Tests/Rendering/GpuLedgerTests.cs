using System.Runtime.CompilerServices;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Rendering;

/// <summary>The keep-or-free decisions for uploaded GPU objects, over stand-in owners (no window needed).</summary>
public class GpuLedgerTests
{
    private sealed class Owner
    {
        public bool Dropped;
        public Entry? Handle;
    }

    private sealed class Entry : GpuEntry
    {
        public bool Freed;
    }

    private sealed class Releaser : IGpuReleaser<Owner, Entry>
    {
        public readonly List<(Entry Entry, Owner? Owner)> Released = [];
        public bool IsDropped(Owner owner) => owner.Dropped;

        public void Release(Entry entry, Owner? owner)
        {
            Assert.False(entry.Freed, "an entry was freed twice");
            entry.Freed = true;
            if (owner != null && owner.Handle == entry) owner.Handle = null;
            Released.Add((entry, owner));
        }
    }

    [Theory]
    // alive, dropped, last used, frame, idle frames, released
    [InlineData(true, false, 10, 10, 600, false)]  // drawn this frame
    [InlineData(true, false, 10, 609, 600, false)] // idle, but not yet long enough
    [InlineData(true, false, 10, 610, 600, true)]  // idle long enough
    [InlineData(false, false, 10, 10, 600, true)]  // owner collected: nobody can draw it again
    [InlineData(true, true, 10, 10, 600, false)]   // dropped, but still drawn this frame
    [InlineData(true, true, 9, 10, 600, true)]     // dropped and not drawn this frame
    public void ReleaseDecision(bool alive, bool dropped, int lastUsed, int frame, int idle, bool expected) =>
        Assert.Equal(expected, GpuLedger<Owner, Entry>.ShouldRelease(alive, dropped, lastUsed, frame, idle));

    [Fact]
    public void Objects_in_use_stay_and_the_rest_go_once_each()
    {
        var ledger = new GpuLedger<Owner, Entry>(idleFrames: 5);
        var releaser = new Releaser();
        var busy = new Owner { Handle = new Entry() };
        var dropped = new Owner { Handle = new Entry() };
        var idle = new Owner { Handle = new Entry() };
        foreach (Owner o in new[] { busy, dropped, idle }) ledger.Add(o, o.Handle!, 0);

        for (int frame = 0; frame < 12; frame++)
        {
            busy.Handle!.LastUsedFrame = frame; // drawn every frame
            if (frame < 3) dropped.Handle!.LastUsedFrame = frame;
            if (frame == 2) dropped.Dropped = true; // let go of, while still drawn that frame
            ledger.Sweep(frame, releaser);
            if (frame == 2) Assert.Empty(releaser.Released);
            if (frame == 3) Assert.Same(dropped, Assert.Single(releaser.Released).Owner);
        }

        Assert.Equal(2, releaser.Released.Count);
        Assert.Same(idle, releaser.Released[1].Owner); // last used at frame 0, gone at frame 5
        Assert.Null(dropped.Handle);
        Assert.Null(idle.Handle);
        Assert.NotNull(busy.Handle);
        Assert.False(busy.Handle.Freed);
        Assert.Equal(1, ledger.Count);

        ledger.ReleaseAll(releaser);
        Assert.True(busy.Handle == null && ledger.Count == 0);
    }

    [Fact]
    public void An_entry_whose_owner_is_collected_is_freed_at_the_next_sweep()
    {
        var ledger = new GpuLedger<Owner, Entry>(idleFrames: 1_000_000);
        var releaser = new Releaser();
        var kept = new Owner { Handle = new Entry() };
        ledger.Add(kept, kept.Handle, 0);
        Entry orphan = AddUnreferencedOwner(ledger);
        ledger.Sweep(0, releaser);
        Assert.Empty(releaser.Released); // owner still reachable until a collection proves otherwise

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        ledger.Sweep(1, releaser);
        (Entry entry, Owner? owner) = Assert.Single(releaser.Released);
        Assert.Same(orphan, entry);
        Assert.Null(owner);
        Assert.False(kept.Handle.Freed);
        GC.KeepAlive(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Entry AddUnreferencedOwner(GpuLedger<Owner, Entry> ledger)
    {
        var o = new Owner { Handle = new Entry() };
        ledger.Add(o, o.Handle, 0);
        return o.Handle;
    }
}
