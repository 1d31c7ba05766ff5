using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The main camera's framing: adapts the field of view to the screen's shape at start (and again whenever the window
/// changes shape), and returns the camera to that starting view (re-arming the zoom triggers) whenever a stage is set
/// up again.
/// </summary>
public sealed class SirMovesALot : Behaviour
{
    /// <summary>Before start: the design field of view; after: the adapted one every stage starts with.</summary>
    public float _originalFov = 30f;
    /// <summary>
    /// Also widen the view until the play area fits clear of the HUD. The start-up formula was made for phones held
    /// upright; on a landscape window it narrows the view so far that the play area is cut off, so the game camera
    /// takes whichever of the two is wider.
    /// </summary>
    public bool fitPlayArea;
    /// <summary>Screen rectangles (pixels, origin bottom-left) the play area must stay clear of, for a screen size.</summary>
    public Action<int, int, List<UiRect>>? keepClear;

    private Vector3 _originalPos;
    private ZoomOutTrigger[] _zoomOutTriggers = [];
    private Camera? _camera;
    private float _designFov;
    private float _formulaFov;
    private int _framedWidth, _framedHeight;
    private float _framedAspect;
    private readonly List<UiRect> _clear = [];

    public Camera? cameraComponent => _camera;
    public Vector3 originalPos => _originalPos;
    public float originalFov => _originalFov;
    /// <summary>The design field of view the framing started from.</summary>
    public float designFov => _designFov;
    public IReadOnlyList<ZoomOutTrigger> zoomOutTriggers => _zoomOutTriggers;

    /// <summary>How much wider than the start-up formula the framed view is (1 where the formula fits).</summary>
    public float fitScale => _formulaFov > 0f ? _originalFov / _formulaFov : 1f;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _originalPos = Transform.Position;
        _designFov = _originalFov;
        if (_camera == null) Debug.LogWarning("SirMovesALot has no camera beside it; the view is not framed");
        else frame();
        _zoomOutTriggers = GetComponentsInChildren<ZoomOutTrigger>();
    }

    /// <summary>The start-up field of view for a design value and an aspect (width / height).</summary>
    public static float framedFov(float designFov, float aspect) =>
        aspect < 0.6f ? designFov / aspect : designFov / (0.75f * aspect);

    // A window that changes shape is framed again at once; a zoom under way keeps its proportion to the new view.
    protected override void LateUpdate()
    {
        if (_camera == null || !fitPlayArea) return;
        if (Screen.Width == _framedWidth && Screen.Height == _framedHeight && _camera.Aspect == _framedAspect) return;
        float before = _originalFov, current = _camera.FieldOfView;
        Tween.Kill(_camera);
        frame();
        _camera.FieldOfView = before > 0f ? current * _originalFov / before : _originalFov;
    }

    private void frame()
    {
        Camera cam = _camera!;
        _framedWidth = Screen.Width;
        _framedHeight = Screen.Height;
        _framedAspect = cam.Aspect;
        _formulaFov = framedFov(_designFov, cam.Aspect);
        float fov = _formulaFov;
        if (fitPlayArea)
        {
            // Framed from the starting pose, wherever a zoom has moved the camera to.
            Vector3 at = Transform.Position;
            Transform.Position = _originalPos;
            _clear.Clear();
            keepClear?.Invoke(_framedWidth, _framedHeight, _clear);
            int height = _framedHeight, width = (int)MathF.Round(height * cam.Aspect);
            fov = CameraFraming.fitFov(cam, width, height, _clear, _formulaFov);
            Transform.Position = at;
        }
        cam.FieldOfView = fov;
        _originalFov = cam.FieldOfView;
    }

    public void resetToDefault()
    {
        for (int i = 0; i < _zoomOutTriggers.Length; i++) _zoomOutTriggers[i].reset();
        Transform.Position = _originalPos;
        if (_camera != null) _camera.FieldOfView = _originalFov;
    }
}
