using System.Numerics;

namespace Tumbletrail.Engine;

public enum UiDrawKind : byte
{
    /// <summary>A plain filled rectangle in <see cref="UiDrawCommand.Color"/> (an image without a sprite, a caret).</summary>
    Rect,
    /// <summary>A sprite's <see cref="Sprite.Source"/> region stretched over the rectangle, tinted by the colour.</summary>
    Image,
    /// <summary>A nine-sliced sprite: corners keep <see cref="UiDrawCommand.Border"/> (screen pixels), edges and middle stretch.</summary>
    SlicedImage,
    /// <summary>Text laid out inside the rectangle with its font size, alignment and wrapping.</summary>
    Text,
    /// <summary>A whole texture (<see cref="UiDrawCommand.Texture"/>, a video's surface) stretched over the rectangle.</summary>
    RawImage,
}

/// <summary>An axis-aligned clip rectangle in screen pixels (origin bottom-left), or none.</summary>
public readonly record struct UiClip(bool Enabled, UiRect Rect)
{
    public static readonly UiClip None = new(false, default);

    public UiClip Intersect(UiRect r) => new(true, Enabled ? Rect.Intersect(r) : r);

    public bool Contains(Vector2 p) => !Enabled || Rect.Contains(p);
}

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

/// <summary>
/// The UI of one frame as a flat list of draw commands in drawing order (back to front): root canvases by ascending
/// sort order, each in tree order (parent before children, siblings in order). The buffer is reused, so building it
/// allocates nothing once it has grown to the screen's size.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[64];
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<UiDrawCommand> Commands => new(_items, 0, _count);
    public ref readonly UiDrawCommand this[int index] => ref _items[index];

    /// <summary>Screen size the list was built for.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    internal int CurrentSortOrder;

    internal void Begin()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
    }

    /// <summary>Appends a command for local rectangle <paramref name="r"/> under <paramref name="layout"/>; geometry and colour are filled in.</summary>
    internal ref UiDrawCommand Add(UiDrawKind kind, Graphic source, in UiLayout layout, UiRect r, Color color, in UiClip clip)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref UiDrawCommand c = ref _items[_count++];
        Matrix3x2 m = layout.ToScreen;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var pivot = new Vector2(m.M31, m.M32);
        c.Kind = kind;
        c.CanvasSortOrder = CurrentSortOrder;
        c.Source = source;
        c.ScaleX = sx;
        c.ScaleY = sy;
        c.Pivot = pivot;
        c.Rotation = sx > 0 ? MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg : 0;
        if (MathF.Abs(c.Rotation) < 1e-4f) c.Rotation = 0;
        c.Rect = new UiRect(pivot.X + r.X * sx, pivot.Y + r.Y * sy, r.Width * sx, r.Height * sy);
        c.Color = color;
        c.HasClip = clip.Enabled;
        c.Clip = clip.Rect;
        c.LineSpacing = 1;
        c.FillCenter = true;
        return ref c;
    }

    /// <summary>Drops the last command (an element that turned out to draw nothing).</summary>
    internal void RemoveLast()
    {
        if (_count > 0) _items[--_count] = default;
    }
}
