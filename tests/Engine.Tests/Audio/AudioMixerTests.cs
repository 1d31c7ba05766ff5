/*
 * Tests the mixer by playing clips of known shape and checking the samples that come out: volume,
 * pan, pitch, loops, fades, limiting and scheduled starts. Most tests build their own AudioMixer,
 * which moves only when it is asked to mix; those about the engine's clock and lifetime use
 * AudioMixer.Current. Output is interleaved, so in stereo frame f has its left sample at 2f and
 * its right one at 2f + 1. Render gives sound from its first frame, while direct calls to Mix show
 * the limiter's delay.
 */
using static Tumbletrail.Engine.Tests.AudioTestKit;

namespace Tumbletrail.Engine.Tests;

public class AudioMixerTests : EngineTest
{
    [Fact]
    public void Mono_clip_reaches_both_channels_at_its_volume()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.5f, 1f), volume: 0.5f);
        Assert.All(Render(mixer, 0.01f), s => Assert.Equal(0.25f, s, 5));
    }

    [Fact]
    public void One_shot_ends_on_time_and_leaves_silence()
    {
        var mixer = new AudioMixer();
        SoundHandle h = mixer.Play(Constant(0.5f, 0.1f));
        float[] out2 = Render(mixer, 0.2f);
        int clipFrames = (int)(0.1f * Rate);
        Assert.False(h.IsPlaying);
        Assert.Equal(0, mixer.ActiveVoices);
        // The left sample two frames before the end is still at full level, so a one-shot is not
        // faded at its end. Silence is demanded from one frame past the end.
        Assert.True(out2[(clipFrames - 2) * 2] > 0.49f);
        Assert.Equal(0f, Peak(out2.AsSpan((clipFrames + 1) * 2)));
    }

    [Fact]
    public void Looping_clip_keeps_playing_and_wraps_its_time()
    {
        var mixer = new AudioMixer();
        // 100 Hz over 50 ms is whole cycles, so the loop is seamless and the level must not drop anywhere.
        SoundHandle h = mixer.Play(Sine(100f, 0.05f), loop: true);
        float[] out2 = Render(mixer, 0.5f);
        Assert.True(h.IsPlaying);
        Assert.InRange(h.Time, 0f, 0.05f);
        // The last 960 samples are 480 frames, or 10 ms: one full cycle at 100 Hz, so the crest
        // must be in there.
        Assert.InRange(Peak(out2.AsSpan(out2.Length - 960)), 0.45f, 0.51f);

        mixer.SetLoop(h, false);
        // Switching the loop off lets the current pass finish, and 60 ms is longer than the 50 ms
        // clip.
        Render(mixer, 0.06f);
        Assert.False(h.IsPlaying);
    }

    /// <summary>
    /// The clip holds 0.1 s at any sample rate, so only pitch changes the length: 0.1 / 2 = 0.05 s
    /// and 0.1 / 0.5 = 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(48000, 1f, 0.1f)]
    [InlineData(48000, 2f, 0.05f)]
    [InlineData(24000, 1f, 0.1f)]
    [InlineData(96000, 0.5f, 0.2f)]
    public void PitchAndClipRateSetHowLongAClipLasts(int clipRate, float pitch, float expectedSeconds)
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.5f, 0.1f, clipRate), pitch: pitch);
        float[] out2 = Render(mixer, 0.3f);
        int sounding = 0;
        for (int i = 0; i < out2.Length; i += 2)
            if (out2[i] != 0) sounding++;
        Assert.InRange(sounding, expectedSeconds * Rate - 3, expectedSeconds * Rate + 3);
    }

    [Fact]
    public void Stop_fades_out_smoothly_then_goes_silent()
    {
        var mixer = new AudioMixer();
        SoundHandle h = mixer.Play(Constant(0.5f, 1f));
        // The voice has to be sounding before it is stopped, or there would be no level to fade
        // from.
        mixer.Mix(new float[200]);
        h.Stop();
        Assert.False(h.IsPlaying);
        Assert.Equal(1, mixer.ActiveVoices); // the fade tail still sounds

        float[] tail = Render(mixer, 0.02f);
        int fadeFrames = (int)(mixer.StopFadeSeconds * Rate);
        float maxStep = 0;
        for (int i = 2; i < tail.Length; i += 2) maxStep = MathF.Max(maxStep, MathF.Abs(tail[i] - tail[i - 2]));
        // An even fade from 0.5 falls by 0.5 / fadeFrames per frame; the 1% is for rounding. A
        // larger step would be heard as a click.
        Assert.True(maxStep <= 0.5f / fadeFrames * 1.01f, $"largest step {maxStep}");
        Assert.Equal(0f, Peak(tail.AsSpan(2 * (fadeFrames + 1))));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Volume_changes_glide_across_one_buffer()
    {
        var mixer = new AudioMixer();
        SoundHandle h = mixer.Play(Constant(0.5f, 1f));
        mixer.Mix(new float[960]);
        h.Volume = 0f;
        var buf = new float[1920];
        // Each call mixes 960 samples, or 480 frames, and the glide must take exactly the first
        // call.
        mixer.Mix(buf.AsSpan(0, 960));
        mixer.Mix(buf.AsSpan(960));
        // The output runs the limiter's look-ahead behind: the glide starts that far into the first buffer.
        int lat = mixer.LatencyFrames;
        Assert.InRange(buf[lat * 2], 0.49f, 0.5f);
        Assert.InRange(buf[(lat + 479) * 2], 0f, 0.01f);
        // Each sample is compared with the one two places back, its own channel's previous frame.
        for (int i = 2; i < buf.Length; i += 2) Assert.True(buf[i] <= buf[i - 2]);
        Assert.Equal(0f, Peak(buf.AsSpan((lat + 480) * 2)));
        // A voice at volume 0 keeps its place and goes on playing, so it can be turned up again.
        Assert.True(h.IsPlaying);
    }

    [Fact]
    public void A_full_mixer_takes_over_the_oldest_voice()
    {
        var mixer = new AudioMixer(maxVoices: 2);
        AudioClip clip = Constant(0.1f, 1f);
        SoundHandle a = mixer.Play(clip), b = mixer.Play(clip), c = mixer.Play(clip);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.True(c.IsPlaying);
        // The stale handle must not reach the voice that took its slot.
        a.Stop();
        a.Volume = 0;
        Assert.True(c.IsPlaying);
        Assert.Equal(1f, c.Volume);
    }

    [Fact]
    public void Loud_sums_are_limited_but_quiet_mixes_are_untouched()
    {
        var mixer = new AudioMixer();
        // The plain sum would be 40 × 0.9 = 36. The ceiling of −1 dB is 10^(−1/20) ≈ 0.8913, and
        // the lower bound catches a limiter that turns down too far.
        for (int i = 0; i < 40; i++) mixer.Play(Constant(0.9f, 1f));
        // The limiter sees the jump coming: even the first sample is already under the −1 dBTP ceiling.
        Assert.All(Render(mixer, 0.02f), s => Assert.InRange(s, 0.75f, 0.8913f));

        var quiet = new AudioMixer();
        quiet.Play(Constant(0.3f, 1f));
        quiet.Play(Constant(0.4f, 1f));
        // 0.3 + 0.4 = 0.7 lies below the ceiling, so the sum must pass unchanged.
        Assert.All(Render(quiet, 0.01f), s => Assert.Equal(0.7f, s, 5));
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_mono_output_averages_them()
    {
        // The samples alternate left and right, so these eight values are four frames. Mono output
        // averages them: (0.2 + 0.6) / 2 = 0.4.
        var stereo = new AudioClip("lr", [0.2f, 0.6f, 0.2f, 0.6f, 0.2f, 0.6f, 0.2f, 0.6f], Rate, channels: 2);
        var mixer = new AudioMixer();
        mixer.Play(stereo);
        Assert.Equal([0.2f, 0.6f, 0.2f, 0.6f], Render(mixer, 2f / Rate));

        var mono = new AudioMixer(channels: 1);
        mono.Play(stereo);
        Assert.Equal(0.4f, Render(mono, 1f / Rate)[0], 5);
    }

    [Fact]
    public void Bad_input_is_clamped_or_refused_without_throwing()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.Play(null).IsValid);
        Assert.True(Log.Contains("missing clip", LogLevel.Warning));

        // Each bad value gets its own fallback: volume that is not a number becomes 0, infinite
        // pitch becomes 1, and a start past the end is pulled back to the end of the clip.
        SoundHandle h = mixer.Play(Constant(0.5f, 0.1f), volume: float.NaN, pitch: float.PositiveInfinity, startSeconds: 99f);
        Assert.Equal(0f, h.Volume);
        Assert.Equal(1f, h.Pitch);
        Assert.InRange(h.Time, 0.09f, 0.1f);
        h.Volume = 7f;
        Assert.Equal(1f, h.Volume);

        mixer.Mix(new float[3]); // not a whole number of stereo frames
        mixer.Mix(Span<float>.Empty);
        mixer.MasterVolume = float.NaN;
        Assert.Equal(0f, mixer.MasterVolume);
        // A default handle belongs to no mixer, and both reading and stopping it must do nothing.
        Assert.False(default(SoundHandle).IsPlaying);
        default(SoundHandle).Stop();
    }

    [Fact]
    public void Without_a_backend_the_frame_clock_ends_sounds()
    {
        AudioMixer mixer = AudioMixer.Current;
        SoundHandle h = mixer.Play(Constant(0.5f, 0.1f));
        // Three frames of 1/60 s are 50 ms, half of the clip; four more make about 117 ms, past
        // its end.
        Frames(3);
        Assert.True(h.IsPlaying);
        Assert.InRange(h.Time, 0.049f, 0.051f);
        Frames(4);
        Assert.False(h.IsPlaying);

        // A backend that pulls the mix owns the clock: frames alone no longer move sounds.
        mixer.DrivenByOutput = true;
        SoundHandle k = mixer.Play(Constant(0.5f, 0.1f));
        Frames(20);
        Assert.True(k.IsPlaying);
        Assert.Equal(0f, k.Time);
    }

    [Fact]
    public void Disposed_runtime_silences_its_mixer()
    {
        // The reference is taken before the restart, because Current then gives the new runtime's
        // mixer.
        AudioMixer mixer = AudioMixer.Current;
        mixer.Play(Constant(0.5f, 1f), loop: true);
        Restart();
        var buf = new float[64];
        mixer.Mix(buf);
        Assert.Equal(0f, Peak(buf));
        Assert.False(mixer.Play(Constant(0.5f, 1f)).IsValid);
        Assert.NotSame(mixer, AudioMixer.Current);
    }

    /// <summary>
    /// All three amplitudes are above the ceiling of about 0.8913, so the limiter has work in each
    /// case. Near a quarter of the rate there are only about four samples per cycle, which can miss
    /// the crest.
    /// </summary>
    public static TheoryData<string, float, float> LoudSignals => new()
    {
        { "low tone far over", 220f, 2.5f },
        { "tone near a quarter of the rate, peaks between samples", 11990f, 0.95f },
        { "high tone just over", 6000f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(LoudSignals))]
    public void Limiter_keeps_true_peaks_under_minus_one_dbtp(string what, float freq, float amplitude)
    {
        var mixer = new AudioMixer();
        // Bursts with a 1 ms attack: the look-ahead must have the gain down before each onset.
        float[] burst = [.. Sine(freq, 0.03f, amplitude).Samples];
        int edge = Rate / 1000;
        for (int i = 0; i < edge; i++)
        {
            // The weight rises from 0 through 0.5 at the middle of the edge towards 1, and the
            // same weights are mirrored onto the end of the burst.
            float w = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / edge);
            burst[i] *= w;
            burst[^(i + 1)] *= w;
        }
        var clip = new AudioClip("burst", burst, Rate);
        // A burst is 1440 frames long and starts come 1800 apart, so 360 silent frames separate
        // them and the limiter meets each onset anew. The last burst ends at frame 5640, inside
        // the 5760 rendered.
        for (int i = 0; i < 3; i++) mixer.Play(clip, atClock: 600 + i * 1800);
        float[] out2 = Render(mixer, 0.12f);
        double peak = Oversampled.PeakDb(out2);
        // The peak is measured on an oversampled signal, to find crests between samples; 0.05 dB
        // is left for error in the measurement.
        Assert.True(peak <= -0.95, $"{what}: true peak {peak:0.00} dBTP");
        Assert.True(peak > -3, $"{what}: limited far more than needed ({peak:0.00} dBTP)");
        Assert.True(mixer.LimiterReductionDb > 0);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.3f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void PanKeepsThePowerAndTheCentreAtUnity(float pan)
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.25f, 0.1f), pan: pan);
        float[] out2 = Render(mixer, 0.01f);
        float l = out2[100], r = out2[101];
        // Left² + right² must stay at 2 × 0.25² = 0.125 for every pan. Fully to one side, that
        // side carries about 0.354, still too low for the limiter to act.
        Assert.Equal(2 * 0.25f * 0.25f, l * l + r * r, 5);
        // Rounding turns a tiny difference at the centre into 0. Positive pan must make the right
        // side louder.
        Assert.Equal(Math.Sign(pan), Math.Sign(MathF.Round(r - l, 5)));
        if (pan == 0f) Assert.Equal((0.25f, 0.25f), (l, r));
    }

    [Theory]
    [InlineData(0L, 0)]
    [InlineData(1234L, 1234)]
    [InlineData(4799L, 4799)]
    public void Scheduled_start_lands_on_its_frame_inside_a_block(long at, int expectedFrame)
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.5f, 0.05f), atClock: at);
        float[] out2 = Render(mixer, 0.2f);
        int first = -1;
        for (int i = 0; i < out2.Length; i += 2)
            if (out2[i] != 0) { first = i / 2; break; }
        // A new mixer's clock starts at 0, so the clock time asked for is also the frame index in
        // this output.
        Assert.Equal(expectedFrame, first);
        Assert.Equal(0.5f, out2[first * 2], 5); // a one-shot keeps its attack
    }

    [Fact]
    public void Loops_and_late_starts_fade_in_but_one_shots_keep_their_attack()
    {
        var mixer = new AudioMixer();
        // The loop is panned fully left and the late start fully right, so each channel shows one
        // of the two fades alone.
        mixer.Play(Constant(0.5f, 0.5f), loop: true, pan: -1f);
        mixer.Play(Constant(0.5f, 0.5f), startSeconds: 0.2f, pan: 1f);
        float[] out2 = Render(mixer, 0.02f);
        int fade = (int)(mixer.StopFadeSeconds * Rate);
        for (int c = 0; c < 2; c++)
        {
            // The level just after the fade is the reference, so the checks hold whatever gain the
            // pan adds.
            float full = out2[(fade + 10) * 2 + c];
            Assert.True(out2[c] < 0.01f * full, $"channel {c} starts at {out2[c]}");
            Assert.InRange(out2[(fade / 2) * 2 + c], 0.4f * full, 0.6f * full);
            for (int i = 1; i < fade; i++) Assert.True(out2[i * 2 + c] >= out2[(i - 1) * 2 + c]);
        }
    }
}
