using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>What a pointer handler is told: one instance per finger, reused from press to release.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger's index (<see cref="TouchInput.MouseFingerIndex"/> for the mouse).</summary>
    public int FingerIndex { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The raycast target hit when the finger went down.</summary>
    public Graphic? PressedGraphic { get; internal set; }
    /// <summary>Whether the finger is still over the element it pressed.</summary>
    public bool IsOverPressed { get; internal set; }
    public bool Dragging { get; internal set; }
}
