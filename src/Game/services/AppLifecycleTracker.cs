using System.Globalization;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Follows the app around rewarded videos: it owns the device's reward counter and counts every reward the ad SDK
/// grants, freezes game time and mutes sound while a video is on screen, and sends the stage start and stage clear
/// events as the game state changes. While the window is minimised or has lost the focus the game stands still the
/// same way (time scale 0) with its sounds paused where they are; both come back as they were on return.
/// </summary>
public sealed class AppLifecycleTracker : Behaviour
{
    public const string CLEAR_STAGE_KEY = "clearStage{0}";

    private AdViewTracker? _avt;
    private IAdMediation? _sdk;
    private Action<string, AdReward>? _countReward;
    private Action<string>? _onDisplayed, _onHidden;
    private float _prevTime = -1f;
    private bool _prevSound;
    // What holds the time scale at 0 now: a video on screen, the window away. The scale from before the first is kept.
    private bool _videoFrozen, _focusFrozen;
    private Action<bool>? _onFocus;

    /// <summary>The reward counter, made at creation.</summary>
    public AdViewTracker? adViewTracker => _avt;

    protected override void Awake()
    {
        _avt = new AdViewTracker();
        _sdk = AdMediation.sdk;
        _countReward = _avt.sendRewardedShownEvent;
        _onDisplayed = freezeTime;
        _onHidden = resumeTime;
        _sdk.OnRewardedAdReceivedRewardEvent += _countReward;
        _sdk.OnRewardedAdDisplayedEvent += _onDisplayed;
        _sdk.OnRewardedAdHiddenEvent += _onHidden;
        _onFocus = onFocusChanged;
        Application.FocusChanged += _onFocus;
        if (!Application.IsFocused) onFocusChanged(false);
    }

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    protected override void OnDestroy()
    {
        Application.FocusChanged -= _onFocus;
        if (_focusFrozen) onFocusChanged(true);
        if (_sdk != null)
        {
            _sdk.OnRewardedAdReceivedRewardEvent -= _countReward;
            _sdk.OnRewardedAdDisplayedEvent -= _onDisplayed;
            _sdk.OnRewardedAdHiddenEvent -= _onHidden;
        }
        _sdk = null;
    }

    private static void onState(GAMESTATE state)
    {
        if (state is not (GAMESTATE.TITLE or GAMESTATE.CLEARED)) return;
        int n = currentStage;
        // Nothing in the game marks a cleared stage yet, so every qualifying change is reported.
        if (PlayerPrefs.GetInt(string.Format(CultureInfo.InvariantCulture, CLEAR_STAGE_KEY, n), -1) >= 0) return;
        EventsManager? events = EventsManager.instance;
        if (events == null) return;
        if (state == GAMESTATE.TITLE) events.TryStage(n);
        else events.ClearStage(n);
    }

    /// <summary>A rewarded video appeared: the game stands still and is silent under it.</summary>
    private void freezeTime(string adUnitId)
    {
        _prevSound = SoundToggle.isOn;
        SoundToggle.isOn = false;
        if (!_focusFrozen) _prevTime = Time.TimeScale;
        _videoFrozen = true;
        Time.TimeScale = 0f;
        SoundToggle.onToggle.Invoke(SoundToggle.isOn);
    }

    /// <summary>The video went away, rewarded or not: time and sound as they were just before it.</summary>
    private void resumeTime(string adUnitId)
    {
        if (_prevTime < 0f) _prevTime = 1f;
        _videoFrozen = false;
        if (!_focusFrozen) Time.TimeScale = _prevTime; // else the return of the window brings it back
        SoundToggle.isOn = _prevSound;
        SoundToggle.onToggle.Invoke(SoundToggle.isOn);
    }

    /// <summary>The window went away (minimised, another window in front) or came back.</summary>
    private void onFocusChanged(bool focused)
    {
        if (focused == !_focusFrozen) return;
        _focusFrozen = !focused;
        if (EngineRuntime.Current is { IsDisposed: false }) AudioMixer.Current.Paused = _focusFrozen;
        if (_focusFrozen)
        {
            if (!_videoFrozen) _prevTime = Time.TimeScale;
            Time.TimeScale = 0f;
            Debug.Log("window away: the game is paused");
        }
        else
        {
            if (!_videoFrozen) Time.TimeScale = _prevTime < 0f ? 1f : _prevTime;
            Debug.Log("window back: the game goes on");
        }
    }
}
