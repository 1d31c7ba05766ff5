using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Follows the app around rewarded videos: it owns the device's reward counter and counts every reward the ad SDK
/// grants.
/// </summary>
/// <remarks>Freezing the game while a video is on screen and the stage events join this with the analytics work.</remarks>
public sealed class AppLifecycleTracker : Behaviour
{
    private AdViewTracker? _avt;
    private IAdMediation? _sdk;
    private Action<string, AdReward>? _countReward;

    /// <summary>The reward counter, made at creation.</summary>
    public AdViewTracker? adViewTracker => _avt;

    protected override void Awake()
    {
        _avt = new AdViewTracker();
        _sdk = AdMediation.sdk;
        _countReward = _avt.sendRewardedShownEvent;
        _sdk.OnRewardedAdReceivedRewardEvent += _countReward;
    }

    protected override void OnDestroy()
    {
        if (_sdk != null && _countReward != null) _sdk.OnRewardedAdReceivedRewardEvent -= _countReward;
        _sdk = null;
    }
}
