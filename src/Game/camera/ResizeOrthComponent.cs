/*
 * Awake measures the screen's height-to-width ratio once, and setRatio later multiplies the
 * requested size by it, so a call made before Awake finds no camera and changes nothing.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
        // An upright 3:4 screen gives 1.333 and counts; landscape windows do too.
        _isPad = _ratio < 1.34f;
    }

    public void setRatio(float orthSize)
    {
        if (_mainCamera == null) return;
        _mainCamera.OrthographicSize = _ratio * orthSize + (_isPad ? 0.66f : 0f);
    }

    public float getOrthSize() => _mainCamera == null ? 0f : _mainCamera.OrthographicSize / _ratio;
}
