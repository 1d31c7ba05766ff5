using System.Numerics;

namespace Tumbletrail.Engine;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Delete, Tab, Insert, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, BackQuote,
    KeypadEnter, KeypadPlus, KeypadMinus,
    /// <summary>The left Command (macOS) or Super key.</summary>
    LeftCommand,
    Count,
}

/// <summary>One touch point reported by an input source (screen pixels, origin bottom-left).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>One press or release of a mouse button, as the desktop reported it (screen pixels, origin bottom-left).</summary>
public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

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

/// <summary>Feeds the engine's input each frame: the window backend in the app, a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Write this frame's state into <paramref name="frame"/>. Held keys and buttons stay set until released.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Screen size in pixels and density in dots per inch (0 when unknown).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 720;
    public static int Height { get; private set; } = 1280;
    public static float Dpi { get; private set; }

    public static void Set(int width, int height, float dpi)
    {
        if (width > 0) Width = width;
        if (height > 0) Height = height;
        if (dpi >= 0) Dpi = dpi;
    }
}

/// <summary>Keyboard and mouse state for the current frame.</summary>
public static class Input
{
    private static readonly InputFrame Current = new();
    private static readonly bool[] PrevKeys = new bool[(int)KeyCode.Count];
    private static readonly bool[] PrevButtons = new bool[3];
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
    public static bool GetKeyDown(KeyCode k) => Current.Keys[(int)k] && !PrevKeys[(int)k];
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
