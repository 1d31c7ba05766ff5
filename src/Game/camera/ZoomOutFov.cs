using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
