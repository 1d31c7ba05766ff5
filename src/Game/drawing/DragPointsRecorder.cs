using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Turns a finger's movement on the floor into evenly spaced points, refuses lines that start on blocking objects
/// or cross themselves, and hands each finished line to the loader. Owns the stage's drag counters.
/// </summary>
public sealed class DragPointsRecorder : Behaviour
{
    public const int FLOOR_LAYER = Layers.FLOOR;
    public const int START_LAYER = Layers.START;
    public const float POINT_DIST_THRESHOLD = 0.0045f;
    public const int MAX_POINT_THRESHOLD = 3000;
    /// <summary>Step of the walk that spaces points along the straight path from the last point to the finger.</summary>
    public const float WALK_STEP = 0.000135f;
    /// <summary>Squared scaled-pixel movement a frame needs before anything is recorded.</summary>
    public const float MOVE_THRESHOLD_SQR = 5f;
    /// <summary>Long enough to reach the floor at the top of the view from the tilted camera, landscape windows included.</summary>
    public const float RAY_DISTANCE = 40f;

    public static int CURRENT_DRAG_COUNT;
    public static int MAX_DRAG_COUNT;

    /// <summary>Run when a line spends the last drag.</summary>
    public readonly UIEvent onEndCallback = new();
    /// <summary>Run after every line that spends a drag.</summary>
    public readonly UIEvent onUpCallback = new();

    private DragLineDrawer? _dld;
    private readonly List<Vector3> _dragPoints = new(MAX_POINT_THRESHOLD + 8);
    private Vector3 _floorPosition;
    private ScreenRaycaster? _raycaster;
    private bool _isStarted;

    public IReadOnlyList<Vector3> dragPoints => _dragPoints;
    public bool isStarted => _isStarted;
    public DragLineDrawer? lineDrawer => _dld;

    protected override void Awake()
    {
        _dld = GetComponent<DragLineDrawer>();
        if (_dld == null) Debug.LogError("DragPointsRecorder has no DragLineDrawer beside it; lines cannot be drawn");
        _raycaster = new ScreenRaycaster();
    }

    private ScreenRaycaster raycaster => _raycaster ??= new ScreenRaycaster();

    /// <summary>Whether a line may begin at this floor point: not on a flat decoration or solid scenery (dominoes included).</summary>
    public static bool canStartAt(Vector3 floorPoint)
    {
        Collider[] buffer = DominoHitDetection.INTERACTABLES;
        return Physics.OverlapSphereNonAlloc(floorPoint, StageLoader.BLOCK_RADIUS_A, buffer, 1 << StageLoader.BLOCK_LAYER_A) == 0
            && Physics.OverlapSphereNonAlloc(floorPoint, StageLoader.BLOCK_RADIUS_B, buffer, 1 << StageLoader.BLOCK_LAYER_B) == 0;
    }

    private void addPoint(Vector3? point = null)
    {
        Vector3 p = point ?? _floorPosition;
        if (_dragPoints.Count == 0 || Vector3.DistanceSquared(p, _dragPoints[^1]) > POINT_DIST_THRESHOLD) _dragPoints.Add(p);
    }

    public void onDown(Finger finger)
    {
        if (_dld == null) return;
        // Checked before the drawer comes on: an enabled drawer lets onDrag record, and a finger that went down on a
        // button (or after the last line) must draw nothing when it slides onto the floor.
        if (finger.StartedOverGui || CURRENT_DRAG_COUNT <= 0) return;
        _dld.Enabled = true;
        if (raycaster.rayToScreen(ref _floorPosition, 1 << FLOOR_LAYER, RAY_DISTANCE) && !canStartAt(_floorPosition))
            _dld.Enabled = false;
        _dld.setColor(Color.White);
    }

    public void onDrag(Finger finger)
    {
        if (_dld == null || !_dld.Enabled || !_dld.isActive) return;
        if (!_isStarted && CURRENT_DRAG_COUNT >= MAX_DRAG_COUNT)
        {
            Vector3 ignored = default;
            if (raycaster.rayToScreen(ref ignored, 1 << START_LAYER, RAY_DISTANCE)) _isStarted = true;
            return;
        }
        if (!raycaster.rayToScreen(ref _floorPosition, 1 << FLOOR_LAYER, RAY_DISTANCE))
        {
            Debug.Log("no falor");
            return;
        }
        if (_dragPoints.Count == 0)
        {
            _dragPoints.Add(_floorPosition);
            return;
        }
        List<Vector3> lr = _dld.lrPoints;
        if (lr.Count > 3)
        {
            Vector3 last = lr[^1];
            for (int k = 0; k <= lr.Count - 3; k++)
            {
                if (CurveUtility.LineSegmentsIntersection(lr[k], lr[k + 1], last, _floorPosition, out _))
                {
                    _dld.setColor(Color.Red);
                    return;
                }
            }
        }
        if (finger.ScaledDelta.LengthSquared() > MOVE_THRESHOLD_SQR)
        {
            Vector3 walked = _dragPoints[^1];
            Vector3 to = _floorPosition - walked;
            float len = to.Length();
            if (len > 0f)
            {
                Vector3 step = to / len * WALK_STEP;
                while (Vector3.DistanceSquared(walked, _floorPosition) > POINT_DIST_THRESHOLD)
                {
                    walked += step;
                    addPoint(walked);
                }
            }
            addPoint();
            _dld.addPoint(_floorPosition);
        }
        if (_dragPoints.Count > MAX_POINT_THRESHOLD) onUp(finger);
    }

    public void onUp(Finger finger)
    {
        if (_dragPoints.Count >= 3)
        {
            CURRENT_DRAG_COUNT--;
            if (CURRENT_DRAG_COUNT <= 0) onEndCallback.Invoke();
            onUpCallback.Invoke();
            StageLoader? loader = StageLoader.instance;
            if (loader == null) Debug.LogError("no stage loader: the drawn line places no dominoes");
            else loader.setupDragDominos(_dragPoints);
        }
        clearAll();
    }

    public void clearAll()
    {
        _isStarted = false;
        _dragPoints.Clear();
        if (_dld == null) return;
        _dld.clearAll();
        _dld.Enabled = false;
    }
}
