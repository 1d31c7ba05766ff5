/*
 * Names two vertical wrapping choices, with Truncate, value zero, the default.
 */
namespace Tumbletrail.Engine;

public enum VerticalWrapMode { Truncate, Overflow }
