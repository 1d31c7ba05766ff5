using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Scripted input played into the real window through raylib's automation events, so the game reads it exactly as a
/// person's input. One event per line, "FRAME ACTION ARGS" ('#' starts a comment); positions are screen pixels with
/// the origin at the bottom-left:
/// <code>
/// 10 move 360 640        mouse to (360, 640)
/// 10 down 360 640        left button down there (a finger goes down)
/// 14 up                  left button up
/// 20 drag 100 300 600 300 30    down at the first point, 30 frames to the second, up one frame later
/// 40 key-down Space      / 41 key-up Space   (engine key names)
/// 60 tap 360 640         down this frame, up two frames later
/// 65 click 360 640       down and up between two frames, as a touchpad's tap-to-click arrives
/// 70 resize 1280 720     the window's size (the camera's aspect follows)
/// </code>
/// </summary>
public sealed class InputScript
{
    // raylib's AutomationEventType values (rcore.c, raylib 5.5).
    private const uint KeyUp = 1, KeyDown = 2, MouseButtonUp = 5, MouseButtonDown = 6, MousePosition = 7;
    private const uint Resize = 1000; // ours: done through the window itself
    private const uint Click = 1001; // ours: both events go to the input's button queue at once

    private readonly List<(int Frame, uint Type, int P0, int P1, bool FlipY)> _events = [];
    private int _next;

    public int EventCount => _events.Count;

    /// <summary>Parses a script; bad lines are logged and skipped.</summary>
    public static InputScript Parse(string text)
    {
        var s = new InputScript();
        int lineNo = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 0) continue;
            if (!s.TryAdd(p))
                Debug.LogWarning($"input script line {lineNo}: cannot read '{Excerpt(raw)}'");
        }
        s._events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return s;
    }

    /// <summary>The longest piece of a bad line quoted in a warning.</summary>
    public const int ExcerptLength = 60;

    /// <summary>A bad line as a warning may quote it: trimmed, control characters shown as "?", cut to a short excerpt.</summary>
    public static string Excerpt(string raw)
    {
        string t = raw.Trim();
        bool cut = t.Length > ExcerptLength;
        // Never half a surrogate pair at the cut.
        if (cut) t = t[..(char.IsHighSurrogate(t[ExcerptLength - 1]) ? ExcerptLength - 1 : ExcerptLength)];
        var sb = new System.Text.StringBuilder(t.Length + 1);
        foreach (char c in t) sb.Append(char.IsControl(c) ? '?' : c);
        if (cut) sb.Append('…');
        return sb.ToString();
    }

    private bool TryAdd(string[] p)
    {
        if (p.Length < 2 || !int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0) return false;
        bool F(int i, out float v) => float.TryParse(i < p.Length ? p[i] : "", NumberStyles.Float, CultureInfo.InvariantCulture, out v);
        switch (p[1])
        {
            case "move" when F(2, out float x) && F(3, out float y):
                Move(frame, x, y);
                return true;
            case "down" when F(2, out float x) && F(3, out float y):
                Move(frame, x, y);
                _events.Add((frame, MouseButtonDown, (int)MouseButton.Left, 0, false));
                return true;
            case "up":
                if (F(2, out float ux) && F(3, out float uy)) Move(frame, ux, uy);
                _events.Add((frame, MouseButtonUp, (int)MouseButton.Left, 0, false));
                return true;
            case "tap" when F(2, out float x) && F(3, out float y):
                Move(frame, x, y);
                _events.Add((frame, MouseButtonDown, (int)MouseButton.Left, 0, false));
                _events.Add((frame + 2, MouseButtonUp, (int)MouseButton.Left, 0, false));
                return true;
            case "click" when F(2, out float x) && F(3, out float y):
                Move(frame, x, y);
                _events.Add((frame, Click, (int)MathF.Round(x), (int)MathF.Round(y), false));
                return true;
            case "drag" when F(2, out float x0) && F(3, out float y0) && F(4, out float x1) && F(5, out float y1)
                             && int.TryParse(p.Length > 6 ? p[6] : "", out int frames) && frames > 0:
                Move(frame, x0, y0);
                _events.Add((frame, MouseButtonDown, (int)MouseButton.Left, 0, false));
                for (int i = 1; i <= frames; i++)
                {
                    float t = i / (float)frames;
                    Move(frame + i, x0 + (x1 - x0) * t, y0 + (y1 - y0) * t);
                }
                _events.Add((frame + frames + 1, MouseButtonUp, (int)MouseButton.Left, 0, false));
                return true;
            case "resize" when F(2, out float w) && F(3, out float h) && w >= 1 && h >= 1:
                _events.Add((frame, Resize, (int)w, (int)h, false));
                return true;
            case "key-down" or "key-up" when p.Length > 2 && Enum.TryParse(p[2], true, out KeyCode k) && RaylibInput.ToRaylib(k) != KeyboardKey.Null:
                _events.Add((frame, p[1] == "key-down" ? KeyDown : KeyUp, (int)RaylibInput.ToRaylib(k), 0, false));
                return true;
            default:
                return false;
        }
    }

    private void Move(int frame, float x, float y) => _events.Add((frame, MousePosition, (int)MathF.Round(x), (int)MathF.Round(y), true));

    /// <summary>Plays this frame's events into raylib's input state (call before the frame reads its input).</summary>
    public unsafe void Play(int frame)
    {
        int h = Raylib.GetScreenHeight();
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            (int _, uint type, int p0, int p1, bool flip) = _events[_next++];
            if (type == Click)
            {
                var at = new Vector2(p0, p1);
                RaylibInput.QueueButton(new ButtonEvent(0, true, at));
                RaylibInput.QueueButton(new ButtonEvent(0, false, at));
                continue;
            }
            if (type == Resize)
            {
                Raylib.SetWindowSize(p0, p1);
                h = p1;
                continue;
            }
            var e = new AutomationEvent { Frame = (uint)frame, Type = type };
            e.Params[0] = p0;
            e.Params[1] = flip ? h - p1 : p1;
            Raylib.PlayAutomationEvent(e);
            if (type == MousePosition) Raylib.SetMousePosition(p0, flip ? h - p1 : p1);
        }
    }

    public bool Finished => _next >= _events.Count;

}
