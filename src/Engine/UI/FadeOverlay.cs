namespace Tumbletrail.Engine;

/// <summary>The full-screen cover drawn over everything else (scene transitions fade its alpha).</summary>
public static class FadeOverlay
{
    /// <summary>Above every screen of the game.</summary>
    public const int TopSortOrder = 32767;

    /// <summary>
    /// Builds a canvas named <paramref name="name"/> at the top sort order with one full-screen image child named
    /// "Fade" (white, fully transparent, taking pointer hits so nothing below is clicked while it covers).
    /// Returns the image; its canvas is the image's parent.
    /// </summary>
    public static Image Create(string name, Color? color = null)
    {
        Canvas canvas = Canvas.Create(name, TopSortOrder);
        RectTransform rt = RectTransform.Create("Fade", canvas.Transform).Stretch();
        Image image = rt.GameObject.AddComponent<Image>();
        image.Color = (color ?? Color.White) with { A = 0 };
        image.RaycastTarget = true;
        return image;
    }
}
