using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The action button under the carousel: equip an unlocked skin, watch a rewarded video towards a locked ad skin, or
/// nothing for a skin that waits for the stage counter.
/// </summary>
public sealed class ButtonMessageSetter : Behaviour
{
    public const string EQUIP = " 选  ";
    public const string WATCH = " 观看 ";
    public const string LOCKED = "锁定";

    public IRewardedViewer? _rewardedViewer;
    public Text? _label;
    public Button? _button;
    public BallScrollView? _ballScrollView;
    /// <summary>Scene event run after an equip.</summary>
    public UIEvent _onEquip = new();
    public BallData? _ballData;
    // The skin a started video is for: the reward goes to it even if the selection moved meanwhile.
    private BallData? _watchingFor;
    private readonly Action _onClick;
    private readonly Action _onRewarded;

    private readonly Action<string> _relabel;

    public ButtonMessageSetter()
    {
        _onClick = onClick;
        _onRewarded = progressCurrentBallData;
        _relabel = _ => { if (_ballData != null) setMessage(_ballData); };
    }

    protected override void Awake() => Language.changed += _relabel;

    protected override void Start()
    {
        _button?.OnClick.AddListener(_onClick);
        _rewardedViewer?.onRewarded.AddListener(_onRewarded);
    }

    protected override void OnDestroy()
    {
        Language.changed -= _relabel;
        if (_button) _button!.OnClick.RemoveListener(_onClick);
        _rewardedViewer?.onRewarded.RemoveListener(_onRewarded);
    }

    public void setMessage(BallData ballData)
    {
        _ballData = ballData;
        if (_label == null) return;
        _label.Value = Texts.get(ballData.isUnlocked ? Texts.SKIN_EQUIP : ballData.isAd ? Texts.SKIN_WATCH : Texts.SKIN_LOCKED);
    }

    public void onClick()
    {
        BallData? data = _ballData;
        if (data == null) return;
        if (data.isUnlocked)
        {
            Debug.Log("equip");
            _ballScrollView?.selectCurrentIndex();
            _onEquip.Invoke();
        }
        else if (data.isAd)
        {
            Debug.Log(WATCH);
            if (_rewardedViewer == null)
            {
                Debug.LogWarning("no rewarded video viewer: the skin's video cannot be shown");
                return;
            }
            _watchingFor = data;
            _rewardedViewer.watchRewarded();
        }
    }

    /// <summary>A rewarded video was completed: one view is credited to the skin it was started for and the details update at once.</summary>
    public void progressCurrentBallData()
    {
        BallData? data = _watchingFor;
        _watchingFor = null;
        if (data == null)
        {
            // The viewer's reward was for a video this button did not start.
            Debug.Log("rewarded video not started for a skin; no view credited");
            return;
        }
        BallSkins.instance?.progressSkin(data.id, 1);
        _ballScrollView?.refreshCurrent();
    }
}
