using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Lines up the active children of its object in a row (horizontal: left to right) or a column (vertical: top to
/// bottom) with spacing, padding and an alignment, optionally sizing them. Children are re-placed before each pointer
/// step and each draw list, so a cell added now is in place by the time anyone sees it; <see cref="SetLayoutNow"/>
/// places them at once.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public RectAxis Axis { get; set; } = RectAxis.Horizontal;
    public float Spacing { get; set; }
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Children along the axis share the free length equally (their own length is overwritten).</summary>
    public bool ChildForceExpand { get; set; }
    /// <summary>Children take the full inner length across the axis.</summary>
    public bool ChildFillAcross { get; set; }

    internal int Depth
    {
        get
        {
            int d = 0;
            for (Transform? t = Transform.Parent; t != null; t = t.Parent) d++;
            return d;
        }
    }

    protected override void OnEnable() => UiSystem.Get().Register(this);

    protected override void OnDisable() => UiSystem.Find()?.Unregister(this);

    public void SetLayoutNow()
    {
        RectTransform self = RectTransform.Of(GameObject);
        UiRect rect = self.Rect;
        RectOffset pad = Padding;
        float innerW = rect.Width - pad.Left - pad.Right, innerH = rect.Height - pad.Top - pad.Bottom;
        bool horizontal = Axis == RectAxis.Horizontal;
        List<Transform> children = Transform.ChildList;

        int n = 0;
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (Child(children[i]) is not { } c) continue;
            n++;
            total += horizontal ? c.Rect.Width : c.Rect.Height;
        }
        if (n == 0) return;
        float inner = horizontal ? innerW : innerH;
        float expanded = MathF.Max(0, (inner - Spacing * (n - 1)) / n);
        if (ChildForceExpand) total = expanded * n;
        total += Spacing * (n - 1);

        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float alongX = col * 0.5f, alongY = row * 0.5f; // 0 left/upper, 0.5 centre, 1 right/lower
        // Distance from the leading edge (left, or top for columns) to the first child.
        float lead = horizontal ? pad.Left + (innerW - total) * alongX : pad.Top + (innerH - total) * alongY;

        for (int i = 0; i < children.Count; i++)
        {
            if (Child(children[i]) is not { } c) continue;
            Vector2 size = c.Rect.Size;
            if (horizontal)
            {
                if (ChildForceExpand) size.X = expanded;
                if (ChildFillAcross) size.Y = innerH;
            }
            else
            {
                if (ChildForceExpand) size.Y = expanded;
                if (ChildFillAcross) size.X = innerW;
            }
            // Child rectangles hang from this rectangle's bottom-left corner.
            float left, bottom;
            if (horizontal)
            {
                left = lead;
                bottom = pad.Bottom + (innerH - size.Y) * (1 - alongY);
                lead += size.X + Spacing;
            }
            else
            {
                left = pad.Left + (innerW - size.X) * alongX;
                bottom = rect.Height - lead - size.Y;
                lead += size.Y + Spacing;
            }
            c.AnchorMin = c.AnchorMax = Vector2.Zero;
            c.SizeDelta = size;
            c.AnchoredPosition = new Vector2(left, bottom) + c.Pivot * size;
        }
    }

    private static RectTransform? Child(Transform t) =>
        t.GameObject.ActiveSelf ? t.GameObject.GetComponent<RectTransform>() : null;
}
