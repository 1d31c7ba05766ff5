using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>An axis-aligned clip rectangle in screen pixels (origin bottom-left), or none.</summary>
public readonly record struct UiClip(bool Enabled, UiRect Rect)
{
    public static readonly UiClip None = new(false, default);

    public UiClip Intersect(UiRect r) => new(true, Enabled ? Rect.Intersect(r) : r);

    public bool Contains(Vector2 p) => !Enabled || Rect.Contains(p);
}
