using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Keeps a canvas at least 720 × 1280 units whatever the window: portrait screens scale by width, wider ones by
/// height, so layouts made for the reference fit both ways.
/// </summary>
public sealed class ScreenFit : Behaviour
{
    private Canvas? _canvas;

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
        _canvas.MatchWidthOrHeight = screenAspect > r.X / r.Y ? 1f : 0f;
    }
}
