/*
 * Chooses the oscillator shape for tone layers; Sine is the default.
 */
namespace Tumbletrail.Engine;

public enum SynthWave { Sine, Triangle }
