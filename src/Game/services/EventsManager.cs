using System.Globalization;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Sends the gameplay and rewarded-video events to analytics under the player's user id. Events asked for before the
/// library has said it can run, or after it said it cannot, are dropped (not queued).
/// </summary>
public sealed class EventsManager : Behaviour
{
    public const string RV_TOTAL_EVENT = "RV_totalCount";
    public const string DUPLICATE_WARNING = "Duplicate EventsManager! Please make sure to keep only one object in the game";

    private static readonly RuntimeLocal<EventsManager> _instance = new();

    /// <summary>The registered sender of this run (none once it is destroyed or the run has ended).</summary>
    public static EventsManager? instance => _instance.Value;

    /// <summary>The player's user id for analytics: the publisher library's custom user id (tests give their own).</summary>
    public static Func<string> customUserId = defaultUserId;

    private static string defaultUserId() => Tallypost.CustomUserID;

    private AnalyticsApp? _app;
    // Set from the library's worker thread, read on the main thread.
    private volatile bool _isAnalyticsReady = true;

    public bool isAnalyticsReady
    {
        get => _isAnalyticsReady;
        internal set => _isAnalyticsReady = value; // tests take analytics away mid-run
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Debug.LogWarning(DUPLICATE_WARNING);
            Destroy(GameObject);
            return;
        }
        _instance.Value = this;
        TryInitialization();
    }

    protected override void OnDestroy() => _instance.Clear(this);

    private void TryInitialization()
    {
        _isAnalyticsReady = false;
        Task<DependencyStatus> check = AnalyticsSdk.checkAndFixDependenciesAsync();
        AnalyticsSdk.setUserId(customUserId());
        check.ContinueWith(t =>
        {
            DependencyStatus status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Debug.LogError($"Could not resolve all analytics dependencies: {status}");
                return;
            }
            _app = AnalyticsSdk.defaultInstance;
            _isAnalyticsReady = true;
            Launch();
        }, TaskScheduler.Default);
    }

    public void Launch()
    {
        if (!_isAnalyticsReady) return;
        AnalyticsSdk.logEvent(AnalyticsSdk.EventAppOpen);
    }

    public void TryStage(int stageNum)
    {
        if (!_isAnalyticsReady) return;
        AnalyticsSdk.logEvent(AnalyticsSdk.EventLevelStart, stageParameter(stageNum), 1.0);
    }

    public void ClearStage(int stageNum)
    {
        if (!_isAnalyticsReady) return;
        AnalyticsSdk.logEvent(AnalyticsSdk.EventLevelEnd, stageParameter(stageNum), 1.0);
    }

    public void Ads_RV(int stageNum, int RV_totalCount)
    {
        if (!_isAnalyticsReady) return;
        AnalyticsSdk.logEvent(RV_TOTAL_EVENT, stageParameter(stageNum), (long)RV_totalCount);
    }

    private static string stageParameter(int stageNum) => "stage" + stageNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>Back to a first launch (a new run of the game in the same process).</summary>
    internal static void resetStatics()
    {
        customUserId = defaultUserId;
    }
}
