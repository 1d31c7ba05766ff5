/*
 * Fills an engine input frame from raylib's current keyboard, mouse and text state. A static
 * table, built once, translates engine key codes to raylib keys, and Poll walks it to read which
 * keys are down. Button presses and releases take a second route: QueueButton collects them in a
 * static list between polls, and Poll hands them over in arrival order and empties the list.
 */
using System.Numerics;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>Reads the window's keyboard, mouse and typed characters each frame (positions flipped to bottom-left origin).</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Indexed by the KeyCode value. Entries BuildMap leaves unset stay KeyboardKey.Null (zero),
    /// which Poll skips.
    /// </summary>
    private static readonly KeyboardKey[] Map = BuildMap();
    // Button events heard since the last poll (the button hook, a scripted click), handed to the engine in order.
    private static readonly List<ButtonEvent> Heard = new(8);

    /// <summary>Adds a press or release to the events the next poll reports.</summary>
    public static void QueueButton(ButtonEvent e) => Heard.Add(e);

    /// <summary>
    /// The queue is static and outlives a window, so RaylibHost empties it on opening and on
    /// disposal; otherwise old clicks would reach the next window's first poll.
    /// </summary>
    internal static void ClearQueued() => Heard.Clear();

    private static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)KeyCode.Count];
        // These three loops need letters, digits and function keys to be numbered consecutively in
        // both enums: i = 2 pairs A + 2 with raylib's C.
        for (int i = 0; i < 26; i++) m[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        m[(int)KeyCode.Space] = KeyboardKey.Space;
        m[(int)KeyCode.Return] = KeyboardKey.Enter;
        m[(int)KeyCode.Escape] = KeyboardKey.Escape;
        m[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        m[(int)KeyCode.Delete] = KeyboardKey.Delete;
        m[(int)KeyCode.Tab] = KeyboardKey.Tab;
        m[(int)KeyCode.Insert] = KeyboardKey.Insert;
        m[(int)KeyCode.Home] = KeyboardKey.Home;
        m[(int)KeyCode.End] = KeyboardKey.End;
        m[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        m[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        m[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        m[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        m[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        m[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        m[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        m[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        m[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        m[(int)KeyCode.LeftCommand] = KeyboardKey.LeftSuper;
        m[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        m[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        m[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        m[(int)KeyCode.Minus] = KeyboardKey.Minus;
        m[(int)KeyCode.Equals] = KeyboardKey.Equal;
        m[(int)KeyCode.Comma] = KeyboardKey.Comma;
        m[(int)KeyCode.Period] = KeyboardKey.Period;
        m[(int)KeyCode.Slash] = KeyboardKey.Slash;
        m[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        m[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        m[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        m[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        m[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        m[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        m[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        m[(int)KeyCode.KeypadPlus] = KeyboardKey.KpAdd;
        m[(int)KeyCode.KeypadMinus] = KeyboardKey.KpSubtract;
        return m;
    }

    /// <summary>The raylib key for an engine key (Null when unmapped).</summary>
    public static KeyboardKey ToRaylib(KeyCode k) => (uint)k < (uint)Map.Length ? Map[(int)k] : KeyboardKey.Null;

    /// <summary>
    /// Key and button states are overwritten, while ButtonEvents and Typed are only appended to, so
    /// entries already in the frame stay.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        for (int i = 1; i < Map.Length; i++)
            if (Map[i] != KeyboardKey.Null) frame.Keys[i] = Raylib.IsKeyDown(Map[i]);
        int h = Raylib.GetScreenHeight();
        Vector2 m = Raylib.GetMousePosition();
        // Raylib measures y down from the top: with h = 1280, a mouse y of 100 becomes 1180.
        frame.MousePosition = new Vector2(m.X, h - m.Y);
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.MouseWheel = Raylib.GetMouseWheelMove();
        // The states above show only the moment of the poll; a press and release between two polls
        // survives only as events.
        frame.ButtonEvents.AddRange(Heard);
        Heard.Clear();
        // On the desktop raylib reports the mouse as a touch point too; the mouse already is a finger.
        frame.Touches.Clear();
        // GetCharPressed takes one code point from a queue and returns 0 when it is empty, so
        // looping keeps several characters typed within one frame.
        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
        {
            if (cp < 0x10000) frame.Typed.Add((char)cp);
            else
            {
                // A code point above 0xFFFF needs two chars, high surrogate first: 0x1F600 becomes
                // D83D, DE00.
                string s = char.ConvertFromUtf32(cp);
                frame.Typed.Add(s[0]);
                frame.Typed.Add(s[1]);
            }
        }
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = h;
    }
}
