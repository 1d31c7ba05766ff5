using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>What a rewarded video grants: the label and amount configured for the ad unit.</summary>
public readonly record struct AdReward(string label, int amount);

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

/// <summary>
/// The ad SDK of this run. The desktop build serves rewarded videos from <see cref="DesktopAdMediation"/>, set up from
/// the build settings; another SDK (or a test's) can be installed before the ads manager wakes.
/// </summary>
public static class AdMediation
{
    private sealed class Slot(IAdMediation sdk)
    {
        public IAdMediation sdk = sdk;
    }

    public static IAdMediation sdk => slot.sdk;

    internal static EngineRuntime runtime =>
        EngineRuntime.Current ?? throw new InvalidOperationException("ad services need a running engine");

    public static void install(IAdMediation sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        slot.sdk = sdk;
    }

    private static Slot slot => runtime.GetService(static rt =>
        new Slot(new DesktopAdMediation(rt, GameSettings.current.ads.desktop)));
}

/// <summary>The attribution SDK's stand-in: it records the custom user id it is given, for this run.</summary>
public sealed class Attribution
{
    public string customerUserId { get; private set; } = "";

    public void setCustomerUserId(string id) => customerUserId = id ?? "";

    public static Attribution current => AdMediation.runtime.GetService(static _ => new Attribution());
}
