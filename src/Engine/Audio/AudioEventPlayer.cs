namespace Tumbletrail.Engine;

/// <summary>
/// Plays short sounds by event name from the mounted banks. Silent for an empty name, for a name no bank defines
/// (logged once per name) and while <see cref="MutePredicate"/> says so; going mute also stops the event sounds still
/// playing. At most <see cref="VoiceLimit"/> event sounds play at once: the oldest makes room for a new one.
/// Audio sources are not event sounds and are left alone. One per runtime; playing allocates nothing.
/// </summary>
public sealed class AudioEventPlayer
{
    public const int DefaultVoiceLimit = 24;

    private readonly List<SoundBank> _banks = [];
    private readonly List<SoundHandle> _playing = new(DefaultVoiceLimit + 1);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    // Its own generator: pitch variation must not shift the game's random sequence.
    private readonly Random _random = new(0x5EED);
    private int _voiceLimit = DefaultVoiceLimit;
    private bool _predicateFailed;

    public AudioEventPlayer(AudioMixer mixer)
    {
        Mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
    }

    private AudioEventPlayer(EngineRuntime rt) : this(AudioMixer.Current)
    {
        rt.AddHook(EnginePhase.EndOfFrame, 890, Update);
    }

    /// <summary>The current runtime's player (made on first use).</summary>
    public static AudioEventPlayer Instance => EngineRuntime.Require().GetService(static rt => new AudioEventPlayer(rt));

    public AudioMixer Mixer { get; }

    /// <summary>Most event sounds playing at once (at least 1).</summary>
    public int VoiceLimit
    {
        get => _voiceLimit;
        set
        {
            _voiceLimit = Math.Max(1, value);
            TrimTo(_voiceLimit);
        }
    }

    /// <summary>True while the game's sound is switched off; bound by the game to its sound switch.</summary>
    public Func<bool>? MutePredicate { get; set; }

    /// <summary>Whether a name that no mounted bank defines is logged (once per name).</summary>
    public bool LogMissingEvents { get; set; } = true;

    public IReadOnlyList<SoundBank> Banks => _banks;

    /// <summary>Event sounds still playing.</summary>
    public int PlayingCount
    {
        get
        {
            Prune();
            return _playing.Count;
        }
    }

    public bool IsMuted
    {
        get
        {
            Func<bool>? p = MutePredicate;
            if (p == null) return false;
            try { return p(); }
            catch (Exception e)
            {
                if (!_predicateFailed) Debug.LogError($"audio: the mute check failed, sounds stay on: {e.Message}");
                _predicateFailed = true;
                return false;
            }
        }
    }

    /// <summary>Mounts a bank; banks mounted later win when two define the same name.</summary>
    public void Mount(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (_banks.Contains(bank)) return;
        _banks.Add(bank);
    }

    public bool Unmount(SoundBank bank) => _banks.Remove(bank);

    public bool HasEvent(string? name) => !string.IsNullOrEmpty(name) && Find(name) != null;

    private SoundEvent? Find(string name)
    {
        for (int i = _banks.Count - 1; i >= 0; i--)
            if (_banks[i].TryGet(name, out SoundEvent e)) return e;
        return null;
    }

    /// <summary>
    /// Plays the event <paramref name="name"/>. <paramref name="source"/> is where the sound comes from; sounds are not
    /// placed in space, so it only documents the caller. Returns the playing sound, or an invalid handle when nothing plays.
    /// </summary>
    public SoundHandle Play(string? name, GameObject? source = null)
    {
        if (string.IsNullOrEmpty(name) || IsMuted) return default;
        SoundEvent? e = Find(name);
        if (e == null)
        {
            if (LogMissingEvents && _reported.Add(name)) Debug.LogWarning($"audio: no sound bank defines the event \"{name}\"");
            return default;
        }
        TrimTo(_voiceLimit - 1);
        AudioClip clip = e.Clips.Count == 1 ? e.Clips[0] : e.Clips[_random.Next(e.Clips.Count)];
        float pitch = e.PitchVariation > 0 ? 1f + e.PitchVariation * (2f * _random.NextSingle() - 1f) : 1f;
        SoundHandle h = Mixer.Play(clip, e.Volume, pitch, e.Loop);
        if (h.IsValid) _playing.Add(h);
        return h;
    }

    /// <summary>Stops every event sound.</summary>
    public void StopAll()
    {
        foreach (SoundHandle h in _playing) h.Stop();
        _playing.Clear();
    }

    private void TrimTo(int keep)
    {
        Prune();
        while (_playing.Count > keep && _playing.Count > 0)
        {
            _playing[0].Stop();
            _playing.RemoveAt(0);
        }
    }

    private void Prune()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
            if (!_playing[i].IsPlaying) _playing.RemoveAt(i);
    }

    /// <summary>Once per frame: forget finished sounds, and silence the playing ones when sound has been switched off.</summary>
    internal void Update()
    {
        if (_playing.Count == 0) return;
        if (IsMuted) StopAll();
        else Prune();
    }
}
