/*
 * Checks the generated sounds by measuring their samples, since no test can listen to them.
 * GameSounds is a hand-written table that feeds the checks made on each sound, and the coverage
 * test holds it against both name lists of the bank, so adding or renaming a sound means changing
 * the table too. The remaining tests compare sounds with each other, with a second rendering, and
 * with one at another sample rate.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Engine.SoundAnalysis;

namespace Tumbletrail.Game.Tests.Audio;

public class ProceduralSoundBankTests : GameTest
{
    // Written out here (not taken from the bank) so a misspelt name in the bank fails.
    public static TheoryData<string, bool> GameSounds => new()
    {
        { "DominoFall", false }, { "Pop", false }, { "Gate", false }, { "ArchThrough", false }, { "Rustle", false },
        { "Break", false }, { "ObjectHit", false }, { "Gratz", false }, { "Button", false }, { "Refuse", false },
        { "TrainRun", true }, { "FireCrackle", true },
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Every_sound_is_audible_never_clips_and_starts_and_ends_cleanly(string name, bool loops)
    {
        Assert.True(ProceduralSoundBank.Shared.TryGet(name, out SoundEvent e), $"no sound \"{name}\"");
        Assert.Equal(loops, e.Loop);
        // An event can hold several clips, and each variant has to pass by itself.
        foreach (AudioClip clip in e.Clips)
        {
            ReadOnlySpan<float> s = clip.Samples;
            Assert.Equal(AudioMixer.DefaultSampleRate, clip.SampleRate);
            Assert.True(Rms(s) > 0.01f, $"{clip.Name} is nearly silent (rms {Rms(s)})");
            foreach (float x in s) Assert.True(float.IsFinite(x));
            Assert.True(Peak(s) < 0.9f, $"{clip.Name} peaks at {Peak(s)}");
            if (loops)
            {
                Assert.InRange(clip.Length, 8f, 12f); // long enough that no pattern shows
                // The seam must be no bigger a step than the sound itself takes from one sample to the next.
                float seam = MathF.Abs(s[^1] - s[0]);
                // In a loop the last sample is followed by the first, so that step is measured
                // like any other. With a mean step of 0.01 the seam may be up to 0.0401; the small
                // constant leaves room for rounding in very smooth sounds.
                Assert.True(seam <= 4 * MeanStep(s) + 1e-4f, $"{clip.Name} loop seam jumps {seam}");
            }
            else
            {
                Assert.InRange(clip.Length, 0.02f, 3f);
                // From silence; a hit may rise steeply, but not jump.
                Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[1]) < 0.02f, $"{clip.Name} starts with a click");
                Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{clip.Name} ends with a click");
            }
        }
    }

    /// <summary>
    /// Averages the absolute difference between neighbouring samples: 0, 0.2, -0.1 gives (0.2 +
    /// 0.3) / 2 = 0.25. It needs at least two samples, as a single one would divide zero by zero.
    /// </summary>
    private static float MeanStep(ReadOnlySpan<float> s)
    {
        double sum = 0;
        for (int i = 1; i < s.Length; i++) sum += MathF.Abs(s[i] - s[i - 1]);
        return (float)(sum / (s.Length - 1));
    }

    [Fact]
    public void Every_event_name_of_the_bank_is_covered()
    {
        // Both sides are sorted, so the order of the rows is free, but a missing, extra or
        // repeated name still fails.
        var expected = GameSounds.Select(row => (string)row[0]).Order().ToArray();
        Assert.Equal(expected, ProceduralSoundBank.Shared.Names.Order().ToArray());
        Assert.Equal(expected, ProceduralSoundBank.EventNames.Order().ToArray());
    }

    [Fact]
    public void Sounds_are_distinct_from_one_another()
    {
        // Length, brightness (zero crossings per second) and where the energy sits in time.
        var prints = new List<(string Name, double Len, double Zcr, double Centre)>();
        foreach (string name in ProceduralSoundBank.EventNames)
        {
            AudioClip c = ProceduralSoundBank.Shared.GetClip(name)!;
            ReadOnlySpan<float> s = c.Samples;
            int crossings = 0;
            double et = 0, ee = 0;
            for (int i = 0; i < s.Length; i++)
            {
                // Zero counts as positive here, so 0.1, 0, -0.1 is one crossing and not two.
                if (i > 0 && (s[i - 1] < 0) != (s[i] < 0)) crossings++;
                double e = (double)s[i] * s[i];
                et += i * e;
                ee += e;
            }
            // The last value is the energy-weighted mean position as a share of the clip: equal
            // energy at samples 0 and 50 of 100 gives 0.25. A silent clip would give NaN, which
            // fails the comparison below.
            prints.Add((name, c.Length, crossings / c.Length, et / ee / s.Length));
        }
        for (int i = 0; i < prints.Count; i++)
            for (int j = i + 1; j < prints.Count; j++)
            {
                var (a, b) = (prints[i], prints[j]);
                // Logarithms turn ratios into distances that are the same both ways round: twice
                // or half the length both add 0.69, enough alone to pass. A length 1.1 times the
                // other adds only about 0.095, so brightness or energy position must supply the
                // rest.
                double d = Math.Abs(Math.Log(a.Len / b.Len)) + Math.Abs(Math.Log(a.Zcr / b.Zcr)) + Math.Abs(a.Centre - b.Centre);
                Assert.True(d > 0.15, $"{a.Name} and {b.Name} are too alike ({d:0.000})");
            }
    }

    [Fact]
    public void Rendering_is_deterministic_and_variants_differ()
    {
        // A second bank rendered from scratch; its samples must equal the shared bank's exactly,
        // with no tolerance, so any unseeded randomness in the rendering would show here.
        SoundBank again = ProceduralSoundBank.Create();
        foreach (string name in ProceduralSoundBank.EventNames)
        {
            ProceduralSoundBank.Shared.TryGet(name, out SoundEvent a);
            again.TryGet(name, out SoundEvent b);
            Assert.Equal(a.Clips.Count, b.Clips.Count);
            for (int i = 0; i < a.Clips.Count; i++)
                Assert.True(a.Clips[i].Samples.SequenceEqual(b.Clips[i].Samples), name);
        }
        // The variants must differ in their samples, not just in number, or a repeated sound would
        // have no real variety.
        ProceduralSoundBank.Shared.TryGet("DominoFall", out SoundEvent clack);
        Assert.True(clack.Clips.Count >= 2);
        Assert.False(clack.Clips[0].Samples.SequenceEqual(clack.Clips[1].Samples));
        Assert.True(clack.PitchVariation > 0);
    }

    [Fact]
    public void Bank_renders_at_other_rates_too()
    {
        SoundBank bank = ProceduralSoundBank.Create(22050);
        AudioClip gate = bank.GetClip("Gate")!;
        Assert.Equal(22050, gate.SampleRate);
        // The duration must hold while the number of samples changes with the rate. It is compared
        // to two decimals because a whole number of samples can't give exactly the same length at
        // both rates.
        Assert.Equal(ProceduralSoundBank.Shared.GetClip("Gate")!.Length, gate.Length, 2);
    }
}
