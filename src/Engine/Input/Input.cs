using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>Keyboard and mouse state for the current frame.</summary>
public static class Input
{
    private static readonly InputFrame Current = new();
    private static readonly bool[] PrevKeys = new bool[(int)KeyCode.Count];
    private static readonly bool[] PrevButtons = new bool[3];
    // Key presses already answered this frame (see UseKeyDown).
    private static readonly bool[] UsedKeys = new bool[(int)KeyCode.Count];
    private static string _inputString = "";
    // Button events not yet played: each frame plays at most one per button, so a click inside one frame still goes
    // down on one frame and up on the next.
    private static readonly List<ButtonEvent> Pending = new(16);
    private const int MaxPending = 32;

    internal static InputFrame Frame => Current;

    internal static void Reset()
    {
        Array.Clear(Current.Keys);
        Array.Clear(PrevKeys);
        Array.Clear(UsedKeys);
        Array.Clear(Current.MouseButtons);
        Array.Clear(PrevButtons);
        Current.Touches.Clear();
        Current.ClearTransient();
        Current.ButtonEvents.Clear();
        Pending.Clear();
        Current.MousePosition = Vector2.Zero;
        // The screen report of the last run would otherwise be applied again at every frame of the next one.
        Current.ScreenWidth = Current.ScreenHeight = 0;
        Current.ScreenDpi = -1;
        _inputString = "";
        KeyboardBlocked = null;
    }

    internal static void BeginFrame(IInputSource? source)
    {
        Array.Copy(Current.Keys, PrevKeys, PrevKeys.Length);
        Array.Clear(UsedKeys);
        Array.Copy(Current.MouseButtons, PrevButtons, PrevButtons.Length);
        Current.ClearTransient();
        source?.Poll(Current);
        PlayButtonEvents();
        if (Current.ScreenWidth > 0 || Current.ScreenDpi >= 0) Screen.Set(Current.ScreenWidth, Current.ScreenHeight, Current.ScreenDpi);
        _inputString = Current.Typed.Count == 0 ? "" : new string(Current.Typed.ToArray());
    }

    private static void PlayButtonEvents()
    {
        List<ButtonEvent> fresh = Current.ButtonEvents;
        for (int i = 0; i < fresh.Count; i++) Pending.Add(fresh[i]);
        fresh.Clear();
        // A flood (a stuck source) is cut from the front: the newest events say where the buttons are heading.
        if (Pending.Count > MaxPending) Pending.RemoveRange(0, Pending.Count - MaxPending);
        bool moved = false;
        for (int b = 0; b < Current.MouseButtons.Length; b++)
        {
            int at = 0;
            while (at < Pending.Count && Pending[at].Button != b) at++;
            if (at == Pending.Count) continue;
            ButtonEvent e = Pending[at];
            Pending.RemoveAt(at);
            Current.MouseButtons[b] = e.Down;
            if (!moved) Current.MousePosition = e.Position;
            moved = true;
        }
    }

    /// <summary>Set by the UI while a text field has focus, so scene shortcuts do not fire during typing.</summary>
    public static Func<bool>? KeyboardBlocked { get; set; }

    public static bool IsKeyboardBlocked => KeyboardBlocked?.Invoke() ?? false;

    public static bool GetKey(KeyCode k) => Current.Keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => Current.Keys[(int)k] && !PrevKeys[(int)k] && !UsedKeys[(int)k];

    /// <summary>
    /// Whether <paramref name="k"/> went down this frame, taking the press: later asks this frame see no press, so a
    /// dialog that answers Esc does not also let the window quit on it.
    /// </summary>
    public static bool UseKeyDown(KeyCode k)
    {
        if (!GetKeyDown(k)) return false;
        UsedKeys[(int)k] = true;
        return true;
    }
    public static bool GetKeyUp(KeyCode k) => !Current.Keys[(int)k] && PrevKeys[(int)k];

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => Current.MousePosition;
    public static bool GetMouseButton(int button) => Current.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => Current.MouseButtons[button] && !PrevButtons[button];
    public static bool GetMouseButtonUp(int button) => !Current.MouseButtons[button] && PrevButtons[button];
    public static float MouseScrollDelta => Current.MouseWheel;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => _inputString;

    public static IReadOnlyList<TouchPoint> Touches => Current.Touches;
}
