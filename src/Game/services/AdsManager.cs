using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The rewarded video service of the scene: starts the ad SDK with the build's key and the player's id, keeps one
/// rewarded video loading (failed loads retry after 2, 4, 8 … s), and shows it with a reward action that runs once,
/// when the reward is granted. One registers as <see cref="instance"/>; a later copy removes itself.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string EMPTY_UNIT_ERROR = "Trying to initialize <color=blue>Rewarded</color> Ad with EMPTY Ad Unit ID!";
    public const string IMPRESSION_PARAMETER = "RV";

    private static readonly RuntimeLocal<AdsManager> _instance = new();

    /// <summary>Where the player's custom user id comes from: the publisher's library (tests give their own).</summary>
    public static Func<string?>? customUserID = defaultCustomUserID;

    internal static string? defaultCustomUserID() => Tallypost.CustomUserID;

    public bool loadRewardedOnInitialization;
    public AdUnitID? adUnitIDs;
    /// <summary>The reward action of the video being shown.</summary>
    public Action? onRewarded;
    /// <summary>Consecutive failed rewarded loads.</summary>
    public int retryAttempt_RV;

    private IAdMediation? _sdk;
    private readonly Action _onSdkInitialized;
    private readonly Action _initializeRewardedAds;
    private readonly Action _initializeAndLoad;
    private readonly Action _loadRewardedAd;
    private readonly Action<string> _onLoaded, _onDisplayed, _onClicked, _onDismissed;
    private readonly Action<string, int> _onFailed, _onFailedToDisplay;
    private readonly Action<string, AdReward> _onReceivedReward;
    private int _deferredInits, _deferredLoads;
    private bool _handlersOn;

    public AdsManager()
    {
        _onSdkInitialized = onSdkInitialized;
        _initializeRewardedAds = InitializeRewardedAds;
        _initializeAndLoad = () =>
        {
            InitializeRewardedAds();
            LoadRewardedAd();
        };
        _loadRewardedAd = LoadRewardedAd;
        _onLoaded = OnRewardedAdLoadedEvent;
        _onFailed = OnRewardedAdFailedEvent;
        _onFailedToDisplay = OnRewardedAdFailedToDisplayEvent;
        _onDisplayed = OnRewardedAdDisplayedEvent;
        _onClicked = OnRewardedAdClickedEvent;
        _onDismissed = OnRewardedAdDismissedEvent;
        _onReceivedReward = OnRewardedAdReceivedRewardEvent;
    }

    private static AdsManager? registered => _instance.Value;

    /// <summary>The registered service, or none.</summary>
    public static AdsManager? instance => registered;

    /// <summary>The rewarded unit of the platform this build runs on; empty without an "AdUnitID" asset.</summary>
    public string rewardedAdUnitId => adUnitIDs?.rewardedAdUnitId ?? "";

    protected override void Awake()
    {
        if (registered is { } existing && existing != this)
        {
            EngineObject.Destroy(this);
            return;
        }
        _instance.Value = this;

        adUnitIDs ??= Resources.Load<AdUnitID>(AdUnitID.ASSET_NAME);
        IAdMediation sdk = _sdk = AdMediation.sdk;
        sdk.OnSdkInitializedEvent += _onSdkInitialized;
        sdk.SetSdkKey(GameSettings.current.ads.sdkKey);
        string userId = customUserID?.Invoke() ?? "";
        if (userId.Length > 0)
        {
            Attribution.current.setCustomerUserId(userId);
            sdk.SetUserId(userId);
        }
        else Debug.LogWarning("no custom user id: the ad SDK starts without a user id");
        sdk.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        _instance.Clear(this);
        if (_sdk == null) return;
        // The SDK outlives the scene: nothing of this component may be called back once it is gone.
        _sdk.OnSdkInitializedEvent -= _onSdkInitialized;
        for (; _deferredInits > 0; _deferredInits--) _sdk.OnSdkInitializedEvent -= _initializeRewardedAds;
        for (; _deferredLoads > 0; _deferredLoads--) _sdk.OnSdkInitializedEvent -= _initializeAndLoad;
        rewardedHandlers(false);
        _sdk = null;
    }

    private void onSdkInitialized()
    {
        _sdk?.SetHasUserConsent(true);
        InitializeRewardedAds();
    }

    public void InitializeRewardedAds()
    {
        IAdMediation? sdk = _sdk;
        if (sdk == null) return;
        if (!sdk.IsInitialized())
        {
            sdk.OnSdkInitializedEvent += _initializeRewardedAds;
            _deferredInits++;
            return;
        }
        if (rewardedAdUnitId.Length == 0)
        {
            Debug.LogError(EMPTY_UNIT_ERROR);
            return;
        }
        rewardedHandlers(false);
        rewardedHandlers(true);
        if (loadRewardedOnInitialization) LoadRewardedAd();
    }

    private void rewardedHandlers(bool on)
    {
        IAdMediation? sdk = _sdk;
        if (sdk == null || on == _handlersOn) return;
        _handlersOn = on;
        if (on)
        {
            sdk.OnRewardedAdLoadedEvent += _onLoaded;
            sdk.OnRewardedAdLoadFailedEvent += _onFailed;
            sdk.OnRewardedAdFailedToDisplayEvent += _onFailedToDisplay;
            sdk.OnRewardedAdDisplayedEvent += _onDisplayed;
            sdk.OnRewardedAdClickedEvent += _onClicked;
            sdk.OnRewardedAdHiddenEvent += _onDismissed;
            sdk.OnRewardedAdReceivedRewardEvent += _onReceivedReward;
        }
        else
        {
            sdk.OnRewardedAdLoadedEvent -= _onLoaded;
            sdk.OnRewardedAdLoadFailedEvent -= _onFailed;
            sdk.OnRewardedAdFailedToDisplayEvent -= _onFailedToDisplay;
            sdk.OnRewardedAdDisplayedEvent -= _onDisplayed;
            sdk.OnRewardedAdClickedEvent -= _onClicked;
            sdk.OnRewardedAdHiddenEvent -= _onDismissed;
            sdk.OnRewardedAdReceivedRewardEvent -= _onReceivedReward;
        }
    }

    private void LoadRewardedAd()
    {
        IAdMediation? sdk = _sdk;
        if (sdk == null) return;
        if (sdk.IsInitialized())
        {
            sdk.LoadRewardedAd(rewardedAdUnitId);
            return;
        }
        sdk.OnSdkInitializedEvent += _initializeAndLoad;
        _deferredLoads++;
    }

    public void LoadRewardedAdAtFirst() => LoadRewardedAd();

    public bool IsRewardedAdReady() => _sdk != null && _sdk.IsRewardedAdReady(rewardedAdUnitId);

    /// <summary>
    /// Shows the loaded rewarded video; <paramref name="onRewarded"/> runs once if its reward is granted. Without a
    /// loaded video a load is asked for and the action is dropped.
    /// </summary>
    public void ShowRewardedVideo(Action? onRewarded = null)
    {
        if (!IsRewardedAdReady())
        {
            LoadRewardedAd();
            return;
        }
        this.onRewarded = onRewarded;
        AnalyticsSdk.logEvent(AnalyticsSdk.EventAdImpression, IMPRESSION_PARAMETER, 1.0);
        _sdk!.ShowRewardedAd(rewardedAdUnitId);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId) => retryAttempt_RV = 0;

    private void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        retryAttempt_RV++;
        // Doubling without a cap; past 2^30 s the wait no longer matters, but the float must stay finite.
        float delay = MathF.Pow(2f, Math.Min(retryAttempt_RV, 30));
        Debug.Log($"rewarded video failed to load (error {errorCode}); retrying in {delay:0} s");
        Invoke(_loadRewardedAd, delay);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode) => LoadRewardedAd();

    private void OnRewardedAdDisplayedEvent(string adUnitId) { }

    private void OnRewardedAdClickedEvent(string adUnitId) { }

    private void OnRewardedAdDismissedEvent(string adUnitId) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        // Cleared before it runs, so an action that asks for the next video keeps that video's action.
        Action? action = onRewarded;
        onRewarded = null;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
