using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size), an anchored position and a size delta, all in canvas units. Scale and rotation
/// about z come from the object's <see cref="Transform"/> (its local position is not used by the UI).
/// Layout is computed on demand from the current screen size, so it follows window resizes with no refresh step.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Sanitize(value, _anchorMin); }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Sanitize(value, _anchorMax); }
    public Vector2 Pivot { get => _pivot; set => _pivot = Sanitize(value, _pivot); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = Sanitize(value, _anchoredPosition); }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = Sanitize(value, _sizeDelta); }

    // A NaN from a bad tween or a division by zero would poison every child's layout; keep the last good value.
    private static Vector2 Sanitize(Vector2 v, Vector2 old) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : old;

    /// <summary>Makes a new UI object with a rectangle under <paramref name="parent"/> (local pose reset).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    public static RectTransform Create(string name, RectTransform parent) => Create(name, parent.Transform);

    /// <summary>The object's rectangle, added if it has none yet.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The rectangle of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it (inactive ones included).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(true);

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public RectTransform Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Sets anchors, pivot, position and size at once (handy when building screens in code).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on one axis, whatever its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        float parentSize = ParentRect is { } p ? (i == 0 ? p.Rect.Width : p.Rect.Height) : (i == 0 ? Screen.Width : Screen.Height);
        float anchorSpan = i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        float delta = size - parentSize * anchorSpan;
        _sizeDelta = i == 0 ? _sizeDelta with { X = delta } : _sizeDelta with { Y = delta };
    }

    // ---- layout ----

    /// <summary>The rectangle in its own units, pivot at the origin.</summary>
    public UiRect Rect => ComputeLayout().Rect;

    public Matrix3x2 LocalToScreenMatrix => ComputeLayout().ToScreen;

    /// <summary>Axis-aligned bounds on screen in pixels, origin bottom-left.</summary>
    public UiRect ScreenRect => ComputeLayout().ScreenBounds;

    /// <summary>Corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners needed", nameof(corners));
        UiLayout l = ComputeLayout();
        UiRect r = l.Rect;
        corners[0] = l.LocalToScreen(r.Min);
        corners[1] = l.LocalToScreen(new Vector2(r.X, r.YMax));
        corners[2] = l.LocalToScreen(r.Max);
        corners[3] = l.LocalToScreen(new Vector2(r.XMax, r.Y));
    }

    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local) => ComputeLayout().ScreenToLocal(screen, out local);

    public bool ContainsScreenPoint(Vector2 screen) => ComputeLayout().ContainsScreenPoint(screen);

    /// <summary>A screen-pixel displacement expressed in this element's own units (finger drags, for example).</summary>
    public Vector2 ScreenVectorToLocal(Vector2 pixels)
    {
        if (!Matrix3x2.Invert(ComputeLayout().ToScreen, out Matrix3x2 inv)) return Vector2.Zero;
        return Vector2.TransformNormal(pixels, inv);
    }

    /// <summary>Lays this element out from the screen down through its parents.</summary>
    public UiLayout ComputeLayout()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) return canvas.RootLayout();
        return ChildLayout(ParentLayout());
    }

    private UiLayout ParentLayout()
    {
        RectTransform? parent = ParentRect;
        return parent != null
            ? parent.ComputeLayout()
            : new UiLayout(new UiRect(0, 0, Screen.Width, Screen.Height), Matrix3x2.Identity);
    }

    /// <summary>
    /// Moves the anchored position so that the pivot lands on a screen point (pixels, origin bottom-left), whatever
    /// the anchors and the canvas scale: for markers kept over projected world points.
    /// </summary>
    public void SetScreenPosition(Vector2 screen)
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) return; // a root canvas covers the screen
        UiLayout parent = ParentLayout();
        if (!parent.ScreenToLocal(screen, out Vector2 local)) return;
        UiRect pr = parent.Rect;
        Vector2 anchorRef = pr.Min + pr.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        AnchoredPosition = local - anchorRef;
    }

    /// <summary>Where the pivot is on screen, in pixels.</summary>
    public Vector2 ScreenPosition => ComputeLayout().LocalToScreen(Vector2.Zero);

    /// <summary>This element's layout inside an already computed parent layout (tree walks use this to stay linear).</summary>
    internal UiLayout ChildLayout(in UiLayout parent)
    {
        UiRect pr = parent.Rect;
        Vector2 psize = pr.Size;
        Vector2 size = psize * (_anchorMax - _anchorMin) + _sizeDelta;
        Vector2 anchorRef = pr.Min + psize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        Vector2 origin = anchorRef + _anchoredPosition;
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        Transform t = Transform;
        Vector3 s = t.LocalScale;
        Matrix3x2 local = Matrix3x2.CreateScale(s.X, s.Y);
        float angle = ZAngle(t.LocalRotation);
        if (angle != 0) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(origin);
        return new UiLayout(rect, local * parent.ToScreen);
    }

    /// <summary>The turn about z (radians, counter-clockwise) of a rotation; UI ignores tilts about x and y.</summary>
    internal static float ZAngle(Quaternion q)
    {
        if (q.IsIdentity) return 0;
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        if (r.X * r.X + r.Y * r.Y < 1e-12f) return 0;
        return MathF.Atan2(r.Y, r.X);
    }
}
