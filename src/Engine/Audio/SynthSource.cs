namespace Tumbletrail.Engine;

public enum SynthSource
{
    /// <summary>An oscillator, optionally sweeping from <see cref="SynthLayer.Frequency"/> to <see cref="SynthLayer.FrequencyEnd"/>.</summary>
    Tone,
    /// <summary>White noise through the layer's filter.</summary>
    Noise,
    /// <summary>Random short noise ticks (<see cref="SynthLayer.Density"/> per second) through the layer's filter.</summary>
    Crackle,
}
