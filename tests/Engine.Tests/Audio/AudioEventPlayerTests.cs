using static Tumbletrail.Engine.Tests.AudioTestKit;

namespace Tumbletrail.Engine.Tests;

public class AudioEventPlayerTests : EngineTest
{
    private readonly AudioEventPlayer _player;
    private readonly SoundBank _bank;

    public AudioEventPlayerTests()
    {
        _player = AudioEventPlayer.Instance;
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
    public void EmptyNamePlaysNothingAndLogsNothing(string? name)
    {
        SoundHandle h = _player.Play(name);
        Assert.False(h.IsValid);
        Assert.Equal(0, Mixer.ActiveVoices);
        Assert.Equal(0f, Peak(Render(Mixer, 0.05f)));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void UnknownNameIsSilentAndLoggedOncePerName()
    {
        Assert.False(_player.Play("NoSuchSound").IsValid);
        Assert.False(_player.Play("NoSuchSound").IsValid);
        Assert.False(_player.Play("long").IsValid); // names are case-sensitive
        Assert.Equal(0f, Peak(Render(Mixer, 0.05f)));
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("\"NoSuchSound\""));
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("\"long\""));

        _player.LogMissingEvents = false;
        Log.Clear();
        _player.Play("AnotherMissing");
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void VoiceLimitStopsTheOldestPlayingSound()
    {
        _player.VoiceLimit = 3;
        var h = new SoundHandle[5];
        for (int i = 0; i < 4; i++) h[i] = _player.Play("Long");
        Assert.False(h[0].IsPlaying);
        Assert.True(h[1].IsPlaying && h[2].IsPlaying && h[3].IsPlaying);
        Assert.Equal(3, _player.PlayingCount);

        h[4] = _player.Play("Long");
        Assert.False(h[1].IsPlaying);
        Assert.True(h[2].IsPlaying && h[3].IsPlaying && h[4].IsPlaying);

        // Sounds that already ended free their place: nothing still playing is stopped for the new one.
        SoundHandle shortOne = _player.Play("Short");
        Assert.False(h[2].IsPlaying);
        Frames(6);
        Assert.False(shortOne.IsPlaying);
        SoundHandle next = _player.Play("Long");
        Assert.True(h[3].IsPlaying && h[4].IsPlaying && next.IsPlaying);

        _player.VoiceLimit = 1;
        Assert.False(h[3].IsPlaying || h[4].IsPlaying);
        Assert.True(next.IsPlaying);
        _player.VoiceLimit = 0;
        Assert.Equal(1, _player.VoiceLimit);
    }

    [Fact]
    public void MuteSilencesEveryEventSound()
    {
        bool soundOn = false;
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
        Assert.True(Peak(Render(Mixer, 0.02f)) > 0.05f);
        soundOn = false;
        Frames(1);
        Assert.Equal(0, _player.PlayingCount);
        Render(Mixer, Mixer.StopFadeSeconds + 0.001f);
        Assert.Equal(0f, Peak(Render(Mixer, 0.5f)));
        Assert.Equal(0, Mixer.ActiveVoices);
    }

    [Fact]
    public void MuteLeavesAudioSourcesThatAlreadyStartedPlaying()
    {
        bool soundOn = true;
        _player.MutePredicate = () => !soundOn;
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
    public void BrokenMutePredicateIsReportedOnceAndSoundStaysOn()
    {
        _player.MutePredicate = () => throw new InvalidOperationException("switch gone");
        Assert.True(_player.Play("Long").IsValid);
        Assert.True(_player.Play("Long").IsValid);
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("switch gone"));
    }

    [Fact]
    public void LaterBanksWinAndUnmountedBanksAreGone()
    {
        var other = new SoundBank("other").Add("Long", Constant(0.7f, 1f));
        _player.Mount(other);
        _player.Play("Long");
        var buf = new float[8];
        Mixer.Mix(buf);
        Assert.Equal(0.7f, buf[0], 5);

        Assert.True(_player.Unmount(other));
        Assert.True(_player.Unmount(_bank));
        Assert.False(_player.HasEvent("Long"));
        Assert.False(_player.Play("Short").IsValid);
        Assert.False(_player.Unmount(_bank));
    }

    [Fact]
    public void MountComponentMountsItsBankWhileEnabled()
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
        mount.Bank = new SoundBank("other").Add("Other", Constant(0.2f, 0.1f));
        Assert.False(_player.HasEvent("Cheer"));
        Assert.True(_player.HasEvent("Other"));
        EngineObject.Destroy(go);
        Frames(1);
        Assert.False(_player.HasEvent("Other"));
        Assert.True(_player.HasEvent("Long"));
    }

    [Fact]
    public void PitchVariesPerPlayWithoutTouchingTheGameRandomSequence()
    {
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
        float afterSounds = Rng.Value;
        Rng.InitState(77);
        Assert.Equal(Rng.Value, afterSounds);
        Assert.Equal(1f, _player.Play("Long").Pitch);
    }

    [Fact]
    public void FinishedEventSoundsAreForgottenHeadless()
    {
        _player.Play("Short");
        _player.Play("Short");
        Assert.Equal(2, _player.PlayingCount);
        Frames(4);
        Assert.Equal(0, _player.PlayingCount);
        Assert.Equal(0, Mixer.ActiveVoices);
    }
}
