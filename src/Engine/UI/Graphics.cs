using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// A picture the UI can draw: a texture (by the key the renderer loads it with, e.g. a path under assets), the
/// region of it to use, its size in pixels and, for nine-slicing, its borders.
/// </summary>
public sealed class Sprite
{
    public Sprite(string textureKey, float width, float height, Vector4 border = default, UiRect? source = null, float pixelsPerUnit = 100)
    {
        TextureKey = textureKey ?? "";
        Width = width > 0 && float.IsFinite(width) ? width : 0;
        Height = height > 0 && float.IsFinite(height) ? height : 0;
        Border = Vector4.Max(border, Vector4.Zero);
        Source = source ?? new UiRect(0, 0, Width, Height);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100;
    }

    /// <summary>A picture made in code: the whole of <paramref name="texture"/>, drawn from its pixels rather than from a file.</summary>
    public Sprite(Texture2D texture, float pixelsPerUnit = 100)
        : this(texture?.Name ?? "", texture?.Width ?? 0, texture?.Height ?? 0, default, null, pixelsPerUnit) => Texture = texture;

    /// <summary>A picture made in code for nine-slicing: <paramref name="border"/> (left, bottom, right, top) in its pixels.</summary>
    public Sprite(Texture2D texture, Vector4 border, float pixelsPerUnit = 100)
        : this(texture?.Name ?? "", texture?.Width ?? 0, texture?.Height ?? 0, border, null, pixelsPerUnit) => Texture = texture;

    public string TextureKey { get; }
    /// <summary>The code-made texture this picture shows, when it has one; it wins over <see cref="TextureKey"/>.</summary>
    public Texture2D? Texture { get; }
    /// <summary>Pixel size of the picture.</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>Slicing borders in the picture's pixels: left, bottom, right, top (X, Y, Z, W).</summary>
    public Vector4 Border { get; }
    /// <summary>Region of the texture in texture pixels, measured from the texture's top-left corner (as image files are).</summary>
    public UiRect Source { get; }
    /// <summary>Picture pixels per 100 canvas units of native size (100: one picture pixel per canvas unit).</summary>
    public float PixelsPerUnit { get; }

    public float Aspect => Height > 0 ? Width / Height : 1;

    public override string ToString() => $"Sprite({TextureKey} {Width}x{Height})";
}

/// <summary>Anything the UI draws (images and texts): a colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    /// <summary>The colour the element is drawn with; its alpha multiplies with the canvas groups above it.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Convenience for fades: the colour's alpha alone.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = float.IsFinite(value) ? value : _color.A };
    }

    /// <summary>Whether the pointer hit test sees this element (the topmost such element under the pointer wins).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>State colour set by a button or toggle on top of <see cref="Color"/> (pressed, hover, disabled tints).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Extra alpha set by a toggle to show or hide its on and off looks, kept apart from <see cref="Color"/> so fades do not fight it.</summary>
    public float StateAlpha { get; internal set; } = 1;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(true);

    /// <summary>The colour as drawn before canvas groups: colour × tint, with the state alpha.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = _color * Tint;
            return c with { A = c.A * StateAlpha };
        }
    }

    /// <summary>Whether a point in the element's own units hits it.</summary>
    protected internal virtual bool HitsLocalPoint(Vector2 local, in UiRect rect) => rect.Contains(local);

    /// <summary>Adds this element's draw commands for its computed layout.</summary>
    internal abstract void Emit(UiDrawList list, in UiLayout layout, Color color, in UiClip clip);

    protected override void Awake() => RectTransform.Of(GameObject);
}

public enum ImageType { Simple, Sliced }

/// <summary>A coloured rectangle, optionally showing a sprite stretched (simple) or nine-sliced.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Simple images keep the sprite's aspect, fitted inside the rectangle around the pivot.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Sliced images draw their middle part (false leaves a frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's own pixel size (anchors collapse to a point, as the size then means pixels).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } s)
        {
            Debug.LogWarning($"image '{Name}': no sprite to take a native size from");
            return;
        }
        RectTransform rt = RectTransform;
        float k = 100f / s.PixelsPerUnit;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Width * k, s.Height * k);
    }

    internal override void Emit(UiDrawList list, in UiLayout layout, Color color, in UiClip clip)
    {
        UiRect r = layout.Rect;
        Sprite? s = Sprite;
        if (s != null && PreserveAspect && Type == ImageType.Simple && r.Width > 0 && r.Height > 0 && s.Width > 0 && s.Height > 0)
        {
            // Shrink one side around the pivot, which sits at (0, 0) of the local rectangle.
            float aspect = s.Aspect;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                float px = r.Width > 0 ? -r.X / r.Width : 0.5f;
                r = new UiRect(-px * w, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                float py = r.Height > 0 ? -r.Y / r.Height : 0.5f;
                r = new UiRect(r.X, -py * h, r.Width, h);
            }
        }
        UiDrawKind kind = s == null ? UiDrawKind.Rect : Type == ImageType.Sliced && s.Border != Vector4.Zero ? UiDrawKind.SlicedImage : UiDrawKind.Image;
        ref UiDrawCommand cmd = ref list.Add(kind, this, layout, r, color, clip);
        cmd.Sprite = s;
        if (kind == UiDrawKind.SlicedImage)
        {
            // Borders are in picture pixels; on screen they keep their size in canvas units.
            float k = 100f / s!.PixelsPerUnit;
            cmd.Border = s.Border * k * new Vector4(cmd.ScaleX, cmd.ScaleY, cmd.ScaleX, cmd.ScaleY);
            cmd.FillCenter = FillCenter;
        }
    }
}

/// <summary>Shows a texture made in code, such as the surface a <see cref="VideoPlayer"/> plays into, stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown when no <see cref="Video"/> is set.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>A player whose current surface is shown (it changes with the player's clip).</summary>
    public VideoPlayer? Video { get; set; }

    /// <summary>What is drawn this frame; null draws a plain panel in the colour.</summary>
    public Texture2D? ShownTexture => Video != null ? Video.Texture : Texture;

    internal override void Emit(UiDrawList list, in UiLayout layout, Color color, in UiClip clip)
    {
        Texture2D? t = ShownTexture;
        ref UiDrawCommand cmd = ref list.Add(t == null ? UiDrawKind.Rect : UiDrawKind.RawImage, this, layout, layout.Rect, color, clip);
        cmd.Texture = t;
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Measures text for layout; the renderer installs one that uses the shipped font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Headless stand-in: wide (CJK and full-width) characters one em, others a little over half.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (char c in text) w += (IsWide(c) ? 1f : 0.55f) * fontSize;
        return w;
    }

    private static bool IsWide(char c) => c >= 0x1100 && (c <= 0x115F || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6));
}

/// <summary>A text label (Chinese and ASCII through the shipped font), laid out by the renderer inside its rectangle.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private int _fontSize = 32;

    /// <summary>The text measurer used for caret placement and preferred sizes (the renderer replaces the estimate).</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The string shown (never null).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : _fontSize;
    }

    /// <summary>Font key for the renderer; null is the shipped UI font.</summary>
    public string? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public float PreferredWidth => Measurer.MeasureWidth(_value, _fontSize);

    internal override void Emit(UiDrawList list, in UiLayout layout, Color color, in UiClip clip)
    {
        if (_value.Length == 0) return;
        ref UiDrawCommand cmd = ref list.Add(UiDrawKind.Text, this, layout, layout.Rect, color, clip);
        cmd.Text = _value;
        cmd.FontKey = Font;
        cmd.FontSize = _fontSize * cmd.ScaleY;
        cmd.Alignment = Alignment;
        cmd.Wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        cmd.ClipVertical = VerticalOverflow == VerticalWrapMode.Truncate;
        cmd.LineSpacing = LineSpacing;
    }
}
