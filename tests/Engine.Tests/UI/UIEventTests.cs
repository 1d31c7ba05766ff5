/*
 * Pins down the calling rules of UIEvent and its one-argument form: persistent ("wired") listeners
 * run before run-time ones, each group in the order it was added, and the removal calls used here
 * touch run-time listeners only. Each test builds its own event and records calls in a local list
 * or counter, so the tests share no event state.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class UIEventTests : EngineTest
{
    [Fact]
    public void Wired_callbacks_run_first_then_run_time_ones_in_order()
    {
        var calls = new List<string>();
        var e = new UIEvent();
        e.AddListener(() => calls.Add("run-time 1"));
        e.AddPersistentListener(() => calls.Add("wired 1"));
        e.AddListener(() => calls.Add("run-time 2"));
        e.AddPersistentListener(() => calls.Add("wired 2"));
        e.Invoke();
        Assert.Equal(["wired 1", "wired 2", "run-time 1", "run-time 2"], calls);

        calls.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(["wired 1", "wired 2"], calls);
        Assert.Equal((2, 0), (e.PersistentListenerCount, e.ListenerCount));
    }

    [Fact]
    public void Removing_takes_one_run_time_registration()
    {
        int n = 0;
        Action inc = () => n++;
        var e = new UIEvent();
        e.AddPersistentListener(inc);
        e.AddListener(inc);
        e.AddListener(inc);
        e.RemoveListener(inc);
        e.Invoke();
        Assert.Equal(2, n); // the wired one and one run-time copy
        // Takes off the last run-time copy, so the second Invoke adds just the wired call: 2 + 1 =
        // 3.
        e.RemoveListener(inc);
        e.RemoveListener(inc); // nothing left to remove: the wired one stays
        e.Invoke();
        Assert.Equal(3, n);
    }

    [Fact]
    public void Changes_during_an_invocation_apply_from_the_next_one_and_errors_do_not_stop_the_rest()
    {
        var calls = new List<string>();
        var e = new UIEvent<int>();
        e.AddListener(v =>
        {
            calls.Add($"first {v}");
            // Clears the listeners while Invoke(1) is still running. "third 1" must still come,
            // and the listener added below first hears 2.
            e.RemoveAllListeners();
            e.AddListener(w => calls.Add($"added {w}"));
        });
        // The exception must end up in the log as an error instead of leaving Invoke, or "third 1"
        // would be lost.
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => calls.Add($"third {v}"));
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(["first 1", "third 1", "added 2"], calls);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_one_argument_event_can_carry_argument_less_wired_callbacks()
    {
        var got = new List<string>();
        var e = new UIEvent<string>();
        // This lambda takes no argument, so it never sees "0.5", yet it keeps its place in the
        // same order as the next one.
        e.AddPersistentListener(() => got.Add("sound"));
        e.AddPersistentListener(s => got.Add(s));
        e.Invoke("0.5");
        Assert.Equal(["sound", "0.5"], got);
    }
}
