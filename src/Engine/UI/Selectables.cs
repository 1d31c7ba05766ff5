namespace Tumbletrail.Engine;

/// <summary>State colours of a button or toggle, multiplied onto its target graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>White, slightly darker on hover, darker when pressed, grey and half transparent when not interactable.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f),
        new Color(0.784f, 0.784f, 0.784f, 0.502f));
}

public enum SelectableTransition { None, ColorTint }

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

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

/// <summary>A push button: a click (press and release over it) runs <see cref="OnClick"/> while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (ignored while not interactable or switched off).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. <see cref="OnValueChanged"/> runs whenever the value actually changes, from a click or from code;
/// setting the value it already has notifies nobody. The on look shows while on, the off look while off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _onGraphic, _offGraphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Shown while on (a check mark, a knob on the right).</summary>
    public Graphic? OnGraphic
    {
        get => _onGraphic;
        set
        {
            _onGraphic = value;
            ApplyLook();
        }
    }

    /// <summary>Shown while off.</summary>
    public Graphic? OffGraphic
    {
        get => _offGraphic;
        set
        {
            _offGraphic = value;
            ApplyLook();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ApplyLook();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ApplyLook()
    {
        if (_onGraphic is { } on && on) on.StateAlpha = _isOn ? 1 : 0;
        if (_offGraphic is { } off && off) off.StateAlpha = _isOn ? 0 : 1;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}
