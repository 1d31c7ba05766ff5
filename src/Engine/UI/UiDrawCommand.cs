using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// One thing to draw. All positions are screen pixels with the origin at the bottom-left (y up).
/// The element is the rectangle <see cref="Rect"/> turned by <see cref="Rotation"/> degrees counter-clockwise about
/// <see cref="Pivot"/> (no turn: draw <see cref="Rect"/> as it is). For a top-left drawing API: destination
/// = (Pivot.X, screenHeight − Pivot.Y, Rect.Width, Rect.Height), origin = <see cref="PivotFromTopLeft"/>, angle = −Rotation.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Sort order of the root canvas this comes from (commands are already in drawing order).</summary>
    public int CanvasSortOrder;
    /// <summary>The element that made the command (for debugging and picking).</summary>
    public Graphic? Source;
    public UiRect Rect;
    public Vector2 Pivot;
    public float Rotation;
    /// <summary>Screen pixels per canvas unit along the element's x and y (canvas scale × object scales).</summary>
    public float ScaleX, ScaleY;
    /// <summary>Final colour, alpha already multiplied by every canvas group above.</summary>
    public Color Color;
    public Sprite? Sprite;
    /// <summary>Raw images: the texture drawn (null draws a plain panel).</summary>
    public Texture2D? Texture;
    /// <summary>Sliced images: left, bottom, right, top borders in screen pixels.</summary>
    public Vector4 Border;
    public bool FillCenter;
    public string? Text;
    public string? FontKey;
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    /// <summary>Break lines at the rectangle's width (otherwise lines run past it).</summary>
    public bool Wrap;
    /// <summary>Drop lines that do not fit the rectangle's height.</summary>
    public bool ClipVertical;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing;
    public bool HasClip;
    /// <summary>Scissor rectangle (screen pixels, origin bottom-left) when <see cref="HasClip"/>.</summary>
    public UiRect Clip;

    /// <summary>Distance from the rectangle's top-left corner to the pivot, x right and y down.</summary>
    public readonly Vector2 PivotFromTopLeft => new(Pivot.X - Rect.X, Rect.YMax - Pivot.Y);
}
