using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The editor's yes/no popup. It pops open on unscaled time (the editor freezes time while loading and in camera mode)
/// and its buttons only answer once it is fully open; the Yes action is forgotten whenever it closes. It is modal:
/// from showing until it is answered, its blocker behind it takes every pointer press that misses the popup.
/// </summary>
public sealed class EditorPopup : Behaviour
{
    public const float TWEEN_SECONDS = 0.25f;

    public Text? _messageText;
    public Button? _yesBtn;
    public Button? _noBtn;
    /// <summary>Screen-wide, just behind the popup; shown while the popup waits for its answer.</summary>
    public GameObject? _blocker;
    public Action? onYes;

    public string message
    {
        get => _messageText?.Value ?? "";
        set { if (_messageText != null) _messageText.Value = value ?? ""; }
    }

    public bool isOpen => _yesBtn != null && _yesBtn.Interactable && Transform.LocalScale.X > 0.99f;

    protected override void Awake()
    {
        // Hidden from the start; a popup shown before Start must not be undone by it.
        Transform.LocalScale = Vector3.Zero;
        setButtons(false);
        _blocker?.SetActive(false);
    }

    protected override void Start()
    {
        _noBtn?.OnClick.AddListener(hidePopup);
        _yesBtn?.OnClick.AddListener(onYesClick);
        if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
    }

    public void showPopup(string? message = null)
    {
        if (message != null) this.message = message;
        _blocker?.SetActive(true);
        Transform.KillTweens();
        Transform.ScaleTo(1f, TWEEN_SECONDS).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() => setButtons(true));
    }

    public void hidePopup()
    {
        onYes = null;
        setButtons(false);
        _blocker?.SetActive(false);
        Transform.KillTweens();
        Transform.ScaleTo(0f, TWEEN_SECONDS).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    private void onYesClick()
    {
        Action? action = onYes;
        onYes = null;
        try { action?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        hidePopup();
    }

    private void setButtons(bool on)
    {
        if (_yesBtn != null) _yesBtn.Interactable = on;
        if (_noBtn != null) _noBtn.Interactable = on;
    }
}
