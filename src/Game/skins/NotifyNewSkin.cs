using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The badge that announces a skin unlocked by the stage counter, shown whenever its UI object is enabled.</summary>
public sealed class NotifyNewSkin : Behaviour
{
    public GameObject? _newIcon;

    protected override void OnEnable()
    {
        if (_newIcon == null) return;
        _newIcon.SetActive((BallSkins.instance?.isNotify ?? 0) > 0);
    }

    /// <summary>The player has seen it: from the next launch the badge stays hidden until another stage skin unlocks.</summary>
    public void removeNotify() => PlayerPrefs.SetInt(BallSkins.NOTIFY_KEY, 0);
}
