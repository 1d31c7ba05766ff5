using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumbletrail.Engine;

/// <summary>
/// A simulated body. Its colliders are the colliders on its object and on children without a rigidbody of their own.
/// The transform and the body stay in step both ways: moving the transform teleports the body, and each step writes
/// the body's pose back. Disabling the object takes the body out of the world; enabling it puts it back.
/// </summary>
public sealed partial class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _live;
    private readonly List<Collider> _colliders = new(2);

    private bool _hasMovePosition, _hasMoveRotation, _moveVelocityApplied;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private float _stillTime;

    internal PhysicsBody? Body { get; private set; }

    // ---- settings ----

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Debug.LogWarning($"Rigidbody '{Name}': mass must be positive, got {value}; keeping {_mass}");
                return;
            }
            _mass = value;
            Body?.ApplyMass();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            IsFrozen = false;
            _stillTime = 0f;
            if (Body != null) Body.J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.J.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular speed limit in rad/s, applied to every velocity change and each step (default 7).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>
    /// Continuous collision detection (off by default): contacts are predicted along the body's motion before the
    /// shapes overlap, so a fast or thin mover meets what is in its way face on instead of sinking into it and being
    /// pushed out sideways or over it. It costs extra detection work; meant for the few fast movers of a scene.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null) Body.J.EnableCcd = value;
        }
    }

    private bool _continuous;

    /// <summary>
    /// Freezing settled bodies (off by default). A body that has lain still for a short time is made static, so
    /// a long chain of fallen dominoes, which lean on each other and would never fall asleep as one island, costs
    /// nothing once it has come to rest. The rule is written beside <see cref="FreezeDelay"/>.
    /// </summary>
    public bool FreezeWhenSettled { get; set; }

    /// <summary>True once the body has been frozen by <see cref="FreezeWhenSettled"/>; any push, wake-up or change of kinematic state thaws it.</summary>
    public bool IsFrozen { get; private set; }

    // ---- state ----

    public Vector3 Position
    {
        get
        {
            if (Body == null) return Transform.Position;
            SyncFromTransform();
            return Body.FramePosition;
        }
        set
        {
            Transform.Position = value;
            if (Body != null) { Body.PlaceFromFrame(wake: true); _hasMovePosition = false; Body.World.BodyTeleported(this); }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Body == null) return Transform.Rotation;
            SyncFromTransform();
            return PhysicsUnits.FromJ(Body.J.Orientation);
        }
        set
        {
            Transform.Rotation = value;
            if (Body != null) { Body.PlaceFromFrame(wake: true); _hasMoveRotation = false; Body.World.BodyTeleported(this); }
        }
    }

    public Vector3 Velocity
    {
        get => Body == null || Body.J.MotionType == MotionType.Static ? Vector3.Zero : PhysicsUnits.FromJ(Body.J.Velocity);
        set
        {
            if (Body == null) return;
            if (IsFrozen) Thaw();
            if (Body.J.MotionType == MotionType.Static) return;
            if (value != Vector3.Zero) SleepAfterStep = false;
            Body.J.Velocity = PhysicsUnits.ToJ(value);
            _moveVelocityApplied = false;
            if (value != Vector3.Zero) Body.J.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body == null || Body.J.MotionType == MotionType.Static ? Vector3.Zero : PhysicsUnits.Dir(Body.J.AngularVelocity);
        set
        {
            if (Body == null) return;
            if (IsFrozen) Thaw();
            if (Body.J.MotionType == MotionType.Static) return;
            if (value != Vector3.Zero) SleepAfterStep = false;
            Body.J.AngularVelocity = PhysicsUnits.Dir(ClampAngular(value));
            _moveVelocityApplied = false;
            if (value != Vector3.Zero) Body.J.SetActivationState(true);
        }
    }

    /// <summary>Centre of mass in the body's local space.</summary>
    public Vector3 CenterOfMass => Body?.Com ?? Vector3.Zero;

    public Vector3 WorldCenterOfMass => Body == null ? Transform.Position : PhysicsUnits.FromJ(Body.J.Position);

    public bool IsSleeping => Body == null || IsFrozen || Body.J.MotionType == MotionType.Static || !Body.J.IsActive;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Puts the body (and any body resting against it) to sleep at once, where its transform now is.</summary>
    public void Sleep()
    {
        if (Body == null || Body.J.MotionType == MotionType.Static) return;
        if (Transform.Version != Body.SyncedVersion) Body.PlaceFromFrame(wake: false);
        _hasMovePosition = _hasMoveRotation = false;
        _moveVelocityApplied = false;
        Body.World.J.ForceSleepIsland(Body.J.Island);
        // A body just placed (or placed touching something) is woken by Jitter in the next step when it finds the
        // new contacts; sleeping it again right after that step keeps it asleep where it was put.
        if (!SleepAfterStep) Body.World.QueueSleep(this);
        SleepAfterStep = true;
    }

    internal bool SleepAfterStep;

    internal void SleepNow()
    {
        if (!SleepAfterStep) return;
        SleepAfterStep = false;
        if (Body == null || Body.J.MotionType == MotionType.Static) return;
        Body.World.J.ForceSleepIsland(Body.J.Island);
    }

    public void WakeUp()
    {
        SleepAfterStep = false;
        if (Body == null) return;
        if (IsFrozen) Thaw();
        if (Body.J.MotionType != MotionType.Static) Body.J.SetActivationState(true);
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PrepareForPush()) return;
        var j = Body!.J;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
            {
                JVector f = PhysicsUnits.ToJ(mode == ForceMode.Force ? force : force * _mass);
                j.AddForce(in f, true);
                break;
            }
            case ForceMode.Impulse:
                j.Velocity += PhysicsUnits.ToJ(force / _mass);
                j.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                j.Velocity += PhysicsUnits.ToJ(force);
                j.SetActivationState(true);
                break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>
    /// A force at a world point: besides the linear change it turns the body by the torque about its centre of mass.
    /// With <see cref="ForceMode.VelocityChange"/> the linear velocity changes by exactly <paramref name="force"/>
    /// and the spin is that of the impulse mass × <paramref name="force"/> at the point, capped at <see cref="MaxAngularVelocity"/>.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!PrepareForPush()) return;
        var j = Body!.J;
        JVector point = PhysicsUnits.ToJ(position);
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
            {
                JVector f = PhysicsUnits.ToJ(mode == ForceMode.Force ? force : force * _mass);
                j.AddForce(in f, in point, true);
                break;
            }
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
            {
                JVector impulse = PhysicsUnits.ToJ(mode == ForceMode.Impulse ? force : force * _mass);
                if (j.MotionType != MotionType.Dynamic) return;
                j.ApplyImpulse(in impulse, in point, true);
                j.AngularVelocity = PhysicsUnits.Dir(ClampAngular(PhysicsUnits.Dir(j.AngularVelocity)));
                break;
            }
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PrepareForPush()) return;
        var j = Body!.J;
        // Torques scale with length squared inside the physics units.
        const float s2 = PhysicsUnits.Scale * PhysicsUnits.Scale;
        switch (mode)
        {
            case ForceMode.Force:
                j.Torque += PhysicsUnits.Dir(torque * s2);
                j.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                AngularVelocity += torque * Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
            {
                JVector t = PhysicsUnits.Dir(torque * s2);
                JVector.Transform(in t, in j.Data.InverseInertiaWorld, out JVector dw);
                AngularVelocity += PhysicsUnits.Dir(dw);
                break;
            }
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    private bool PrepareForPush()
    {
        SleepAfterStep = false;
        if (Body == null) return false;
        SyncFromTransform();
        if (IsFrozen) Thaw();
        return Body.J.MotionType == MotionType.Dynamic;
    }

    private Vector3 ClampAngular(Vector3 w)
    {
        float max = _maxAngularVelocity;
        float sq = w.LengthSquared();
        return sq > max * max ? w * (max / MathF.Sqrt(sq)) : w;
    }

    // ---- kinematic moves ----

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way (a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (Body == null) { Transform.Position = position; return; }
        if (!_isKinematic) { Position = position; return; }
        _movePosition = position;
        _hasMovePosition = true;
        SleepAfterStep = false;
        Body.World.QueueMove(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Body == null) { Transform.Rotation = rotation; return; }
        if (!_isKinematic) { Rotation = rotation; return; }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        SleepAfterStep = false;
        Body.World.QueueMove(this);
    }
}
