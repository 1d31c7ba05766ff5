namespace Tumbletrail.Engine;

/// <summary>
/// Plays short sounds by event name from the mounted banks. Silent for an empty name, for a name no bank defines
/// (logged once per name) and while <see cref="MutePredicate"/> says so; going mute also stops the event sounds still
/// playing. At most <see cref="VoiceLimit"/> event sounds play at once, and at most an event's own
/// <see cref="SoundEvent.MaxVoices"/> of one event: the oldest makes room for a new one.
/// Each play picks a variant other than the last one, and varies pitch and volume by the event's spreads. Sounds are
/// scheduled on the mixer's clock at the moment they were played (<see cref="TimeSource"/>), so sounds played during
/// one frame keep their spacing to the sample instead of all starting with the next block; sounds of one event played
/// at the very same moment are spread over a few milliseconds and each after the first is 3 dB down, so that their
/// attacks do not pile up into one loud peak.
/// Audio sources are not event sounds and are left alone. One per runtime; playing allocates nothing.
/// </summary>
public sealed class AudioEventPlayer
{
    public const int DefaultVoiceLimit = 24;
    /// <summary>How far ahead of the mixer's clock sounds are scheduled: a game frame and an output block of slack.</summary>
    public const float DefaultScheduleLead = 0.03f;
    /// <summary>Plays of one event closer together than this count as the same moment.</summary>
    public const float SameMomentSeconds = 0.001f;
    /// <summary>Latest start of a sound stacked on others of the same moment.</summary>
    public const float MaxStackOffsetSeconds = 0.005f;
    /// <summary>Gain of each sound after the first of one moment (−3 dB).</summary>
    public const float StackedGain = 0.70794578f;

    private struct Playing
    {
        public SoundHandle Handle;
        public SoundEvent Event;
    }

    // Per event: the variant played last and when the last play was scheduled.
    private struct EventState
    {
        public int LastVariant;
        public long LastStart;
        public int Stacked;
    }

    private readonly List<SoundBank> _banks = [];
    private readonly List<Playing> _playing = new(DefaultVoiceLimit + 1);
    private readonly Dictionary<SoundEvent, EventState> _states = new(ReferenceEqualityComparer.Instance);
    private long _clockOffset;
    private bool _anchored;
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

    /// <summary>
    /// Seconds on the clock that plays are timed by. By default the runtime's real time, moved back to the physics step
    /// being run, so that falls found in different steps of one frame sound as far apart as they happened.
    /// </summary>
    public Func<double> TimeSource { get; set; } = DefaultTime;

    /// <summary>Seconds between a play and its sound on the mixer's clock; more absorbs a slower frame, less answers faster.</summary>
    public float ScheduleLead { get; set; } = DefaultScheduleLead;

    private static double DefaultTime()
    {
        double t = Time.UnscaledTime;
        if (Time.InFixedStep && Time.TimeScale > 0) t += Math.Min(0.0, (Time.FixedTime - Time._time) / Time.TimeScale);
        return t;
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
    public SoundHandle Play(string? name, GameObject? source = null) => Play(name, 0f, 1f);

    /// <summary>
    /// Plays the event <paramref name="name"/> panned from −1 (left) to 1 (right), at <paramref name="gain"/> (0..1)
    /// of its volume. Returns the playing sound, or an invalid handle when nothing plays.
    /// </summary>
    public SoundHandle Play(string? name, float pan, float gain)
    {
        if (string.IsNullOrEmpty(name) || IsMuted) return default;
        SoundEvent? e = Find(name);
        if (e == null)
        {
            if (LogMissingEvents && _reported.Add(name)) Debug.LogWarning($"audio: no sound bank defines the event \"{name}\"");
            return default;
        }
        TrimTo(_voiceLimit - 1);
        if (e.MaxVoices > 0) TrimEvent(e, e.MaxVoices - 1);

        ref EventState state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_states, e, out bool seen);
        if (!seen) state.LastVariant = -1;
        int variant = PickVariant(e.Clips.Count, state.LastVariant);
        state.LastVariant = variant;

        float pitch = e.PitchVariation > 0 ? 1f + e.PitchVariation * (2f * _random.NextSingle() - 1f) : 1f;
        float volume = e.Volume * (float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 1f);
        if (e.VolumeVariationDb > 0) volume *= MathF.Pow(10f, e.VolumeVariationDb * (2f * _random.NextSingle() - 1f) / 20f);

        long at = Schedule();
        int rate = Mixer.SampleRate;
        if (seen && Math.Abs(at - state.LastStart) < SameMomentSeconds * rate)
        {
            state.Stacked++;
            float offset = MathF.Min(MaxStackOffsetSeconds, state.Stacked * 0.002f + 0.001f * _random.NextSingle());
            state.LastStart = at;
            at += (long)(offset * rate);
            volume *= StackedGain;
        }
        else
        {
            state.Stacked = 0;
            state.LastStart = at;
        }

        SoundHandle h = Mixer.Play(e.Clips[variant], volume, pitch, e.Loop, pan: pan, atClock: at);
        if (h.IsValid) _playing.Add(new Playing { Handle = h, Event = e });
        return h;
    }

    // Any variant but the last one (when there is a choice).
    private int PickVariant(int count, int last)
    {
        if (count <= 1) return 0;
        if (last < 0 || last >= count) return _random.Next(count);
        int v = _random.Next(count - 1);
        return v >= last ? v + 1 : v;
    }

    // The mixer frame for a play now. The offset between our clock and the mixer's is kept while it holds, so plays
    // keep their spacing; it is set again when a play would land in the past or too far ahead (a stall, a new clock).
    private long Schedule()
    {
        double now = TimeSource();
        if (!double.IsFinite(now)) now = 0;
        long clock = Mixer.Clock;
        int rate = Mixer.SampleRate;
        long lead = (long)(Math.Max(0f, ScheduleLead) * rate);
        long at = (long)Math.Round(now * rate) + _clockOffset;
        if (!_anchored || at < clock || at > clock + 2 * lead + rate / 20)
        {
            _clockOffset = clock + lead - (long)Math.Round(now * rate);
            _anchored = true;
            at = clock + lead;
        }
        return at;
    }

    /// <summary>Stops every event sound.</summary>
    public void StopAll()
    {
        foreach (Playing p in _playing) p.Handle.Stop();
        _playing.Clear();
    }

    private void TrimTo(int keep)
    {
        Prune();
        while (_playing.Count > keep && _playing.Count > 0)
        {
            _playing[0].Handle.Stop();
            _playing.RemoveAt(0);
        }
    }

    private void TrimEvent(SoundEvent e, int keep)
    {
        int count = 0;
        foreach (Playing p in _playing)
            if (ReferenceEquals(p.Event, e)) count++;
        for (int i = 0; i < _playing.Count && count > keep; i++)
        {
            if (!ReferenceEquals(_playing[i].Event, e)) continue;
            _playing[i].Handle.Stop();
            _playing.RemoveAt(i--);
            count--;
        }
    }

    private void Prune()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
            if (!_playing[i].Handle.IsPlaying) _playing.RemoveAt(i);
    }

    /// <summary>Once per frame: forget finished sounds, and silence the playing ones when sound has been switched off.</summary>
    internal void Update()
    {
        if (_playing.Count == 0) return;
        if (IsMuted) StopAll();
        else Prune();
    }
}
