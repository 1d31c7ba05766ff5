/*
 * Checks RuntimeLocal, a slot whose value lasts only as long as the runtime it was set under, and
 * the static EngineRuntime.Created event. Static state outlives a runtime, so the slot has to
 * forget its value when one ends, and Created tells long-lived code that another has begun. The
 * tests move between runtimes with Restart and Dispose.
 */
namespace Tumbletrail.Engine.Tests.Core;

public class RuntimeLocalTests : EngineTest
{
    private sealed class Marker : Behaviour;

    [Fact]
    public void A_value_belongs_to_the_runtime_it_was_set_under_and_is_released_when_that_runtime_ends()
    {
        var slot = new RuntimeLocal<object>();
        var value = new object();
        slot.Value = value;
        Assert.Same(value, slot.Value);

        EngineRuntime first = Runtime;
        Restart();
        Assert.True(first.IsDisposed);
        Assert.Null(slot.Value);

        // Released, not just hidden: setting a new value under the new runtime works, and the old one never returns.
        var second = new object();
        slot.Value = second;
        Assert.Same(second, slot.Value);
        // With the runtime ended and no successor yet, a read must give null instead of throwing.
        Runtime.Dispose();
        Assert.Null(slot.Value);
        Restart();
        Assert.Null(slot.Value);
    }

    [Fact]
    public void A_destroyed_component_reads_as_unset_and_clearing_leaves_a_newer_value_alone()
    {
        var slot = new RuntimeLocal<Marker>();
        Marker old = new GameObject("old").AddComponent<Marker>();
        slot.Value = old;
        EngineObject.DestroyImmediate(old.GameObject);
        Assert.Null(slot.Value);

        Marker fresh = new GameObject("fresh").AddComponent<Marker>();
        slot.Value = fresh;
        // Clear names the value it expects to find and acts only on a match, so late clean-up by
        // the old marker cannot wipe the fresh one.
        slot.Clear(old);
        Assert.Same(fresh, slot.Value);
        slot.Clear(fresh);
        Assert.Null(slot.Value);
    }

    [Fact]
    public void Every_new_runtime_raises_Created_once_it_is_current_and_a_failing_handler_is_logged()
    {
        var seen = new List<(EngineRuntime Runtime, bool Current)>();
        Action<EngineRuntime> record = rt => seen.Add((rt, ReferenceEquals(rt, EngineRuntime.Current)));
        Action<EngineRuntime> fail = _ => throw new InvalidOperationException("handler broke");
        // The failing handler subscribes first, so the entries in seen also prove that its
        // exception does not stop the next handler.
        EngineRuntime.Created += fail;
        EngineRuntime.Created += record;
        try
        {
            Restart();
            Restart();
        }
        finally
        {
            // Created is static, so handlers left on it would also run for the runtimes of later
            // tests.
            EngineRuntime.Created -= fail;
            EngineRuntime.Created -= record;
        }
        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.True(s.Current));
        Assert.Same(Runtime, seen[1].Runtime);
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m.Contains("handler broke", StringComparison.Ordinal)));
    }
}
