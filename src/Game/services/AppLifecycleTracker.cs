using System.Globalization;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Follows the app around rewarded videos: it owns the device's reward counter and counts every reward the ad SDK
/// grants, freezes game time and mutes sound while a video is on screen, and sends the stage start and stage clear
/// events as the game state changes.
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
    }

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    protected override void OnDestroy()
    {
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
        _prevTime = Time.TimeScale;
        Time.TimeScale = 0f;
        SoundToggle.onToggle.Invoke(SoundToggle.isOn);
    }

    /// <summary>The video went away, rewarded or not: time and sound as they were just before it.</summary>
    private void resumeTime(string adUnitId)
    {
        if (_prevTime < 0f) _prevTime = 1f;
        Time.TimeScale = _prevTime;
        SoundToggle.isOn = _prevSound;
        SoundToggle.onToggle.Invoke(SoundToggle.isOn);
    }
}
