/*
 * OnEnable picks a random phase so that circles do not breathe in step, and Start sizes the line.
 * Update then advances the phase, turns the object and redraws the points through setLines.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A circle outline that turns slowly and breathes a little.</summary>
public sealed class CircleLineAnimator : Behaviour
{
    public const int POINT_COUNT = 181;

    private LineRenderer? _lr;
    public float _radius = 0.2f;
    public float _speed = 50f;
    private float _elapsed;

    protected override void Awake() => _lr = GetComponent<LineRenderer>();

    protected override void OnEnable() => _elapsed = Rng.Range(0f, 10f);

    protected override void Start()
    {
        if (_lr == null) return;
        _lr.PositionCount = POINT_COUNT;
        setLines(_radius);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _elapsed += dt * 2f;
        float s = MathF.Sin(_elapsed);
        Transform.Rotate(Vector3.UnitY, dt * _speed + 0.5f * s, Space.Self);
        // The sine swings the radius 5% either way: 0.2 runs between 0.19 and 0.21.
        setLines(_radius + s * _radius * 0.05f);
    }

    public void setLines(float radius)
    {
        if (_lr == null) return;
        int n = _lr.PositionCount;
        if (n < 2) return;
        // Dividing by n - 1 puts the last point on the first and closes the circle: 181 points
        // give steps of 2°. A single point would divide by zero, hence the check above.
        float step = 360f / (n - 1) * Mathf.Deg2Rad;
        for (int i = 0; i < n; i++)
        {
            float a = step * i;
            _lr.SetPosition(i, new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
        }
    }

    public void setRadius(float radius)
    {
        _radius = radius;
        if (_lr == null) return;
        _lr.StartWidth = radius;
        _lr.EndWidth = radius;
    }
}
