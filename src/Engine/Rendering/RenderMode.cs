/*
 * Splits renderers into two kinds; Opaque is the zero default.
 */
namespace Tumbletrail.Engine;

public enum RenderMode { Opaque, Transparent }
