/*
 * Checks the game's sounds by measured figures: loudness, peaks, clicks, length and how fast they
 * die away. SoundReportFixture measures the events and a running chain once, and xUnit hands that
 * one instance to the SoundReportTests object it creates for each case, so the tests must only
 * read it. Two tests do not use the report: one renders single tone layers through SoundSynth, the
 * other examines finished clips from the shared bank.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests.Audio;

/// <summary>The sound report's figures, measured once for the class: what a player hears stays inside its bounds.</summary>
public sealed class SoundReportFixture
{
    /// <summary>
    /// Events are measured on several threads at once, so their order is not kept and lookups go by
    /// name. A repeated name makes ToDictionary throw, which fails the whole class.
    /// </summary>
    public IReadOnlyDictionary<string, SoundReport.EventFigures> Events { get; } =
        SoundEvents.All.AsParallel().Select(n => SoundReport.MeasureEvent(n)).ToDictionary(f => f.Name);

    public SoundReport.ChainFigures Chain { get; } = SoundReport.MeasureChain();
}

public class SoundReportTests(SoundReportFixture report) : IClassFixture<SoundReportFixture>
{
    public static TheoryData<string> AllSounds => [.. SoundEvents.All];

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EverySoundStaysUnderTheCeilingStartsAndEndsWithoutAClickAndHasNoSubBass(string name)
    {
        SoundReport.EventFigures f = report.Events[name];
        Assert.True(f.PeakDbtp <= -1.0, f.Line);
        Assert.False(f.StartClick, f.Line);
        Assert.False(f.EndClick, f.Line);
        Assert.True(f.Below35HzShare < 0.001, f.Line);
        // At its place in the loudness table (a varied sound within its spread).
        ProceduralSoundBank.Shared.TryGet(name, out SoundEvent e);
        // With a table value of -16 and a variation of 2 dB, for example, a measured loudness from
        // -19 to -13 passes: the variation plus 1 on either side.
        Assert.InRange(f.MomentaryMaxLufs, ProceduralSoundBank.LoudnessTable[name] - e.VolumeVariationDb - 1,
            ProceduralSoundBank.LoudnessTable[name] + e.VolumeVariationDb + 1);
    }

    [Fact]
    public void TheDominoClacksShortAndBright()
    {
        SoundReport.EventFigures f = report.Events[SoundEvents.DominoFall];
        Assert.True(f.HfShare2To6k >= 0.35, f.Line);
        Assert.InRange(f.DurationMs, 40, 80);
        Assert.True(f.EnergyAfter20MsDb <= -10, f.Line);
    }

    [Fact]
    public void TheDominosTonesAreGoneWithin20Milliseconds()
    {
        SoundPatch clack = ProceduralSoundBank.Patches.Single(p => p.Name == SoundEvents.DominoFall);
        Assert.InRange(clack.Variants, 4, 8);
        foreach (SynthLayer tone in clack.VariantLayers!.SelectMany(l => l).Where(l => l.Source == SynthSource.Tone))
        {
            // Each tonal layer alone, rendered as the synthesiser does, from its own onset (a bounce starts later).
            AudioClip alone = SoundSynth.Render(new SoundPatch("tone") { Layers = [tone with { Start = 0f }] });
            double after = SoundAnalysis.EnergyAfterDb(alone.Samples, 1, alone.SampleRate, 0.020);
            Assert.True(after < -40, $"the {tone.Frequency:0} Hz tone still holds {after:0.0} dB of its energy after 20 ms");
        }
    }

    [Fact]
    public void OneShotsSpanAtMost12LuAndTheCheerStaysWithin6LuOfTheChain()
    {
        // Looping sounds are left out, so a quiet loop cannot widen the span.
        var oneShots = report.Events.Values.Where(f => !f.Loop).ToList();
        double span = oneShots.Max(f => f.MomentaryMaxLufs) - oneShots.Min(f => f.MomentaryMaxLufs);
        Assert.True(span <= 12, $"one-shots span {span:0.0} LU");
        double cheerAbove = report.Events[SoundEvents.Gratz].MomentaryMaxLufs - report.Chain.IntegratedLufs;
        // The lower bound matters too: a cheer quieter than the chain fails.
        Assert.InRange(cheerAbove, 0, 6);
    }

    [Fact]
    public void ARunningChainIsAtGameplayLoudnessAndSameFrameFallsDoNotPileUp()
    {
        SoundReport.ChainFigures c = report.Chain;
        Assert.InRange(c.IntegratedLufs, -18, -14);
        Assert.True(c.PeakDbtp <= -1.0, c.Line);
        Assert.True(c.MaxSameFrameSumDbfs <= -1.0, c.Line);
    }

    [Fact]
    public void TheTrainCarriesOnSmallSpeakers()
    {
        SoundReport.EventFigures f = report.Events[SoundEvents.TrainRun];
        Assert.True(f.HighPass300LossDb <= 6, f.Line);
        Assert.InRange(f.CentroidHz, 200, 2000);
    }

    [Theory]
    [InlineData(SoundEvents.Gate)]
    [InlineData(SoundEvents.Gratz)]
    public void RingingSoundsDieAwayBeforeTheirEnd(string name)
    {
        // 50 ms windows: the one just before the clip's last 300 ms (where a release would start cutting) is silent already.
        AudioClip clip = ProceduralSoundBank.Shared.GetClip(name)!;
        ReadOnlySpan<float> s = clip.Samples;
        // A twentieth of a second in samples, 2400 at a 48000 Hz rate, for example.
        int w = clip.SampleRate / 20;
        double loudest = 0;
        for (int at = 0; at + w <= s.Length; at += w) loudest = Math.Max(loudest, SoundAnalysis.Rms(s.Slice(at, w)));
        // Starts 350 ms before the end, so the window covers 350 to 300 ms before it. A clip
        // shorter than 350 ms would make this negative and Slice would throw.
        int late = s.Length - (int)(0.35f * clip.SampleRate);
        double before = SoundAnalysis.Rms(s.Slice(late, w));
        // A wholly silent clip fails as well: 0 / 0 gives NaN, which is not below -45.
        Assert.True(20 * Math.Log10(before / loudest) < -45, $"{name} is still at {20 * Math.Log10(before / loudest):0.0} dB when it ends");
    }
}
