namespace Tumbletrail.Engine;

/// <summary>
/// Estimates the true peak of a stream sample by sample: each input is rebuilt at four times the rate by a windowed-sinc
/// interpolator, and the largest of the rebuilt values (and the sample itself) is returned. Allocates only when made.
/// </summary>
public sealed class TruePeakMeter
{
    /// <summary>Input samples each interpolated value depends on (its delay is half of this).</summary>
    public const int Taps = 12;
    private const int Phases = 4;
    private static readonly float[] Coefficients = MakeCoefficients();

    private readonly float[] _history;
    private readonly int[] _head;
    private readonly int _channels;

    public TruePeakMeter(int channels)
    {
        _channels = Math.Max(1, channels);
        _history = new float[_channels * Taps * 2];
        _head = new int[_channels];
    }

    public void Reset()
    {
        Array.Clear(_history);
        Array.Clear(_head);
    }

    /// <summary>Feeds the next sample of <paramref name="channel"/>; returns the largest magnitude around it at 4× rate.</summary>
    public float Next(int channel, float x)
    {
        int baseIndex = channel * Taps * 2;
        int h = _head[channel];
        // Each sample is written twice so that the last Taps samples are always one contiguous run.
        _history[baseIndex + h] = x;
        _history[baseIndex + h + Taps] = x;
        h = h + 1 == Taps ? 0 : h + 1;
        _head[channel] = h;
        int start = baseIndex + h; // oldest sample
        float peak = MathF.Abs(_history[start + Taps / 2 - 1]);
        for (int p = 1; p < Phases; p++)
        {
            float acc = 0f;
            int c = p * Taps;
            for (int t = 0; t < Taps; t++) acc += Coefficients[c + t] * _history[start + t];
            peak = MathF.Max(peak, MathF.Abs(acc));
        }
        return peak;
    }

    // Phase p interpolates the point p/4 of the way from the sample Taps/2 − 1 (counted from the oldest) to the next one.
    private static float[] MakeCoefficients()
    {
        var c = new float[Phases * Taps];
        for (int p = 0; p < Phases; p++)
        {
            double frac = (double)p / Phases;
            double sum = 0;
            for (int t = 0; t < Taps; t++)
            {
                double x = t - (Taps / 2 - 1) - frac; // distance in input samples from the interpolated point
                double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = 0.42 + 0.5 * Math.Cos(Math.PI * x / (Taps / 2)) + 0.08 * Math.Cos(2 * Math.PI * x / (Taps / 2)); // Blackman
                c[p * Taps + t] = (float)(sinc * w);
                sum += sinc * w;
            }
            for (int t = 0; t < Taps; t++) c[p * Taps + t] /= (float)sum; // unity gain at DC
        }
        return c;
    }
}
