/*
 * Checks how the main loop divides time and runs work: fixed steps, posted actions, time scale,
 * coroutines, delayed calls and failing behaviours. Tests feed simulated frame times through
 * Frames or Runtime.Tick, so results do not depend on the speed of the machine. FixedCounter
 * counts physics-rate steps, and Runner holds the coroutines, which write to its own log. With the
 * default frame of 1/60 s, two fixed steps of 1/120 s fall in each frame, and the expected counts
 * follow from that.
 */
using System.Collections;

namespace Tumbletrail.Engine.Tests.Core;

public class LoopTests : EngineTest
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Each case covers one second of game time, hence 120 steps whatever the frame rate. At 240 Hz
    /// only every second frame has a step due; at 45 Hz a frame has two or three.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 120)]
    [InlineData(1f / 30f, 30, 120)]
    [InlineData(1f / 120f, 120, 120)]
    [InlineData(1f / 240f, 240, 120)]
    [InlineData(1f / 45f, 45, 120)]
    public void Fixed_steps_keep_pace_with_game_time(float dt, int frames, int expectedSteps)
    {
        var c = new GameObject("c").AddComponent<FixedCounter>();
        Frames(frames, dt);
        // One step fewer is accepted, because the rounded frame times may add up to slightly less
        // than a second.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Actions_posted_from_other_threads_run_on_the_main_thread_in_the_next_frame_in_order()
    {
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Value, int Thread, int Frame)>();
        Thread[] posters = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            for (int k = 0; k < 25; k++)
            {
                // Packs the poster into the hundreds and its sequence into the rest: 203 is the
                // fourth action of poster 2.
                int value = i * 100 + k;
                Runtime.Post(() => seen.Add((value, Environment.CurrentManagedThreadId, Time.FrameCount)));
            }
        })).ToArray();
        foreach (Thread t in posters) t.Start();
        // Joining first guarantees that all 100 actions are queued before the frame runs. The list
        // needs no lock, since only the main thread adds to it.
        foreach (Thread t in posters) t.Join();
        Assert.Empty(seen);
        // An action that fails is logged; the rest still run, and one that posts again runs a frame later.
        Runtime.Post(() => throw new InvalidOperationException("boom"));
        Runtime.Post(() => Runtime.Post(() => seen.Add((-1, Environment.CurrentManagedThreadId, Time.FrameCount))));

        Frames(1);
        Assert.Equal(100, seen.Count);
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
        // Order is promised per poster only, as the four threads interleave freely. This has to be
        // checked before the -1 arrives, because -1 / 100 truncates to 0 and would be counted for
        // poster 0.
        foreach (int i in Enumerable.Range(0, 4))
            Assert.Equal(Enumerable.Range(0, 25).Select(k => i * 100 + k), seen.Where(s => s.Value / 100 == i).Select(s => s.Value));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("boom"));
        Frames(1);
        Assert.Equal((-1, main, Time.FrameCount), seen[^1]);

        Runtime.Dispose();
        Runtime.Post(() => seen.Add((-2, 0, 0))); // after shutdown: dropped, no throw
    }

    [Fact]
    public void Sixty_hertz_frames_run_exactly_two_steps_each()
    {
        var c = new GameObject("c").AddComponent<FixedCounter>();
        // An average of two would hide a frame with one step followed by one with three, so each
        // frame is checked. Over 600 frames, rounding in the accumulated time must not shift a
        // step.
        for (int i = 0; i < 600; i++)
        {
            Runtime.Tick(1f / 60f);
            Assert.Equal(2, Runtime.LastFixedSteps);
        }
        Assert.Equal(1200, c.Steps);
    }

    [Fact]
    public void A_long_frame_runs_a_bounded_number_of_steps()
    {
        var c = new GameObject("c").AddComponent<FixedCounter>();
        // Five seconds would call for 600 steps. The cap keeps one slow frame from causing an even
        // slower one.
        Runtime.Tick(5f);
        Assert.Equal(EngineRuntime.MaxFixedStepsPerFrame, Runtime.LastFixedSteps);
        Runtime.Tick(1f / 60f);
        Assert.Equal(2, Runtime.LastFixedSteps); // the backlog was dropped, not carried
        Assert.True(Time.DeltaTime <= Time.MaximumDeltaTime);
    }

    [Fact]
    public void Time_scale_scales_game_time_and_zero_stops_fixed_steps()
    {
        var c = new GameObject("c").AddComponent<FixedCounter>();
        // Sixty frames at half speed are 0.5 s of game time, which is 60 fixed steps, while
        // unscaled time still gains a full second.
        Time.TimeScale = 0.5f;
        Frames(60);
        Assert.Equal(0.5f, Time.Elapsed, 3);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.InRange(c.Steps, 59, 60);

        // At zero, frames and unscaled time keep counting (120 frames, 2 s), but game time and
        // fixed steps stand still.
        Time.TimeScale = 0f;
        int before = c.Steps;
        Frames(60);
        Assert.Equal(before, c.Steps);
        Assert.Equal(0.5f, Time.Elapsed, 3);
        Assert.Equal(2f, Time.UnscaledTime, 3);
        Assert.Equal(120, Time.FrameCount);
    }

    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Within this class the name means this list of routine events, not the engine log that
        /// the tests search for warnings.
        /// </summary>
        public readonly List<string> Log = [];

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            Log.Add("scaled");
        }

        public IEnumerator Realtime()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("realtime");
        }

        public IEnumerator Frames(int n)
        {
            Log.Add("begin");
            yield return new WaitForFrames(n);
            Log.Add($"after {n}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            // Yielding another routine runs it to its end before this one goes on.
            yield return Inner();
            Log.Add("outer done");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add("inner done");
        }
    }

    [Fact]
    public void Unscaled_waits_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Scaled());
        r.StartCoroutine(r.Realtime());
        Time.TimeScale = 0;
        // One unscaled second passes, enough for the realtime wait, while the scaled one gains
        // nothing. It then needs 30 frames at normal speed; the 31st is spare for rounding.
        Frames(60);
        Assert.Equal(["realtime"], r.Log);
        Time.TimeScale = 1;
        Frames(31);
        Assert.Equal(["realtime", "scaled"], r.Log);
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_and_counts_frames()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Frames(3));
        Assert.Equal(["begin"], r.Log);
        Frames(2);
        Assert.Equal(["begin"], r.Log);
        Frames(1);
        Assert.Equal(["begin", "after 3"], r.Log);
    }

    [Fact]
    public void Nested_routines_finish_inner_first()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Outer());
        Frames(2);
        Assert.Equal(["inner done", "outer done"], r.Log);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_and_stopping_ended_ones_is_harmless()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Coroutine forever = r.StartCoroutine(r.Forever());
        Coroutine brief = r.StartCoroutine(r.Frames(1));
        Frames(2);
        Assert.False(brief.IsRunning);
        // brief has already ended and null names no routine; neither call may throw or disturb the
        // one still running.
        r.StopCoroutine(brief);
        r.StopCoroutine(null);
        int ticks = r.Log.Count(l => l == "tick");
        r.GameObject.SetActive(false);
        Frames(3);
        Assert.False(forever.IsRunning);
        Assert.Equal(ticks, r.Log.Count(l => l == "tick"));
        r.GameObject.SetActive(true);
        Frames(3);
        Assert.Equal(ticks, r.Log.Count(l => l == "tick")); // reactivation does not resume
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_warning()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.GameObject.SetActive(false);
        // The caller still gets a handle, but one that is not running. The body was never entered,
        // or it would have logged a tick before its first yield.
        Coroutine c = r.StartCoroutine(r.Forever());
        Assert.False(c.IsRunning);
        Assert.Empty(r.Log);
        Assert.True(Log.Contains("inactive", LogLevel.Warning));
    }

    [Fact]
    public void Invoke_runs_once_on_game_time_and_is_cancelled_by_destroy()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.Invoke(() => r.Log.Add("a"), 0.5f);
        // 0.5 s is 30 frames, so 29 is just too early and two more are enough even with rounding.
        // The 60 frames after that show that the call does not repeat.
        Frames(29);
        Assert.Empty(r.Log);
        Frames(2);
        Assert.Equal(["a"], r.Log);
        Frames(60);
        Assert.Equal(["a"], r.Log);

        var r2 = new GameObject("r2").AddComponent<Runner>();
        var seen = new List<string>();
        r2.Invoke(() => seen.Add("b"), 0.1f);
        // Destroyed before the 0.1 s delay is up; the 20 frames that follow run well past it.
        EngineObject.Destroy(r2.GameObject);
        Frames(20);
        Assert.Empty(seen);
    }

    [Fact]
    public void Exceptions_in_a_behaviour_are_logged_and_the_loop_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        Frames(3);
        // Three frames of two steps each. Counting on to 6 shows that the exception thrown in the
        // first frame's Update did not stop the later frames.
        Assert.Equal(6, c.Steps);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
