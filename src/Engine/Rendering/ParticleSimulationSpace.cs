/*
 * Picks the coordinate frame in which ParticleSystem simulates particles.
 */
namespace Tumbletrail.Engine;

/// <summary>
/// Live Local particles follow later transform moves; World ones don't.
/// </summary>
public enum ParticleSimulationSpace { Local, World }
