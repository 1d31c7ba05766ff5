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
