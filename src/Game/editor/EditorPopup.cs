using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The editor's yes/no popup. It pops open on unscaled time (the editor freezes time while loading and in camera mode)
/// and its buttons only answer once it is fully open; the Yes action is forgotten whenever it closes. It is modal:
/// from showing until it is answered, its blocker behind it takes every pointer press that misses the popup, and the
/// editor's shortcuts stay quiet (see <see cref="keysTaken"/>). Once open, Enter answers Yes and Esc answers No.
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

    // The popup from showPopup until it is answered or closed.
    private static EditorPopup? _showing;

    /// <summary>From <see cref="showPopup"/> until it is answered or closed.</summary>
    public bool isShowing => _showing == this;

    /// <summary>A popup is waiting for its answer: the keyboard is its alone, as the pointer is.</summary>
    public static bool keysTaken => _showing;

    /// <summary>Whether the editor's shortcuts must keep quiet: a text field or a popup has the keyboard.</summary>
    public static bool shortcutsQuiet => Input.IsKeyboardBlocked || keysTaken;

    protected override void Awake()
    {
        // Hidden from the start; a popup shown before Start must not be undone by it. A new editor's popup also
        // forgets one left showing by an editor that went away without answering it.
        _showing = null;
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
        _showing = this;
        _blocker?.SetActive(true);
        Transform.KillTweens();
        Transform.ScaleTo(1f, TWEEN_SECONDS).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() => setButtons(true));
    }

    public void hidePopup()
    {
        onYes = null;
        if (_showing == this) _showing = null;
        setButtons(false);
        _blocker?.SetActive(false);
        Transform.KillTweens();
        Transform.ScaleTo(0f, TWEEN_SECONDS).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    protected override void Update()
    {
        if (!isOpen || Input.IsKeyboardBlocked) return;
        // Taken, so the tool window's Esc-to-quit does not see the press that answered No. Alt+Enter is the window's.
        if (Input.UseKeyDown(KeyCode.Escape)) hidePopup();
        else if (!Input.GetKey(KeyCode.LeftAlt) && !Input.GetKey(KeyCode.RightAlt)
                 && (Input.UseKeyDown(KeyCode.Return) || Input.UseKeyDown(KeyCode.KeypadEnter))) onYesClick();
    }

    protected override void OnDestroy()
    {
        if (_showing == this) _showing = null;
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
