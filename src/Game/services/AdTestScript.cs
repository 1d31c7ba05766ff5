using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A test panel's buttons: show a rewarded video, and send the stage events for a chosen stage.</summary>
public sealed class AdTestScript : Behaviour
{
    protected override void OnEnable()
    {
        AdsManager? ads = AdsManager.instance;
        if (ads == null) Debug.LogWarning("ad test panel: no AdsManager in the scene");
        else ads.LoadRewardedAdAtFirst();
    }

    public void OnClickRV() => AdsManager.instance?.ShowRewardedVideo();

    public void TryStage(int stageNum) => EventsManager.instance?.TryStage(stageNum);

    public void ClearStage(int stageNum) => EventsManager.instance?.ClearStage(stageNum);
}
