using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumbletrail.Engine;

/// <summary>How a rigidbody enters and leaves the world, and what it does around each physics step.</summary>
public sealed partial class Rigidbody : Component
{
    // ---- lifecycle ----

    internal override void CallAwake() => Awoken = true;

    internal override void RefreshEnabledState()
    {
        if (IsDestroyed || !Awoken) return;
        bool shouldBeLive = GameObject.ActiveInHierarchy;
        if (shouldBeLive == _live) return;
        if (shouldBeLive) GoLive();
        else GoDead(rehome: false);
    }

    internal override void OnDestroyedInternal()
    {
        if (_live) GoDead(rehome: !GameObject.IsDestroyed && GameObject.ActiveInHierarchy);
    }

    private void GoLive()
    {
        _live = true;
        PhysicsWorld world = PhysicsWorld.Get();
        var body = new PhysicsBody(world, this, Transform);
        Body = body;
        body.J.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.J.AffectedByGravity = _useGravity;
        body.J.EnableCcd = _continuous;
        IsFrozen = false;
        _stillTime = 0f;
        _hasMovePosition = _hasMoveRotation = _moveVelocityApplied = false;
        ApplyDamping();
        world.Register(body);
        body.ApplyMass();
        body.ApplyMaterial();
        // Colliders that woke before this body, and colliders below that belonged to a body further up or were static.
        var found = new List<Collider>();
        GameObject.GetComponentsInChildren(found);
        foreach (Collider c in found)
        {
            if (!c.IsActiveAndEnabled || c.Owner == this) continue;
            if (OwnerOf(c) != this) continue;
            world.DetachCollider(c);
        }
        foreach (Collider c in found)
            if (c.IsActiveAndEnabled && OwnerOf(c) == this && !_colliders.Contains(c)) _colliders.Add(c);
        foreach (Collider c in _colliders)
        {
            c.Owner = this;
            if (c.IsActiveAndEnabled) body.Attach(c);
        }
        // Switched-off triggers come along parked, so switching them on later costs nothing.
        foreach (Collider c in found)
        {
            if (c.IsActiveAndEnabled || !c.IsTrigger || !c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (OwnerOf(c) != this) continue;
            if (c.Parked || c.Body != null) world.DetachCollider(c);
            c.Owner = this;
            body.Attach(c);
            c.Parked = true;
        }
        body.RebuildShapes();
        body.PlaceFromFrame(wake: true);
    }

    private static Rigidbody? OwnerOf(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void GoDead(bool rehome)
    {
        _live = false;
        PhysicsBody? body = Body;
        Body = null;
        IsFrozen = false;
        if (body == null) return;
        body.World.Unregister(body);
        body.World.InvalidateJointsOf(this);
        body.Destroy();
        var colliders = _colliders.ToArray();
        _colliders.Clear();
        foreach (Collider c in colliders)
        {
            c.Owner = null;
            c.Body = null;
            c.Shape = null;
        }
        if (rehome)
            foreach (Collider c in colliders)
                if (c.IsActiveAndEnabled && !c.IsDestroyed) body.World.AttachCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        c.Owner = this;
        if (!_colliders.Contains(c)) _colliders.Add(c);
        if (Body != null)
        {
            SyncFromTransform();
            Body.Add(c);
        }
    }

    /// <summary>A trigger parked on this body is not one of its colliders until switched on again.</summary>
    internal void ForgetCollider(Collider c) => _colliders.Remove(c);

    internal void TakeBackCollider(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        Body?.Remove(c);
        c.Owner = null;
    }

    private void ApplyDamping()
    {
        if (Body == null) return;
        float dt = Time.FixedDeltaTime;
        Body.J.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    // ---- step ----

    /// <summary>Teleports the body if game code moved its transform (or a collider's) since the last sync.</summary>
    internal void SyncFromTransform()
    {
        PhysicsBody? b = Body;
        if (b == null) return;
        if (b.Frame.Version != b.SyncedVersion)
        {
            bool rebuild = false;
            for (int i = 0; i < b.Colliders.Count; i++)
                if (b.ColliderMoved(b.Colliders[i])) { rebuild = true; break; }
            if (rebuild) b.RebuildShapesSoon();
            b.PlaceFromFrame(wake: true);
            for (int i = 0; i < b.Colliders.Count; i++) b.Colliders[i].SyncedVersion = b.Colliders[i].Transform.Version;
            b.World.BodyTeleported(this);
            return;
        }
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            Collider c = b.Colliders[i];
            if (c.Transform.Version == c.SyncedVersion) continue;
            bool moved = b.ColliderMoved(c);
            c.SyncedVersion = c.Transform.Version;
            if (moved)
            {
                b.RebuildShapesSoon();
                break;
            }
        }
    }

    internal void BeforeStep(float dt)
    {
        PhysicsBody? b = Body;
        if (b == null) return;
        var j = b.J;
        if (_isKinematic && (_hasMovePosition || _hasMoveRotation))
        {
            Quaternion rot = PhysicsUnits.FromJ(j.Orientation);
            Quaternion targetRot = _hasMoveRotation ? _moveRotation : rot;
            Vector3 framePos = b.FramePosition;
            Vector3 targetPos = _hasMovePosition ? _movePosition : framePos;
            Vector3 targetCom = targetPos + Vector3.Transform(b.Com, targetRot);
            Vector3 currentCom = PhysicsUnits.FromJ(j.Position);
            j.Velocity = PhysicsUnits.ToJ((targetCom - currentCom) / dt);
            Quaternion dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(rot));
            if (dq.W < 0) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            Vector3 axis = new(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            j.AngularVelocity = len > 1e-7f ? PhysicsUnits.Dir(axis / len * (angle / dt)) : JVector.Zero;
            j.SetActivationState(true);
            _hasMovePosition = _hasMoveRotation = false;
            _moveVelocityApplied = true;
        }
    }

    private void ClampSpin(Jitter2.Dynamics.RigidBody j)
    {
        JVector w = j.AngularVelocity;
        float max = _maxAngularVelocity;
        float sq = w.LengthSquared();
        if (sq > max * max) j.AngularVelocity = w * (max / MathF.Sqrt(sq));
    }

    /// <summary>After a step in which Jitter simulated this body; true when it should freeze now.</summary>
    internal bool AfterStep(float dt)
    {
        PhysicsBody b = Body!;
        var j = b.J;
        MotionType mt = j.MotionType;
        if (mt == MotionType.Static) return false;
        if (mt == MotionType.Dynamic) ClampSpin(j);
        b.WriteFrame();
        if (_moveVelocityApplied)
        {
            // The tween's move is done; without a new target the body stops where it got to.
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            _moveVelocityApplied = false;
        }
        return FreezeWhenSettled && mt == MotionType.Dynamic && ShouldFreeze(j, dt);
    }

    internal void Freeze()
    {
        if (Body == null || IsFrozen) return;
        IsFrozen = true;
        Body.J.MotionType = MotionType.Static;
    }

    /// <summary>Frozen, and queued to thaw after this step because something moving is about to reach it.</summary>
    internal bool ThawQueued;
    /// <summary>Woken by a mover and not moved since: it freezes again after <see cref="RefreezeDelay"/>.</summary>
    private bool _thawedByMover;

    /// <summary>Something moving is about to reach this frozen body: it takes part in the simulation again, awake.</summary>
    internal void ThawForMover()
    {
        ThawQueued = false;
        if (!IsFrozen || Body == null) return;
        Thaw();
        _thawedByMover = true;
        Body.J.SetActivationState(true);
    }

    // The freeze rule, checked after every step for awake dynamic bodies with FreezeWhenSettled on: a body whose
    // linear speed stays below FreezeLinearSpeed and angular speed below FreezeAngularSpeed for FreezeDelay seconds
    // in a row is made static, unless one of its contacts is sunk deeper than FreezeMaxPenetration (a body frozen
    // while sunk into the floor or another body would stay sunk; the solver gets to push it out first). A frozen
    // body no longer moves or costs anything, and others still rest against it. It thaws on any push, velocity
    // change, wake-up or assignment of IsKinematic, and when anything moving is about to reach it (PhysicsWorld.Thaw).
    /// <summary>Seconds a body must lie still before <see cref="FreezeWhenSettled"/> freezes it.</summary>
    public const float FreezeDelay = 0.3f;
    /// <summary>Linear speed (units/s) below which a body counts as still.</summary>
    public const float FreezeLinearSpeed = 0.02f;
    /// <summary>Angular speed (rad/s) below which a body counts as still.</summary>
    public const float FreezeAngularSpeed = 0.2f;
    /// <summary>
    /// Seconds a body woken by a mover must lie still to freeze again if it has not moved since: most such bodies are
    /// only landed on or brushed, and lying still already they need no time to settle.
    /// </summary>
    public const float RefreezeDelay = 0.1f;
    /// <summary>A contact deeper than this (units) keeps the body from freezing.</summary>
    public const float FreezeMaxPenetration = 0.004f;

    private bool ShouldFreeze(Jitter2.Dynamics.RigidBody j, float dt)
    {
        float lin = FreezeLinearSpeed * PhysicsUnits.Scale;
        if (j.Velocity.LengthSquared() > lin * lin || j.AngularVelocity.LengthSquared() > FreezeAngularSpeed * FreezeAngularSpeed)
        {
            _stillTime = 0f;
            // Moved after all: it settles like any fallen body.
            _thawedByMover = false;
            return false;
        }
        _stillTime += dt;
        return _stillTime >= (_thawedByMover ? RefreezeDelay : FreezeDelay) && !IsSunk(j);
    }

    private static bool IsSunk(Jitter2.Dynamics.RigidBody j)
    {
        float limit = FreezeMaxPenetration * PhysicsUnits.Scale;
        foreach (Arbiter a in j.Contacts)
        {
            ref ContactData cd = ref a.Handle.Data;
            JVector p1 = a.Body1.Position, p2 = a.Body2.Position;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0 && Depth(ref cd.Contact0, p1, p2) > limit) return true;
            if ((cd.UsageMask & ContactData.MaskContact1) != 0 && Depth(ref cd.Contact1, p1, p2) > limit) return true;
            if ((cd.UsageMask & ContactData.MaskContact2) != 0 && Depth(ref cd.Contact2, p1, p2) > limit) return true;
            if ((cd.UsageMask & ContactData.MaskContact3) != 0 && Depth(ref cd.Contact3, p1, p2) > limit) return true;
        }
        return false;
    }

    private static float Depth(ref ContactData.Contact c, JVector p1, JVector p2)
    {
        JVector d = p1 + c.RelativePosition1 - (p2 + c.RelativePosition2);
        return JVector.Dot(d, c.Normal);
    }

    private void Thaw()
    {
        IsFrozen = false;
        _stillTime = 0f;
        _thawedByMover = false;
        if (Body != null) Body.J.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
    }
}
