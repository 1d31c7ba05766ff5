namespace Tumbletrail.Engine.Tests;

/// <summary>Small clips and mixing helpers for the audio tests.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static AudioClip Constant(float value, float seconds, int sampleRate = Rate, string name = "constant")
    {
        var s = new float[(int)(seconds * sampleRate)];
        Array.Fill(s, value);
        return new AudioClip(name, s, sampleRate);
    }

    public static AudioClip Sine(float freq, float seconds, float amplitude = 0.5f, int sampleRate = Rate)
    {
        var s = new float[(int)(seconds * sampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * freq * i / sampleRate);
        return new AudioClip("sine", s, sampleRate);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioMixer, object> Aligned = [];

    /// <summary>
    /// Mixes <paramref name="seconds"/> of output in 10 ms blocks, as a device would pull it. The first render of a
    /// mixer first drops the limiter's look-ahead delay, so from then on sample i is the voices' frame i.
    /// </summary>
    public static float[] Render(AudioMixer mixer, float seconds)
    {
        if (!Aligned.TryGetValue(mixer, out _))
        {
            Aligned.Add(mixer, mixer);
            mixer.Mix(new float[mixer.LatencyFrames * mixer.Channels]);
        }
        int frames = (int)(seconds * mixer.SampleRate);
        var all = new float[frames * mixer.Channels];
        int block = mixer.SampleRate / 100 * mixer.Channels;
        for (int at = 0; at < all.Length; at += block)
            mixer.Mix(all.AsSpan(at, Math.Min(block, all.Length - at)));
        return all;
    }

    public static float Peak(ReadOnlySpan<float> s) => SoundAnalysis.Peak(s);

    public static float Rms(ReadOnlySpan<float> s) => SoundAnalysis.Rms(s);
}

/// <summary>Band-limited reconstruction of a stereo buffer at 8× rate, independent of the engine's own true-peak meter.</summary>
internal static class Oversampled
{
    public static double PeakDb(float[] stereo)
    {
        const int taps = 32, factor = 8;
        int frames = stereo.Length / 2;
        double peak = 0;
        for (int c = 0; c < 2; c++)
            for (int n = 0; n < frames; n++)
                for (int p = 0; p < factor; p++)
                {
                    double t = n + (double)p / factor, acc = 0;
                    for (int k = n - taps + 1; k <= n + taps; k++)
                    {
                        if (k < 0 || k >= frames) continue;
                        double x = t - k;
                        double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                        double w = 0.5 + 0.5 * Math.Cos(Math.PI * x / taps);
                        acc += stereo[k * 2 + c] * sinc * w;
                    }
                    peak = Math.Max(peak, Math.Abs(acc));
                }
        return 20 * Math.Log10(peak);
    }
}
