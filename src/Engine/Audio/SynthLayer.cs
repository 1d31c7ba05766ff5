namespace Tumbletrail.Engine;

/// <summary>
/// One voice of a patch: a source shaped by an envelope (smooth attack, exponential decay, smooth release), an
/// optional filter and an optional amplitude wobble. Times are in seconds from the start of the clip.
/// </summary>
public sealed record SynthLayer
{
    public SynthSource Source { get; init; }
    public float Start { get; init; }
    /// <summary>Length of the layer; 0 runs it to the end of the clip.</summary>
    public float Duration { get; init; }
    public float Gain { get; init; } = 1f;

    public float Attack { get; init; } = 0.002f;
    /// <summary>Time constant of the exponential decay after the attack; 0 holds the level.</summary>
    public float Decay { get; init; }
    public float Release { get; init; } = 0.01f;

    public float Frequency { get; init; } = 440f;
    /// <summary>Where an exponential pitch sweep ends at the layer's end; 0 keeps the pitch.</summary>
    public float FrequencyEnd { get; init; }
    public SynthWave Wave { get; init; }

    public SynthFilter Filter { get; init; }
    public float Cutoff { get; init; } = 1000f;
    /// <summary>Where an exponential cutoff sweep ends at the layer's end; 0 keeps the cutoff.</summary>
    public float CutoffEnd { get; init; }
    public float Resonance { get; init; } = 0.707f;

    public float Density { get; init; } = 20f;
    public float TickDecay { get; init; } = 0.003f;

    /// <summary>Amplitude wobble rate in Hz; 0 for none.</summary>
    public float ModRate { get; init; }
    /// <summary>How far the wobble dips, 0..1.</summary>
    public float ModDepth { get; init; }
    /// <summary>A smooth random wobble (rustle, flame breathing) instead of a sine.</summary>
    public bool ModRandom { get; init; }
}
