namespace Tumbletrail.Engine;

/// <summary>
/// The description of one sound: layers, the loudness (or peak) it is normalised to, and how it plays (pitch and
/// volume variation per play, looping, variants rendered with their own layers or with different noise and a small detune).
/// </summary>
public sealed record SoundPatch(string Name)
{
    public SynthLayer[] Layers { get; init; } = [];
    /// <summary>One layer set per variant (their attacks may differ); when set, it gives the number of variants.</summary>
    public SynthLayer[][]? VariantLayers { get; init; }
    /// <summary>
    /// Loudest 400 ms (momentary loudness, LUFS) of one play at <see cref="Volume"/>, heard on both channels; 0 to
    /// normalise by <see cref="Peak"/> alone. The peak still caps the level.
    /// </summary>
    public float Loudness { get; init; }
    /// <summary>Highest sample of a play at <see cref="Volume"/> after normalisation (at most 0.89, −1 dBFS).</summary>
    public float Peak { get; init; } = 0.7f;
    public float Volume { get; init; } = 1f;
    /// <summary>
    /// How hard the summed layers are driven into a soft saturation before normalising (0 for none): rounds off the
    /// few highest peaks of a noisy hit, so it carries more loudness under the same peak and sums of hits stack lower.
    /// </summary>
    public float Saturation { get; init; }
    /// <summary>Random pitch change per play, as a fraction (0.05 = ±5%).</summary>
    public float PitchVariation { get; init; }
    /// <summary>Random volume change per play, in dB either way.</summary>
    public float VolumeVariationDb { get; init; }
    /// <summary>Most voices of the sound at once (0: no limit of its own).</summary>
    public int MaxVoices { get; init; }
    public int Variants
    {
        get => VariantLayers is { Length: > 0 } sets ? sets.Length : field;
        init;
    } = 1;
    /// <summary>Detune between neighbouring variants, as a fraction.</summary>
    public float VariantSpread { get; init; }
    public bool Loop { get; init; }
    /// <summary>
    /// Length of a loop; the rendered tail past it is cross-faded into the head (at constant power for the part of
    /// the sound that differs between the two) so the seam is inaudible.
    /// </summary>
    public float LoopLength { get; init; } = 2f;
    public int Seed { get; init; } = 1;
}
