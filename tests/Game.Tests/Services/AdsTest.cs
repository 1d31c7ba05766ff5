using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Rewarded video tests: the screens' scene with build settings that carry an SDK key and ad units, and the desktop
/// ad SDK installed with short delays. Every SDK request is recorded with the game time it was made at.
/// </summary>
public abstract class AdsTest : ScreenTest
{
    protected const string UNIT = "3b8e5d0c7a2f9164";
    protected static readonly string SdkKey = new string('k', 40) + new string('7', 40) + "-_-_Ab";

    protected static string AdSettingsJson(string unit = UNIT) => $$"""
        { "links": {}, "ads": { "sdkKey": "{{SdkKey}}", "iOS_RV_AdUnitID": "ios0000000000001", "AOS_RV_AdUnitID": "{{unit}}" } }
        """;

    protected DesktopAdMediation Sdk { get; private set; } = null!;
    protected RecordingMediation Recorder { get; private set; } = null!;

    protected AdsTest()
    {
        GameSettings.current = GameSettings.parse(AdSettingsJson(), "test ad settings");
        InstallSdk();
    }

    /// <summary>A fresh SDK for this runtime: ready 0.1 s after start, loads take 0.25 s, videos play 1 s.</summary>
    protected void InstallSdk()
    {
        Sdk = new DesktopAdMediation(Runtime, new DesktopAdSettings { initializeSeconds = 0.1f, loadSeconds = 0.25f, videoSeconds = 1f });
        Recorder = new RecordingMediation(Sdk);
        AdMediation.install(Recorder);
    }

    /// <summary>An ads service (and, if asked, the reward counter) on its own object, woken at once.</summary>
    protected AdsManager AddAdsManager(bool loadAtStart = true, bool tracker = false, string name = "AdServices")
    {
        AdsManager ads;
        using (Runtime.BeginBuild())
        {
            var go = new GameObject(name);
            ads = go.AddComponent<AdsManager>();
            ads.loadRewardedOnInitialization = loadAtStart;
            if (tracker) go.AddComponent<AppLifecycleTracker>();
        }
        return ads;
    }

    /// <summary>An events manager whose analytics has answered (on its worker thread) that it can run.</summary>
    protected EventsManager ReadyEventsManager()
    {
        EventsManager events;
        using (Runtime.BeginBuild()) events = new GameObject("EventsManager").AddComponent<EventsManager>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!events.isAnalyticsReady && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
        Assert.True(events.isAnalyticsReady, "analytics never became ready");
        return events;
    }

    protected void RunUntil(Func<bool> until, float seconds, string what) =>
        Assert.True(Runtime.RunUntil(until, seconds), what);

    protected void WaitForVideo(AdsManager ads) => RunUntil(ads.IsRewardedAdReady, 3f, "no rewarded video loaded");

    /// <summary>Plays the shown video through (its reward is granted), leaving it on screen.</summary>
    /// <summary>Lets the video on screen play to its end, which closes it.</summary>
    protected void PlayThrough()
    {
        Assert.True(Sdk.overlay?.isVisible == true, "no video on screen to play");
        Seconds(Sdk.videoSeconds + 0.1f);
        Assert.False(Sdk.overlay!.isVisible, "the video stayed on screen after its end");
    }

    protected void CloseVideo()
    {
        Assert.True(Sdk.overlay!.isVisible, "no video on screen to close");
        Click(Sdk.overlay.closeButton);
        Assert.False(Sdk.overlay.isVisible);
    }

    protected string[] AnalyticsLines() =>
        File.Exists(AnalyticsPath) ? File.ReadAllLines(AnalyticsPath) : [];

    private static string AnalyticsPath => Path.Combine(Application.PersistentDataPath, AnalyticsSdk.FILE_NAME);
}

/// <summary>Passes everything to the real desktop SDK and notes the time of every load request.</summary>
public sealed class RecordingMediation(IAdMediation inner) : IAdMediation
{
    public readonly List<float> loadTimes = [];
    public int showCount;

    public event Action? OnSdkInitializedEvent { add => inner.OnSdkInitializedEvent += value; remove => inner.OnSdkInitializedEvent -= value; }
    public event Action<string>? OnRewardedAdLoadedEvent { add => inner.OnRewardedAdLoadedEvent += value; remove => inner.OnRewardedAdLoadedEvent -= value; }
    public event Action<string, int>? OnRewardedAdLoadFailedEvent { add => inner.OnRewardedAdLoadFailedEvent += value; remove => inner.OnRewardedAdLoadFailedEvent -= value; }
    public event Action<string, int>? OnRewardedAdFailedToDisplayEvent { add => inner.OnRewardedAdFailedToDisplayEvent += value; remove => inner.OnRewardedAdFailedToDisplayEvent -= value; }
    public event Action<string>? OnRewardedAdDisplayedEvent { add => inner.OnRewardedAdDisplayedEvent += value; remove => inner.OnRewardedAdDisplayedEvent -= value; }
    public event Action<string>? OnRewardedAdClickedEvent { add => inner.OnRewardedAdClickedEvent += value; remove => inner.OnRewardedAdClickedEvent -= value; }
    public event Action<string>? OnRewardedAdHiddenEvent { add => inner.OnRewardedAdHiddenEvent += value; remove => inner.OnRewardedAdHiddenEvent -= value; }
    public event Action<string, AdReward>? OnRewardedAdReceivedRewardEvent { add => inner.OnRewardedAdReceivedRewardEvent += value; remove => inner.OnRewardedAdReceivedRewardEvent -= value; }

    public void SetSdkKey(string sdkKey) => inner.SetSdkKey(sdkKey);
    public void SetUserId(string userId) => inner.SetUserId(userId);
    public void InitializeSdk() => inner.InitializeSdk();
    public bool IsInitialized() => inner.IsInitialized();
    public void SetHasUserConsent(bool hasUserConsent) => inner.SetHasUserConsent(hasUserConsent);

    public void LoadRewardedAd(string adUnitId)
    {
        loadTimes.Add(Time.Elapsed);
        inner.LoadRewardedAd(adUnitId);
    }

    public bool IsRewardedAdReady(string adUnitId) => inner.IsRewardedAdReady(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        showCount++;
        inner.ShowRewardedAd(adUnitId);
    }
}
