/*
 * Defines four collider shapes that share one pattern: setters store geometry and call
 * ShapeChanged, and CreatePrimitive reads it back with the object's scale to build a Jitter shape
 * in physics units. Geometry it rejects logs a warning and yields null instead of a shape. Box,
 * sphere and capsule report their offset through LocalCenter, outside the primitive, whereas the
 * hull's points carry their own offset.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumbletrail.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 lossyScale)
    {
        // Abs lets a mirrored (negative) scale or size still give positive extents: size (1, 2, 1)
        // at scale (-2, 1, 1) becomes (20, 20, 10).
        Vector3 s = Vector3.Abs(_size * lossyScale) * PhysicsUnits.Scale;
        // One flat axis is enough to reject the box. The test is negated because NaN makes these
        // comparisons false, and so lands here as well.
        if (!(s.X > 1e-6f && s.Y > 1e-6f && s.Z > 1e-6f) || !float.IsFinite(s.X + s.Y + s.Z))
        {
            Debug.LogWarning($"BoxCollider on '{Name}': unusable size {_size * lossyScale}; it takes no part in physics");
            return null;
        }
        return new BoxProxy(this, new JVector(s.X, s.Y, s.Z));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 lossyScale)
    {
        Vector3 a = Vector3.Abs(lossyScale);
        // A sphere cannot stretch unevenly, so scale (1, 3, 2) with radius 0.5 gives 0.5 * 3 * 10
        // = 15. Only the scale loses its sign; a negative radius stays negative and is rejected
        // below.
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)) * PhysicsUnits.Scale;
        if (!(r > 1e-6f) || !float.IsFinite(r))
        {
            Debug.LogWarning($"SphereCollider on '{Name}': unusable radius {_radius}; it takes no part in physics");
            return null;
        }
        return new SphereProxy(this, r);
    }
}

/// <summary>A capsule: <see cref="Height"/> end to end (caps included), <see cref="Radius"/>, along axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Debug.LogWarning($"CapsuleCollider on '{Name}': direction {value} is not 0, 1 or 2; using 1 (y)");
                value = 1;
            }
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    // Jitter's capsule runs along its local y axis.
    internal override Quaternion LocalShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape? CreatePrimitive(Vector3 lossyScale)
    {
        Vector3 a = Vector3.Abs(lossyScale);
        float axisScale = _direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float radialScale = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = _radius * radialScale * PhysicsUnits.Scale;
        float h = _height * axisScale * PhysicsUnits.Scale;
        // Height has no lower bound here, only a finite check: a zero or negative height still
        // makes a shape, because the length is clamped to 0 below.
        if (!(r > 1e-6f) || !float.IsFinite(r + h))
        {
            Debug.LogWarning($"CapsuleCollider on '{Name}': unusable radius {_radius}; it takes no part in physics");
            return null;
        }
        return new CapsuleProxy(this, r, MathF.Max(0f, h - 2f * r));
    }
}

/// <summary>The convex hull of a set of points (a mesh's vertices) in the object's local space.</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = [];

    /// <summary>The hull's points; assigning a new array rebuilds the shape.</summary>
    public Vector3[] Points
    {
        get => _points;
        // Keeps the caller's array, not a copy, so writing into its elements later does not by
        // itself mark the shape dirty. Null becomes an empty array, which CreatePrimitive rejects.
        set { _points = value ?? []; ShapeChanged(); }
    }

    /// <summary>
    /// Copies the span, so the caller may reuse its buffer afterwards.
    /// </summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        ShapeChanged();
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 lossyScale)
    {
        // Four points are the least that can enclose a volume. Larger sets that still make no
        // solid are left to the HullProxy constructor, whose InvalidOperationException or
        // ArgumentException becomes a warning and null.
        if (_points.Length < 4)
        {
            Debug.LogWarning($"ConvexCollider on '{Name}': {_points.Length} points cannot make a solid; it takes no part in physics");
            return null;
        }
        var pts = new JVector[_points.Length];
        // The scale keeps its sign here, so a negative one mirrors the hull: x = 1 at scale -2
        // ends at -20.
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
