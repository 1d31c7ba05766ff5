using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Keeps the button on its object usable only while a rewarded video is ready to show.</summary>
public sealed class SkipStageCheck : Behaviour
{
    private Button? _btn;

    protected override void Awake()
    {
        _btn = GetComponent<Button>();
        if (_btn == null) Debug.LogWarning($"SkipStageCheck on '{Name}' has no button to keep in step");
    }

    protected override void Update()
    {
        if (_btn == null) return;
        AdsManager? ads = AdsManager.instance;
        _btn.Interactable = ads != null && ads.IsRewardedAdReady();
    }
}
