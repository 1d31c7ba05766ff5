/*
 * Awake subscribes and starts the fetch, and the answer comes back through ApplyRemoteSettings,
 * which changes interstitialInterval only when the origin is Remote.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Fetches the remote configuration once at start and keeps the one value the game reads from it.</summary>
public sealed class RemoteConfig : Behaviour
{
    public const string INTERSTITIAL_INTERVAL_KEY = "InterstitialInterval";

    // No attributes are sent with a fetch.
    private struct userAttributes { }
    private struct appAttributes { }

    public int interstitialInterval;

    protected override void Awake()
    {
        // Subscribing comes before the fetch, so even an answer raised during that call is heard.
        RemoteConfigService.fetchCompleted += ApplyRemoteSettings;
        RemoteConfigService.fetchConfigs(new userAttributes(), new appAttributes());
    }

    /// <summary>
    /// The event is static, so without this removal it would keep the destroyed object referenced
    /// and go on calling it.
    /// </summary>
    protected override void OnDestroy() => RemoteConfigService.fetchCompleted -= ApplyRemoteSettings;

    private void ApplyRemoteSettings(ConfigResponse configResponse)
    {
        switch (configResponse.requestOrigin)
        {
            case ConfigOrigin.Default:
                Debug.Log("No settings loaded this session; using default values.");
                break;
            // As with Default, the field keeps its value, 0 unless set elsewhere.
            case ConfigOrigin.Cached:
                Debug.Log("No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Remote:
                Debug.Log("New settings loaded this session; update values accordingly.");
                interstitialInterval = RemoteConfigService.getInt(INTERSTITIAL_INTERVAL_KEY, 0);
                break;
        }
    }
}
