namespace Tumbletrail.Engine;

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
