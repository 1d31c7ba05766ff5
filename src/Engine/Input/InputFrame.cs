using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>The raw state an input source reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public Vector2 MousePosition;
    /// <summary>The buttons as sampled now. While queued <see cref="ButtonEvents"/> of a button remain, they rule it.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>
    /// Presses and releases in the order they happened since the last poll, for sources that see them: a press and
    /// release between two polls would otherwise leave no trace in <see cref="MouseButtons"/>.
    /// </summary>
    public readonly List<ButtonEvent> ButtonEvents = new(8);
    public float MouseWheel;
    public readonly List<TouchPoint> Touches = new(4);
    public readonly List<char> Typed = new(8);
    /// <summary>Screen size and density when the source knows them (0 = keep the current values).</summary>
    public int ScreenWidth, ScreenHeight;
    public float ScreenDpi = -1;

    internal void ClearTransient()
    {
        MouseWheel = 0;
        Typed.Clear();
    }
}
