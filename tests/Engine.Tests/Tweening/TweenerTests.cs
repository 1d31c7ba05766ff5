/*
 * Checks single tweens from creation to death: easing, delays, loops, relative and blendable
 * forms, rotation, pausing and time scale. Most tests start a tween on a transform or, through
 * FloatTo, on the field _value, step time with Advance and compare the value at a time where the
 * curve is easy to work out. A second group covers the handles: what they report after the tween
 * has died, and that stale or default ones do nothing. The rest covers failure, such as throwing
 * callbacks, bad arguments, destroyed targets and a missing runtime.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Tweening;

public class TweenerTests : TweenTestBase
{
    /// <summary>
    /// The value that FloatTo animates. xUnit creates a new instance of the class for each test, so
    /// it begins at 0 unless the test sets it.
    /// </summary>
    private float _value;

    /// <summary>
    /// Starts a tween without a target, so killing by target does not reach it. The ease is the
    /// default out-quad unless the test sets another.
    /// </summary>
    private Tweener FloatTo(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void A_tween_reaches_its_end_on_its_ease_and_then_dies()
    {
        Transform t = NewTransform();
        Tweener tw = t.MoveTo(new Vector3(4, 0, 0), 1f);
        Assert.True(tw.IsActive && tw.IsPlaying);

        Advance(0.5f);
        Near(new Vector3(4 * 0.75f, 0, 0), t.Position); // the default ease is out-quad
        // Elapsed reports time, not eased progress: 0.5 here, while the position is already at
        // 0.75 of the way.
        Near(0.5f, tw.Elapsed);

        Advance(0.5f);
        Near(new Vector3(4, 0, 0), t.Position);
        Assert.False(tw.IsActive);
        Assert.False(tw.IsPlaying);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_delay_is_honoured_and_the_start_value_is_read_when_it_ends()
    {
        _value = 1f;
        int starts = 0;
        FloatTo(3f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => starts++);

        Advance(0.25f);
        _value = 2f; // changed during the delay: the tween starts from here
        // The delay ends exactly now: OnStart has run, but the value has not yet moved from its
        // start.
        Advance(0.25f);
        Assert.Equal(1, starts);
        Near(2f, _value);

        // Halfway from 2 to 3 is 2.5. Had the start been read at creation (1), the value would be
        // 2.
        Advance(0.5f);
        Near(2.5f, _value);
        Advance(0.5f);
        Near(3f, _value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void OnComplete_runs_once_and_OnKill_after_it()
    {
        var order = new List<string>();
        // Adds "update" just once in a row, so the expected list does not depend on the number of
        // frames.
        Tweener tw = FloatTo(1f, 0.25f)
            .OnUpdate(() => { if (order.Count == 0 || order[^1] != "update") order.Add("update"); })
            .OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        Advance(2f);
        Assert.Equal(["update", "complete", "kill"], order);
        // The tween is dead, so both calls must leave the log at three entries.
        tw.Complete();
        tw.Kill(complete: true);
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void Kill_without_completing_freezes_the_value_and_skips_OnComplete()
    {
        int completes = 0, kills = 0;
        Tweener tw = FloatTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        Advance(0.25f);
        tw.Kill();
        Advance(1f);
        // 10 × 0.25 = 2.5, unchanged after another second of frames.
        Near(2.5f, _value);
        Assert.Equal(0, completes);
        // OnKill marks the end of a tween however it came about, OnComplete just a finished one.
        Assert.Equal(1, kills);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_runs_OnComplete_once()
    {
        int completes = 0, kills = 0;
        // Still inside its delay: completing starts it and jumps to the end all the same.
        Tweener tw = FloatTo(10f, 1f).SetDelay(5f).SetLoops(3, LoopType.Incremental).OnComplete(() => completes++).OnKill(() => kills++);
        Advance(0.25f);
        tw.Kill(complete: true);
        // Three incremental passes from 0, each adding 10: 10, 20, 30. Completing has to account
        // for the loops and not stop at the 10 passed to FloatTo.
        Near(30f, _value);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Advance(1f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Completing_an_endless_loop_does_nothing_and_killing_it_still_works()
    {
        int completes = 0;
        Tweener tw = FloatTo(1f, 1f).SetLoops(-1).OnComplete(() => completes++);
        Advance(0.5f);
        // An endless loop has no last value to jump to, so Complete leaves it running.
        tw.Complete();
        Assert.True(tw.IsActive);
        // Here the completing part is ignored and the kill still goes through, without OnComplete.
        tw.Kill(complete: true);
        Assert.False(tw.IsActive);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Yoyo_loops_run_every_second_pass_backwards_on_the_same_curve()
    {
        FloatTo(1f, 1f).SetEase(Ease.InQuad).SetLoops(3, LoopType.Yoyo);
        Advance(0.5f);
        Near(0.25f, _value);
        Advance(0.5f);
        Near(1f, _value); // end of pass 1
        Advance(0.25f);
        Near(0.75f * 0.75f, _value); // backwards in time: the in-quad value at 0.75
        Advance(0.75f);
        Near(0f, _value); // end of pass 2
        Advance(1f);
        Near(1f, _value); // end of pass 3
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Incremental_loops_continue_from_the_previous_end()
    {
        _value = 2f;
        var passes = new List<float>();
        // The step per pass is the distance from start to end: 3 − 2 = 1, so the passes end at 3,
        // 4 and 5. The list records the value that OnStepComplete sees, which must be the end of
        // the pass just finished.
        FloatTo(3f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental).OnStepComplete(() => passes.Add(_value));
        Advance(1f);
        Near(3f, _value);
        Advance(0.5f);
        Near(3.5f, _value);
        Advance(0.5f);
        Near(4f, _value);
        Advance(1f);
        Near(5f, _value);
        Assert.Equal(3, passes.Count);
        Near(3f, passes[0]);
        Near(4f, passes[1]);
        Near(5f, passes[2]);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_value()
    {
        FloatTo(1f, 1f).SetEase(Ease.Linear).SetLoops(2);
        Advance(1.25f);
        // 0.25 s into the second pass, which began again at 0.
        Near(0.25f, _value);
    }

    [Fact]
    public void An_endless_loop_keeps_going_after_a_hundred_passes()
    {
        int steps = 0;
        Tweener tw = FloatTo(1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        // 25.125 s in steps of 1/64 s is exact in binary, so a hundred passes gather no rounding
        // error and the count can be checked exactly.
        Advance(100 * 0.25f + 0.125f);
        Assert.True(tw.IsActive);
        Assert.Equal(100, tw.CompletedLoops);
        Assert.Equal(100, steps);
        // A hundred passes is an even number, so the yoyo is back at 0 and running forward; half a
        // pass gives 0.5.
        Near(0.5f, _value);
        Assert.Equal(float.PositiveInfinity, tw.FullDuration);
    }

    /// <summary>
    /// SetRelative turns the given value into an offset from the start: z goes from 3 to 3 + 5 = 8,
    /// while x and y keep their values because their offsets are 0.
    /// </summary>
    [Fact]
    public void A_relative_tween_ends_at_start_plus_value()
    {
        Transform t = NewTransform();
        t.Position = new Vector3(1, 2, 3);
        t.MoveTo(new Vector3(0, 0, 5), 0.5f).SetRelative();
        t.ScaleTo(1f, 0.5f).SetRelative(); // 1 + 1 on each axis
        Advance(1f);
        Near(new Vector3(1, 2, 8), t.Position);
        Near(new Vector3(2, 2, 2), t.LocalScale);
    }

    [Fact]
    public void Unscaled_tweens_advance_at_time_scale_0_and_scaled_ones_do_not()
    {
        Transform scaled = NewTransform("scaled"), unscaled = NewTransform("unscaled");
        scaled.MoveYTo(1f, 1f).SetEase(Ease.Linear);
        unscaled.MoveYTo(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Set after both tweens were made: the scale is applied while stepping, not fixed at the
        // start.
        Time.TimeScale = 0f;
        Advance(0.5f);
        Near(0f, scaled.Position.Y);
        Near(0.5f, unscaled.Position.Y);
        Time.TimeScale = 1f;
        Advance(0.25f);
        // The scaled tween has seen just the last 0.25 s, the unscaled one all 0.75 s.
        Near(0.25f, scaled.Position.Y);
        Near(0.75f, unscaled.Position.Y);
    }

    [Fact]
    public void Unscaled_tweens_take_a_long_real_frame_whole()
    {
        Tweener tw = FloatTo(1f, 2f).SetEase(Ease.Linear).SetUpdate(true);
        Runtime.Tick(1.5f); // game time is capped per frame, real time is not
        // 1.5 s of a 2 s tween is 0.75; a capped frame would give less.
        Near(0.75f, _value);
        Assert.True(tw.IsActive);
    }

    [Fact]
    public void Pause_holds_a_tween_and_Play_resumes_it()
    {
        Tweener tw = FloatTo(1f, 1f).SetEase(Ease.Linear);
        Advance(0.25f);
        tw.Pause();
        Assert.True(tw.IsActive);
        Assert.False(tw.IsPlaying);
        // Time spent paused is not made up later: after Play the value goes on from 0.25 and
        // reaches 0.5.
        Advance(0.5f);
        Near(0.25f, _value);
        tw.Play();
        Advance(0.25f);
        Near(0.5f, _value);
    }

    [Fact]
    public void Two_blendable_moves_started_together_end_at_the_sum_of_both_offsets()
    {
        Transform t = NewTransform();
        t.Position = new Vector3(1, 0, 0);
        t.BlendableMoveBy(new Vector3(0, 0, 2), 1f).SetEase(Ease.OutSine);
        t.BlendableMoveBy(new Vector3(3, 0, 1.5f), 0.6f).SetEase(Ease.InOutBack);
        Advance(0.5f);
        Assert.True(t.Position.Z > 1f, "both moves add up while running");
        Advance(1f);
        // Start plus both offsets: x is 1 + 3 = 4 and z is 2 + 1.5 = 3.5. Two absolute moves would
        // overwrite each other instead.
        Near(new Vector3(4, 0, 3.5f), t.Position);
    }

    [Fact]
    public void A_blendable_move_adds_to_a_position_that_something_else_changes()
    {
        Transform t = NewTransform();
        t.BlendableMoveBy(new Vector3(0, 0, 2), 1f);
        Advance(0.5f);
        // A foreign change in mid-tween. The blendable move adds its own increment per frame to
        // whatever it finds, so the 10 on x survives to the end.
        t.Position += new Vector3(10, 0, 0);
        Advance(0.5f);
        Near(new Vector3(10, 0, 2), t.Position);
    }

    [Fact]
    public void A_blendable_local_spin_with_incremental_loops_keeps_turning_about_local_z()
    {
        Transform fan = NewTransform("fan");
        fan.LocalRotation = Quat.Euler(0, 90, 0);
        fan.BlendableLocalRotateBy(new Vector3(0, 0, -160), 1f).SetLoops(-1, LoopType.Incremental);
        Advance(3f);
        // Three passes of −160 degrees about the fan's own z: −480 = −120 (mod 360).
        SameRotation(Quat.Euler(0, 90, 0) * Quat.Euler(0, 0, -480), fan.LocalRotation, 0.05f);
        Advance(0.5f);
        // Half a pass of the default out-quad is 0.75 of −160, so another −120 degrees. The offset
        // follows the start rotation in the product, which makes it a turn about the fan's own z.
        SameRotation(Quat.Euler(0, 90, 0) * Quat.Euler(0, 0, -480 - 160 * 0.75f), fan.LocalRotation, 0.05f);
    }

    [Fact]
    public void Euler_rotation_beyond_360_turns_through_every_degree()
    {
        Transform t = NewTransform();
        var seen = new List<Quaternion>();
        t.RotateTo(new Vector3(0, 720, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.Rotation));
        Advance(0.5f);
        // A quarter of the 2 s has passed: 720 / 4 = 180 degrees. A tween between the two end
        // rotations would not move at all, since 720 degrees equals identity.
        SameRotation(Quat.Euler(0, 180, 0), t.Rotation);
        Advance(0.75f);
        // 1.25 s / 2 s × 720 = 450 degrees, already in the second turn.
        SameRotation(Quat.Euler(0, 450, 0), t.Rotation);
        Advance(1f);
        SameRotation(Quaternion.Identity, t.Rotation);
        // Two full turns in 2 s at 1/64 s steps: 5.625 degrees every frame, never a jump or a stall.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(Quat.Angle(seen[i - 1], seen[i]), 5.5f, 5.75f);
    }

    [Fact]
    public void Fast_euler_rotation_takes_each_axis_the_short_way()
    {
        Transform t = NewTransform();
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        t.LocalRotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        // From 350 to 10 the short way is +20 degrees, whose middle is 360, or identity. The long
        // way would stand at 180 here.
        Advance(0.5f);
        SameRotation(Quaternion.Identity, t.LocalRotation);
        Advance(0.5f);
        SameRotation(Quat.Euler(0, 10, 0), t.LocalRotation);
    }

    [Fact]
    public void Out_back_local_rotation_overshoots_then_settles_on_the_target()
    {
        Transform arm = NewTransform("arm");
        arm.LocalEulerAngles = new Vector3(0, 180, 0);
        float maxZ = 0;
        arm.LocalRotateTo(new Vector3(0, 180, 91), 1f).SetEase(Ease.OutBack)
            .OnUpdate(() => maxZ = MathF.Max(maxZ, Quat.Angle(Quat.Euler(0, 180, 0), arm.LocalRotation)));
        Advance(1.1f);
        SameRotation(Quat.Euler(0, 180, 91), arm.LocalRotation);
        // Out-back peaks at about 1.1 of the way: 91 × 1.1 ≈ 100 degrees.
        Assert.InRange(maxZ, 95f, 101f);
    }

    [Fact]
    public void Quaternion_and_colour_tweens_interpolate()
    {
        Quaternion q = Quaternion.Identity;
        Color c = new(1, 0, 0, 1);
        Tween.To(() => q, v => q = v, Quat.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, v => c = v, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        SameRotation(Quat.Euler(0, 45, 0), q);
        // Red falls from 1 to 0, blue rises from 0 to 1 and alpha falls from 1 to 0, so all three
        // are 0.5 halfway.
        Near(0.5f, c.R);
        Near(0.5f, c.B);
        Near(0.5f, c.A);
    }

    [Fact]
    public void An_alpha_tween_changes_only_the_alpha_of_a_colour_that_changes_under_it()
    {
        Color c = new(1, 1, 1, 0);
        Tween.ToAlpha(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        Near(0.5f, c.A);
        // Changes another channel while the tween runs. The tween has to read the current colour
        // before each write; one that kept the start colour would put green back to 1.
        c = c with { G = 0.2f };
        Advance(0.25f);
        // The expected colour takes its alpha from c itself, so this line checks red, green and
        // blue; the next one checks the alpha.
        Assert.Equal(new Color(1, 0.2f, 1, c.A), c);
        Near(0.75f, c.A);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_in_the_next_frame()
    {
        int completes = 0;
        FloatTo(5f, 0f).OnComplete(() => completes++);
        // A single frame has to be enough, and the value must be exactly the end value.
        Runtime.Tick(1f / 60f);
        Assert.Equal(5f, _value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_that_target_and_no_other()
    {
        Transform a = NewTransform("a"), b = NewTransform("b");
        Tweener aMove = a.MoveTo(new Vector3(1, 0, 0), 1f);
        // Still in its delay when the kill comes: waiting tweens of the target count as well.
        Tweener aScale = a.ScaleTo(2f, 1f).SetDelay(0.5f);
        Sequence aSeq = Tween.Sequence().AppendInterval(1f).SetTarget(a);
        Tweener bMove = b.MoveTo(new Vector3(1, 0, 0), 1f);
        Tweener untargeted = FloatTo(1f, 1f);
        Advance(0.25f);

        // The move, the delayed scale and the sequence that got its target through SetTarget.
        Assert.Equal(3, Tween.Kill(a));
        Assert.False(aMove.IsActive || aScale.IsActive || aSeq.IsActive);
        Assert.True(bMove.IsActive && untargeted.IsActive);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));

        Vector3 aPos = a.Position;
        Advance(1f);
        Assert.Equal(aPos, a.Position);
        Near(new Vector3(1, 0, 0), b.Position);
        // The target has no tweens left, so the count is 0 and nothing is reported as killed
        // twice.
        Assert.Equal(0, a.KillTweens());
    }

    [Fact]
    public void Kill_by_target_with_completing_lands_them_on_their_ends()
    {
        Transform a = NewTransform("a");
        a.MoveTo(new Vector3(1, 0, 0), 1f);
        a.ScaleTo(3f, 1f);
        Advance(0.25f);
        // Returns how many tweens were hit. They end exactly on their end values, so the checks
        // below need no tolerance.
        Assert.Equal(2, a.KillTweens(complete: true));
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new Vector3(3), a.LocalScale);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_on_the_next_step_without_touching_it()
    {
        Transform t = NewTransform();
        int kills = 0, updates = 0;
        Tweener tw = t.MoveTo(new Vector3(5, 0, 0), 1f).OnKill(() => kills++).OnUpdate(() => updates++);
        Advance(0.25f);
        // Remembers the count before the destruction, to show that the step which notices it runs
        // OnKill but no further OnUpdate.
        int updatesBefore = updates;
        EngineObject.DestroyImmediate(t.GameObject);
        Runtime.Tick(Step);
        Assert.False(tw.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(updatesBefore, updates);
    }

    [Fact]
    public void A_stale_handle_to_a_recycled_tween_reads_inactive_and_cannot_touch_the_new_one()
    {
        // Kept past its death on purpose: 0.5 s is well beyond the 0.1 s duration, so its instance
        // is free for reuse.
        Tweener old = FloatTo(1f, 0.1f);
        Advance(0.5f);
        Assert.False(old.IsActive);

        float other = 0;
        Tweener reused = Tween.To(() => other, v => other = v, 1f, 1f);
        Assert.Same(old.Core, reused.Core); // the pool hands the same instance out again
        old.Kill();
        old.Pause();
        old.SetEase(Ease.InBack).SetLoops(5);
        Assert.False(old.IsActive);
        Assert.True(reused.IsActive && reused.IsPlaying);
        // The stale SetLoops(5) has not reached the new tween, which keeps its single pass.
        Assert.Equal(1, reused.Core!.Loops);
        // Both handles hold the same Core, so equality must depend on more than that reference.
        Assert.NotEqual(old, reused);
    }

    /// <summary>
    /// Fields of a handle type are default until a tween is assigned, so calls on them must do
    /// nothing and chaining must still work.
    /// </summary>
    [Fact]
    public void The_default_handle_is_no_tween()
    {
        Tweener none = default;
        Sequence noSequence = default;
        TweenHandle noHandle = default;
        none.Kill(true);
        // The callback throws so that it would be noticed if it were ever run.
        none.SetEase(Ease.OutBack).SetDelay(1).OnComplete(() => throw new InvalidOperationException());
        noSequence.Append(none).AppendInterval(1).Kill();
        Assert.False(none.IsActive || noSequence.IsActive || noHandle.IsActive);
        Assert.Equal(0f, none.Duration);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_its_tween_dropped_while_others_run_on()
    {
        // The getter works and the setter fails in the first step. The exception must neither end
        // the frame nor stop the tween behind it.
        Tweener bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tweener good = FloatTo(1f, 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Near(0.5f, _value);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_tween_still_completes()
    {
        int kills = 0;
        // Unlike a failing setter, a failing callback does not drop the tween: it ends in the
        // normal way and OnKill still runs.
        Tweener tw = FloatTo(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("bad callback")).OnKill(() => kills++);
        Advance(0.5f);
        Assert.False(tw.IsActive);
        Assert.Equal(1, kills);
        Assert.True(Log.Contains("bad callback", LogLevel.Error));
    }

    [Fact]
    public void Bad_arguments_are_logged_and_replaced_by_sound_defaults()
    {
        Tweener negative = FloatTo(1f, -2f);
        Assert.True(Log.Contains("duration of -2", LogLevel.Warning));
        negative.SetDelay(float.NaN).SetLoops(0);
        Assert.True(Log.Contains("delay of NaN", LogLevel.Warning));
        Assert.True(Log.Contains("0 loops", LogLevel.Warning));
        // One frame is enough to finish, which shows what the bad values became: no duration, no
        // delay and a single pass.
        Runtime.Tick(Step);
        Assert.Equal(1f, _value);

        // Without a setter there is nothing to animate, so no tween is made and the handle is
        // inactive from the start.
        Tweener noSetter = Tween.To(() => 0f, null!, 1f, 1f);
        Assert.False(noSetter.IsActive);
        Assert.True(Log.Contains("needs a getter and a setter", LogLevel.Error));
    }

    [Fact]
    public void Without_a_runtime_a_tween_is_refused_with_an_error()
    {
        // From here on no runtime exists. Creating a tween or a sequence logs an error and gives
        // back an inactive handle, so callers need no check of their own.
        Runtime.Dispose();
        Tweener tw = FloatTo(1f, 1f);
        Sequence s = Tween.Sequence();
        Assert.False(tw.IsActive || s.IsActive);
        Assert.True(Log.Contains("without an engine runtime", LogLevel.Error));
        Assert.Equal(0, Tween.KillAll());
    }

    [Fact]
    public void Tweens_started_by_a_completion_run_from_the_next_frame_in_start_order()
    {
        Transform domino = NewTransform("domino");
        domino.LocalScale = Vector3.Zero;
        var log = new List<string>();
        domino.ScaleTo(1.2f, 0.25f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            log.Add("pop");
            // Starts a second tween on the same target from within the completion of the first.
            domino.ScaleTo(1f, 0.125f).SetEase(Ease.OutBack).OnComplete(() => log.Add("ready"));
        });
        // 16 frames of 1/64 s, exactly the first duration. The follow-up has not moved yet, so the
        // scale is still 1.2.
        Advance(0.25f);
        Assert.Equal(["pop"], log);
        Near(new Vector3(1.2f), domino.LocalScale);
        // 8 more frames are exactly 0.125 s: the second tween used its first full frame right
        // after the completion and lost none.
        Advance(0.125f);
        Assert.Equal(["pop", "ready"], log);
        Near(Vector3.One, domino.LocalScale);
    }

    [Fact]
    public void KillAll_and_a_new_runtime_leave_no_tween_behind()
    {
        FloatTo(1f, 1f);
        NewTransform().MoveTo(Vector3.One, 1f);
        Assert.Equal(2, Tween.ActiveCount);
        Assert.Equal(2, Tween.KillAll());
        Assert.Equal(0, Tween.ActiveCount);

        Tweener leftOver = FloatTo(1f, 1f);
        // Replaces the runtime while a tween is running. The old handle must read inactive and the
        // new runtime must start with no tweens.
        Restart();
        Assert.False(leftOver.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
        Advance(1f);
        // Still 0 after a second of frames, so the left-over tween was not stepped by the new
        // runtime.
        Assert.Equal(0f, _value);
    }

    /// <summary>
    /// A plain class with no engine base type, to show that a target can be any object.
    /// </summary>
    private sealed class Panel
    {
        public Vector2 AnchoredPosition;
        public float Alpha = 1f;
    }

    [Fact]
    public void Target_form_tweens_set_their_target_and_work_for_any_class()
    {
        var panel = new Panel();
        // The static lambdas capture nothing and get the panel as an argument. The same argument
        // becomes the tween's target, which is why Tween.Kill(panel) finds both tweens below.
        Tweener slide = Tween.To(panel, static p => p.AnchoredPosition, static (p, v) => p.AnchoredPosition = v, new Vector2(0, 400), 0.5f)
            .SetEase(Ease.Linear);
        Tween.To(panel, static p => p.Alpha, static (p, v) => p.Alpha = v, 0f, 1f).SetEase(Ease.Linear);
        Advance(0.25f);
        // Half of 0.5 s has passed: 400 × 0.5 = 200. The alpha tween lasts 1 s and is a quarter
        // done, so 1 − 0.25 = 0.75.
        Near(200f, panel.AnchoredPosition.Y);
        Near(0.75f, panel.Alpha);
        Assert.Equal(2, Tween.Kill(panel));
        Assert.False(slide.IsActive);
    }

    [Fact]
    public void A_relative_quaternion_tween_with_incremental_loops_keeps_turning()
    {
        Transform t = NewTransform();
        // Each pass adds the relative 90 degrees to the end of the one before: 1.5 passes give 135
        // degrees and all three give 270, where a restart loop would fall back to 0.
        t.LocalRotateTo(Quat.Euler(0, 90, 0), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Advance(1.5f);
        SameRotation(Quat.Euler(0, 135, 0), t.LocalRotation);
        Advance(1.5f);
        SameRotation(Quat.Euler(0, 270, 0), t.LocalRotation);
    }
}
