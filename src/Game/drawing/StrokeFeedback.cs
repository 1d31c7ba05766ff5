using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Answers a stroke the game refuses: one that began off the start area and never reached it, began on a blocking
/// object, or came when no drag was left. Such a stroke leaves a grey ghost of its path on the floor for a moment and a
/// soft "no", so the player learns that it did not count. A tap, or a stroke begun on a button, gets no answer.
/// </summary>
public sealed class StrokeFeedback : Behaviour
{
    /// <summary>Scaled pixels a stroke must travel before its refusal is answered.</summary>
    public const float MIN_TRAVEL = 30f;
    public const float GHOST_SECONDS = 0.8f;
    public const int MAX_GHOST_POINTS = 160;
    public const float GHOST_STEP = 0.05f;
    public static readonly Color GhostColor = new(0.42f, 0.44f, 0.48f, 0.75f);

    public LineRenderer? ghost;
    private readonly Vector3[] _points = new Vector3[MAX_GHOST_POINTS];
    private int _count;
    private int _dragsAtDown;
    private bool _tracking, _ended;
    private float _travel;
    private float _ghostAge = -1f;
    private Material? _ghostMaterial;
    private readonly ScreenRaycaster _ray = new();
    private readonly Action<Finger> _down, _update, _up;

    /// <summary>Told each refused stroke (tests and tools).</summary>
    public event Action? refused;

    public bool ghostShowing => _ghostAge >= 0f;

    public StrokeFeedback()
    {
        _down = onDown;
        _update = onUpdate;
        _up = onUp;
    }

    /// <summary>Builds the ghost's line on <paramref name="go"/>'s child and the feedback on <paramref name="go"/>.</summary>
    public static StrokeFeedback build(GameObject go)
    {
        var lineGo = new GameObject("RefusedGhost");
        lineGo.Transform.SetParent(go.Transform, false);
        LineRenderer lr = lineGo.AddComponent<LineRenderer>();
        lr.Material = new Material(GhostColor, "RefusedGhost") { Unlit = true, RenderMode = RenderMode.Transparent };
        lr.StartWidth = lr.EndWidth = 0.07f;
        lr.Enabled = false;
        StrokeFeedback f = go.AddComponent<StrokeFeedback>();
        f.ghost = lr;
        return f;
    }

    protected override void OnEnable()
    {
        TouchInput.OnFingerDown += _down;
        TouchInput.OnFingerUpdate += _update;
        TouchInput.OnFingerUp += _up;
    }

    protected override void OnDisable()
    {
        TouchInput.OnFingerDown -= _down;
        TouchInput.OnFingerUpdate -= _update;
        TouchInput.OnFingerUp -= _up;
        _tracking = _ended = false;
    }

    private static bool drawingState => GameManager.instance?.gameState.Value is GAMESTATE.TITLE or GAMESTATE.PLAY;

    private void onDown(Finger finger)
    {
        if (finger.StartedOverGui || !drawingState) return;
        _tracking = true;
        _ended = false;
        _count = 0;
        _travel = 0f;
        _dragsAtDown = DragPointsRecorder.CURRENT_DRAG_COUNT;
        sample();
    }

    private void onUpdate(Finger finger)
    {
        if (!_tracking) return;
        _travel += finger.ScaledDelta.Length();
        sample();
    }

    private void onUp(Finger finger)
    {
        if (!_tracking) return;
        _tracking = false;
        _ended = true; // judged after every handler of this frame has run, the recorder's included
    }

    private void sample()
    {
        Vector3 p = default;
        if (!_ray.rayToScreen(ref p, 1 << DragPointsRecorder.FLOOR_LAYER, DragPointsRecorder.RAY_DISTANCE)) return;
        p.Y = 0.015f;
        if (_count > 0 && Vector3.DistanceSquared(p, _points[_count - 1]) < GHOST_STEP * GHOST_STEP) return;
        if (_count < MAX_GHOST_POINTS) _points[_count++] = p;
    }

    protected override void LateUpdate()
    {
        if (_ended)
        {
            _ended = false;
            // A stroke that spent a drag was a line; any other stroke that travelled was refused.
            if (_travel >= MIN_TRAVEL && DragPointsRecorder.CURRENT_DRAG_COUNT == _dragsAtDown && _count >= 2) refuse();
        }
        if (_ghostAge < 0f || ghost == null) return;
        _ghostAge += Time.UnscaledDeltaTime;
        float k = 1f - _ghostAge / GHOST_SECONDS;
        if (k <= 0f)
        {
            ghost.Enabled = false;
            _ghostAge = -1f;
            return;
        }
        if (_ghostMaterial != null) _ghostMaterial.Color = GhostColor with { A = GhostColor.A * k * k };
    }

    private void refuse()
    {
        GameAudio.play(SoundEvents.Refuse);
        refused?.Invoke();
        if (ghost == null) return;
        ghost.PositionCount = _count;
        ghost.SetPositions(new ReadOnlySpan<Vector3>(_points, 0, _count));
        _ghostMaterial = ghost.Material;
        if (_ghostMaterial != null) _ghostMaterial.Color = GhostColor;
        ghost.Enabled = true;
        _ghostAge = 0f;
    }
}
