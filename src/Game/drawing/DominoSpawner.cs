/*
 * Start fixes the height and then lays the whole row in one pass. placeDominos walks the curve
 * parameter in equal steps, with a at the last placed domino and s as the parameter travelled
 * since. Once the point at a + s is far enough away, a copy is placed at a, turned towards that
 * point, and the point becomes the next start.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Decoration: lays a row of dominoes along a cubic Bézier curve when its scene starts.</summary>
public sealed class DominoSpawner : Behaviour
{
    /// <summary>The control points P0..P3.</summary>
    public Vector3[] _splinePoints = new Vector3[4];
    /// <summary>
    /// Parameter steps over the curve. A gap can only end on a step, so few steps let gaps
    /// overshoot _threshold.
    /// </summary>
    public int _iteration = 50;
    /// <summary>Straight-line distance between neighbouring dominoes.</summary>
    public float _threshold;
    public Template? _domino;
    public float _dominoHeight;

    protected override void Start()
    {
        // Replaces whatever height was assigned before Start.
        _dominoHeight = -0.071f;
        placeDominos();
    }

    private void placeDominos()
    {
        if (_domino == null || _splinePoints == null || _splinePoints.Length < 4 || _iteration <= 0)
        {
            Debug.LogWarning($"DominoSpawner '{Name}' needs a domino template, four control points and a positive step count");
            return;
        }
        int n = _iteration;
        float step = 1f / n;
        float a = 0f, s = 0f;
        // a + s equals i * step on each pass, rounding aside: with 50 steps the last point tested
        // is at t = 48/50 = 0.96.
        for (int i = 0; i <= n - 2; i++)
        {
            Vector3 A = CalculateCubicBezierPoint(a);
            Vector3 C = CalculateCubicBezierPoint(a + s);
            if (Vector3.Distance(A, C) >= _threshold)
            {
                GameObject copy = _domino.Instantiate(Transform);
                Vector3 scale = copy.Transform.LocalScale;
                copy.Transform.Position = new Vector3(A.X, _dominoHeight, A.Z);
                copy.Transform.LocalScale = scale;
                var forward = new Vector3(C.X - A.X, 0f, C.Z - A.Z);
                // With a zero threshold the first pass compares the start with itself, which gives
                // no direction to face.
                if (forward.LengthSquared() > 0f) copy.Transform.Rotation = Quat.LookRotation(forward, Vector3.UnitY);
                a += s;
                s = 0f;
            }
            s += step;
        }
    }

    private Vector3 CalculateCubicBezierPoint(float t)
    {
        float u = 1f - t;
        return u * u * u * _splinePoints[0]
            + 3f * u * u * t * _splinePoints[1]
            + 3f * u * t * t * _splinePoints[2]
            + t * t * t * _splinePoints[3];
    }
}
