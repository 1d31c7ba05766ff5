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

    public ShootIndicator? _shootIndicator;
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
        if (_shootAtDirection != null)
        {
            _shootIndicator = _shootAtDirection.GetComponentInChildren<ShootIndicator>(true);
            // Detached, so the arrow does not roll with the ball.
            _shootIndicator?.Transform.SetParent(null, true);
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
        _shootIndicator?.onTouchBegan();
    }

    private void touchDown(Finger finger)
    {
        if (overUi(finger)) return;
        Vector2 delta = _startPos - finger.ScreenPosition;
        float strength = finger.SwipeScaledDelta.LengthSquared() < MIN_SWIPE_SQR
            ? 0.1f
            : Math.Clamp(delta.Length() / _maxScreeenDeltaDistance, 0f, 1f);
        _shootIndicator?.onTouchDown(delta, strength);
    }

    private void touchEnded(Finger finger)
    {
        _shootIndicator?.onTouchEnded();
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

/// <summary>The aiming arrow: lies flat on the floor under the ball, points along the shot and fills with its strength.</summary>
public sealed class ShootIndicator : Behaviour
{
    public const float FLOOR_OFFSET = 0.005f;

    public ShootFill? _shootFill;
    public Rigidbody? _ballRigidbody;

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
            Vector3 b = _ballRigidbody.Transform.Position;
            Transform.Position = new Vector3(b.X, FLOOR_OFFSET, b.Z);
        }
        setFill(0f);
    }

    public void onTouchDown(Vector2 delta, float scale)
    {
        Transform.LocalRotation = Quat.Euler(90f, MathF.Atan2(delta.X, delta.Y) * Mathf.Rad2Deg, 0f);
        setFill(scale);
    }

    public void onTouchEnded() => GameObject.SetActive(false);

    private void setFill(float amount)
    {
        fill = amount;
        _shootFill?.fillSprite(amount);
    }
}

/// <summary>The arrow's fill: the material's "_CutoffY" runs from 0 (empty) to 1 (full).</summary>
public sealed class ShootFill : Behaviour
{
    public Material? _fillMaterial;

    protected override void Awake() => _fillMaterial ??= GetComponent<MeshRenderer>()?.Material;

    public void fillSprite(float fillAmt) => _fillMaterial?.SetFloat(Material.CutoffYProperty, fillAmt);
}

/// <summary>
/// Previews one cell of a 16 × 16 texture sheet: keys 1 to 4 shift the mesh's texture coordinates by a sixteenth.
/// </summary>
public sealed class UVOffsetController : Behaviour
{
    public const float OFFSET_RATIO = 0.0625f;

    public Mesh? mesh;

    protected override void Update()
    {
        if (Input.IsKeyboardBlocked) return;
        if (Input.GetKeyDown(KeyCode.Alpha1)) shiftUVOffset(0, -1);
        else if (Input.GetKeyDown(KeyCode.Alpha2)) shiftUVOffset(0, 1);
        else if (Input.GetKeyDown(KeyCode.Alpha3)) shiftUVOffset(-1, 0);
        else if (Input.GetKeyDown(KeyCode.Alpha4)) shiftUVOffset(1, 0);
    }

    public void shiftUVOffset(Vector2 offset) => shiftUVOffset((int)offset.X, (int)offset.Y);

    public void shiftUVOffset(int offsetX, int offsetY)
    {
        if (mesh == null || mesh.VertexCount == 0) return;
        Vector2[] uv = mesh.UV.ToArray();
        var shift = new Vector2(offsetX * OFFSET_RATIO, offsetY * OFFSET_RATIO);
        for (int i = 0; i < uv.Length; i++) uv[i] += shift;
        Debug.Log(OFFSET_RATIO.ToString(System.Globalization.CultureInfo.InvariantCulture) + " and " + uv[0]);
        mesh.SetData(mesh.Vertices.ToArray(), mesh.Triangles.ToArray(), mesh.Normals.ToArray(), uv);
    }
}
