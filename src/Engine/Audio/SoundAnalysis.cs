namespace Tumbletrail.Engine;

/// <summary>
/// Measurements of rendered sound, shared by the sound tests and the sound report: loudness after ITU-R BS.1770
/// (K-weighting; momentary, gated integrated, loudness range), true peak by 4× oversampling, and where the energy
/// sits in frequency and time. Buffers are interleaved with <c>channels</c> per frame. Allocates; not for the mix.
/// </summary>
public static class SoundAnalysis
{
    /// <summary>Loudness reported for silence.</summary>
    public const double Silence = -120.0;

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

    public static double ToDb(double amplitude) => amplitude > 1e-12 ? 20.0 * Math.Log10(amplitude) : Silence;

    /// <summary>Largest sample of the signal rebuilt at four times the rate, in dB relative to full scale.</summary>
    public static double TruePeakDb(ReadOnlySpan<float> interleaved, int channels)
    {
        var meter = new TruePeakMeter(channels);
        float peak = 0f;
        int frames = interleaved.Length / channels;
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                peak = MathF.Max(peak, meter.Next(c, interleaved[f * channels + c]));
        // Flush the interpolator so the last samples' overshoot is seen too.
        for (int f = 0; f < TruePeakMeter.Taps; f++)
            for (int c = 0; c < channels; c++)
                peak = MathF.Max(peak, meter.Next(c, 0f));
        return ToDb(peak);
    }

    /// <summary>K-weighted power per frame, summed over channels (each channel weighted 1, as for left and right).</summary>
    public static double[] KWeightedPower(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        int frames = interleaved.Length / channels;
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            KWeighting k = KWeighting.For(sampleRate);
            for (int f = 0; f < frames; f++)
            {
                double y = k.Process(interleaved[f * channels + c]);
                power[f] += y * y;
            }
        }
        return power;
    }

    private static double Lufs(double meanPower) => meanPower > 1e-15 ? -0.691 + 10.0 * Math.Log10(meanPower) : Silence;

    private static double[] Prefix(double[] power)
    {
        var sum = new double[power.Length + 1];
        for (int i = 0; i < power.Length; i++) sum[i + 1] = sum[i] + power[i];
        return sum;
    }

    // Mean power of windows of `window` frames, ending every `step` frames; the signal counts as silent outside itself.
    private static List<double> Windows(double[] prefix, int window, int step, bool padEnds)
    {
        int n = prefix.Length - 1;
        var result = new List<double>();
        int firstEnd = padEnds ? step : window;
        int lastEnd = padEnds ? n + window : n;
        for (int end = firstEnd; end <= lastEnd; end += step)
        {
            int a = Math.Clamp(end - window, 0, n), b = Math.Clamp(end, 0, n);
            result.Add((prefix[b] - prefix[a]) / window);
        }
        return result;
    }

    /// <summary>Loudest 400 ms window (momentary loudness), in LUFS, with windows 10 ms apart.</summary>
    public static double MomentaryMaxLufs(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        double[] prefix = Prefix(KWeightedPower(interleaved, channels, sampleRate));
        double best = 0;
        foreach (double p in Windows(prefix, (int)(0.4 * sampleRate), sampleRate / 100, padEnds: true)) best = Math.Max(best, p);
        return Lufs(best);
    }

    /// <summary>Integrated loudness: 400 ms blocks overlapping by 75%, gated at −70 LUFS and 10 LU below their mean.</summary>
    public static double IntegratedLufs(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        double[] prefix = Prefix(KWeightedPower(interleaved, channels, sampleRate));
        List<double> blocks = Windows(prefix, (int)(0.4 * sampleRate), sampleRate / 10, padEnds: false);
        double Gated(double threshold)
        {
            double sum = 0;
            int n = 0;
            foreach (double p in blocks)
                if (Lufs(p) > threshold) { sum += p; n++; }
            return n == 0 ? 0 : sum / n;
        }
        double ungated = Gated(-70);
        if (ungated <= 0) return Silence;
        return Lufs(Gated(Lufs(ungated) - 10));
    }

    /// <summary>Loudness range: the spread (10th to 95th percentile) of 3 s windows, gated at −70 LUFS and 20 LU below their mean.</summary>
    public static double LoudnessRangeLu(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        double[] prefix = Prefix(KWeightedPower(interleaved, channels, sampleRate));
        List<double> windows = Windows(prefix, 3 * sampleRate, sampleRate / 10, padEnds: false);
        var loud = windows.Where(p => Lufs(p) > -70).ToList();
        if (loud.Count == 0) return 0;
        double threshold = Lufs(loud.Average()) - 20;
        double[] kept = [.. loud.Select(Lufs).Where(l => l > threshold).Order()];
        if (kept.Length == 0) return 0;
        double Percentile(double q) => kept[(int)Math.Round(q * (kept.Length - 1))];
        return Percentile(0.95) - Percentile(0.10);
    }

    /// <summary>Power spectrum of the channels' mean (zero-padded to a power of two), with the width of one bin in Hz.</summary>
    public static (double[] Power, double BinHz) Spectrum(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        int frames = interleaved.Length / channels;
        int n = 1;
        while (n < Math.Max(2, frames)) n <<= 1;
        var re = new double[n];
        var im = new double[n];
        for (int f = 0; f < frames; f++)
        {
            double s = 0;
            for (int c = 0; c < channels; c++) s += interleaved[f * channels + c];
            re[f] = s / channels;
        }
        Fft(re, im);
        var power = new double[n / 2 + 1];
        for (int i = 0; i < power.Length; i++) power[i] = re[i] * re[i] + im[i] * im[i];
        return (power, (double)sampleRate / n);
    }

    /// <summary>Share of the energy between <paramref name="lowHz"/> and <paramref name="highHz"/>.</summary>
    public static double BandShare(ReadOnlySpan<float> interleaved, int channels, int sampleRate, double lowHz, double highHz)
    {
        (double[] p, double bin) = Spectrum(interleaved, channels, sampleRate);
        return BandShare(p, bin, lowHz, highHz);
    }

    public static double BandShare(double[] p, double bin, double lowHz, double highHz)
    {
        double total = 0, band = 0;
        for (int i = 1; i < p.Length; i++)
        {
            total += p[i];
            double f = i * bin;
            if (f >= lowHz && f < highHz) band += p[i];
        }
        return total > 0 ? band / total : 0;
    }

    /// <summary>The spectrum's centre of mass in Hz.</summary>
    public static double CentroidHz(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        (double[] p, double bin) = Spectrum(interleaved, channels, sampleRate);
        return CentroidHz(p, bin);
    }

    public static double CentroidHz(double[] p, double bin)
    {
        double total = 0, moment = 0;
        for (int i = 1; i < p.Length; i++)
        {
            total += p[i];
            moment += p[i] * i * bin;
        }
        return total > 0 ? moment / total : 0;
    }

    /// <summary>How many dB a second-order (12 dB per octave) high-pass at <paramref name="cutoffHz"/> takes off the signal.</summary>
    public static double HighPassLossDb(ReadOnlySpan<float> interleaved, int channels, int sampleRate, double cutoffHz)
    {
        (double[] p, double bin) = Spectrum(interleaved, channels, sampleRate);
        return HighPassLossDb(p, bin, cutoffHz);
    }

    public static double HighPassLossDb(double[] p, double bin, double cutoffHz)
    {
        double total = 0, kept = 0;
        for (int i = 1; i < p.Length; i++)
        {
            double r = Math.Pow(i * bin / cutoffHz, 4);
            total += p[i];
            kept += p[i] * r / (1 + r);
        }
        return total > 0 && kept > 0 ? -10 * Math.Log10(kept / total) : 0;
    }

    /// <summary>
    /// From the first sample above −60 dB of the peak to the last one, in seconds (0 for silence); how long the sound is heard.
    /// </summary>
    public static (int First, int Last) Audible(ReadOnlySpan<float> interleaved, int channels, double belowPeakDb = 60)
    {
        float threshold = Peak(interleaved) * (float)Math.Pow(10, -belowPeakDb / 20);
        if (threshold <= 0) return (-1, -1);
        int first = -1, last = -1;
        for (int i = 0; i < interleaved.Length; i++)
        {
            if (MathF.Abs(interleaved[i]) < threshold) continue;
            if (first < 0) first = i / channels;
            last = i / channels;
        }
        return (first, last);
    }

    /// <summary>Energy after <paramref name="seconds"/> from the onset, relative to all of it, in dB.</summary>
    public static double EnergyAfterDb(ReadOnlySpan<float> interleaved, int channels, int sampleRate, double seconds)
    {
        (int first, _) = Audible(interleaved, channels);
        if (first < 0) return Silence;
        int from = (first + (int)(seconds * sampleRate)) * channels;
        double total = 0, after = 0;
        for (int i = 0; i < interleaved.Length; i++)
        {
            double e = (double)interleaved[i] * interleaved[i];
            total += e;
            if (i >= from) after += e;
        }
        return after > 0 ? 10 * Math.Log10(after / total) : Silence;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    double nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }

    /// <summary>The two biquads of the K-weighting (a high shelf for the head, a high-pass for low frequencies) at any rate.</summary>
    internal struct KWeighting
    {
        private Biquad _shelf, _highPass;

        public static KWeighting For(int sampleRate)
        {
            double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
            const double q1 = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q1 + k * k;
            var shelf = new Biquad((vh + vb * k / q1 + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q1 + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q1 + k * k) / a0);
            k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
            const double q2 = 0.5003270373238773;
            a0 = 1 + k / q2 + k * k;
            var hp = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q2 + k * k) / a0);
            return new KWeighting { _shelf = shelf, _highPass = hp };
        }

        public double Process(double x) => _highPass.Process(_shelf.Process(x));
    }

    /// <summary>A direct-form biquad section (a0 normalised to 1).</summary>
    internal struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        public double Process(double x)
        {
            double y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
