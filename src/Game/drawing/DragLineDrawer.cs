/*
 * Collects floor points at one fixed height and copies them into the LineRenderer every Update.
 * Enabling the component shows the renderer; disabling it drops the points and hides the line. The
 * colour doubles as state, since setColor also decides isActive.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The line that follows the finger while the player draws. White while the line may grow, red once it crossed
/// itself; <see cref="isActive"/> follows the colour and is what the recorder checks before recording.
/// </summary>
public sealed class DragLineDrawer : Behaviour
{
    public float _height = 0.1f;
    private LineRenderer? _lr;
    private readonly List<Vector3> _lineRendererPoints = new(512);

    public bool isActive = true;

    /// <summary>
    /// The live list, not a copy: the recorder tests new segments against it for crossings.
    /// </summary>
    public List<Vector3> lrPoints => _lineRendererPoints;

    public LineRenderer? lineRenderer => _lr;

    protected override void Awake() => _lr = GetComponent<LineRenderer>();

    public void addPoint(Vector3 newPoint)
    {
        var q = new Vector3(newPoint.X, _height, newPoint.Z);
        // Compared after flattening, so points differing only in Y count as duplicates. The limit
        // is the smallest positive float, so only a squared distance of zero is dropped.
        if (_lineRendererPoints.Count > 0 && Vector3.DistanceSquared(_lineRendererPoints[^1], q) < float.Epsilon) return;
        _lineRendererPoints.Add(q);
    }

    public void setColor(Color newColor)
    {
        // Set before the renderer check, so the recorder's gate works even without a LineRenderer.
        // A colour other than white stops recording.
        isActive = newColor == Color.White;
        if (_lr == null) return;
        Gradient current = _lr.ColorGradient;
        GradientColorKey[] old = current.ColorKeys;
        GradientColorKey[] keys = new GradientColorKey[old.Length];
        // Only the colours change; key times, mode and alpha keys carry over.
        for (int i = 0; i < old.Length; i++) keys[i] = new GradientColorKey(newColor, old[i].Time);
        var g = new Gradient { Mode = current.Mode };
        g.SetKeys(keys, current.AlphaKeys);
        _lr.ColorGradient = g;
    }

    public void clearAll()
    {
        _lineRendererPoints.Clear();
        if (_lr == null) return;
        _lr.PositionCount = 0;
        // Only OnEnable turns the renderer on again, so a new line needs the component disabled
        // and re-enabled first.
        _lr.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (_lr != null) _lr.Enabled = true;
    }

    protected override void OnDisable() => clearAll();

    protected override void Update()
    {
        if (_lr == null) return;
        _lr.PositionCount = _lineRendererPoints.Count;
        for (int i = 0; i < _lineRendererPoints.Count; i++) _lr.SetPosition(i, _lineRendererPoints[i]);
    }
}
