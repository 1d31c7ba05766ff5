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
}
