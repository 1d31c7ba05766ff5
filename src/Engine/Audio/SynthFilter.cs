/*
 * Selects which StateVariableFilter output shapes noise and crackle; tones bypass it.
 */
namespace Tumbletrail.Engine;

public enum SynthFilter { None, LowPass, BandPass, HighPass }
