using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>One touch point reported by an input source (screen pixels, origin bottom-left).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
