namespace Tumbletrail.Game;

/// <summary>
/// The ad mediation SDK as the game uses it. Every callback arrives on the main thread, from the engine's loop.
/// </summary>
public interface IAdMediation
{
    event Action? OnSdkInitializedEvent;
    event Action<string>? OnRewardedAdLoadedEvent;
    event Action<string, int>? OnRewardedAdLoadFailedEvent;
    event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    event Action<string>? OnRewardedAdDisplayedEvent;
    event Action<string>? OnRewardedAdClickedEvent;
    event Action<string>? OnRewardedAdHiddenEvent;
    event Action<string, AdReward>? OnRewardedAdReceivedRewardEvent;

    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void InitializeSdk();
    bool IsInitialized();
    void SetHasUserConsent(bool hasUserConsent);
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
}
