using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A zoom-out woken by the chain: a collider under the camera on a layer the fall and goal queries search. It fires
/// once (its collider goes off) until the camera is reset.
/// </summary>
public abstract class ZoomOutTrigger : Behaviour, IInteractable
{
    protected SirMovesALot? _cameraMovement;
    protected Collider? _collider;

    public Collider? triggerCollider => _collider;

    protected override void Awake()
    {
        _cameraMovement = GetComponentInParent<SirMovesALot>();
        _collider = GetComponent<Collider>();
    }

    public virtual void interact()
    {
        if (_collider != null) _collider.Enabled = false;
        zoomOut();
    }

    public virtual void zoomOut() { }

    public void reset()
    {
        if (_cameraMovement != null)
        {
            if (_cameraMovement.cameraComponent != null) Tween.Kill(_cameraMovement.cameraComponent);
            _cameraMovement.Transform.KillTweens();
        }
        if (_collider != null) _collider.Enabled = true;
    }
}

/// <summary>Widens the field of view; of several such triggers only the first that fires takes effect.</summary>
public sealed class ZoomOutFov : ZoomOutTrigger
{
    public float _newFov = 35f;
    public float _duration = 1f;

    private float _designNewFov;

    public float newFov => _newFov;

    protected override void Start()
    {
        // After the camera's start-up framing; deliberately without its 0.75 factor for wide screens.
        _designNewFov = _newFov;
        Camera? cam = _cameraMovement?.cameraComponent;
        if (cam != null) _newFov /= cam.Aspect;
    }

    public override void zoomOut()
    {
        Camera? cam = _cameraMovement?.cameraComponent;
        if (cam == null || cam.FieldOfView > _cameraMovement!.originalFov) return;
        // The window may have changed shape since the first frame.
        if (_designNewFov > 0f) _newFov = _designNewFov / cam.Aspect;
        float target = _newFov;
        // Where the view had to widen beyond the start-up formula to hold the play area (landscape windows), the
        // trigger keeps its designed proportion to the framed view, so it still widens the view there.
        if (_cameraMovement.fitScale > 1.001f && _cameraMovement.designFov > 0f)
            target = _cameraMovement.originalFov * _designNewFov / _cameraMovement.designFov;
        cam.FieldOfViewTo(target, _duration).SetEase(Ease.OutSine);
    }
}

/// <summary>Moves the camera by an offset along world z; several such moves add up.</summary>
public sealed class ZoomOutHeight : ZoomOutTrigger
{
    public float _additionalHeight = 1f;
    public float _duration = 1f;

    public override void zoomOut()
    {
        if (_cameraMovement == null) return;
        _cameraMovement.Transform.BlendableMoveBy(new Vector3(0f, 0f, _additionalHeight), _duration).SetEase(Ease.OutSine);
    }
}

/// <summary>A trigger that only spends itself.</summary>
public sealed class ZoomOutOrthSize : ZoomOutTrigger
{
}

/// <summary>Adapts an orthographic camera's size to the screen's shape (tablet-shaped screens get a little more).</summary>
public sealed class ResizeOrthComponent : Behaviour
{
    private Camera? _mainCamera;
    private float _ratio = 1f;
    private bool _isPad;

    public bool isPad => _isPad;

    protected override void Awake()
    {
        _mainCamera = GetComponent<Camera>();
        _ratio = Screen.Width > 0 ? Screen.Height / (float)Screen.Width : 1f;
        _isPad = _ratio < 1.34f;
    }

    public void setRatio(float orthSize)
    {
        if (_mainCamera == null) return;
        _mainCamera.OrthographicSize = _ratio * orthSize + (_isPad ? 0.66f : 0f);
    }

    public float getOrthSize() => _mainCamera == null ? 0f : _mainCamera.OrthographicSize / _ratio;
}

/// <summary>Puts a ball back where it started, turned at random, asleep and kinematic.</summary>
public sealed class InitialPositionSetter : Behaviour
{
    public Vector3 _initialPosition;
    private Rigidbody? _rb;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public void repositionBall()
    {
        Transform.Position = _initialPosition;
        Transform.Rotation = Quat.Euler(0f, Rng.Range(-180f, 180f), 0f);
        if (_rb == null) return;
        _rb.Sleep();
        _rb.IsKinematic = true;
    }
}

/// <summary>Turns its object at 30 degrees per second about the world vertical axis.</summary>
public sealed class ConstantRotation : Behaviour
{
    protected override void Update() => Transform.Rotate(Vector3.UnitY, 30f * Time.DeltaTime, Space.World);
}
