using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The editor's test shooter: in play mode a drag on the screen, pulled back like a slingshot, flicks the ball named
/// "Ball" into the stage. One shot per play mode; the editor enables this exactly while play mode is on.
/// </summary>
public sealed class TouchControllerV2 : Behaviour
{
    public const float MIN_SWIPE_SQR = 1500f;

    public ShootAtDirection? _shootAtDirection;
    public float _maxScreeenDeltaDistance = 500f;
    private Vector2 _startPos;
    private int _callbackRefCount;

    public static bool hasShot;
    public Action? onShoot;

    private Action<Finger>? _began, _down, _ended;

    protected override void Awake()
    {
        if (_shootAtDirection == null)
        {
            GameObject? ball = GameObject.Find("Ball");
            if (ball == null) Debug.LogError("Ball not found: the test shooter has nothing to shoot");
            else _shootAtDirection = ball.GetComponent<ShootAtDirection>();
        }
        _began = touchBegan;
        _down = touchDown;
        _ended = touchEnded;
    }

    protected override void OnEnable() => addCallbacks();

    protected override void OnDisable() => removeCallbacks();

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

    private void touchBegan(Finger finger)
    {
        if (overUi(finger)) return;
        _startPos = finger.ScreenPosition;
        _shootAtDirection?.onTouchBegan();
    }

    private void touchDown(Finger finger)
    {
        // Aiming only shows the arrow; the arrow is scene dressing this build does not draw.
    }

    private void touchEnded(Finger finger)
    {
        if (overUi(finger)) return;
        if (finger.SwipeScaledDelta.LengthSquared() < MIN_SWIPE_SQR) return;
        Vector2 delta = _startPos - finger.ScreenPosition;
        float strength = Math.Clamp(delta.Length() / _maxScreeenDeltaDistance, 0f, 1f);
        _shootAtDirection?.onTouchEnded(delta, strength);
        Debug.Log("onshot");
        onShoot?.Invoke();
        removeCallbacks();
        hasShot = true;
    }
}

/// <summary>The ball of the test shooter: a shot sets its velocity along the pulled-back direction.</summary>
public sealed class ShootAtDirection : Behaviour
{
    public float _shootForce = 1f;
    private Rigidbody? _rb;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public void onTouchBegan()
    {
        if (_rb != null && !_rb.IsKinematic) _rb.Velocity = Vector3.Zero;
    }

    public void onTouchEnded(Vector2 screenDelta, float scale)
    {
        if (_rb == null || screenDelta == Vector2.Zero) return;
        _rb.IsKinematic = false;
        Vector2 d = Vector2.Normalize(screenDelta);
        _rb.AddForce(new Vector3(d.X, 0f, d.Y) * (_shootForce * scale), ForceMode.VelocityChange);
    }
}
