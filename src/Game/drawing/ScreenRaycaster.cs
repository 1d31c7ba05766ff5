using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Casts the ray from the first current touch through the main camera into the scene.</summary>
public sealed class ScreenRaycaster
{
    private Camera? _currentCamera;
    private readonly RaycastHit[] _results = new RaycastHit[1];

    public ScreenRaycaster() => _currentCamera = Camera.Main;

    /// <summary>The screen point of the first current touch (the mouse finger included), or the mouse position.</summary>
    public static Vector2 touchPosition
    {
        get
        {
            IReadOnlyList<Finger> fingers = TouchInput.Fingers;
            return fingers.Count > 0 ? fingers[0].ScreenPosition : Input.MousePosition;
        }
    }

    /// <summary>Writes the nearest hit on <paramref name="layerMask"/> within <paramref name="distance"/> into <paramref name="outPosition"/>.</summary>
    public bool rayToScreen(ref Vector3 outPosition, int layerMask, float distance = 10f)
    {
        // The camera may come up after the recorder that owns this raycaster (all of a scene wakes together).
        if (_currentCamera == null || _currentCamera.IsDestroyed) _currentCamera = Camera.Main;
        if (_currentCamera == null) return false;
        Ray ray = _currentCamera.ScreenPointToRay(touchPosition);
        if (Physics.RaycastNonAlloc(ray, _results, distance, layerMask) == 0) return false;
        outPosition = _results[0].Point;
        return true;
    }
}
