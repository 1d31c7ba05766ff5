using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The main camera's framing: adapts the field of view to the screen's shape once at start, and returns the camera to
/// that starting view (re-arming the zoom triggers) whenever a stage is set up again.
/// </summary>
public sealed class SirMovesALot : Behaviour
{
    /// <summary>Before start: the design field of view; after: the adapted one every stage starts with.</summary>
    public float _originalFov = 30f;
    private Vector3 _originalPos;
    private ZoomOutTrigger[] _zoomOutTriggers = [];
    private Camera? _camera;

    public Camera? cameraComponent => _camera;
    public Vector3 originalPos => _originalPos;
    public float originalFov => _originalFov;
    public IReadOnlyList<ZoomOutTrigger> zoomOutTriggers => _zoomOutTriggers;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _originalPos = Transform.Position;
        if (_camera == null)
        {
            Debug.LogWarning("SirMovesALot has no camera beside it; the view is not framed");
        }
        else
        {
            _camera.FieldOfView = framedFov(_originalFov, _camera.Aspect);
            _originalFov = _camera.FieldOfView;
        }
        _zoomOutTriggers = GetComponentsInChildren<ZoomOutTrigger>();
    }

    /// <summary>The start-up field of view for a design value and an aspect (width / height).</summary>
    public static float framedFov(float designFov, float aspect) =>
        aspect < 0.6f ? designFov / aspect : designFov / (0.75f * aspect);

    public void resetToDefault()
    {
        for (int i = 0; i < _zoomOutTriggers.Length; i++) _zoomOutTriggers[i].reset();
        Transform.Position = _originalPos;
        if (_camera != null) _camera.FieldOfView = _originalFov;
    }
}
