using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Tumbletrail.Engine;

/// <summary>
/// Hinges this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when none) about
/// <see cref="Axis"/> through <see cref="Anchor"/>, both in this object's local space, with optional limits and motor.
/// The joint is made when both bodies are in the world and made again whenever one of them comes back.
/// </summary>
public sealed class HingeJoint : Behaviour
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits, _useMotor;
    private JointLimits _limits;
    private JointMotor _motor;
    private JHinge? _joint;
    private Rigidbody? _builtFor;
    private bool _dirty = true;

    public Rigidbody? ConnectedBody { get => _connected; set { _connected = value; Rebuild(); } }
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Rebuild(); } }
    public Vector3 Axis { get => _axis; set { _axis = value; Rebuild(); } }
    public bool UseLimits { get => _useLimits; set { _useLimits = value; Rebuild(); } }
    public JointLimits Limits { get => _limits; set { _limits = value; if (_useLimits) Rebuild(); } }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; Rebuild(); }
    }

    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (_joint?.Motor != null) ApplyMotor(_joint.Motor);
            else if (_useMotor) Rebuild();
        }
    }

    /// <summary>Current hinge angle in degrees about <see cref="Axis"/> by the right-hand rule (0 at creation).</summary>
    // Jitter measures body 2 against body 1; ours is body 1, hence the sign.
    public float Angle => _joint == null ? 0f : -_joint.HingeAngle.Angle.Degree;

    /// <summary>Angular speed about the hinge axis in degrees/s.</summary>
    public float Velocity
    {
        get
        {
            Rigidbody? rb = GetComponent<Rigidbody>();
            if (rb == null) return 0f;
            Vector3 w = rb.AngularVelocity - (_connected?.AngularVelocity ?? Vector3.Zero);
            return Vector3.Dot(w, Vector3.Normalize(Transform.TransformDirection(_axis))) * (180f / MathF.PI);
        }
    }

    protected override void OnEnable()
    {
        PhysicsWorld.Get().AddJoint(this);
        _dirty = true;
        EnsureBuilt();
    }

    protected override void OnDisable()
    {
        PhysicsWorld.For()?.RemoveJoint(this);
        Drop();
    }

    private void Rebuild()
    {
        _dirty = true;
        if (IsActiveAndEnabled) EnsureBuilt();
    }

    private void Drop()
    {
        if (_joint != null)
        {
            try { if (_joint.Body1.World is { IsDisposed: false }) _joint.Remove(); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
        }
        _joint = null;
        _builtFor = null;
    }

    /// <summary>Game code moved one of the bodies: the hinge is made again around the new pose before the next step.</summary>
    internal void BodyMoved(Rigidbody rb)
    {
        if (_joint == null || (_builtFor != rb && _connected != rb)) return;
        Drop();
        _dirty = true;
    }

    internal void BodyGone(Rigidbody rb)
    {
        if (_builtFor == rb || _connected == rb || GetComponent<Rigidbody>() == rb)
        {
            // The world already dropped the constraints of a removed body.
            _joint = null;
            _builtFor = null;
            _dirty = true;
        }
    }

    internal void EnsureBuilt()
    {
        if (!_dirty || !IsActiveAndEnabled) return;
        Rigidbody? rb = GetComponent<Rigidbody>();
        if (rb?.Body == null) return;
        if (_connected != null && (_connected.IsDestroyed || _connected.Body == null)) return;
        Drop();
        _dirty = false;
        rb.SyncFromTransform();
        _connected?.SyncFromTransform();
        PhysicsWorld world = rb.Body.World;
        var body2 = _connected?.Body?.J ?? world.J.NullBody;
        Vector3 axis = Transform.TransformDirection(_axis);
        if (axis.LengthSquared() < 1e-12f)
        {
            Debug.LogWarning($"HingeJoint on '{Name}': zero axis; using x");
            axis = Transform.TransformDirection(Vector3.UnitX);
        }
        axis = Vector3.Normalize(axis);
        JVector center = PhysicsUnits.ToJ(Transform.TransformPoint(_anchor));
        AngularLimit limit = AngularLimit.Full;
        if (_useLimits)
        {
            float min = MathF.Min(_limits.Min, _limits.Max), max = MathF.Max(_limits.Min, _limits.Max);
            limit = new AngularLimit(JAngle.FromDegree(-max), JAngle.FromDegree(-min));
        }
        try
        {
            _joint = new JHinge(world.J, rb.Body.J, body2, center, PhysicsUnits.Dir(axis), limit, _useMotor ? JointDrive.Motor : JointDrive.None);
            // Stiffer limits than Jitter's defaults: our bodies are light, and the default spring lets them sag past the stop.
            _joint.HingeAngle.LimitSoftness = 1e-5f;
            _joint.HingeAngle.LimitBias = 0.2f;
            if (_joint.Motor != null) ApplyMotor(_joint.Motor);
            _builtFor = rb;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning($"HingeJoint on '{Name}': {e.Message}");
            _joint = null;
        }
    }

    private void ApplyMotor(AngularMotor motor)
    {
        // Jitter turns body 2 relative to body 1; ours is body 1, so the sign flips for the right-hand sense.
        motor.TargetVelocity = -_motor.TargetVelocity * (MathF.PI / 180f);
        motor.MaximumTorque = MathF.Max(0f, _motor.Force) * PhysicsUnits.Scale * PhysicsUnits.Scale;
        GetComponent<Rigidbody>()?.WakeUp();
    }
}
