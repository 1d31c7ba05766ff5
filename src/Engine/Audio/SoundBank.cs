namespace Tumbletrail.Engine;

/// <summary>
/// A named sound: one or more clip variants (one is picked at random per play, never the same twice running), a
/// volume with a random spread, a pitch spread, and how many of it may sound at once.
/// </summary>
public sealed class SoundEvent
{
    public SoundEvent(string name, AudioClip[] clips, float volume = 1f, float pitchVariation = 0f, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0 || Array.IndexOf(clips, null) >= 0) throw new ArgumentException("an event needs at least one clip and no missing ones", nameof(clips));
        Name = name;
        Clips = clips;
        Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        PitchVariation = float.IsFinite(pitchVariation) ? Math.Clamp(pitchVariation, 0f, 0.5f) : 0f;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<AudioClip> Clips { get; }
    public float Volume { get; }
    public float PitchVariation { get; }
    public bool Loop { get; }

    /// <summary>Random volume change per play, in dB either way (0 for none); keep <see cref="Volume"/> that far below 1 for headroom.</summary>
    public float VolumeVariationDb
    {
        get;
        init => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 12f) : 0f;
    }

    /// <summary>Most voices of this event at once (0: only the player's own limit); the oldest makes room.</summary>
    public int MaxVoices
    {
        get;
        init => field = Math.Max(0, value);
    }
}

/// <summary>Maps event names (exact, case-sensitive) to sounds. Mounted on the <see cref="AudioEventPlayer"/>.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundEvent> _events = new(StringComparer.Ordinal);

    public SoundBank(string name) => Name = name ?? "";

    public string Name { get; }
    public IEnumerable<string> Names => _events.Keys;
    public int Count => _events.Count;

    /// <summary>Adds or replaces an event.</summary>
    public SoundBank Add(SoundEvent sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        _events[sound.Name] = sound;
        return this;
    }

    public SoundBank Add(string name, AudioClip clip, float volume = 1f, float pitchVariation = 0f, bool loop = false) =>
        Add(new SoundEvent(name, [clip], volume, pitchVariation, loop));

    public bool Contains(string name) => _events.ContainsKey(name);

    public bool TryGet(string name, out SoundEvent sound) => _events.TryGetValue(name, out sound!);

    /// <summary>The first clip of an event, for audio sources that play a bank's sound themselves (loops).</summary>
    public AudioClip? GetClip(string name) => _events.TryGetValue(name, out SoundEvent? e) ? e.Clips[0] : null;

    public override string ToString() => $"{Name} ({Count} events)";
}
