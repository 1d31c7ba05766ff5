namespace Tumbletrail.Engine;

/// <summary>Measurements of rendered sound, shared by the sound tests and the sound report.</summary>
public static class SoundAnalysis
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += (double)x * x;
        return s.Length == 0 ? 0 : (float)Math.Sqrt(sum / s.Length);
    }
}
