using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The desktop build's ad SDK. It starts after a short delay once it has a well-formed SDK key, "loads" one rewarded
/// video at a time after a delay (the first few loads can be made to fail with no fill), and shows a loaded video as a
/// full-screen overlay: an animated clip, a countdown and a close button. The reward is granted when the clip has
/// played through, and the overlay closes itself then; closing it earlier grants nothing. Timers run on real time, from the engine's loop, so a frozen
/// game (time scale 0) still sees its video play. Like a real SDK it reports every outcome on a later frame.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public const int ERROR_NO_FILL = 204;
    public const int ERROR_INVALID_AD_UNIT = -5603;
    public const int ERROR_NOT_READY = -24;

    /// <summary>What every stand-in video grants.</summary>
    public static readonly AdReward REWARD = new("Reward", 1);

    public event Action? OnSdkInitializedEvent;
    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, int>? OnRewardedAdLoadFailedEvent;
    public event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string>? OnRewardedAdDisplayedEvent;
    public event Action<string>? OnRewardedAdClickedEvent;
    public event Action<string>? OnRewardedAdHiddenEvent;
    public event Action<string, AdReward>? OnRewardedAdReceivedRewardEvent;

    /// <summary>Real seconds from <see cref="InitializeSdk"/> to the "initialised" report.</summary>
    public float initializeSeconds;
    /// <summary>Real seconds a load takes.</summary>
    public float loadSeconds;
    /// <summary>Real seconds the clip plays before the reward is granted.</summary>
    public float videoSeconds;
    /// <summary>Loads still to fail with no fill before loads succeed.</summary>
    public int failNextLoads;
    /// <summary>Shows still to fail to display (the loaded video is spent, as a real display failure spends it).</summary>
    public int failNextDisplays;

    private enum Phase { Off, Starting, Ready }

    private Phase _phase;
    private float _initLeft;
    private bool _initReportPending;
    private string _sdkKey = "";

    private string? _loadingUnit;
    private float _loadLeft;
    private string? _readyUnit;
    private string? _displayFailedUnit;

    private string? _showingUnit;
    private string? _hiddenUnit;
    private float _played;
    private bool _displayedPending, _clickedPending, _rewardGranted;
    private RewardedVideoOverlay? _overlay;

    public DesktopAdMediation(EngineRuntime runtime, DesktopAdSettings? settings = null)
    {
        DesktopAdSettings s = settings ?? new DesktopAdSettings();
        initializeSeconds = s.initializeSeconds;
        loadSeconds = s.loadSeconds;
        videoSeconds = s.videoSeconds;
        failNextLoads = s.failFirstLoads;
        runtime.AddHook(EnginePhase.AfterUpdate, 200, tick);
    }

    public string userId { get; private set; } = "";
    public bool hasUserConsent { get; private set; }
    /// <summary>Whether a video is on screen.</summary>
    public bool isShowing => _showingUnit != null;
    /// <summary>Whether a load is under way.</summary>
    public bool isLoading => _loadingUnit != null;
    /// <summary>The overlay, once a video has been shown.</summary>
    public RewardedVideoOverlay? overlay => _overlay;

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void SetUserId(string userId) => this.userId = userId ?? "";

    public void SetHasUserConsent(bool hasUserConsent) => this.hasUserConsent = hasUserConsent;

    public bool IsInitialized() => _phase == Phase.Ready;

    public void InitializeSdk()
    {
        switch (_phase)
        {
            case Phase.Ready:
                _initReportPending = true; // a late caller hears it too
                return;
            case Phase.Starting:
                return;
        }
        if (!AdSettings.isValidSdkKey(_sdkKey))
        {
            Debug.LogError("ad SDK: no valid SDK key in the build settings; rewarded videos stay off");
            return;
        }
        _phase = Phase.Starting;
        _initLeft = initializeSeconds;
    }

    public void LoadRewardedAd(string adUnitId)
    {
        if (_phase != Phase.Ready)
        {
            Debug.LogWarning("ad SDK: a rewarded load was asked before the SDK started; ignored");
            return;
        }
        string unit = adUnitId ?? "";
        if (_loadingUnit != null || (_readyUnit != null && _readyUnit == unit)) return; // one load at a time; one video held
        _loadingUnit = unit;
        _loadLeft = unit.Length == 0 ? 0f : loadSeconds;
    }

    public bool IsRewardedAdReady(string adUnitId) =>
        _phase == Phase.Ready && _readyUnit != null && adUnitId != null && _readyUnit == adUnitId;

    public void ShowRewardedAd(string adUnitId)
    {
        bool ready = IsRewardedAdReady(adUnitId);
        if (!ready || _showingUnit != null || failNextDisplays > 0)
        {
            if (ready && _showingUnit == null)
            {
                failNextDisplays--;
                _readyUnit = null;
            }
            _displayFailedUnit = adUnitId ?? "";
            return;
        }
        _readyUnit = null;
        _showingUnit = adUnitId;
        _played = 0f;
        _rewardGranted = false;
        _displayedPending = true;
        _clickedPending = false;
        if (_overlay == null || !_overlay.isAlive) _overlay = RewardedVideoOverlay.build(this);
        _overlay.show(videoSeconds);
    }

    /// <summary>What the overlay's close button does: the video goes away, granting nothing more.</summary>
    public void closeVideo()
    {
        if (_showingUnit == null) return;
        _overlay?.hide();
        _hiddenUnit = _showingUnit;
        _showingUnit = null;
    }

    internal void clickVideo()
    {
        if (_showingUnit != null) _clickedPending = true;
    }

    private void tick()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_phase == Phase.Starting)
        {
            _initLeft -= dt;
            if (_initLeft <= 0f)
            {
                _phase = Phase.Ready;
                _initReportPending = true;
            }
        }
        if (_initReportPending)
        {
            _initReportPending = false;
            raise(OnSdkInitializedEvent);
        }

        if (_loadingUnit != null)
        {
            _loadLeft -= dt;
            if (_loadLeft <= 0f)
            {
                string unit = _loadingUnit;
                _loadingUnit = null;
                if (unit.Length == 0) raise(OnRewardedAdLoadFailedEvent, unit, ERROR_INVALID_AD_UNIT);
                else if (failNextLoads > 0)
                {
                    failNextLoads--;
                    raise(OnRewardedAdLoadFailedEvent, unit, ERROR_NO_FILL);
                }
                else
                {
                    _readyUnit = unit;
                    raise(OnRewardedAdLoadedEvent, unit);
                }
            }
        }

        if (_displayFailedUnit != null)
        {
            string unit = _displayFailedUnit;
            _displayFailedUnit = null;
            raise(OnRewardedAdFailedToDisplayEvent, unit, ERROR_NOT_READY);
        }

        if (_showingUnit != null)
        {
            string unit = _showingUnit;
            if (_displayedPending)
            {
                _displayedPending = false;
                raise(OnRewardedAdDisplayedEvent, unit);
            }
            if (_clickedPending)
            {
                _clickedPending = false;
                raise(OnRewardedAdClickedEvent, unit);
            }
            _played += dt;
            _overlay?.animate(_played, videoSeconds);
            if (!_rewardGranted && _played >= videoSeconds)
            {
                _rewardGranted = true;
                raise(OnRewardedAdReceivedRewardEvent, unit, REWARD);
                // The clip has ended: it goes away for good, so nothing drawn later (the white fade) uncovers it again.
                closeVideo();
            }
        }

        if (_hiddenUnit != null)
        {
            string unit = _hiddenUnit;
            _hiddenUnit = null;
            if (_displayedPending) // closed on the frame it opened: it was on screen all the same
            {
                _displayedPending = false;
                raise(OnRewardedAdDisplayedEvent, unit);
            }
            raise(OnRewardedAdHiddenEvent, unit);
        }
    }

    // A listener that throws must not stall the SDK's own bookkeeping.
    private static void raise(Action? e)
    {
        try { e?.Invoke(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private static void raise(Action<string>? e, string unit)
    {
        try { e?.Invoke(unit); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private static void raise<T>(Action<string, T>? e, string unit, T arg)
    {
        try { e?.Invoke(unit, arg); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
