using System.Numerics;

namespace Tumbletrail.Engine;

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
