using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>Where a UI element sits on screen: its own rectangle (local units, pivot at the origin) and the map from it to screen pixels.</summary>
public readonly struct UiLayout(UiRect rect, Matrix3x2 toScreen)
{
    /// <summary>The element's rectangle in its own units; the pivot is at (0, 0).</summary>
    public readonly UiRect Rect = rect;
    /// <summary>Own units to screen pixels (row vectors: screen = local * ToScreen), origin bottom-left.</summary>
    public readonly Matrix3x2 ToScreen = toScreen;

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, ToScreen);

    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out Matrix3x2 inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out Vector2 l) && Rect.Contains(l);

    /// <summary>Axis-aligned bounds of the element on screen.</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Vector2 a = LocalToScreen(Rect.Min), b = LocalToScreen(new Vector2(Rect.XMax, Rect.Y));
            Vector2 c = LocalToScreen(Rect.Max), d = LocalToScreen(new Vector2(Rect.X, Rect.YMax));
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }
}
