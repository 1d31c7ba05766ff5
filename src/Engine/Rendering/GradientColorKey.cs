/*
 * Pairs a colour with its time, which Gradient clamps on assignment.
 */
namespace Tumbletrail.Engine;

public readonly record struct GradientColorKey(Color Color, float Time);
