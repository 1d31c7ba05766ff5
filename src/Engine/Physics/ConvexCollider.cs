using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumbletrail.Engine;

/// <summary>The convex hull of a set of points (a mesh's vertices) in the object's local space.</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = [];

    /// <summary>The hull's points; assigning a new array rebuilds the shape.</summary>
    public Vector3[] Points
    {
        get => _points;
        set { _points = value ?? []; ShapeChanged(); }
    }

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        ShapeChanged();
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 lossyScale)
    {
        if (_points.Length < 4)
        {
            Debug.LogWarning($"ConvexCollider on '{Name}': {_points.Length} points cannot make a solid; it takes no part in physics");
            return null;
        }
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = PhysicsUnits.ToJ(_points[i] * lossyScale);
        try
        {
            return new HullProxy(this, pts);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"ConvexCollider on '{Name}': the points make no solid ({e.Message}); it takes no part in physics");
            return null;
        }
    }
}
