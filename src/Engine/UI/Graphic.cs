using System.Numerics;

namespace Tumbletrail.Engine;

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
