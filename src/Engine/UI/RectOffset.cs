namespace Tumbletrail.Engine;

/// <summary>Inner margins of a rectangle, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom);
