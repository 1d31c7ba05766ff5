/*
 * Describes a capsule by centre, radius, height and axis, and turns it into a Jitter capsule in
 * CreatePrimitive. The axis index drives two things that must agree: which scale components
 * stretch height and radius, and the LocalShapeRotation that turns Jitter's y axis onto x or z.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumbletrail.Engine;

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
        // The cross-section has to stay round, so the larger of the two scales across the axis
        // wins: direction 1 with scale (2, 3, 4) gives radius times 4 and height times 3.
        float radialScale = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = _radius * radialScale * PhysicsUnits.Scale;
        float h = _height * axisScale * PhysicsUnits.Scale;
        if (!(r > 1e-6f) || !float.IsFinite(r + h))
        {
            Debug.LogWarning($"CapsuleCollider on '{Name}': unusable radius {_radius}; it takes no part in physics");
            return null;
        }
        // The length leaves out the two caps. The defaults at scale 1 give r = 5 and h = 20, so
        // length 10; a height under twice the radius clamps to 0, leaving a sphere.
        return new CapsuleProxy(this, r, MathF.Max(0f, h - 2f * r));
    }
}
