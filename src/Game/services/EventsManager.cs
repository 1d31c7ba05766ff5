using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Sends the game's stage and rewarded video events to analytics. One registers as <see cref="instance"/>; a later
/// copy warns and removes its whole object. Events asked for while analytics is not ready are dropped, not queued.
/// </summary>
/// <remarks>The SDK's start-up check, the app-open event and the user id join this with the analytics work.</remarks>
public sealed class EventsManager : Behaviour
{
    public const string DUPLICATE_WARNING = "Duplicate EventsManager! Please make sure to keep only one object in the game";
    public const string EVENT_LEVEL_START = "level_start";
    public const string EVENT_LEVEL_END = "level_end";
    public const string EVENT_RV_TOTAL = "RV_totalCount";

    private static EventsManager? _instance;
    private static EngineRuntime? _instanceRuntime;

    // Set from the analytics SDK's worker thread once it reports ready; read on the main thread.
    private volatile bool _isAnalyticsReady = true;

    public bool isAnalyticsReady
    {
        get => _isAnalyticsReady;
        set => _isAnalyticsReady = value;
    }

    private static EventsManager? registered =>
        _instance is { IsDestroyed: false } && ReferenceEquals(_instanceRuntime, EngineRuntime.Current) ? _instance : null;

    public static EventsManager? instance => registered;

    protected override void Awake()
    {
        if (registered is { } existing && existing != this)
        {
            Debug.LogWarning(DUPLICATE_WARNING);
            EngineObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        _instanceRuntime = EngineRuntime.Current;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void TryStage(int stageNum)
    {
        if (_isAnalyticsReady) Analytics.logEvent(EVENT_LEVEL_START, stageParameter(stageNum), 1.0);
    }

    public void ClearStage(int stageNum)
    {
        if (_isAnalyticsReady) Analytics.logEvent(EVENT_LEVEL_END, stageParameter(stageNum), 1.0);
    }

    public void Ads_RV(int stageNum, int RV_totalCount)
    {
        if (_isAnalyticsReady) Analytics.logEvent(EVENT_RV_TOTAL, stageParameter(stageNum), (long)RV_totalCount);
    }

    private static string stageParameter(int stageNum) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "stage{0}", stageNum);
}
