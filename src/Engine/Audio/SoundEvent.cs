namespace Tumbletrail.Engine;

/// <summary>A named sound: one or more clip variants (one is picked at random per play), a volume and a pitch spread.</summary>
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
}
