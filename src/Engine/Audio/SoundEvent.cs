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
