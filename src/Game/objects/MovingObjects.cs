using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A windmill: anything that bumps into its tower sets its fan spinning.</summary>
public sealed class Windmill : ObjectBase
{
    private IInteractable? _interactable;

    protected override void Awake() => _interactable = GetComponentInChildren<WindmillFan>(true);

    public override void initialize() { }

    protected override void OnCollisionEnter(Collision collision) => _interactable?.interact();
}

/// <summary>The fan of a windmill: once woken it turns 160° a second about its own z until its object is disabled.</summary>
public sealed class WindmillFan : Behaviour, IInteractable
{
    public const float DEGREES_PER_SECOND = 160f;

    public Transform? _fanTransform;
    private Tweener _rotationTween;

    public bool isSpinning => _rotationTween.IsActive;

    protected override void Awake() => _fanTransform ??= Transform;

    /// <summary>Starts the spin again from the current angle; a fan already turning keeps its speed.</summary>
    public void interact()
    {
        _rotationTween.Kill();
        if (_fanTransform == null) return;
        _rotationTween = _fanTransform.BlendableLocalRotateBy(new Vector3(0f, 0f, -DEGREES_PER_SECOND), 1f)
            .SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable() => _rotationTween.Kill();
}

/// <summary>A paddle wheel on a hinge: the physics engine turns it when the chain hits it; placing it stops it upright.</summary>
public sealed class Rotary : ObjectBase
{
    public static readonly Vector3 REST_EULER = new(0f, 0f, 90f);

    private Rigidbody[] _rbs = [];
    private Transform? _rotatingTransform;

    protected override void Awake()
    {
        _rbs = GetComponentsInChildren<Rigidbody>(true);
        foreach (Transform t in GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == "HingeRoot") { _rotatingTransform = t; break; }
    }

    public override void initialize() => freeze();

    protected override void OnDisable() => freeze();

    private void freeze()
    {
        for (int i = 0; i < _rbs.Length; i++)
        {
            Rigidbody rb = _rbs[i];
            // A wheel returned mid-turn must not carry its spin into the next stage.
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            rb.Sleep();
        }
        if (_rotatingTransform != null) _rotatingTransform.LocalRotation = Quat.Euler(REST_EULER);
    }
}

/// <summary>A ball the chain sets rolling; every bump into solid scenery keeps the stage alive a second longer.</summary>
public sealed class RollingBall : ObjectBase
{
    public const int EXTRA_TIME_LAYER = Layers.SOLID;
    public const float EXTRA_TIME = 1f;
    public const int PUSHER_LAYER = Layers.PUSHER;
    /// <summary>How fast the first knock from the chain sends the ball off (world units a second).</summary>
    public const float KICK = 1.5f;

    private Rigidbody? _rb;
    private bool _rolling;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public override void initialize()
    {
        _rolling = false;
        if (_rb != null) _rb.IsKinematic = false;
    }

    protected override void OnDisable()
    {
        if (_rb != null) _rb.IsKinematic = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer == EXTRA_TIME_LAYER) WinningCondition.FAIL_COUNTDOWN += EXTRA_TIME;
        else if (collision.GameObject.Layer == PUSHER_LAYER && !_rolling) setRolling(collision);
    }

    /// <summary>
    /// A falling domino only leans on a resting ball (its push goes through the ball's centre and the sleeping ball
    /// takes no notice), so the first knock from the chain sets it rolling at <see cref="KICK"/>: the way the knocking
    /// body moves (a domino falls along its facing), or else away from the point of contact.
    /// </summary>
    private void setRolling(Collision knock)
    {
        if (_rb == null || _rb.IsKinematic) return;
        Transform by = knock.GameObject.Transform;
        Vector3 away = knock.GameObject.GetComponent<Domino>() != null ? by.Forward : Transform.Position - knock.ContactPoint;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-8f) return;
        _rolling = true;
        _rb.WakeUp();
        _rb.AddForce(Vector3.Normalize(away) * KICK, ForceMode.VelocityChange);
    }
}

/// <summary>An obstacle that slides 0.6 to its left and back, pausing 0.15 s at each end; one cycle is 2.45 s.</summary>
public sealed class HorizontalMoveObs : ObjectBase
{
    public const float DISTANCE = 0.6f, MOVE_TIME = 1f, PAUSE = 0.15f;

    private Rigidbody? _rb;
    private Sequence _sequence;

    public Sequence sequence => _sequence;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public override void initialize()
    {
        _sequence.Kill();
        if (_rb == null) return;
        Vector3 home = Transform.Position;
        Vector3 away = home - DISTANCE * Transform.Right;
        _sequence = Tween.Sequence()
            .AppendInterval(PAUSE)
            .Append(_rb.MoveTo(away, MOVE_TIME).SetEase(Ease.InSine))
            .AppendInterval(PAUSE)
            .Append(_rb.MoveTo(home, MOVE_TIME).SetEase(Ease.InSine))
            .AppendInterval(PAUSE)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }

    protected override void OnDisable() => _sequence.Kill();
}

/// <summary>An obstacle that stands up for 1.32 s, sinks into the floor, stays down 1.32 s and rises; one cycle is 3.3 s.</summary>
public sealed class PoppingObs : ObjectBase
{
    public const float HOLD = 0.66f, MOVE_TIME = 0.33f, DOWN_HEIGHT = -0.175f;

    private Rigidbody? _rb;
    private Sequence _sequence;

    public Sequence sequence => _sequence;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public override void initialize()
    {
        _sequence.Kill();
        Vector3 p = Transform.Position with { Y = 0f };
        Transform.Position = p;
        if (_rb == null) return;
        _rb.Position = p;
        // Yoyo: every second pass plays backwards, so the two holds meet and the obstacle rises again.
        _sequence = Tween.Sequence()
            .AppendInterval(HOLD)
            .Append(_rb.MoveYTo(DOWN_HEIGHT, MOVE_TIME).SetEase(Ease.Linear))
            .AppendInterval(HOLD)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this);
    }

    protected override void OnDisable() => _sequence.Kill();
}

/// <summary>A train car: it rides along as a child of its engine.</summary>
public sealed class TrainTail : ObjectBase
{
}
