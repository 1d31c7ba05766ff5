namespace Tumbletrail.Engine;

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
