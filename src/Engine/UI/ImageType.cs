/*
 * Selects how Image draws its sprite: Sliced with zero borders draws as Simple, and PreserveAspect
 * applies only to Simple.
 */
namespace Tumbletrail.Engine;

public enum ImageType { Simple, Sliced }
