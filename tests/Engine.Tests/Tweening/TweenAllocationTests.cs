/*
 * Reads the allocation counter of the current thread around a stretch of work and expects a
 * difference of zero. Each test first runs the same work unmeasured, so that pools, buffers and
 * other one-time allocations are in place before the first reading. One test covers stepping
 * running tweens, the other the kill-and-start cycle that Restart performs. Anything that
 * allocates in the measured part, including test code, makes them fail.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Tweening;

/// <summary>Allocation checks (not timings): the frame loop with running tweens and tween restarts must not allocate.</summary>
public class TweenAllocationTests : TweenTestBase
{
    [Fact]
    public void Stepping_running_tweens_allocates_nothing()
    {
        var transforms = new Transform[300];
        for (int i = 0; i < transforms.Length; i++)
        {
            transforms[i] = NewTransform();
            // The durations differ by 1 ms from one transform to the next, so loop ends are spread
            // over many frames.
            transforms[i].MoveTo(new Vector3(i, 1, 0), 0.5f + i * 0.001f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            transforms[i].PunchScale(new Vector3(0.2f), 1f).SetLoops(-1);
        }
        Tween.Sequence().AppendInterval(0.1f).Append(transforms[0].BlendableLocalRotateBy(new Vector3(0, 0, 30), 0.3f)).AppendCallback(Nothing)
            .SetLoops(-1, LoopType.Yoyo);
        // 2 s takes the loops, the longest of which is 1 s per pass, through at least two passes
        // before measuring.
        Advance(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Advance(2f);
        // The difference is taken before the assertion, whose own allocations would otherwise
        // count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2000)]
    public void Restarting_a_tween_from_the_pool_allocates_nothing_after_warm_up(int otherTweens)
    {
        // These never advance, as the test runs no frame, so they stay active and enlarge the set
        // in which a restart has to work.
        for (int i = 0; i < otherTweens; i++) NewTransform().MoveTo(Vector3.One, 5f);
        Transform t = NewTransform();
        Tweener handle = default;
        // One delegate is made up front and handed to each restart, so the measured loop creates
        // none.
        Action onComplete = Nothing;
        // Kill and restart without frames in between: dead tweens go back to their pool in batches.
        for (int i = 0; i < 1000; i++) Restart(t, ref handle, onComplete);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Restart(t, ref handle, onComplete);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(handle.IsActive);
        // The 2000 killed tweens no longer count as active, although they return to the pool in
        // batches.
        Assert.Equal(otherTweens + 1, Tween.ActiveCount);
    }

    private static void Restart(Transform t, ref Tweener handle, Action onComplete)
    {
        // On the first call the handle is still the default one, for which Kill does nothing.
        handle.Kill();
        handle = t.MoveYTo(0.1f, 0.7f).SetEase(Ease.OutBack).SetDelay(0.025f).OnComplete(onComplete);
    }

    /// <summary>
    /// Captures no state, so it can serve as a callback without a closure object.
    /// </summary>
    private static void Nothing() { }
}
