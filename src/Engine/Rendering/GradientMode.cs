/*
 * Selects whether Gradient interpolates between keys or takes the later one.
 */
namespace Tumbletrail.Engine;

public enum GradientMode { Blend, Fixed }
