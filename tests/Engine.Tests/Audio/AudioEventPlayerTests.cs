/*
 * Tests playing sounds by event name: looking names up in mounted banks, voice limits, muting,
 * random variation and start times. The constructor mounts one bank on the shared
 * AudioEventPlayer.Instance, and each test plays from it or mounts more. Results are read from
 * sound handles, from the log, or from samples pulled out of the player's mixer with Render. Plays
 * are scheduled DefaultScheduleLead ahead, so a test that listens must render past that lead
 * first. Frames moves engine time forward, which also ends sounds unless DrivenByOutput is set.
 */
using static Tumbletrail.Engine.Tests.AudioTestKit;

namespace Tumbletrail.Engine.Tests;

public class AudioEventPlayerTests : EngineTest
{
    private readonly AudioEventPlayer _player;
    private readonly SoundBank _bank;

    public AudioEventPlayerTests()
    {
        _player = AudioEventPlayer.Instance;
        // The lengths matter: "Long" lasts 2 s and outlives the tests' short renders, while
        // "Short" lasts 50 ms and is over within six frames of 1/60 s.
        _bank = new SoundBank("test")
            .Add("Long", Constant(0.3f, 2f, name: "long"))
            .Add("Short", Constant(0.3f, 0.05f, name: "short"))
            .Add(new SoundEvent("Varied", [Sine(700f, 0.2f), Sine(900f, 0.2f)], pitchVariation: 0.08f))
            .Add("Hum", Sine(100f, 0.5f), loop: true);
        _player.Mount(_bank);
    }

    private AudioMixer Mixer => _player.Mixer;

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_name_plays_nothing_and_logs_nothing(string? name)
    {
        // No name means no sound was wanted, so unlike an unknown name it leaves no warning.
        SoundHandle h = _player.Play(name);
        Assert.False(h.IsValid);
        Assert.Equal(0, Mixer.ActiveVoices);
        Assert.Equal(0f, Peak(Render(Mixer, 0.05f)));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Unknown_name_is_silent_and_logged_once_per_name()
    {
        Assert.False(_player.Play("NoSuchSound").IsValid);
        Assert.False(_player.Play("NoSuchSound").IsValid);
        Assert.False(_player.Play("long").IsValid); // names are case-sensitive
        Assert.Equal(0f, Peak(Render(Mixer, 0.05f)));
        // Two plays of the same unknown name must leave one warning, while a different unknown
        // name gets its own.
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("\"NoSuchSound\""));
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("\"long\""));

        _player.LogMissingEvents = false;
        Log.Clear();
        // A new name is needed here, since one already reported would stay quiet even with logging
        // on.
        _player.Play("AnotherMissing");
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Voice_limit_stops_the_oldest_playing_sound()
    {
        _player.VoiceLimit = 3;
        var h = new SoundHandle[5];
        // With a limit of 3 the fourth play stops h[0], and the fifth one below stops h[1].
        for (int i = 0; i < 4; i++) h[i] = _player.Play("Long");
        Assert.False(h[0].IsPlaying);
        Assert.True(h[1].IsPlaying && h[2].IsPlaying && h[3].IsPlaying);
        Assert.Equal(3, _player.PlayingCount);

        h[4] = _player.Play("Long");
        Assert.False(h[1].IsPlaying);
        Assert.True(h[2].IsPlaying && h[3].IsPlaying && h[4].IsPlaying);

        // Sounds that already ended free their place: nothing still playing is stopped for the new one.
        SoundHandle shortOne = _player.Play("Short");
        // "Short" is the new third voice, so h[2] had to go. Six frames are 100 ms, enough for its
        // 50 ms to end, which leaves two voices and room for the next play.
        Assert.False(h[2].IsPlaying);
        Frames(6);
        Assert.False(shortOne.IsPlaying);
        SoundHandle next = _player.Play("Long");
        Assert.True(h[3].IsPlaying && h[4].IsPlaying && next.IsPlaying);

        // Lowering the limit acts at once, without a new play, and keeps the newest sound. A limit
        // of 0 is raised to 1.
        _player.VoiceLimit = 1;
        Assert.False(h[3].IsPlaying || h[4].IsPlaying);
        Assert.True(next.IsPlaying);
        _player.VoiceLimit = 0;
        Assert.Equal(1, _player.VoiceLimit);
    }

    [Fact]
    public void Mute_silences_every_event_sound()
    {
        bool soundOn = false;
        // The lambda reads the local variable on each call, so changing soundOn later switches the
        // player without setting the predicate again.
        _player.MutePredicate = () => !soundOn;
        string[] names = [.. _bank.Names];
        foreach (string name in names)
            Assert.False(_player.Play(name).IsValid);
        Frames(1);
        Assert.Equal(0f, Peak(Render(Mixer, 0.5f)));
        Assert.Empty(Log.Entries);

        // Switching sound off also silences what is still ringing.
        soundOn = true;
        foreach (string name in names) Assert.True(_player.Play(name).IsValid);
        // Nothing can be heard before the scheduling lead has passed, so the render covers the
        // lead and 20 ms of sound.
        Assert.True(Peak(Render(Mixer, AudioEventPlayer.DefaultScheduleLead + 0.02f)) > 0.05f);
        soundOn = false;
        // The sounds already ringing are checked after one frame has run with the switch off.
        Frames(1);
        Assert.Equal(0, _player.PlayingCount);
        // Stopped voices still fade out, so the fade is rendered and thrown away before silence is
        // demanded.
        Render(Mixer, Mixer.StopFadeSeconds + 0.001f);
        Assert.Equal(0f, Peak(Render(Mixer, 0.5f)));
        Assert.Equal(0, Mixer.ActiveVoices);
    }

    [Fact]
    public void Mute_leaves_audio_sources_that_already_started_playing()
    {
        bool soundOn = true;
        _player.MutePredicate = () => !soundOn;
        // This source plays its clip itself instead of going through an event name, so the mute
        // that stops event sounds must not reach it. The clip loops, so only a stop could silence
        // it.
        var fire = new GameObject("fire").AddComponent<AudioSource>();
        fire.Clip = _bank.GetClip("Hum");
        fire.Loop = true;
        fire.Play();
        soundOn = false;
        Frames(10);
        Assert.True(fire.IsPlaying);
        Assert.True(Rms(Render(Mixer, 0.5f)) > 0.01f);
    }

    [Fact]
    public void Broken_mute_predicate_is_reported_once_and_sound_stays_on()
    {
        _player.MutePredicate = () => throw new InvalidOperationException("switch gone");
        // A predicate that throws counts as "not muted". Two plays call for two checks, yet only
        // one error may be logged.
        Assert.True(_player.Play("Long").IsValid);
        Assert.True(_player.Play("Long").IsValid);
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("switch gone"));
    }

    [Fact]
    public void Later_banks_win_and_unmounted_banks_are_gone()
    {
        var other = new SoundBank("other").Add("Long", Constant(0.7f, 1f));
        _player.Mount(other);
        _player.Play("Long");
        // The last sample is taken because it lies past the lead. Its level tells the banks apart:
        // 0.7 from the later one, 0.3 from the first.
        Assert.Equal(0.7f, Render(Mixer, AudioEventPlayer.DefaultScheduleLead + 0.01f)[^1], 5);

        Assert.True(_player.Unmount(other));
        Assert.True(_player.Unmount(_bank));
        Assert.False(_player.HasEvent("Long"));
        Assert.False(_player.Play("Short").IsValid);
        // Unmount returns false for a bank that is no longer mounted.
        Assert.False(_player.Unmount(_bank));
    }

    [Fact]
    public void Mount_component_mounts_its_bank_while_enabled()
    {
        var go = new GameObject("audio");
        var mount = go.AddComponent<SoundBankMount>();
        Assert.Null(mount.Bank); // the engine knows no bank of its own
        var cheer = new SoundBank("cheer").Add("Cheer", Constant(0.2f, 0.1f));
        mount.Bank = cheer;
        Assert.True(_player.HasEvent("Cheer"));
        go.SetActive(false);
        Assert.False(_player.HasEvent("Cheer"));
        go.SetActive(true);
        Assert.True(_player.HasEvent("Cheer"));
        // Changing the bank of an enabled component must take the old one off the player and put
        // the new one on.
        mount.Bank = new SoundBank("other").Add("Other", Constant(0.2f, 0.1f));
        Assert.False(_player.HasEvent("Cheer"));
        Assert.True(_player.HasEvent("Other"));
        EngineObject.Destroy(go);
        Frames(1);
        Assert.False(_player.HasEvent("Other"));
        // Removing the component's bank must leave the others mounted.
        Assert.True(_player.HasEvent("Long"));
    }

    [Fact]
    public void Pitch_varies_per_play_without_touching_the_game_random_sequence()
    {
        // The limit is above the 12 plays, so none of them has to stop another.
        _player.VoiceLimit = 32;
        Rng.InitState(77);
        var pitches = new HashSet<float>();
        for (int i = 0; i < 12; i++)
        {
            float p = _player.Play("Varied").Pitch;
            Assert.InRange(p, 0.92f, 1.08f);
            pitches.Add(p);
        }
        Assert.True(pitches.Count > 6);
        // The first number drawn after the 12 plays must equal the first one after seeding with 77
        // again. If a play drew from Rng, the sequence would have moved on and game results would
        // depend on sound.
        float afterSounds = Rng.Value;
        Rng.InitState(77);
        Assert.Equal(Rng.Value, afterSounds);
        Assert.Equal(1f, _player.Play("Long").Pitch);
    }

    [Fact]
    public void Finished_event_sounds_are_forgotten_headless()
    {
        _player.Play("Short");
        _player.Play("Short");
        Assert.Equal(2, _player.PlayingCount);
        Frames(6); // 50 ms of sound, after the scheduling lead
        Assert.Equal(0, _player.PlayingCount);
        Assert.Equal(0, Mixer.ActiveVoices);
    }

    // One loud sample, then silence: each start shows as one sample of the output.
    private static AudioClip Tick(string name = "tick")
    {
        var s = new float[64];
        s[0] = 0.3f;
        return new AudioClip(name, s, Rate);
    }

    /// <summary>
    /// Looks at the left channel only and gives frames counted from the start of the array, not
    /// mixer clock times. Two ticks on the same frame show as one onset with their levels added.
    /// </summary>
    private static List<(int Frame, float Level)> Onsets(float[] stereo)
    {
        var found = new List<(int, float)>();
        for (int i = 0; i < stereo.Length; i += 2)
            if (stereo[i] > 0.05f) found.Add((i / 2, stereo[i]));
        return found;
    }

    [Fact]
    public void Plays_keep_their_spacing_to_the_sample_across_blocks()
    {
        _player.Mount(new SoundBank("ticks").Add("Tick", Tick()));
        double now = 5.0;
        _player.TimeSource = () => now;
        long clock = Mixer.Clock;
        // All three plays come before any rendering, so their spacing can only come from
        // TimeSource, not from how far the mixer has run.
        foreach (double t in new[] { 5.0, 5.0123, 5.0291 })
        {
            now = t;
            _player.Play("Tick");
        }
        float[] first = Render(Mixer, 0.1f);
        now = 5.1; // a later frame, after the mixer has moved on
        _player.Play("Tick");
        List<(int Frame, float Level)> onsets = Onsets([.. first, .. Render(Mixer, 0.1f)]);
        Assert.Equal(4, onsets.Count);
        int lead = (int)(AudioEventPlayer.DefaultScheduleLead * Rate);
        Assert.Equal(clock + lead, onsets[0].Frame);
        // At 48,000 frames a second, 0.0123 s is 590.4 frames and 0.0291 s is 1396.8, rounded to
        // 590 and 1397. The last play, 0.1 s after the first, lands 4800 frames on, in the second
        // block.
        Assert.Equal([590, 1397, 4800], onsets.Skip(1).Select(o => o.Frame - onsets[0].Frame));
        Assert.All(onsets, o => Assert.Equal(0.3f, o.Level, 4));
    }

    [Fact]
    public void Plays_of_one_moment_are_spread_over_five_milliseconds_and_quieter()
    {
        _player.Mount(new SoundBank("ticks").Add("Tick", Tick()).Add("Other", Tick("other")));
        _player.TimeSource = () => 2.0;
        for (int i = 0; i < 4; i++) _player.Play("Tick");
        _player.Play("Other"); // another event at the same moment is not held back
        List<(int Frame, float Level)> onsets = Onsets(Render(Mixer, 0.1f));
        // Five plays give four onsets, because the first "Tick" and "Other" share a frame and add
        // up to 0.3 + 0.3 = 0.6.
        Assert.Equal(4, onsets.Count);
        int first = onsets[0].Frame;
        Assert.Equal(0.6f, onsets[0].Level, 4); // the first "Tick" and "Other" together
        var later = onsets.Skip(1).ToList();
        Assert.Equal(3, later.Select(o => o.Frame).Distinct().Count());
        // The lower bound of 1 keeps the repeats off the first tick's frame. At this rate 5 ms is
        // 240 frames.
        Assert.All(later, o => Assert.InRange(o.Frame - first, 1, AudioEventPlayer.MaxStackOffsetSeconds * Rate));
        Assert.All(later, o => Assert.Equal(0.3f * AudioEventPlayer.StackedGain, o.Level, 4));
    }

    [Fact]
    public void An_events_own_voice_cap_stops_its_oldest_only()
    {
        _player.Mount(new SoundBank("capped").Add(new SoundEvent("Capped", [Constant(0.1f, 1f)]) { MaxVoices = 2 }));
        SoundHandle other = _player.Play("Long");
        SoundHandle[] h = [.. Enumerable.Range(0, 4).Select(_ => _player.Play("Capped"))];
        // With a cap of 2 the third and fourth plays stop the first and second. "Long" is older
        // than all of them but belongs to another event, so it stays and the total is 3.
        Assert.Equal([false, false, true, true], h.Select(x => x.IsPlaying));
        Assert.True(other.IsPlaying);
        Assert.Equal(3, _player.PlayingCount);
    }

    [Fact]
    public void Variants_never_repeat_and_volume_stays_in_its_spread()
    {
        AudioClip[] clips = [.. Enumerable.Range(0, 4).Select(i => Constant(0.1f, 0.5f, name: $"v{i}"))];
        _player.Mount(new SoundBank("varied").Add(new SoundEvent("Clack", clips, volume: 0.7f) { VolumeVariationDb = 2.5f }));
        // Nothing is mixed during the loop, so no clip ends by itself; the limit has to hold all
        // 60 plays.
        _player.VoiceLimit = 64;
        var picked = new List<AudioClip>();
        var volumes = new List<float>();
        double now = 0;
        _player.TimeSource = () => now;
        for (int i = 0; i < 60; i++)
        {
            // Time moves on between plays so that they do not count as plays of one moment, which
            // would be made quieter and spoil the volume figures.
            now += 0.05;
            SoundHandle h = _player.Play("Clack");
            picked.Add(Mixer.GetClip(h)!);
            volumes.Add(h.Volume);
        }
        for (int i = 1; i < picked.Count; i++) Assert.NotSame(picked[i - 1], picked[i]);
        Assert.Equal(4, picked.Distinct().Count());
        double lo = volumes.Min(), hi = volumes.Max();
        // The spread is 2.5 dB either way around 0.7, about 0.525 to 0.933, so the top stays below
        // full volume and is not clipped. The inner bound of 1.5 dB proves that the range is
        // really used.
        Assert.InRange(20 * Math.Log10(lo / 0.7), -2.51, -1.5);
        Assert.InRange(20 * Math.Log10(hi / 0.7), 1.5, 2.51);
    }

    /// <summary>
    /// Plays one "Tick" in each physics step, so a test can have several plays inside one frame.
    /// </summary>
    private sealed class TickEveryStep : Behaviour
    {
        protected internal override void FixedUpdate() => AudioEventPlayer.Instance.Play("Tick");
    }

    [Fact]
    public void SoundsPlayedInTheStepsOfOneFrameSoundAsFarApartAsTheSteps()
    {
        _player.Mount(new SoundBank("ticks").Add("Tick", Tick()));
        Mixer.DrivenByOutput = true; // the test pulls the mix, as a device would
        var ticker = new GameObject("ticker").AddComponent<TickEveryStep>();
        Frames(1); // two physics steps of 1/120 s in a 1/60 s frame
        ticker.Enabled = false;
        List<(int Frame, float Level)> onsets = Onsets(Render(Mixer, 0.1f));
        Assert.Equal(2, onsets.Count);
        // One step of 1/120 s is 400 frames at 48,000 a second. No TimeSource is set, so the
        // player's own clock must tell the two steps of a frame apart.
        Assert.Equal(Rate / 120, onsets[1].Frame - onsets[0].Frame);
    }
}
