/*
 * Holds a box's centre and size and builds the matching Jitter shape from them in CreatePrimitive.
 * Each setter stores its value and then calls ShapeChanged, which marks the shapes dirty when the
 * collider has a body.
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
        Vector3 s = Vector3.Abs(_size * lossyScale) * PhysicsUnits.Scale;
        // The comparisons are negated so that NaN fails them too; the finite test then stops
        // infinite extents.
        if (!(s.X > 1e-6f && s.Y > 1e-6f && s.Z > 1e-6f) || !float.IsFinite(s.X + s.Y + s.Z))
        {
            Debug.LogWarning($"BoxCollider on '{Name}': unusable size {_size * lossyScale}; it takes no part in physics");
            return null;
        }
        return new BoxProxy(this, new JVector(s.X, s.Y, s.Z));
    }
}
