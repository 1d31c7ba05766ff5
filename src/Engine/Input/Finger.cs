using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>A finger on the screen: the left mouse button or one touch point. Positions in pixels, origin bottom-left.</summary>
public sealed class Finger
{
    /// <summary>-1 for the mouse, otherwise the touch id.</summary>
    public int Index { get; internal set; }
    public bool Set { get; internal set; }
    public bool LastSet { get; internal set; }
    public bool Down => Set && !LastSet;
    public bool Up => !Set && LastSet;
    public float Age { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Whether the finger went down over a UI element (fixed at down).</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>Whether the finger is over a UI element now.</summary>
    public bool IsOverGui => TouchInput.PointOverGui(ScreenPosition);

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
    public Vector2 ScaledDelta => ScreenDelta * TouchInput.ScalingFactor;
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;
    public Vector2 SwipeScaledDelta => SwipeScreenDelta * TouchInput.ScalingFactor;
}
