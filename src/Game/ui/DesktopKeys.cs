using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The keyboard on the desktop, pressing the same buttons a pointer would (so their sounds, states and greying
/// apply). Esc closes the topmost thing on screen: a video, the quit dialog, the rating dialog, the settings or skin
/// screen; on the title it asks before quitting. In play Z (or Ctrl+Z) undoes the last line and R retries; on the
/// cleared screen Enter or Space moves on. Nothing fires while a text field has the keyboard.
/// </summary>
public sealed class DesktopKeys : Behaviour
{
    public GameScreensSet? screens;
    public QuitDialog? quitDialog;

    private Button? _undo, _retry, _failedRetry, _next, _settingsBack, _ballBack, _rateNo;

    protected override void Start()
    {
        if (screens == null) return;
        _undo = find(screens.ingame, "UndoButton");
        _retry = find(screens.ingame, "RetryButton");
        _failedRetry = find(screens.failed, "RetryButton");
        _next = find(screens.cleared, "NextButton");
        _settingsBack = find(screens.settings, "BackButton");
        _ballBack = find(screens.ball, "BackButton");
        _rateNo = screens.rateUs ? find(screens.rateUs!, "NoButton") : null;
    }

    private static Button? find(Component root, string name)
    {
        foreach (Button b in root.GameObject.GetComponentsInChildren<Button>(true))
            if (b.Name == name) return b;
        Debug.LogWarning($"keyboard: no {name} under {root.Name}");
        return null;
    }

    private static bool down(KeyCode k) => Input.GetKeyDown(k);

    protected override void Update()
    {
        if (Input.IsKeyboardBlocked) return;
        if (down(KeyCode.Escape))
        {
            escape();
            return;
        }
        // Alt+Enter belongs to the window (fullscreen).
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        bool enter = !alt && (down(KeyCode.Return) || down(KeyCode.KeypadEnter));
        if (quitDialog != null && quitDialog.isOpen)
        {
            if (enter) quitDialog.confirm();
            return;
        }
        if (videoOnScreen() != null) return;
        switch (current)
        {
            case GAMESTATE.PLAY:
                if (down(KeyCode.Z)) press(_undo);
                else if (down(KeyCode.R)) press(_retry);
                break;
            case GAMESTATE.FAILED:
                if (down(KeyCode.R)) press(_failedRetry);
                break;
            case GAMESTATE.CLEARED:
                if (enter || down(KeyCode.Space)) press(_next);
                break;
        }
    }

    private void escape()
    {
        if (videoOnScreen() is { } video) press(video.closeButton);
        else if (quitDialog != null && quitDialog.isOpen) quitDialog.cancel();
        else if (_rateNo && _rateNo!.GameObject.ActiveInHierarchy) press(_rateNo);
        else if (current == GAMESTATE.SETTINGS) press(_settingsBack);
        else if (current == GAMESTATE.BALL) press(_ballBack);
        else if (current == GAMESTATE.TITLE && !TransitionFade.fadingNow) quitDialog?.open();
    }

    private static GAMESTATE current => instance?.gameState.Value ?? GAMESTATE.LOADING;

    private static RewardedVideoOverlay? videoOnScreen() => RewardedVideoOverlay.onScreen;

    private static void press(Button? b)
    {
        if (b && b!.GameObject.ActiveInHierarchy) b.Press();
    }
}
