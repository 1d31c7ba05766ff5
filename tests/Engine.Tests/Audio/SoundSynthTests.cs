/*
 * Renders sound patches to clips and measures the samples: pitch by zero crossings, level by peak,
 * RMS and loudness, and rumble by its share of the spectrum. Each test describes a patch as
 * layers, passes it to SoundSynth.Render and compares numbers, never stored audio. Patches that
 * cannot meet their target still yield a clip, and the tests look for the warning in the log.
 */
using static Tumbletrail.Engine.Tests.AudioTestKit;

namespace Tumbletrail.Engine.Tests;

public class SoundSynthTests : EngineTest
{
    [Theory]
    [InlineData(SynthWave.Sine, 1000f)]
    [InlineData(SynthWave.Triangle, 250f)]
    public void Tone_layer_sounds_at_its_frequency(SynthWave wave, float freq)
    {
        var patch = new SoundPatch("tone")
        {
            Layers = [new SynthLayer { Source = SynthSource.Tone, Wave = wave, Frequency = freq, Duration = 0.5f, Attack = 0.01f }],
        };
        AudioClip c = SoundSynth.Render(patch);
        ReadOnlySpan<float> s = c.Samples;
        // A tone changes sign twice per cycle, so 1000 Hz should give about 2000 crossings per
        // second. The 3% margin accepts 1940 to 2060.
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        Assert.InRange(crossings / c.Length, 2 * freq * 0.97f, 2 * freq * 1.03f);
        Assert.Equal(0.7f, Peak(s), 3);
    }

    [Fact]
    public void Loop_patch_is_exactly_its_loop_length()
    {
        var patch = new SoundPatch("hum")
        {
            Loop = true, LoopLength = 1.5f,
            Layers = [new SynthLayer { Source = SynthSource.Noise, Filter = SynthFilter.LowPass, Cutoff = 300f }],
        };
        // 1.5 s at 48000 Hz is 72000 frames. Blending the seam must not add or remove any, or the
        // loop would drift from its stated length.
        AudioClip c = SoundSynth.Render(patch, 48000);
        Assert.Equal(72000, c.FrameCount);
    }

    [Fact]
    public void Silent_patch_warns_instead_of_failing()
    {
        var patch = new SoundPatch("nothing") { Layers = [new SynthLayer { Gain = 0f, Duration = 0.1f }] };
        AudioClip c = SoundSynth.Render(patch);
        Assert.Equal(0f, Peak(c.Samples));
        Assert.True(Log.Contains("\"nothing\" renders silence", LogLevel.Warning));
    }

    [Theory]
    [InlineData(SynthSource.Noise, 0f)]
    [InlineData(SynthSource.Tone, 100f)]
    public void LoopSeamKeepsTheLevelOfNoiseAndOfTones(SynthSource source, float freq)
    {
        // Noise differs between the head and the tail it is blended with, whole cycles of a tone are alike: both keep their level.
        var patch = new SoundPatch("loop")
        {
            Loop = true, LoopLength = 2f, Seed = 3,
            Layers = [new SynthLayer { Source = source, Frequency = freq, Filter = SynthFilter.LowPass, Cutoff = 3000f, Attack = 0.01f }],
        };
        float[] s = [.. SoundSynth.Render(patch).Samples];
        // Compares the first quarter second, where the blend lies, with the rest of the loop. A
        // ratio of 1 is 0 dB, and 0.6 dB allows about 7% in amplitude.
        int fade = Rate / 4;
        double seam = 20 * Math.Log10(Rms(s.AsSpan(0, fade)) / Rms(s.AsSpan(fade)));
        Assert.InRange(seam, -0.6, 0.6);
    }

    [Fact]
    public void PatchesAreNormalisedToTheirLoudnessUnderThePeakCeiling()
    {
        SynthLayer[] layers = [new SynthLayer { Source = SynthSource.Noise, Filter = SynthFilter.BandPass, Cutoff = 2000f, Duration = 0.3f, Decay = 0.05f }];
        // The clip is measured as mono at full volume, so the sum below adds 3 dB for two channels
        // and takes off 6 dB for the half volume. The samples themselves must therefore measure
        // about -17 to be heard at -20.
        AudioClip c = SoundSynth.Render(new SoundPatch("hit") { Loudness = -20f, Volume = 0.5f, Layers = layers });
        // Heard on two channels at half volume.
        double heard = SoundAnalysis.MomentaryMaxLufs(c.Samples, 1, Rate) + 10 * Math.Log10(2) + 20 * Math.Log10(0.5);
        Assert.Equal(-20, heard, 1);
        Assert.Empty(Log.Entries);

        // Reaching -2 would push this short burst past the peak ceiling, so the gain stops at a
        // peak of 0.89 and a warning is logged.
        AudioClip loud = SoundSynth.Render(new SoundPatch("too loud") { Loudness = -2f, Layers = layers });
        Assert.Equal(0.89f, Peak(loud.Samples), 3);
        Assert.True(Log.Contains("\"too loud\" cannot reach", LogLevel.Warning));
    }

    [Fact]
    public void NothingBelow35HzSurvivesTheSynthesiser()
    {
        // With gains of 1 and 0.3 the 20 Hz tone carries about 92% of the energy going in (1 /
        // 1.09). Less than 5% may remain below 35 Hz.
        var patch = new SoundPatch("rumble")
        {
            Layers =
            [
                new SynthLayer { Source = SynthSource.Tone, Frequency = 20f, Duration = 1f, Attack = 0.05f, Release = 0.1f },
                new SynthLayer { Source = SynthSource.Tone, Frequency = 400f, Gain = 0.3f, Duration = 1f, Attack = 0.05f, Release = 0.1f },
            ],
        };
        AudioClip c = SoundSynth.Render(patch);
        // The 20 Hz tone is three times as loud as the 400 Hz one going in, and far below it coming out.
        Assert.True(SoundAnalysis.BandShare(c.Samples, 1, Rate, 0, 35) < 0.05);
    }
}
