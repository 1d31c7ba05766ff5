using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Keeps a canvas at least 720 × 1280 units whatever the window: portrait screens scale by width, wider ones by
/// height, so layouts made for the reference fit both ways. A layout that needs less height in wide windows says how
/// much (<see cref="landscapeHeight"/>) and is drawn larger there.
/// </summary>
public sealed class ScreenFit : Behaviour
{
    private Canvas? _canvas;

    /// <summary>
    /// In windows wider than the reference, the canvas height (units) the layout needs: the canvas is then as large as
    /// keeps both that height and the reference width on screen. 0 keeps the reference height.
    /// </summary>
    public float landscapeHeight;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        fit();
    }

    protected override void Update() => fit();

    private void fit()
    {
        if (_canvas == null) return;
        Vector2 r = _canvas.ReferenceResolution;
        float screenAspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        bool wide = screenAspect > r.X / r.Y;
        if (wide && landscapeHeight > 0 && Screen.Height > 0)
        {
            _canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            _canvas.ScaleFactor = MathF.Min(Screen.Width / r.X, Screen.Height / landscapeHeight);
            return;
        }
        _canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        _canvas.MatchWidthOrHeight = wide ? 1f : 0f;
    }
}
