using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Where the HUD sits, in the canvas units of the screens (a canvas kept at least 720 × 1280): upright windows keep a
/// band at the top (title, stage number, counters) and at the bottom (buttons, swipe hint); landscape windows keep the
/// bottom band and the top corners, so the stage has the middle of the screen. The camera frames the play area clear
/// of these rectangles.
/// </summary>
public static class HudLayout
{
    public const float REFERENCE_WIDTH = 720f, REFERENCE_HEIGHT = 1280f;
    /// <summary>Upright: the band at the top for the title's name and the stage number with its counters.</summary>
    public const float TOP_BAND = 262f;
    /// <summary>The band at the bottom for the undo and retry buttons and the swipe hint.</summary>
    public const float BOTTOM_BAND = 150f;
    /// <summary>The title's cross-promotion button in the bottom-left corner reaches above the band.</summary>
    public const float PROMO_CORNER = 212f;
    /// <summary>Landscape: the top-left block for the title's name and the stage number with its counters.</summary>
    public static readonly Vector2 LeftCorner = new(800f, 290f);
    /// <summary>Landscape: the top-right block for the settings button.</summary>
    public const float RIGHT_CORNER = 196f;

    public static bool isLandscape(int width, int height) => width > height;

    /// <summary>Screen pixels per canvas unit, as <see cref="ScreenFit"/> scales the canvas.</summary>
    public static float canvasScale(int width, int height) =>
        height <= 0 ? 1f : width / (float)height > REFERENCE_WIDTH / REFERENCE_HEIGHT ? height / REFERENCE_HEIGHT : width / REFERENCE_WIDTH;

    /// <summary>Adds the screen rectangles (pixels, origin bottom-left) the stage must stay clear of.</summary>
    public static void keepClear(int width, int height, List<UiRect> into)
    {
        float k = canvasScale(width, height);
        into.Add(new UiRect(0, 0, width, BOTTOM_BAND * k));
        into.Add(new UiRect(0, 0, PROMO_CORNER * k, PROMO_CORNER * k));
        if (isLandscape(width, height))
        {
            into.Add(new UiRect(0, height - LeftCorner.Y * k, LeftCorner.X * k, LeftCorner.Y * k));
            into.Add(new UiRect(width - RIGHT_CORNER * k, height - RIGHT_CORNER * k, RIGHT_CORNER * k, RIGHT_CORNER * k));
        }
        else into.Add(new UiRect(0, height - TOP_BAND * k, width, TOP_BAND * k));
    }
}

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
