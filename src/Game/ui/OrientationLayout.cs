using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Moves a HUD element between its upright and its landscape place as the window changes shape. The slide that shows
/// and hides it moves along, so it still shows where it belongs.
/// </summary>
public sealed class OrientationLayout : Behaviour
{
    public Vector2 portraitAnchor, portraitPivot, portraitPosition;
    public Vector2 landscapeAnchor, landscapePivot, landscapePosition;
    private RectTransform _rt = null!;
    private int _applied; // built upright

    protected override void Awake() => _rt = RectTransform.Of(GameObject);

    /// <summary>Takes the element's current place as its upright one and gives it a landscape place.</summary>
    public static OrientationLayout add(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        OrientationLayout o = rt.GameObject.AddComponent<OrientationLayout>();
        o.portraitAnchor = rt.AnchorMin;
        o.portraitPivot = rt.Pivot;
        o.portraitPosition = rt.GameObject.GetComponent<RectTransformMoveTween>() is { } m ? m._destination : rt.AnchoredPosition;
        o.landscapeAnchor = anchor;
        o.landscapePivot = pivot;
        o.landscapePosition = position;
        return o;
    }

    protected override void Start() => apply();

    protected override void Update() => apply();

    private void apply()
    {
        int want = HudLayout.isLandscape(Screen.Width, Screen.Height) ? 1 : 0;
        if (want == _applied) return;
        Vector2 from = _applied == 1 ? landscapePosition : portraitPosition;
        Vector2 to = want == 1 ? landscapePosition : portraitPosition;
        _applied = want;
        Vector2 anchor = want == 1 ? landscapeAnchor : portraitAnchor;
        _rt.AnchorMin = _rt.AnchorMax = anchor;
        _rt.Pivot = want == 1 ? landscapePivot : portraitPivot;
        Vector2 delta = to - from;
        _rt.AnchoredPosition += delta;
        if (GetComponent<RectTransformMoveTween>() is { } move)
        {
            move._destination += delta;
            move._originalPosition += delta;
        }
    }
}
