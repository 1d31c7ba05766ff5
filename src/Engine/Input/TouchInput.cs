using System.Numerics;

namespace Tumbletrail.Engine;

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
