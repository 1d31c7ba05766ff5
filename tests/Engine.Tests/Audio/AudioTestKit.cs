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

    /// <summary>Mixes <paramref name="seconds"/> of output in 10 ms blocks, as a device would pull it.</summary>
    public static float[] Render(AudioMixer mixer, float seconds)
    {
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
