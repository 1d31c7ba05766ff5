namespace Tumbletrail.Engine;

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
