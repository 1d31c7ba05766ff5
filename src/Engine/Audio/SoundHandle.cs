namespace Tumbletrail.Engine;

/// <summary>
/// A playing (or finished) voice of the mixer. The default value is "no sound"; a handle outlives its voice safely
/// (a reused slot gets a new generation, so stale handles read as stopped).
/// </summary>
public readonly struct SoundHandle : IEquatable<SoundHandle>
{
    internal readonly AudioMixer? Mixer;
    internal readonly int Slot;
    internal readonly int Generation;

    internal SoundHandle(AudioMixer mixer, int slot, int generation)
    {
        Mixer = mixer;
        Slot = slot;
        Generation = generation;
    }

    public static SoundHandle None => default;

    /// <summary>True if this handle ever referred to a voice (a play that was refused gives an invalid handle).</summary>
    public bool IsValid => Mixer != null;

    public bool IsPlaying => Mixer != null && Mixer.IsPlaying(this);

    /// <summary>Stops the voice with a few milliseconds of fade, so it does not click.</summary>
    public void Stop() => Mixer?.Stop(this);

    public float Volume
    {
        get => Mixer?.GetVolume(this) ?? 0f;
        set => Mixer?.SetVolume(this, value);
    }

    public float Pitch
    {
        get => Mixer?.GetPitch(this) ?? 1f;
        set => Mixer?.SetPitch(this, value);
    }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => Mixer?.GetTime(this) ?? 0f;
        set => Mixer?.SetTime(this, value);
    }

    public bool Equals(SoundHandle other) => ReferenceEquals(Mixer, other.Mixer) && Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is SoundHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);
    public static bool operator ==(SoundHandle a, SoundHandle b) => a.Equals(b);
    public static bool operator !=(SoundHandle a, SoundHandle b) => !a.Equals(b);
}
