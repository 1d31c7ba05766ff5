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
