using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Counts the rewards rewarded videos have granted on this device, ever ("RVV"). The count is never reset; each new
/// value is stored at once.
/// </summary>
public sealed class AdViewTracker
{
    public const string PREF_KEY = "RVV";

    private int _totalRV;

    public AdViewTracker()
    {
        int stored = PlayerPrefs.GetInt(PREF_KEY, 0);
        if (stored < 0)
        {
            Debug.LogWarning($"stored rewarded view count {stored} is negative; counting from 0");
            stored = 0;
        }
        _totalRV = stored;
    }

    /// <summary>Rewards granted on this device so far.</summary>
    public int totalRV => _totalRV;

    /// <summary>One more granted reward: counted, reported with the stage on screen, and stored.</summary>
    public void sendRewardedShownEvent(string adUnitID, AdReward reward)
    {
        if (_totalRV < int.MaxValue) _totalRV++;
        EventsManager.instance?.Ads_RV(GameManager.currentStage, _totalRV);
        PlayerPrefs.SetInt(PREF_KEY, _totalRV);
        PlayerPrefs.Save();
    }
}
