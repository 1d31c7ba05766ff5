/*
 * Stores a sphere's centre and radius, calling ShapeChanged on each set, and builds the physics
 * shape from them in CreatePrimitive.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumbletrail.Engine;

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
        // Radius 0.5 with scale (1, -3, 2) gives 0.5 * 3 = 1.5 before conversion to physics units.
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)) * PhysicsUnits.Scale;
        // The setter accepts any radius, so bad ones are caught here; the negated comparison also
        // rejects NaN.
        if (!(r > 1e-6f) || !float.IsFinite(r))
        {
            Debug.LogWarning($"SphereCollider on '{Name}': unusable radius {_radius}; it takes no part in physics");
            return null;
        }
        return new SphereProxy(this, r);
    }
}
