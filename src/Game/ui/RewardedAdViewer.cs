using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Plays a rewarded video; <see cref="onRewarded"/> runs when its reward is granted. With no video ready nothing shows
/// (a load is asked for) and nothing runs.
/// </summary>
public sealed class RewardedAdViewer : Behaviour, IRewardedViewer
{
    /// <summary>What the reward does; wired in the scene, or added at run time.</summary>
    public readonly UIEvent onRewarded = new();
    private readonly Action _grant;

    public RewardedAdViewer() => _grant = grant;

    UIEvent IRewardedViewer.onRewarded => onRewarded;

    public void watchRewarded()
    {
        AdsManager? ads = AdsManager.instance;
        if (ads == null)
        {
            Debug.LogWarning("no AdsManager in the scene: no rewarded video to watch");
            return;
        }
        ads.ShowRewardedVideo(_grant);
    }

    private void grant()
    {
        if (IsDestroyed) return; // its screen went away while the video played
        onRewarded.Invoke();
    }
}
