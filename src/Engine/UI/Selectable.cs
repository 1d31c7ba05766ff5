namespace Tumbletrail.Engine;

/// <summary>
/// Base of the elements the pointer operates (buttons, toggles, input fields). Non-interactable ones, or ones under a
/// canvas group that is not interactable, look disabled and ignore the pointer (they still stop hits below them).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private bool _targetSet;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : _target ??= GetComponent<Graphic>();
        set
        {
            if (_target != null && _target != value) _target.Tint = Color.White;
            _target = value;
            _targetSet = true;
            ApplyTint();
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public bool IsHovered { get; private set; }

    /// <summary>Whether a finger is pressing this element and still over it.</summary>
    public bool IsPressed => UiSystem.Find()?.IsPressing(this) ?? false;

    /// <summary>Interactable itself and not under a group that switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public SelectableState CurrentState =>
        !IsInteractable() ? SelectableState.Disabled
        : IsPressed ? SelectableState.Pressed
        : IsHovered ? SelectableState.Highlighted
        : SelectableState.Normal;

    internal void SetHovered(bool on)
    {
        IsHovered = on;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic is not { } g || !g) return;
        if (Transition != SelectableTransition.ColorTint || !Enabled)
        {
            g.Tint = Color.White;
            return;
        }
        ColorBlock b = Colors;
        Color c = CurrentState switch
        {
            SelectableState.Disabled => b.Disabled,
            SelectableState.Pressed => b.Pressed,
            SelectableState.Highlighted => b.Highlighted,
            _ => b.Normal,
        };
        Color m = c * b.ColorMultiplier;
        g.Tint = new Color(MathF.Min(m.R, 1), MathF.Min(m.G, 1), MathF.Min(m.B, 1), c.A);
    }

    protected override void Awake()
    {
        RectTransform.Of(GameObject);
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsHovered = false;
        if (TargetGraphic is { } g && g) g.Tint = Color.White;
    }

    // Interactable flags of groups above can change at any time; keeping the tint current costs one walk up per frame.
    protected internal override void Update() => ApplyTint();

    public virtual void OnPointerDown(PointerEventData e) => ApplyTint();
    public virtual void OnPointerUp(PointerEventData e) => ApplyTint();
}
