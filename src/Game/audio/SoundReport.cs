using System.Globalization;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// What a player hears, measured: every event of the game's bank rendered through the event player and the mixer as
/// the game plays it (48 kHz, 480-frame blocks), and a 10 s chain of falling dominoes closed by the cheer. Used by the
/// sound report command and by the tests that keep these figures in their bounds.
/// </summary>
public static class SoundReport
{
    public const int SampleRate = AudioMixer.DefaultSampleRate;
    public const int Block = 480;
    public const float LoopSeconds = 10f;
    public const float ChainSeconds = 10f;
    public const int ChainFallsPerSecond = 12;

    public sealed record EventFigures(string Name, bool Loop, double DurationMs, double PeakDbtp, double MomentaryMaxLufs,
        double HfShare2To6k, double CentroidHz, bool StartClick, bool EndClick, double HighPass300LossDb, double Below35HzShare,
        double EnergyAfter20MsDb, double ClipSeconds, int Plays = 1)
    {
        public string Line => string.Create(CultureInfo.InvariantCulture,
            $"sound name={Name} dur_ms={DurationMs:0} peak_dbtp={PeakDbtp:0.0} lufs_momentary_max={MomentaryMaxLufs:0.0} " +
            $"hf_share_2_6k={HfShare2To6k:0.00} centroid_hz={CentroidHz:0} start_click={YesNo(StartClick)} end_click={YesNo(EndClick)} " +
            $"hp300_loss_db={HighPass300LossDb:0.0} below_35hz_share={Below35HzShare:0.0000} after_20ms_db={EnergyAfter20MsDb:0.0} " +
            $"clip_s={ClipSeconds:0.###} plays={Plays}{(Loop ? " loop=yes" : "")}");
    }

    public sealed record ChainFigures(double IntegratedLufs, double PeakDbtp, double LoudnessRangeLu, double MaxSameFrameSumDbfs)
    {
        public string Line => string.Create(CultureInfo.InvariantCulture,
            $"sound chain lufs_integrated={IntegratedLufs:0.0} peak_dbtp={PeakDbtp:0.0} loudness_range_lu={LoudnessRangeLu:0.0} " +
            $"max_same_frame_sum_dbfs={MaxSameFrameSumDbfs:0.0}");
    }

    private static string YesNo(bool b) => b ? "yes" : "no";

    /// <summary>A mixer and event player as the game makes them, with the game's bank mounted.</summary>
    public static AudioEventPlayer NewPlayer(SoundBank? bank = null)
    {
        var player = new AudioEventPlayer(new AudioMixer(SampleRate)) { LogMissingEvents = false };
        player.Mount(bank ?? ProceduralSoundBank.Shared);
        return player;
    }

    /// <summary>Plays of each event the report listens to: one, or enough to hear the variants and spreads of a varied one.</summary>
    public static int PlaysOf(SoundEvent e) =>
        e.Loop || (e.Clips.Count == 1 && e.PitchVariation == 0 && e.VolumeVariationDb == 0) ? 1 : Math.Max(8, 2 * e.Clips.Count);

    /// <summary>
    /// Renders plays of <paramref name="name"/> one after another on one player (so variants and spreads go as in a
    /// game), each with silence around it; a loop plays <see cref="LoopSeconds"/>, then stops.
    /// </summary>
    public static List<float[]> RenderEvent(string name, SoundBank? bank = null)
    {
        AudioEventPlayer player = NewPlayer(bank);
        AudioMixer mixer = player.Mixer;
        if (!player.Banks[^1].TryGet(name, out SoundEvent e)) throw new ArgumentException($"no sound \"{name}\" in the bank", nameof(name));
        var block = new float[Block * mixer.Channels];
        double clock = 0;
        player.TimeSource = () => clock;
        int perSecond = SampleRate / Block;
        var plays = new List<float[]>();
        var output = new List<float>();
        void MixBlocks(int n)
        {
            for (int i = 0; i < n; i++)
            {
                mixer.Mix(block);
                output.AddRange(block);
                clock += (double)Block / SampleRate;
            }
        }
        for (int play = 0, count = PlaysOf(e); play < count; play++)
        {
            output.Clear();
            MixBlocks(perSecond / 10); // 100 ms of silence first, so a click at the start shows
            SoundHandle h = player.Play(name);
            if (e.Loop)
            {
                MixBlocks((int)(LoopSeconds * perSecond));
                h.Stop();
            }
            for (int limit = perSecond * 30; mixer.ActiveVoices > 0 && limit > 0; limit--) MixBlocks(1);
            MixBlocks(perSecond / 2);
            plays.Add([.. output]);
        }
        return plays;
    }

    /// <summary>
    /// The figures of an event over its plays: the longest sound, the highest peak, the energy mean of the loudness,
    /// the mean spectrum figures, and a click if any play clicks.
    /// </summary>
    public static EventFigures MeasureEvent(string name, SoundBank? bank = null)
    {
        bank ??= ProceduralSoundBank.Shared;
        bank.TryGet(name, out SoundEvent e);
        const int ch = 2;
        var figures = RenderEvent(name, bank).Select(s =>
        {
            (int first, int last) = SoundAnalysis.Audible(s, ch);
            (double[] power, double bin) = SoundAnalysis.Spectrum(s, ch, SampleRate);
            return new EventFigures(
                name, e.Loop,
                first < 0 ? 0 : (last - first + 1) * 1000.0 / SampleRate,
                SoundAnalysis.TruePeakDb(s, ch),
                SoundAnalysis.MomentaryMaxLufs(s, ch, SampleRate),
                SoundAnalysis.BandShare(power, bin, 2000, 6000),
                SoundAnalysis.CentroidHz(power, bin),
                HasClick(s, ch, fromStart: true), HasClick(s, ch, fromStart: false),
                SoundAnalysis.HighPassLossDb(power, bin, 300),
                SoundAnalysis.BandShare(power, bin, 0, 35),
                SoundAnalysis.EnergyAfterDb(s, ch, SampleRate, 0.020),
                e.Clips.Max(c => c.Length));
        }).ToList();
        return figures[0] with
        {
            DurationMs = figures.Max(f => f.DurationMs),
            PeakDbtp = figures.Max(f => f.PeakDbtp),
            MomentaryMaxLufs = 10 * Math.Log10(figures.Average(f => Math.Pow(10, f.MomentaryMaxLufs / 10))),
            HfShare2To6k = figures.Average(f => f.HfShare2To6k),
            CentroidHz = figures.Average(f => f.CentroidHz),
            StartClick = figures.Any(f => f.StartClick),
            EndClick = figures.Any(f => f.EndClick),
            HighPass300LossDb = figures.Max(f => f.HighPass300LossDb),
            Below35HzShare = figures.Max(f => f.Below35HzShare),
            EnergyAfter20MsDb = figures.Max(f => f.EnergyAfter20MsDb),
            Plays = figures.Count,
        };
    }

    // A click is a jump out of silence or into it: the first or last sounding sample already far from zero.
    private static bool HasClick(ReadOnlySpan<float> s, int channels, bool fromStart)
    {
        const float silent = 1e-5f, jump = 0.01f;
        int frames = s.Length / channels;
        for (int k = 0; k < frames; k++)
        {
            int f = fromStart ? k : frames - 1 - k;
            float a = 0;
            for (int c = 0; c < channels; c++) a = MathF.Max(a, MathF.Abs(s[f * channels + c]));
            if (a > silent) return a > jump;
        }
        return false;
    }

    /// <summary>
    /// The time (seconds) of every domino fall of the test chain: twelve a second, and once a second a fork where three
    /// fall in the same physics step. The cheer follows the last fall by the clear routine's wait.
    /// </summary>
    public static IReadOnlyList<double> ChainFallTimes()
    {
        var times = new List<double>();
        double step = 1.0 / ChainFallsPerSecond;
        for (int i = 0; times.Count < ChainFallsPerSecond * (ChainSeconds - 2.5); i++)
        {
            double t = Math.Round(i * step * 120) / 120; // falls land on physics steps
            int n = i % 10 == 9 ? 3 : 1;
            for (int k = 0; k < n; k++) times.Add(t);
        }
        return times;
    }

    public const double CheerDelay = 1.5;

    /// <summary>Renders the chain at 60 frames a second: each frame plays what fell in it, while the mixer pulls 480-frame blocks.</summary>
    public static float[] RenderChain(float masterVolume = 1f, SoundBank? bank = null)
    {
        AudioEventPlayer player = NewPlayer(bank);
        AudioMixer mixer = player.Mixer;
        mixer.MasterVolume = masterVolume;
        IReadOnlyList<double> falls = ChainFallTimes();
        double cheer = falls[^1] + CheerDelay;
        int totalFrames = (int)(ChainSeconds * SampleRate);
        var output = new float[totalFrames * mixer.Channels];
        int mixed = 0, next = 0;
        bool cheered = false;
        double clock = 0;
        player.TimeSource = () => clock;
        for (int frame = 1; mixed < totalFrames; frame++)
        {
            double now = frame / 60.0;
            // Each fall is played in the frame that ran its physics step, stamped with the step's time.
            while (next < falls.Count && falls[next] < now)
            {
                clock = falls[next++];
                player.Play(SoundEvents.DominoFall);
            }
            if (!cheered && cheer < now)
            {
                clock = now;
                player.Play(SoundEvents.Gratz);
                cheered = true;
            }
            int until = Math.Min(totalFrames, (int)(now * SampleRate));
            while (mixed + Block <= until || (until == totalFrames && mixed < totalFrames))
            {
                int n = Math.Min(Block, totalFrames - mixed);
                mixer.Mix(output.AsSpan(mixed * mixer.Channels, n * mixer.Channels));
                mixed += n;
            }
        }
        return output;
    }

    public static ChainFigures MeasureChain(SoundBank? bank = null)
    {
        float[] s = RenderChain(1f, bank);
        // The voices' plain sum, read where nothing downstream bends it: 20 dB down, then 20 dB back.
        float[] quiet = RenderChain(0.1f, bank);
        return new ChainFigures(
            SoundAnalysis.IntegratedLufs(s, 2, SampleRate),
            SoundAnalysis.TruePeakDb(s, 2),
            SoundAnalysis.LoudnessRangeLu(s, 2, SampleRate),
            SoundAnalysis.ToDb(SoundAnalysis.Peak(quiet)) + 20);
    }

    /// <summary>The whole report, one line per event and one for the chain.</summary>
    public static IEnumerable<string> Lines()
    {
        foreach (string name in SoundEvents.All) yield return MeasureEvent(name).Line;
        yield return MeasureChain().Line;
    }
}
