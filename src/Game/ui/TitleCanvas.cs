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
