using System.Numerics;

namespace Tumbletrail.Engine.Tests.Tweening;

/// <summary>Helpers for tween tests: run simulated time in small exact steps and compare values loosely.</summary>
public abstract class TweenTestBase : EngineTest
{
    /// <summary>1/64 s: exact in binary, so step sums land on round times.</summary>
    protected const float Step = 1f / 64f;

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    protected void Advance(float seconds, float step = Step)
    {
        int frames = (int)MathF.Round(seconds / step);
        Runtime.Run(frames, step);
    }

    protected static Transform NewTransform(string name = "obj") => new GameObject(name).Transform;

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 1e-2f)
    {
        float angle = Quat.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees");
    }
}
