/*
 * Checks how sequences lay tweens, intervals and callbacks on one time line and play it with
 * loops, yoyo and nesting. A test builds a sequence, moves simulated time with Advance or with one
 * long Runtime.Tick, then compares values, callback counts and handle states at known times.
 * Sequences are built completely before the first frame, because a started one refuses changes.
 * Later tests cover who owns a nested tween: killing, completing, destroyed targets and refused
 * additions.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    [Fact]
    public void Horizontal_obstacle_cycle_of_interval_move_interval_move_interval_takes_2_45_s_and_restarts()
    {
        Transform obs = NewTransform("obstacle");
        var p = new Vector3(1, 0, 2);
        obs.Position = p;
        obs.Rotation = Quat.Euler(0, 90, 0); // right is now −z
        // With right pointing to −z, minus 0.6 × right is +0.6 on z, so away is (1, 0, 2.6).
        Vector3 away = p - 0.6f * obs.Right;
        int halfway = 0;
        Sequence seq = Tween.Sequence()
            .AppendInterval(0.15f)
            .Append(obs.MoveTo(away, 1f).SetEase(Ease.InSine))
            .AppendInterval(0.15f)
            .AppendCallback(() => halfway++)
            .Append(obs.MoveTo(p, 1f).SetEase(Ease.InSine))
            .AppendInterval(0.15f)
            .SetLoops(-1, LoopType.Restart);
        // 0.15 + 1 + 0.15 + 1 + 0.15 = 2.45 s for one pass.
        Assert.Equal(2.45f, seq.Duration, 4);
        float inSineHalf = EaseFunctions.Evaluate(Ease.InSine, 0.5f);

        // The sample times are absolute. The moves run from 0.15 to 1.15 and from 1.30 to 2.30, so
        // 0.65 and 1.80 are their midpoints; 2.60 and 3.10 repeat 0.15 and 0.65 one pass later,
        // and the last entry lies in the fourth pass.
        var expected = new (float At, Vector3 Position)[]
        {
            (0.15f, p),
            (0.65f, Vector3.Lerp(p, away, inSineHalf)),
            (1.15f, away),
            (1.30f, away),
            (1.80f, Vector3.Lerp(away, p, inSineHalf)),
            (2.45f, p),
            (2.60f, p),
            (3.10f, Vector3.Lerp(p, away, inSineHalf)),
            (2.45f * 3 + 1.15f, away),
        };
        float now = 0;
        foreach ((float at, Vector3 pos) in expected)
        {
            // Advances by the difference to the last sample, since Advance takes a duration. 1/100
            // s is not exact in binary, hence the wider tolerance below.
            Advance(at - now, 1f / 100f);
            now = at;
            Near(pos, obs.Position, 2e-3f);
        }
        // The callback sits at 1.30 in a pass. The run stops 1.15 s into the fourth pass, so it
        // has fired in three passes.
        Assert.Equal(3, halfway);
        Assert.Equal(3, seq.CompletedLoops);
    }

    /// <summary>
    /// A pass takes 1 s, and both ticks are longer than that, so the sequence has to replay the
    /// skipped passes one by one instead of jumping to the final time.
    /// </summary>
    [Fact]
    public void A_callback_runs_once_per_pass_even_when_one_long_frame_crosses_several_passes()
    {
        int calls = 0, completes = 0, stepCompletes = 0;
        float x = 0;
        Sequence seq = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f))
            .AppendCallback(() => calls++)
            .AppendInterval(0.5f)
            .SetLoops(5)
            .SetUpdate(true)
            .OnStepComplete(() => stepCompletes++)
            .OnComplete(() => completes++);
        // The sequence runs on unscaled time because scaled game time is capped per frame, which
        // would cut this 3 s frame short.
        Runtime.Tick(3.0f);
        Assert.Equal(3, calls);
        Assert.Equal(3, stepCompletes);
        Assert.True(seq.IsActive);
        // 10 s is far more than the two passes left; the surplus must not add callbacks beyond the
        // fifth.
        Runtime.Tick(10f);
        Assert.Equal(5, calls);
        Assert.Equal(1, completes);
        Assert.False(seq.IsActive);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Bobbing_yoyo_sequence_of_wait_sink_wait_has_a_3_3_s_cycle()
    {
        Transform obs = NewTransform("popping");
        Sequence seq = Tween.Sequence()
            .AppendInterval(0.66f)
            .Append(obs.MoveYTo(-0.175f, 0.33f).SetEase(Ease.Linear))
            .AppendInterval(0.66f)
            .SetLoops(-1, LoopType.Yoyo);
        // 0.66 + 0.33 + 0.66 = 1.65 s for one pass; forward and back together make the 3.3 s
        // cycle.
        Assert.Equal(1.65f, seq.Duration, 4);

        // (time, height): up 0.66, sinking 0.33, down 0.66 + 0.66 (the backward pass), rising 0.33, up 0.66 …
        var expected = new (float At, float Y)[]
        {
            (0.60f, 0f), (0.825f, -0.0875f), (0.99f, -0.175f), (1.65f, -0.175f), (2.31f, -0.175f),
            (2.475f, -0.0875f), (2.64f, 0f), (3.30f, 0f),
            (3.30f + 0.825f, -0.0875f), (3.30f + 2.0f, -0.175f), (3.30f + 2.475f, -0.0875f), (6.60f + 0.30f, 0f),
        };
        float now = 0;
        foreach ((float at, float y) in expected)
        {
            Advance(at - now, 1f / 200f);
            now = at;
            Near(y, obs.Position.Y, 2e-3f);
        }
        // The last sample is at 6.90 s, and 6.90 / 1.65 ≈ 4.2. A yoyo counts its forward and
        // backward passes separately.
        Assert.Equal(4, seq.CompletedLoops);
    }

    /// <summary>
    /// Before Prepend, a runs from 0 to 1, b from 0 to 0.5 and c from 2 to 3. Prepending the 0.5 s
    /// tween of d shifts all three by 0.5, so c ends at 3.5, which is the total.
    /// </summary>
    [Fact]
    public void Join_insert_and_prepend_place_tweens_on_the_time_line()
    {
        float a = 0, b = 0, c = 0, d = 0;
        Tweener ta = Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear);
        Sequence seq = Tween.Sequence()
            .Append(ta)
            .Join(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Insert(2f, Tween.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear))
            .Prepend(Tween.To(() => d, v => d = v, 1f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(3.5f, seq.Duration, 4);
        // A nested tween keeps a live handle while the sequence owns it, even before its own part
        // is reached.
        Assert.True(ta.IsActive && ta.IsPlaying);

        Advance(0.25f);
        // Exact zeros: a tween whose place on the time line lies ahead must not write at all.
        Assert.Equal((0f, 0f, 0f), (a, b, c));
        Near(0.5f, d);
        Advance(0.5f); // 0.75: a and b started at 0.5
        Near(0.25f, a);
        Near(0.5f, b);
        Advance(1.75f); // 2.5: c started at 2.5
        Assert.Equal((1f, 1f), (a, b));
        Near(0f, c);
        Advance(0.5f);
        Near(0.5f, c);
        // 4 s in total, half a second past the end.
        Advance(1f);
        Assert.Equal(1f, c);
        Assert.False(seq.IsActive);
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void A_nested_tween_reads_its_start_value_when_the_sequence_reaches_it()
    {
        float x = 0;
        // The second tween is relative. Reading its start when built would give 0 and an end of 5;
        // reading it on arrival gives 10 and an end of 15.
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => x, v => x = v, 5f, 2f).SetRelative().SetEase(Ease.Linear));
        Advance(0.5f);
        Near(10f, x);
        // Now at 1.5 s, halfway through the 2 s tween: 10 + 5 × 0.5 = 12.5.
        Advance(1f);
        Near(12.5f, x);
        Advance(1f);
        Near(15f, x);
    }

    [Fact]
    public void A_nested_delay_becomes_part_of_the_time_line()
    {
        float x = 0;
        Sequence seq = Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 1f).SetDelay(0.5f).SetEase(Ease.Linear));
        // The delay counts towards the length: 0.5 + 1 = 1.5 s. At 0.75 s the tween is therefore
        // 0.25 into its movement.
        Assert.Equal(1.5f, seq.Duration, 4);
        Advance(0.75f);
        Near(0.25f, x);
    }

    [Fact]
    public void An_unscaled_fade_covers_calls_back_at_full_cover_and_uncovers_while_the_game_is_paused()
    {
        var cover = new Color(1, 1, 1, 0);
        float alphaAtCallback = -1;
        int callbacks = 0;
        Sequence fade = Tween.Sequence()
            .Append(Tween.ToAlpha(() => cover, v => cover = v, 1f, 0.5f).SetEase(Ease.OutSine))
            .AppendCallback(() =>
            {
                callbacks++;
                // Keeps the alpha seen inside the callback. It must be exactly 1, so the fade has
                // to write its end value before the callback next to it runs, even if the frame
                // reaches past that time.
                alphaAtCallback = cover.A;
            })
            .Append(Tween.ToAlpha(() => cover, v => cover = v, 0f, 0.5f * 1.2f).SetEase(Ease.InSine))
            .SetUpdate(true);
        // Stops game time. The fade moves on just because SetUpdate(true) put it on unscaled time.
        Time.TimeScale = 0f;
        Advance(0.25f);
        Near(EaseFunctions.Evaluate(Ease.OutSine, 0.5f), cover.A);
        Assert.Equal(0, callbacks);
        // 0.75 s: the callback at 0.5 s has been crossed and the uncovering, which lasts 0.6 s, is
        // under way until 1.1 s.
        Advance(0.5f);
        Assert.Equal(1, callbacks);
        Assert.Equal(1f, alphaAtCallback);
        Assert.True(fade.IsActive);
        Advance(0.5f);
        Assert.False(fade.IsActive);
        Assert.Equal(0f, cover.A);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Callbacks_at_the_edges_of_a_yoyo_pass_run_once_per_pass()
    {
        var log = new List<string>();
        Tween.Sequence()
            .InsertCallback(0f, () => log.Add("start"))
            .AppendInterval(1f)
            .InsertCallback(0.5f, () => log.Add("middle"))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(3, LoopType.Yoyo);
        Advance(3.5f);
        // Three passes: forward, backward, forward. At the turn at 1 s "end" closes the first pass
        // and opens the second, so it appears twice in a row; "start" does the same at 2 s. The
        // extra half second shows that nothing runs after the end.
        Assert.Equal(
            ["start", "middle", "end", "end", "middle", "start", "start", "middle", "end"],
            log);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_stale_child_handles_are_harmless()
    {
        float x = 0;
        int childKills = 0;
        Tweener child = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => childKills++);
        Sequence seq = Tween.Sequence().AppendInterval(0.5f).Append(child);
        // At 1 s the child, which starts at 0.5 s, is halfway.
        Advance(1f);
        Near(0.5f, x);

        child.Kill(); // owned by the sequence: refused
        Assert.True(Log.Contains("kill the sequence", LogLevel.Warning));
        Assert.True(child.IsActive);

        seq.Kill();
        Assert.False(child.IsActive);
        Advance(1f);
        Near(0.5f, x);
        // Killing the sequence ends the child without running the child's own OnKill; cleanup that
        // must happen belongs on the sequence.
        Assert.Equal(0, childKills);
    }

    [Fact]
    public void Completing_a_sequence_runs_the_callbacks_left_and_lands_every_tween_on_its_end()
    {
        var t = NewTransform();
        int calls = 0, completes = 0;
        Sequence seq = Tween.Sequence()
            .Append(t.MoveTo(new Vector3(1, 0, 0), 1f))
            .AppendCallback(() => calls++)
            .Append(t.ScaleTo(2f, 1f))
            .AppendCallback(() => calls++)
            .SetLoops(2)
            .OnComplete(() => completes++);
        Advance(0.5f);
        seq.Complete();
        // Two callbacks in each of two passes. None had run at 0.5 s, so all four come from
        // Complete.
        Assert.Equal(4, calls);
        Assert.Equal(1, completes);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_with_a_target_dies_with_its_target()
    {
        Transform t = NewTransform();
        // The sequence itself gets the target here. Without SetTarget, a destroyed target merely
        // drops the nested tween and the rest plays on, as a later test shows.
        Sequence seq = Tween.Sequence().Append(t.MoveTo(Vector3.One, 1f)).SetTarget(t);
        Advance(0.25f);
        EngineObject.DestroyImmediate(t.GameObject);
        // One frame is needed, because a destroyed target is noticed when the tweens are stepped.
        Runtime.Tick(Step);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_started_sequence_or_a_running_tween_cannot_be_rearranged()
    {
        float x = 0;
        Tweener running = Tween.To(() => x, v => x = v, 1f, 1f);
        Sequence seq = Tween.Sequence().AppendInterval(1f);
        Advance(0.25f);
        // Refused with a warning: the duration stays at 1 s instead of growing to 6 s.
        seq.AppendInterval(5f);
        Assert.Equal(1f, seq.Duration, 4);
        Assert.True(Log.Contains("cannot change once it has started", LogLevel.Warning));

        Sequence other = Tween.Sequence().Append(running).Append(Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(-1));
        Assert.True(Log.Contains("has started cannot join", LogLevel.Warning));
        Assert.True(Log.Contains("loops forever cannot be nested", LogLevel.Warning));
        // The total is 1 s, neither 2 s nor endless: the running tween stays out and plays on by
        // itself, and the endless one cannot stretch the time line without limit.
        Assert.Equal(1f, other.Duration, 4);
        Assert.True(running.IsActive);
        // Accepting this would make the sequence its own child, with no finite length.
        other.Append(other);
        Assert.True(Log.Contains("cannot contain itself", LogLevel.Warning));
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        int calls = 0;
        Sequence call = Tween.DelayedCall(0.5f, () => calls++);
        Advance(0.25f);
        Assert.Equal(0, calls);
        Advance(0.5f);
        Assert.Equal(1, calls);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void A_sequence_can_nest_a_sequence()
    {
        float x = 0;
        Sequence inner = Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        Sequence outer = Tween.Sequence().AppendInterval(0.5f).Append(inner).SetLoops(2);
        // The inner yoyo lasts 2 × 0.5 = 1 s, plus the 0.5 s interval: 1.5 s per outer pass, 3 s
        // in all.
        Assert.Equal(1.5f, outer.Duration, 4);
        Advance(0.75f);
        Near(0.5f, x);
        Advance(0.5f); // 1.25: the inner yoyo runs back
        Near(0.5f, x);
        Advance(0.5f); // 1.75: second outer pass, inner rewound, inside the interval
        Near(0f, x);
        Advance(0.5f); // 2.25: the inner sequence's first pass half done
        Near(0.5f, x);
        // Exactly 3 s. The inner yoyo ends where it began, so x is 0 at the end and not 1.
        Advance(0.75f);
        Near(0f, x);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void A_nested_tween_whose_target_is_destroyed_is_skipped_and_the_rest_plays_on()
    {
        Transform gone = NewTransform("gone"), kept = NewTransform("kept");
        Sequence seq = Tween.Sequence()
            .Append(gone.MoveTo(Vector3.One, 1f))
            .Join(kept.MoveTo(Vector3.One, 1f));
        Advance(0.25f);
        EngineObject.DestroyImmediate(gone.GameObject);
        // Taken after the destruction, so that any later write by the skipped tween would show as
        // a difference.
        Vector3 frozen = gone.Position;
        Advance(1f);
        Assert.Equal(frozen, gone.Position);
        Assert.Equal(Vector3.One, kept.Position);
        // The skipped tween still must not hold the sequence open: it ends at its normal time.
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// With nestedAt 0 the inner sequence touches the outer edge, where two yoyo passes meet; 0.25
    /// moves it inside. Both must give the same counts.
    /// </summary>
    [Theory]
    [InlineData(0f, LoopType.Restart)]
    [InlineData(0.25f, LoopType.Restart)]
    [InlineData(0f, LoopType.Yoyo)]
    [InlineData(0.25f, LoopType.Yoyo)]
    public void Callbacks_of_a_nested_sequence_run_once_per_outer_pass(float nestedAt, LoopType loopType)
    {
        int atStart = 0, atEnd = 0;
        Sequence inner = Tween.Sequence()
            .InsertCallback(0f, () => atStart++)
            .AppendInterval(0.5f)
            .AppendCallback(() => atEnd++);
        Tween.Sequence().Insert(nestedAt, inner).AppendInterval(0.25f).SetLoops(4, loopType);
        // Reaches the start of the inner sequence in both cases, since 0.25 is the later of the
        // two places.
        Advance(0.25f);
        Assert.Equal(1, atStart);
        // A pass is at most 0.25 + 0.5 + 0.25 = 1 s, so 10 s is enough for the four passes.
        Advance(10f);
        Assert.Equal(4, atStart);
        Assert.Equal(4, atEnd);
    }
}
