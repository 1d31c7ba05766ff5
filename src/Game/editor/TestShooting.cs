using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The editor's test shooter: in play mode a drag on the screen, pulled back like a slingshot, flicks the ball named
/// "Ball" into the stage while an arrow on the floor shows direction and strength. One shot per play mode; the editor
/// enables this exactly while play mode is on.
/// </summary>
public sealed class TouchControllerV2 : Behaviour
{
    /// <summary>Below this squared scaled swipe a press is a tap: it aims weakly and never shoots.</summary>
    public const float MIN_SWIPE_SQR = 1500f;
    /// <summary>The strength the arrow shows while the drag is still a tap.</summary>
    public const float TAP_STRENGTH = 0.1f;

    public ShootIndicator? _shootIndicator;
    public ShootAtDirection? _shootAtDirection;
    public float _maxScreeenDeltaDistance = 500f;
    private Vector2 _startPos;
    private int _callbackRefCount;

    // The finger that is aiming. Fingers we never saw go down (pressed before play mode began, or a second finger)
    // would otherwise shoot from a stale start point.
    private bool _aiming;
    private int _aimingFinger;

    public static bool hasShot;
    public Action? onShoot;

    private Action<Finger>? _began, _down, _ended;

    public bool isAiming => _aiming;

    protected override void Awake()
    {
        if (_shootAtDirection == null)
        {
            GameObject? ball = GameObject.Find("Ball");
            if (ball == null) Debug.LogError("Ball not found: the test shooter has nothing to shoot");
            else _shootAtDirection = ball.GetComponent<ShootAtDirection>();
        }
        if (_shootIndicator == null && _shootAtDirection != null)
        {
            _shootIndicator = _shootAtDirection.GetComponentInChildren<ShootIndicator>(true);
            // Off the ball, so the arrow does not roll with it.
            _shootIndicator?.Transform.SetParent(null, true);
        }
        _began = touchBegan;
        _down = touchDown;
        _ended = touchEnded;
    }

    protected override void OnEnable() => addCallbacks();

    protected override void OnDisable()
    {
        removeCallbacks();
        stopAiming();
    }

    public void addCallbacks()
    {
        if (_callbackRefCount > 0) return;
        _callbackRefCount++;
        Debug.Log("touch control ref count: " + _callbackRefCount);
        TouchInput.OnFingerDown += _began;
        TouchInput.OnFingerUpdate += _down;
        TouchInput.OnFingerUp += _ended;
        hasShot = false;
    }

    public void removeCallbacks()
    {
        _callbackRefCount = Math.Max(_callbackRefCount - 1, 0);
        Debug.Log("touch control ref count: " + _callbackRefCount);
        TouchInput.OnFingerDown -= _began;
        TouchInput.OnFingerUpdate -= _down;
        TouchInput.OnFingerUp -= _ended;
    }

    private static bool overUi(Finger f) => f.IsOverGui || f.StartedOverGui;

    private bool isAimingFinger(Finger f) => _aiming && f.Index == _aimingFinger;

    private void stopAiming()
    {
        _aiming = false;
        _shootIndicator?.onTouchEnded();
    }

    private void touchBegan(Finger finger)
    {
        if (_aiming || overUi(finger)) return;
        _aiming = true;
        _aimingFinger = finger.Index;
        _startPos = finger.ScreenPosition;
        _shootAtDirection?.onTouchBegan();
        _shootIndicator?.onTouchBegan();
    }

    private void touchDown(Finger finger)
    {
        if (!isAimingFinger(finger) || overUi(finger)) return;
        Vector2 delta = _startPos - finger.ScreenPosition;
        float strength = finger.SwipeScaledDelta.LengthSquared() < MIN_SWIPE_SQR ? TAP_STRENGTH : strengthOf(delta);
        _shootIndicator?.onTouchDown(delta, strength);
    }

    private void touchEnded(Finger finger)
    {
        if (!isAimingFinger(finger)) return;
        stopAiming();
        if (overUi(finger)) return;
        if (finger.SwipeScaledDelta.LengthSquared() < MIN_SWIPE_SQR) return;
        Vector2 delta = _startPos - finger.ScreenPosition;
        _shootAtDirection?.onTouchEnded(delta, strengthOf(delta));
        Debug.Log("onshot");
        onShoot?.Invoke();
        removeCallbacks();
        hasShot = true;
    }

    private float strengthOf(Vector2 delta) =>
        _maxScreeenDeltaDistance > 0f ? Math.Clamp(delta.Length() / _maxScreeenDeltaDistance, 0f, 1f) : 1f;
}

/// <summary>The ball of the test shooter: a shot sets its velocity along the pulled-back direction.</summary>
public sealed class ShootAtDirection : Behaviour
{
    public float _shootForce = 1f;
    private Rigidbody? _rb;

    public Rigidbody? body => _rb;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public void onTouchBegan()
    {
        if (_rb != null) _rb.Velocity = Vector3.Zero;
    }

    public void onTouchEnded(Vector2 screenDelta, float scale)
    {
        // A zero delta has no direction; normalising it would fill the body with NaN.
        if (_rb == null || screenDelta.LengthSquared() < 1e-12f) return;
        _rb.IsKinematic = false;
        Vector2 d = Vector2.Normalize(screenDelta);
        _rb.AddForce(new Vector3(d.X, 0f, d.Y) * (_shootForce * scale), ForceMode.VelocityChange);
    }
}

/// <summary>
/// The aiming arrow: lies on the floor under the ball while a finger is down, points where the shot will go and fills
/// with its strength.
/// </summary>
public sealed class ShootIndicator : Behaviour
{
    /// <summary>Just above the floor, so the arrow never flickers into it.</summary>
    public const float FLOOR_OFFSET = 0.005f;

    public ShootFill? _shootFill;
    public Rigidbody? _ballRigidbody;

    /// <summary>The strength the arrow shows now (0 to 1).</summary>
    public float fill { get; private set; }

    protected override void Awake()
    {
        _shootFill ??= GetComponentInChildren<ShootFill>(true);
        GameObject.SetActive(false);
    }

    public void onTouchBegan()
    {
        GameObject.SetActive(true);
        if (_ballRigidbody != null)
        {
            Vector3 ball = _ballRigidbody.Transform.Position;
            Transform.Position = new Vector3(ball.X, FLOOR_OFFSET, ball.Z);
        }
        setFill(0f);
    }

    public void onTouchDown(Vector2 delta, float scale)
    {
        float yaw = MathF.Atan2(delta.X, delta.Y) * Mathf.Rad2Deg;
        Transform.LocalRotation = Quat.Euler(90f, yaw, 0f);
        setFill(scale);
    }

    public void onTouchEnded() => GameObject.SetActive(false);

    private void setFill(float amount)
    {
        fill = amount;
        _shootFill?.fillSprite(amount);
    }
}

/// <summary>The arrow's fill: its material's "_CutoffY" hides the part of the arrow above the strength.</summary>
public sealed class ShootFill : Behaviour
{
    public Material? _fillMaterial;

    protected override void Awake() => _fillMaterial ??= GetComponent<MeshRenderer>()?.Material;

    public void fillSprite(float fillAmt)
    {
        // Called by the arrow when it shows, which may come before this object has woken.
        _fillMaterial ??= GetComponent<MeshRenderer>()?.Material;
        _fillMaterial?.SetFloat(Material.CutoffYProperty, fillAmt);
    }
}
