/*
 * Names two texture sampling choices; Point is zero, the default.
 */
namespace Tumbletrail.Engine;

public enum FilterMode { Point, Bilinear }
