using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The editor's camera mode: while <see cref="isOn"/> the camera circles its target with the mouse (left drag turns,
/// wheel moves closer or farther). It runs on unscaled time, since camera mode freezes the game's time.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    /// <summary>The global switch; the editor's Tab key flips it.</summary>
    public static bool isOn;

    public Vector3 _target = new(0f, 0f, 0.45f);
    public float _degreesPerPixel = 0.25f;
    public float _zoomStep = 0.5f;
    public float _minDistance = 2f, _maxDistance = 30f;

    private Vector2 _lastMouse;
    private bool _pressOnUi;

    protected override void Update()
    {
        Vector2 mouse = Input.MousePosition;
        Vector2 delta = mouse - _lastMouse;
        _lastMouse = mouse;
        // A press on a panel or on the popup's shade belongs to the UI, not to the camera, for as long as it is held.
        if (Input.GetMouseButtonDown(0)) _pressOnUi = TouchInput.PointOverGui(mouse);
        if (!isOn) return;
        Transform t = Transform;
        if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0) && !_pressOnUi && delta != Vector2.Zero)
        {
            t.RotateAround(_target, Vector3.UnitY, delta.X * _degreesPerPixel);
            Vector3 offset = t.Position - _target;
            Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, offset));
            float pitch = -delta.Y * _degreesPerPixel;
            // Stay above the floor and short of looking straight down.
            Vector3 turned = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(right, pitch * Mathf.Deg2Rad));
            float elevation = MathF.Asin(Math.Clamp(turned.Y / turned.Length(), -1f, 1f)) * Mathf.Rad2Deg;
            if (elevation is > 5f and < 89f) t.Position = _target + turned;
            t.LookAt(_target);
        }
        float wheel = Input.MouseScrollDelta;
        if (wheel != 0f)
        {
            Vector3 offset = t.Position - _target;
            float distance = Math.Clamp(offset.Length() - wheel * _zoomStep, _minDistance, _maxDistance);
            t.Position = _target + Vector3.Normalize(offset) * distance;
        }
    }
}
