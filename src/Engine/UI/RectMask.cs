namespace Tumbletrail.Engine;

/// <summary>Clips the drawing and the pointer hits of its subtree to its own rectangle (a scroll view's viewport, for example).</summary>
public sealed class RectMask : Behaviour
{
}
