/*
 * Covers changes made to the set of tweens from inside their own callbacks. The lambdas capture
 * handle variables that are declared as default first and assigned when the tween is built, so a
 * callback sees the real handle once frames run. Time then moves by Tick or Advance, and the tests
 * check that killed tweens do no further work, that new ones survive, and that the active count is
 * right.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Tweening;

/// <summary>Callbacks that kill, complete or start tweens while the engine is in the middle of stepping them.</summary>
public class TweenReentrancyTests : TweenTestBase
{
    [Fact]
    public void KillAll_from_an_update_callback_stops_everything_at_once()
    {
        float a = 0, b = 0;
        int bUpdates = 0;
        // This tween was started first and so is stepped first; b is still waiting for its turn in
        // the same frame.
        Tween.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => Tween.KillAll());
        Tweener tb = Tween.To(() => b, v => b = v, 1f, 1f).OnUpdate(() => bUpdates++);
        Runtime.Tick(Step);
        Assert.False(tb.IsActive);
        // Zero updates prove that the stepping loop skips a tween killed earlier in the same
        // frame.
        Assert.Equal(0, bUpdates);
        Assert.Equal(0, Tween.ActiveCount);

        // The manager is in a sound state afterwards.
        Tween.To(() => a, v => a = v, 5f, 0.25f);
        Advance(0.5f);
        Assert.Equal(5f, a);
    }

    [Fact]
    public void A_sequence_callback_that_kills_its_sequence_stops_the_rest_of_the_pass()
    {
        var log = new List<string>();
        Sequence seq = default;
        seq = Tween.Sequence()
            .AppendCallback(() => log.Add("first"))
            .AppendCallback(() =>
            {
                log.Add("kill");
                seq.Kill();
            })
            .AppendCallback(() => log.Add("never"))
            .AppendInterval(1f);
        // All three callbacks lie at time 0 and would run in the same frame, so the kill has to
        // take effect between two callbacks, not at the frame's end.
        Advance(2f);
        Assert.Equal(["first", "kill"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Completing_by_target_leaves_alone_the_tweens_that_completion_starts()
    {
        Transform t = NewTransform();
        Tweener follow = default;
        t.ScaleTo(1.2f, 1f).OnComplete(() => follow = t.ScaleTo(1f, 0.25f));
        // Returns 1: the follow-up tween has the same target, but was started during the call and
        // is neither counted nor killed.
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(new Vector3(1.2f), t.LocalScale);
        Assert.True(follow.IsActive);
        Advance(0.5f);
        Near(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void A_handle_field_reassigned_in_OnComplete_chains_tweens_forever_without_growing()
    {
        Transform t = NewTransform();
        Tweener current = default;
        int starts = 0;
        void Next()
        {
            // An odd start moves to 1 and an even one to 0, so the value always has a way to go.
            starts++;
            current = t.MoveYTo(starts % 2 == 0 ? 0f : 1f, 0.125f).OnComplete(Next);
        }
        Next();
        Advance(10f);
        // 10 s / 0.125 s = 80 tweens finished, plus the one running, makes 81 at most. The lower
        // bound leaves room for lost frames.
        Assert.InRange(starts, 70, 81);
        Assert.True(current.IsActive);
        // One active tween after some 80 starts: finished ones do not pile up.
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void Killing_a_tween_from_its_own_OnStart_means_it_never_writes()
    {
        float x = 3f;
        Tweener tw = default;
        // OnStart runs before the first write, so killing there leaves x at exactly 3.
        tw = Tween.To(() => x, v => x = v, 10f, 1f).OnStart(() => tw.Kill());
        Advance(0.5f);
        Assert.Equal(3f, x);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Destroying_a_target_from_a_callback_kills_its_tweens_on_the_next_frame()
    {
        Transform a = NewTransform("a"), b = NewTransform("b");
        Tweener ta = a.MoveTo(Vector3.One, 1f);
        b.MoveTo(Vector3.One, 0.25f).OnComplete(() => EngineObject.Destroy(a.GameObject));
        // The 1 s move of a could not have ended by itself after 0.5 s, so an inactive handle must
        // come from the destruction.
        Advance(0.5f);
        Assert.False(ta.IsActive);
    }
}
