using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tumbletrail.Engine;

/// <summary>
/// One Jitter body and the colliders whose shapes it carries. A <see cref="Rigidbody"/> owns one; a collider without a
/// rigidbody on or above its object gets a static one of its own. The Jitter body sits at the centre of mass (Jitter
/// needs it at the body origin), so its pose is the frame's pose shifted by <see cref="Com"/>.
/// </summary>
internal sealed class PhysicsBody : ITransformListener
{
    public readonly PhysicsWorld World;
    public readonly Rigidbody? Rigidbody;
    public readonly Transform Frame;
    public readonly JBody J;
    public readonly List<Collider> Colliders = new(2);
    /// <summary>Centre of mass in the frame's rotation space (game units, not scaled by the frame).</summary>
    public Vector3 Com;
    public int SyncedVersion = int.MinValue;
    internal int ListIndex = -1;
    /// <summary>Queued for a transform sync before the next step or query.</summary>
    internal bool Dirty;
    internal bool Destroyed;

    public PhysicsBody(PhysicsWorld world, Rigidbody? rigidbody, Transform frame)
    {
        World = world;
        Rigidbody = rigidbody;
        Frame = frame;
        J = world.AcquireBody();
        J.Tag = this;
        J.MotionType = rigidbody == null ? MotionType.Static : MotionType.Dynamic;
        frame.Listener = this;
        PlaceFromFrame(wake: false);
    }

    public void TransformChanged(Transform transform)
    {
        if (Dirty || Destroyed || World.Writer == this) return;
        Dirty = true;
        World.MarkDirty(this);
    }

    public bool IsStaticBody => Rigidbody == null;

    /// <summary>True when Jitter does not simulate this body this step (asleep, frozen or static).</summary>
    public bool IsResting => J.MotionType == MotionType.Static || !J.IsActive;

    // ---- poses ----

    public Vector3 FramePosition
    {
        get
        {
            Quaternion rot = PhysicsUnits.FromJ(J.Orientation);
            return PhysicsUnits.FromJ(J.Position) - Vector3.Transform(Com, rot);
        }
    }

    /// <summary>Moves the Jitter body to where the frame transform is. Without <paramref name="wake"/> a resting body stays asleep.</summary>
    public void PlaceFromFrame(bool wake)
    {
        Quaternion rot = Frame.Rotation;
        Vector3 pos = Frame.Position + Vector3.Transform(Com, rot);
        SetPose(PhysicsUnits.ToJ(pos), PhysicsUnits.ToJ(rot), wake);
        SyncedVersion = Frame.Version;
    }

    public void SetPose(JVector position, JQuaternion orientation, bool wake)
    {
        if (Rigidbody == null)
        {
            // Moving a static body through the properties wakes what rests on it, as it should.
            J.Position = position;
            J.Orientation = orientation;
            return;
        }
        // Raw writes: the property setters would schedule a wake-up for the next step that overrides a Sleep()
        // asked for right after a teleport. After a real jump the saved contacts describe the old place, so they go
        // (a nudge keeps them, or every frame of a transform-driven mover would begin its contacts anew); the
        // shapes' bounds follow by hand.
        JVector moved = position - J.Data.Position;
        JQuaternion q = J.Data.Orientation;
        float turn = MathF.Abs(q.X * orientation.X + q.Y * orientation.Y + q.Z * orientation.Z + q.W * orientation.W);
        J.Data.Position = position;
        J.Data.Orientation = orientation;
        const float nudge = 0.01f * PhysicsUnits.Scale;
        if (moved.LengthSquared() > nudge * nudge || turn < 0.99985f) World.RemoveContactsOf(J, null);
        foreach (RigidBodyShape s in J.Shapes)
        {
            s.UpdateWorldBoundingBox(0f);
            World.J.DynamicTree.Update(s);
        }
        if (wake && !J.IsActive && J.MotionType != MotionType.Static) J.SetActivationState(true);
    }

    /// <summary>Writes the body's pose back to the frame transform (after a step).</summary>
    public void WriteFrame()
    {
        Quaternion rot = PhysicsUnits.FromJ(J.Orientation);
        Vector3 pos = PhysicsUnits.FromJ(J.Position) - Vector3.Transform(Com, rot);
        World.Writer = this;
        try
        {
            Frame.Position = pos;
            Frame.Rotation = rot;
        }
        finally
        {
            World.Writer = null;
        }
        SyncedVersion = Frame.Version;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            c.SyncedVersion = c.Transform.Version;
        }
    }

    // ---- shapes ----

    public void Add(Collider c)
    {
        if (!Attach(c)) return;
        if (World.DeferRebuild(this))
        {
            // Built with the body at the end of the scope, where its object has been put by then.
            if (c.IsTrigger) World.DeferWakeCheck(c);
            return;
        }
        if (c.IsTrigger) AddShapeOf(c, wakeCheck: true);
        else RebuildShapes();
    }

    /// <summary>Set while a rebuild waits for the end of a <see cref="Physics.DeferShapeRebuilds"/> scope.</summary>
    internal bool RebuildPending;

    /// <summary>Takes the collider in without building its shape yet (the caller rebuilds).</summary>
    public bool Attach(Collider c)
    {
        if (Colliders.Contains(c)) return false;
        Colliders.Add(c);
        c.Body = this;
        if (c.Transform != Frame) c.Transform.Listener = this;
        return true;
    }

    public void Remove(Collider c)
    {
        if (!Colliders.Remove(c)) return;
        RemoveShapeOf(c);
        c.Body = null;
        if (c.Transform != Frame && c.Transform.Listener == this) c.Transform.Listener = null;
        // A trigger has no mass; a solid collider leaving moves the centre of mass.
        if (!c.IsTrigger) RebuildShapesSoon();
    }

    public void MarkShapesDirty(Collider _) => RebuildShapesSoon();

    /// <summary>Rebuilds the shapes now, or once at the end of a <see cref="Physics.DeferShapeRebuilds"/> scope.</summary>
    public void RebuildShapesSoon()
    {
        if (!World.DeferRebuild(this)) RebuildShapes();
    }

    /// <summary>Relative pose of a collider in the frame's space (rotation only; positions in game units).</summary>
    private void LocalPose(Collider c, out Vector3 pos, out Quaternion rot)
    {
        Transform t = c.Transform;
        if (t == Frame)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        Quaternion inv = Quaternion.Inverse(Frame.Rotation);
        pos = Vector3.Transform(t.Position - Frame.Position, inv);
        rot = Quaternion.Normalize(inv * t.Rotation);
    }

    /// <summary>True when the collider's transform no longer matches the pose its shape was built at.</summary>
    public bool ColliderMoved(Collider c)
    {
        if (c.Transform.LossyScale != c.BuiltScale) return true;
        if (c.Transform == Frame) return false;
        LocalPose(c, out Vector3 pos, out Quaternion rot);
        return Vector3.DistanceSquared(pos, c.BuiltLocalPosition) > 1e-12f ||
               MathF.Abs(Quaternion.Dot(rot, c.BuiltLocalRotation)) < 1f - 1e-7f;
    }

    /// <summary>Removes every shape and builds them again (centre of mass, mass and inertia follow the solid colliders).</summary>
    public void RebuildShapes()
    {
        bool wasResting = Rigidbody != null && !J.IsActive;
        for (int i = 0; i < Colliders.Count; i++) RemoveShapeOf(Colliders[i]);

        // Centre of mass of the solid colliders, from each primitive at unit density.
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c.IsTrigger) continue;
            RigidBodyShape? prim = c.CreatePrimitive(c.Transform.LossyScale);
            if (prim == null) continue;
            prim.CalculateMassInertia(out _, out JVector pcom, out float pm);
            ShapePlacement(c, out Vector3 offset, out Quaternion srot);
            comSum += (offset + Vector3.Transform(PhysicsUnits.FromJ(pcom), srot)) * pm;
            massSum += pm;
        }
        Vector3 oldCom = Com;
        Com = Rigidbody != null && massSum > 0f ? comSum / massSum : Vector3.Zero;

        for (int i = 0; i < Colliders.Count; i++) AddShapeOf(Colliders[i], wakeCheck: false);

        if (Rigidbody != null) ApplyMass();
        ApplyMaterial();

        if (Com != oldCom)
        {
            // Keep the frame where it is: the body origin moved inside it.
            Quaternion rot = PhysicsUnits.FromJ(J.Orientation);
            Vector3 framePos = PhysicsUnits.FromJ(J.Position) - Vector3.Transform(oldCom, rot);
            SetPose(PhysicsUnits.ToJ(framePos + Vector3.Transform(Com, rot)), J.Orientation, wake: !wasResting);
        }
    }

    private void ShapePlacement(Collider c, out Vector3 offset, out Quaternion rot)
    {
        LocalPose(c, out Vector3 pos, out Quaternion lrot);
        Vector3 scale = c.Transform.LossyScale;
        offset = pos + Vector3.Transform(c.LocalCenter * scale, lrot);
        rot = Quaternion.Normalize(lrot * c.LocalShapeRotation);
    }

    private void AddShapeOf(Collider c, bool wakeCheck)
    {
        Vector3 scale = c.Transform.LossyScale;
        RigidBodyShape? prim = c.CreatePrimitive(scale);
        c.BuiltScale = scale;
        LocalPose(c, out c.BuiltLocalPosition, out c.BuiltLocalRotation);
        c.SyncedVersion = c.Transform.Version;
        if (prim == null) return;
        ShapePlacement(c, out Vector3 offset, out Quaternion rot);
        JVector t = PhysicsUnits.ToJ(offset - Com);
        bool identityRot = MathF.Abs(rot.W) > 1f - 1e-7f;
        RigidBodyShape shape;
        if (t.LengthSquared() < 1e-12f && identityRot) shape = prim;
        else shape = new OffsetProxy(c, prim, t, rot);
        J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        World.ShapeAdded(shape);
        if (wakeCheck && c.IsTrigger) World.QueueOverlapCheck(shape);
    }

    private void RemoveShapeOf(Collider c)
    {
        RigidBodyShape? shape = c.Shape;
        if (shape == null) return;
        c.Shape = null;
        World.RemoveContactsOf(J, shape);
        World.ShapeRemoved(shape);
        J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    public void ApplyMass()
    {
        Rigidbody rb = Rigidbody!;
        float mass = rb.Mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c.IsTrigger || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
            inertia = JSymmetricMatrix.Add(in inertia, in si);
            unitMass += sm;
        }
        if (unitMass <= 0f || inertia.Determinant() <= 0f)
        {
            // No solid shape: a unit sphere's inertia keeps the body well-behaved.
            inertia = JSymmetricMatrix.Multiply(in JSymmetricMatrix.Identity, 0.4f * mass);
        }
        else inertia = JSymmetricMatrix.Multiply(in inertia, mass / unitMass);
        J.SetMassInertia(in inertia, mass, false);
    }

    public void ApplyMaterial()
    {
        PhysicMaterial? m = null;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c.IsTrigger) continue;
            m = c.Material;
            if (m != null) break;
        }
        m ??= PhysicsWorld.DefaultMaterial;
        J.Friction = MathF.Max(0f, m.Friction);
        J.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    /// <summary>Takes the body out of the simulation; its Jitter body goes back to the world's pool.</summary>
    public void Destroy()
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c.Shape != null)
            {
                World.ShapeRemoved(c.Shape);
                c.Shape = null;
            }
            c.Body = null;
            if (c.Parked)
            {
                c.Parked = false;
                c.Owner = null;
            }
            if (c.Transform.Listener == this) c.Transform.Listener = null;
        }
        Colliders.Clear();
        if (Frame.Listener == this) Frame.Listener = null;
        Destroyed = true;
        World.ReleaseBody(J);
    }
}
