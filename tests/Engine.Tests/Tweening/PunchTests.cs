/*
 * Checks punch tweens, which swing a value away from its start and bring it back. The tests run a
 * punch on a transform, or on a plain variable through Tween.Punch, and gather extremes in
 * OnUpdate while Advance steps the frames. Afterwards they compare those extremes with the punch
 * vector and the final value with the start. Small frame steps are used where a peak is measured,
 * since a peak that falls between two frames is not seen.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Tweening;

public class PunchTests : TweenTestBase
{
    /// <summary>Signed Euler angles of a rotation, in −180..180.</summary>
    private static Vector3 Signed(Quaternion q)
    {
        // Angles above 180 are shifted down by a full turn, so a swing of −6 degrees that reads as
        // 354 becomes −6 again and minima and maxima can be compared.
        Vector3 e = Quat.ToEuler(q);
        static float S(float a) => a > 180f ? a - 360f : a;
        return new Vector3(S(e.X), S(e.Y), S(e.Z));
    }

    [Fact]
    public void Punch_rotation_returns_exactly_to_the_start_and_never_leaves_its_range()
    {
        Transform flag = NewTransform("flag");
        var punch = new Vector3(6.4f, 0, 7.2f);
        float minX = 0, maxX = 0, minZ = 0, maxZ = 0, maxY = 0;
        Tweener tw = flag.PunchRotation(punch, 1f, vibrato: 6, elasticity: 1f).SetEase(Ease.InCubic).OnUpdate(() =>
        {
            // The flag starts at identity, so its local rotation is the swing itself and needs no
            // start rotation taken out.
            Vector3 e = Signed(flag.LocalRotation);
            minX = MathF.Min(minX, e.X);
            maxX = MathF.Max(maxX, e.X);
            minZ = MathF.Min(minZ, e.Z);
            maxZ = MathF.Max(maxZ, e.Z);
            maxY = MathF.Max(maxY, MathF.Abs(e.Y));
        });
        // 0.99 s at 1/256 s rounds to 253 frames, about 0.988 s, just short of the end; the next
        // Advance crosses it.
        Advance(0.99f, 1f / 256f);
        Assert.True(tw.IsActive);
        Advance(0.5f);
        Assert.False(tw.IsActive);

        Assert.Equal(Quaternion.Identity, flag.LocalRotation);
        // The lower bound proves that the first swing reaches nearly the full punch, the upper one
        // that it does not pass it.
        Assert.InRange(maxX, 6.3f, 6.4f + 1e-3f);
        Assert.InRange(maxZ, 7.1f, 7.2f + 1e-3f);
        // Elasticity 1 swings back past the start, by less than the first swing.
        Assert.InRange(minX, -6.4f, -1f);
        // The swing back must be real (beyond −1 degree) yet stay within the size of the punch.
        Assert.InRange(minZ, -7.2f, -1f);
        Assert.True(maxY < 0.05f, $"no turn about y expected, saw {maxY}");
    }

    [Fact]
    public void Punch_rotation_of_a_turned_object_swings_about_its_own_axes_and_ends_on_its_rotation()
    {
        Transform tree = NewTransform("tree");
        Quaternion start = Quat.Euler(0, 37, 0);
        tree.LocalRotation = start;
        tree.PunchRotation(new Vector3(3, 0, 2.5f), 1f, 4, 1f).SetEase(Ease.InSine);
        Advance(6 * Step); // near the top of the first swing
        // Both axes swing together, so the total angle peaks near the length of the vector: √(3² +
        // 2.5²) ≈ 3.9 degrees.
        Assert.InRange(Quat.Angle(start, tree.LocalRotation), 3f, 4f);
        // Taking the start rotation off from the left leaves the swing in the tree's own axes. A
        // swing about the world axes would show up here as a wrong mix of x and z.
        Vector3 swing = Signed(Quaternion.Inverse(start) * tree.LocalRotation);
        Assert.True(swing.X > 2f && swing.Z > 2f && MathF.Abs(swing.Y) < 0.05f, $"swing about its own axes expected, saw {swing}");
        Advance(1f);
        SameRotation(start, tree.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Without_elasticity_a_punch_never_swings_past_the_start()
    {
        Transform t = NewTransform();
        float min = 0, max = 0;
        t.PunchPosition(new Vector3(0, 0.5f, 0), 1f, 10, 0f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            min = MathF.Min(min, t.LocalPosition.Y);
            max = MathF.Max(max, t.LocalPosition.Y);
        });
        // At 4096 frames per second some frame lands close to the peak, which the 0.01 tolerance
        // below relies on.
        Advance(1.5f, 1f / 4096f);
        Assert.True(min >= 0f, $"went below the start: {min}");
        Near(0.5f, max, 0.01f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void Punch_swings_shrink_and_alternate()
    {
        // Record the turning points of a linear punch: they alternate in sign, and the swings out and the swings back
        // (those are scaled by the elasticity) each shrink.
        float y = 0;
        var extremes = new List<float>();
        float prev = 0, prevDelta = 0;
        Tween.Punch(() => new Vector3(0, y, 0), v => y = v.Y, new Vector3(0, 1, 0), 1f, 8, 0.8f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            float delta = y - prev;
            // A change of direction means the previous frame was a turning point. Frames without
            // movement are skipped and leave prevDelta alone, so a flat stretch, or the time after
            // the end, adds no false extreme.
            if (prevDelta != 0 && MathF.Sign(delta) != MathF.Sign(prevDelta) && delta != 0) extremes.Add(prev);
            if (delta != 0) prevDelta = delta;
            prev = y;
        });
        Advance(1.2f, 1f / 1024f);
        Assert.True(extremes.Count >= 5, $"only {extremes.Count} swings");
        Near(1f, extremes[0], 0.02f);
        for (int i = 1; i < extremes.Count; i++)
        {
            Assert.True(MathF.Sign(extremes[i]) != MathF.Sign(extremes[i - 1]), "swings alternate");
            // Compares with the swing before last, which went to the same side. Neighbours cannot
            // be compared, as just the swings back carry the elasticity factor.
            if (i >= 2) Assert.True(MathF.Abs(extremes[i]) <= MathF.Abs(extremes[i - 2]) + 1e-4f, "swings shrink");
        }
        Assert.InRange(-extremes[1], 0.65f, 0.75f); // the first swing back: (1 − 1/8) × 0.8
        Assert.Equal(0f, y);
    }

    [Fact]
    public void Punch_scale_of_a_short_pop_ends_on_the_start_scale()
    {
        Transform cell = NewTransform("cell");
        float max = 0;
        cell.PunchScale(new Vector3(0.1f), 0.12f, 4, 1f).SetEase(Ease.OutCubic).OnUpdate(() => max = MathF.Max(max, cell.LocalScale.X));
        Advance(0.25f, 1f / 512f);
        Assert.Equal(Vector3.One, cell.LocalScale);
        // The start scale is 1 and the punch 0.1, so the peak is 1.1; the small allowance above is
        // for float rounding.
        Assert.InRange(max, 1.09f, 1.1f + 1e-4f);
    }

    [Fact]
    public void A_running_punch_reads_active_until_it_ends()
    {
        Transform t = NewTransform();
        Tweener shake = t.PunchRotation(Vector3.One, 1f);
        Advance(0.5f);
        Assert.True(shake.IsActive && Tween.IsTweening(t));
        // Two halves of 32 frames at 1/64 s add up to exactly 1 s, so the punch must have ended in
        // this very frame.
        Advance(0.5f);
        Assert.False(shake.IsActive || Tween.IsTweening(t));
    }
}
