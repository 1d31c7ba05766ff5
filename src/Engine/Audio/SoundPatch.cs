namespace Tumbletrail.Engine;

/// <summary>
/// The description of one sound: layers, the peak it is normalised to, and how it plays (pitch variation per play,
/// looping, variants rendered with different noise and a small detune).
/// </summary>
public sealed record SoundPatch(string Name)
{
    public SynthLayer[] Layers { get; init; } = [];
    /// <summary>Peak level after normalisation (kept below 0.9 so mixes have headroom).</summary>
    public float Peak { get; init; } = 0.7f;
    public float Volume { get; init; } = 1f;
    /// <summary>Random pitch change per play, as a fraction (0.05 = ±5%).</summary>
    public float PitchVariation { get; init; }
    /// <summary>Random volume change per play, in dB either way.</summary>
    public float VolumeVariationDb { get; init; }
    /// <summary>Most voices of the sound at once (0: no limit of its own).</summary>
    public int MaxVoices { get; init; }
    public int Variants { get; init; } = 1;
    /// <summary>Detune between neighbouring variants, as a fraction.</summary>
    public float VariantSpread { get; init; }
    public bool Loop { get; init; }
    /// <summary>Length of a loop; the rendered tail past it is cross-faded into the head so the seam is inaudible.</summary>
    public float LoopLength { get; init; } = 2f;
    public int Seed { get; init; } = 1;
}
