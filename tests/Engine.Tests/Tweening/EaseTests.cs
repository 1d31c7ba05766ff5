/*
 * Pins down the curves of EaseFunctions.Evaluate by sampling them at chosen times, with no engine
 * runtime or tween involved. HalfwayValues feeds one theory with the expected middle value per
 * ease, and a separate fact compares that table with the enum so that no ease goes untested. The
 * other tests check shapes rather than single values: the overshoot of out-back, the symmetry of
 * the in-out eases, and the mirror relation between in and out. The last two cover clamping, the
 * fallback and the optional overshoot argument.
 */
namespace Tumbletrail.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Expected values at t = 0.5, worked out by hand from the curve formulas. The power eases give
    /// 0.5^n, so in-quint is 0.5^5 = 0.03125; in-expo is 2^(10 × 0.5 − 10) = 2^−5, the same number.
    /// An out value is 1 minus its in value, and an in-out ease passes 0.5.
    /// </summary>
    public static TheoryData<Ease, float> HalfwayValues => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f },
        { Ease.OutQuint, 0.96875f },
        { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.5f },
        // Back with overshoot s: in(0.5) = (s + 1)/8 − s/4, out(0.5) = 1 − (s + 1)/8 + s/4.
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(HalfwayValues))]
    public void Ease_starts_at_0_passes_its_halfway_value_and_ends_at_1(Ease ease, float atHalf)
    {
        // The two ends are compared without a tolerance, the middle to 5 decimals: a tween must
        // start and land exactly on its values, whatever rounding the curve has in between.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(atHalf, EaseFunctions.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
    }

    [Fact]
    public void Every_ease_is_in_the_table()
    {
        // Compares sets in both directions, so an ease added to the enum without a row in
        // HalfwayValues fails here.
        var listed = HalfwayValues.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), listed);
    }

    [Fact]
    public void Out_back_overshoots_to_about_1_1_between_0_5_and_0_7()
    {
        float peak = float.MinValue, peakAt = 0f;
        // Samples 1001 points and keeps the highest. With s = 1.70158, which the halfway value
        // implies, the peak is 1 + 4s³/(27(s + 1)²) ≈ 1.1 at t ≈ 0.58.
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            float v = EaseFunctions.Evaluate(Ease.OutBack, t);
            if (v > peak) (peak, peakAt) = (v, t);
        }
        Assert.InRange(peak, 1.095f, 1.105f);
        Assert.InRange(peakAt, 0.5f, 0.7f);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_are_point_symmetric_about_the_middle(Ease ease)
    {
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // For i = 5 this adds the values at 0.25 and 0.75; at i = 10 both terms are the middle
            // value, so it must be 0.5.
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, t) + EaseFunctions.Evaluate(ease, 1f - t), 3);
        }
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_ease_is_the_in_ease_mirrored(Ease inEase, Ease outEase)
    {
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // An out ease is the in ease turned by 180 degrees: out(t) = 1 − in(1 − t). For quad
            // at 0.5 that is 1 − 0.25 = 0.75.
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 3);
        }
    }

    [Fact]
    public void Times_outside_0_to_1_are_clamped_and_an_unknown_ease_falls_back_to_out_quad()
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.OutBack, -3f));
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.InBack, 7f));
        // NaN compares false with every bound, so a plain range check would let it through; it has
        // to come out as 0.
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.Linear, float.NaN));
        // Out-quad at 0.5 is 1 − 0.5² = 0.75, which tells the fallback apart from linear (0.5) and
        // in-quad (0.25).
        Assert.Equal(0.75f, EaseFunctions.Evaluate((Ease)999, 0.5f), 5);
    }

    [Fact]
    public void A_bigger_overshoot_swings_further()
    {
        // At t = 0.6 an overshoot of 3 gives about 1.224, the default about 1.099.
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 3f) > EaseFunctions.Evaluate(Ease.OutBack, 0.6f));
    }
}
