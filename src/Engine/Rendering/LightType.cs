/*
 * Lists the kinds a Light can have; Directional is zero.
 */
namespace Tumbletrail.Engine;

public enum LightType { Directional }
