using System.Collections;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The title: shown in TITLE. The first swipe on the floor (not on a button) animates it away, and when it has hidden
/// the state becomes PLAY.
/// </summary>
public sealed class TitleCanvas : CanvasRoot
{
    /// <summary>Squared swipe length, in the touch layer's scaled units, that dismisses the title (about 5 mm).</summary>
    public const float SWIPE_THRESHOLD_SQR = 1500f;

    private readonly Action<Finger> _onSwipe;
    private readonly Action _toPlay;
    private bool _listening;

    public TitleCanvas()
    {
        _onSwipe = onSwipe;
        _toPlay = static () => setGameState(GAMESTATE.PLAY);
    }

    protected override void OnEnable() => listen(true);

    protected override void OnDisable() => listen(false);

    private void listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) TouchInput.OnFingerUpdate += _onSwipe;
        else TouchInput.OnFingerUpdate -= _onSwipe;
    }

    private void onSwipe(Finger finger)
    {
        if (finger.StartedOverGui || finger.IsOverGui) return;
        if (finger.SwipeScaledDelta.LengthSquared() > SWIPE_THRESHOLD_SQR)
        {
            listen(false);
            hideComponents();
        }
    }

    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.TITLE)
        {
            onHideComplete.AddListener(_toPlay);
            showScreen();
        }
        else hideScreen();
    }

    protected override void OnDestroy() => listen(false);
}

/// <summary>The in-game screen, shown in PLAY.</summary>
public sealed class IngameCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.PLAY) showScreen();
        else hideScreen();
    }
}

/// <summary>The cleared screen, shown in CLEARED with the "Gratz" fanfare.</summary>
public sealed class ClearedCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.CLEARED)
        {
            showScreen();
            GameAudio.play(SoundEvents.Gratz);
        }
        else hideScreen();
    }
}

/// <summary>The failed screen, shown in FAILED.</summary>
public sealed class FailedCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.FAILED) showScreen();
        else hideScreen();
    }
}

/// <summary>The settings screen, shown in SETTINGS.</summary>
public sealed class SettingsCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.SETTINGS) showScreen();
        else hideScreen();
    }
}

/// <summary>
/// The next-stage button's work: advance the counter, wait until the next record is loaded, then hide the screen and
/// rebuild the stage under the white fade before the title comes back. Its two operations are bound to the button.
/// </summary>
public sealed class ToNextStageButton : Behaviour
{
    public GameController? _gameController;
    private CanvasRoot? _root;
    private Coroutine? _loading;

    protected override void Awake() => _root = GetComponentInParent<CanvasRoot>(true);

    public void toNextStage()
    {
        if (_loading is { IsRunning: true }) StopCoroutine(_loading);
        _loading = StartCoroutine(loadNext());
    }

    public void playButtonSound() => GameAudio.play(SoundEvents.Button);

    private IEnumerator loadNext()
    {
        proceedStage();
        while (true)
        {
            StageLoader? loader = StageLoader.instance;
            if (loader != null && loader.loadStage(currentStage, false)) break;
            Debug.Log("Waiting?");
            yield return null;
        }
        if (_root != null)
        {
            _ = _root.onHideComplete; // taking it clears what the screen's own hide would do
            _root.hideComponents();
        }
        TransitionFade.transition(() =>
        {
            controller()?.reset();
            setGameState(GAMESTATE.TITLE);
        });
    }

    private GameController? controller() => _gameController ??= GameObject.FindObjectOfType<GameController>();
}

/// <summary>Replays the current stage from the title: hide, fade, and under full white reset the screen, set TITLE and rebuild.</summary>
public sealed class ClearedResetButton : ButtonListener
{
    public GameController? _gameController;
    private CanvasRoot? _rootCanvas;

    protected override void Awake()
    {
        base.Awake();
        _rootCanvas = GetComponentInParent<CanvasRoot>(true);
    }

    protected override void onClick() => backToTitle(_rootCanvas, _gameController ??= GameObject.FindObjectOfType<GameController>());

    /// <summary>The replay shared by the cleared screen's buttons (and the in-game retry): the stage counter does not move.</summary>
    public static void backToTitle(CanvasRoot? root, GameController? controller)
    {
        root?.hideComponents();
        TransitionFade.transition(() =>
        {
            root?.hideInstantly();
            setGameState(GAMESTATE.TITLE);
            if (controller) controller!.reset();
            else Debug.LogWarning("no game controller: the stage is not rebuilt");
        });
    }
}

/// <summary>Back to the title with the current stage; behaves as the replay button.</summary>
public sealed class ClearedToHome : ButtonListener
{
    public GameController? _gameController;
    private CanvasRoot? _rootCanvas;

    protected override void Awake()
    {
        base.Awake();
        _rootCanvas = GetComponentInParent<CanvasRoot>(true);
    }

    protected override void onClick() => ClearedResetButton.backToTitle(_rootCanvas, _gameController ??= GameObject.FindObjectOfType<GameController>());
}

/// <summary>A button that greys out once the last drag of the stage is spent, until its object is shown again with drags to draw.</summary>
public sealed class RetryButton : ButtonListener
{
    private CanvasRoot? _rootCanvas;
    private DragPointsRecorder? _recorder;
    private readonly Action _greyOut;

    public RetryButton() => _greyOut = greyOut;

    protected override void Awake()
    {
        base.Awake();
        _rootCanvas = GetComponentInParent<CanvasRoot>(true);
        _recorder = GameObject.FindObjectOfType<DragPointsRecorder>(true);
        if (_recorder == null) Debug.LogWarning("retry button found no drag recorder; it stays usable");
        else _recorder.onEndCallback.AddListener(_greyOut);
    }

    protected override void OnEnable()
    {
        // Usable again for a new attempt, but not when the screen comes up after the last line was already drawn (a
        // quick line finished while the title was still hiding): input is off then and the push is on its way.
        if (_button != null) _button.Interactable = DragPointsRecorder.CURRENT_DRAG_COUNT > 0;
    }

    protected override void OnDestroy()
    {
        if (_recorder) _recorder!.onEndCallback.RemoveListener(_greyOut);
    }

    private void greyOut()
    {
        if (_button != null && _button) _button.Interactable = false;
    }

    protected override void onClick() { }
}
