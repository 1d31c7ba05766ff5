using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The root of one screen: lists every tweened element below it, shows itself when the game state is its own and
/// hides when the state moves on. A screen left by a button first animates out; whoever changes the state waits on
/// <see cref="onHideComplete"/>, which the slowest element reports.
/// </summary>
public abstract class CanvasRoot : Behaviour
{
    public readonly List<RectTransformTweenBase> _tweenedRts = [];
    private RectTransformTweenBase? _slowest;
    // A screen with no element that reports its hide (none, or only zero durations) reports it as soon as it is asked
    // to hide; this event stands in for the slowest element's.
    private UIEvent _hideWithoutSlowest = new();

    protected override void Awake()
    {
        _tweenedRts.Clear();
        GameObject.GetComponentsInChildren(_tweenedRts, true);
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = true;
    }

    protected override void Start() => onGameStateChange(onStageChange).AddTo(this);

    /// <summary>Called with the current state at start and with every change of the game state.</summary>
    protected abstract void onStageChange(GAMESTATE state);

    private RectTransformTweenBase? slowest
    {
        get
        {
            if (_slowest is { IsDestroyed: false }) return _slowest;
            _slowest = _tweenedRts.findSlowest();
            return _slowest;
        }
    }

    /// <summary>The event run when this screen has hidden; taking it clears its run-time callbacks, so add yours after.</summary>
    public UIEvent onHideComplete
    {
        get
        {
            RectTransformTweenBase? s = slowest;
            UIEvent e = s != null ? s.onHideCompleteCallback : _hideWithoutSlowest;
            e.RemoveAllListeners();
            return e;
        }
    }

    /// <summary>Animates every listed element out.</summary>
    public void hideComponents()
    {
        for (int i = 0; i < _tweenedRts.Count; i++)
            if (_tweenedRts[i] is { IsDestroyed: false } e) e.hideTween();
        if (slowest == null) _hideWithoutSlowest.Invoke();
    }

    /// <summary>Puts every listed element in its hidden state at once.</summary>
    public void hideInstantly()
    {
        for (int i = 0; i < _tweenedRts.Count; i++)
            if (_tweenedRts[i] is { IsDestroyed: false } e) e.hideInstantly();
    }

    /// <summary>Stops listing an element; the new slowest element takes over the removed one's hide event, callbacks included.</summary>
    public void removeTweendedComponent(RectTransformTweenBase comp)
    {
        if (comp == null) return;
        _tweenedRts.Remove(comp);
        _slowest = _tweenedRts.findSlowest();
        if (_slowest != null) _slowest.onHideCompleteCallback = comp.onHideCompleteCallback;
        else _hideWithoutSlowest = comp.onHideCompleteCallback;
    }

    /// <summary>The first branch of every screen: activate, reset each element to hidden, animate each in.</summary>
    protected void showScreen()
    {
        GameObject.SetActive(true);
        _tweenedRts.hideInstantly();
        _tweenedRts.showTween();
    }

    /// <summary>The other branch: a screen that is still up goes at once, without animation.</summary>
    protected void hideScreen()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Whether this screen is up (its object active).</summary>
    public bool isShown => GameObject.ActiveInHierarchy;
}
