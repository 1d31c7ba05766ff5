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

/// <summary>
/// The touch layer: turns the mouse and touch points into fingers with down, update (every frame while touching,
/// the down frame included) and up events. Deltas are also given in scaled units: pixels × 200 / screen DPI.
/// </summary>
public static class TouchInput
{
    public const float ReferenceDpi = 200f;
    public const int MouseFingerIndex = -1;

    private static readonly List<Finger> _fingers = [];
    private static readonly List<Finger> _inactive = [];

    public static event Action<Finger>? OnFingerDown;
    public static event Action<Finger>? OnFingerUpdate;
    public static event Action<Finger>? OnFingerUp;

    /// <summary>Answers whether a screen point is over a raycast-target UI element (set by the UI layer).</summary>
    public static Func<Vector2, bool>? GuiHitTest { get; set; }

    /// <summary>Whether the left mouse button acts as a finger (on by default; real touch points are always fingers).</summary>
    public static bool SimulateWithMouse { get; set; } = true;

    public static IReadOnlyList<Finger> Fingers => _fingers;

    public static float ScalingFactor => Screen.Dpi > 0 ? ReferenceDpi / Screen.Dpi : 1f;

    public static bool PointOverGui(Vector2 p) => GuiHitTest?.Invoke(p) ?? false;

    internal static void Reset()
    {
        _fingers.Clear();
        _inactive.Clear();
        OnFingerDown = null;
        OnFingerUpdate = null;
        OnFingerUp = null;
        GuiHitTest = null;
        SimulateWithMouse = true;
    }

    internal static void Process()
    {
        // Fingers that went up last frame are retired now.
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            Finger f = _fingers[i];
            if (!f.Set)
            {
                _fingers.RemoveAt(i);
                _inactive.Add(f);
            }
        }
        foreach (Finger f in _fingers)
        {
            f.LastSet = f.Set;
            f.LastScreenPosition = f.ScreenPosition;
            f.Set = false;
        }

        float dt = Time.UnscaledDeltaTime;
        if (SimulateWithMouse && Input.GetMouseButton(0)) Touch(MouseFingerIndex, Input.MousePosition, dt);
        IReadOnlyList<TouchPoint> touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++) Touch(touches[i].Id, touches[i].Position, dt);

        for (int i = 0; i < _fingers.Count; i++)
        {
            Finger f = _fingers[i];
            if (f.Down) Raise(OnFingerDown, f);
            if (f.Set) Raise(OnFingerUpdate, f);
            if (f.Up) Raise(OnFingerUp, f);
        }
    }

    private static void Raise(Action<Finger>? handlers, Finger f)
    {
        if (handlers == null) return;
        try { handlers(f); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void Touch(int index, Vector2 position, float dt)
    {
        Finger? f = null;
        foreach (Finger x in _fingers)
            if (x.Index == index) { f = x; break; }
        if (f == null)
        {
            if (_inactive.Count > 0)
            {
                f = _inactive[^1];
                _inactive.RemoveAt(_inactive.Count - 1);
            }
            else f = new Finger();
            f.Index = index;
            f.Set = true;
            f.LastSet = false;
            f.Age = 0;
            f.ScreenPosition = f.LastScreenPosition = f.StartScreenPosition = position;
            f.StartedOverGui = PointOverGui(position);
            _fingers.Add(f);
            return;
        }
        f.Set = true;
        f.Age += dt;
        f.ScreenPosition = position;
    }
}

/// <summary>
/// Input for tests and automation: a queue of per-frame actions. A scripted finger follows a path of screen points,
/// one point per frame, and lifts on the frame after the last.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> _frames = new();

    public int PendingFrames => _frames.Count;

    /// <summary>Adds a frame that applies <paramref name="change"/> to the held state.</summary>
    public ScriptedInput Frame(Action<InputFrame> change)
    {
        _frames.Enqueue(change);
        return this;
    }

    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _frames.Enqueue(static _ => { });
        return this;
    }

    /// <summary>Presses the left mouse button at the first point, moves through the rest, then releases.</summary>
    public ScriptedInput MouseDrag(IEnumerable<Vector2> path)
    {
        foreach (Vector2 p in path)
        {
            Vector2 q = p;
            _frames.Enqueue(f => { f.MousePosition = q; f.MouseButtons[0] = true; });
        }
        _frames.Enqueue(static f => f.MouseButtons[0] = false);
        return this;
    }

    /// <summary>The same path as a touch point with the given id.</summary>
    public ScriptedInput TouchDrag(int id, IEnumerable<Vector2> path)
    {
        foreach (Vector2 p in path)
        {
            var tp = new TouchPoint(id, p);
            _frames.Enqueue(f =>
            {
                f.Touches.RemoveAll(t => t.Id == id);
                f.Touches.Add(tp);
            });
        }
        _frames.Enqueue(f => f.Touches.RemoveAll(t => t.Id == id));
        return this;
    }

    public ScriptedInput Click(Vector2 at) => MouseDrag([at, at]);

    /// <summary>A press and release that both reach the source between two frames (a touchpad's tap, say).</summary>
    public ScriptedInput ClickWithinFrame(Vector2 at, int button = 0) => Frame(f =>
    {
        f.MousePosition = at;
        f.ButtonEvents.Add(new ButtonEvent(button, true, at));
        f.ButtonEvents.Add(new ButtonEvent(button, false, at));
    });

    public ScriptedInput KeyPress(KeyCode key)
    {
        _frames.Enqueue(f => f.Keys[(int)key] = true);
        _frames.Enqueue(f => f.Keys[(int)key] = false);
        return this;
    }

    public ScriptedInput Type(string text)
    {
        foreach (char c in text)
        {
            char ch = c;
            _frames.Enqueue(f => f.Typed.Add(ch));
        }
        return this;
    }

    /// <summary>Points evenly spread from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public static IEnumerable<Vector2> Line(Vector2 from, Vector2 to, int points)
    {
        for (int i = 0; i < points; i++)
            yield return Vector2.Lerp(from, to, points == 1 ? 0 : i / (float)(points - 1));
    }

    public void Poll(InputFrame frame)
    {
        if (_frames.Count > 0) _frames.Dequeue()(frame);
    }
}
