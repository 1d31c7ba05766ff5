using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// What the skin screen needs of the rewarded-video button: start a video, and an event raised when one has earned
/// its reward. If no video is ready, nothing happens and the event is not raised.
/// </summary>
public interface IRewardedViewer
{
    UIEvent onRewarded { get; }
    void watchRewarded();
}

/// <summary>Shared by the skin carousel and all its cells.</summary>
public sealed class BallContext
{
    /// <summary>The skin shown in the details; not necessarily the equipped one.</summary>
    public int selectedIndex = -1;
    /// <summary>Called by a cell when tapped, with its index.</summary>
    public Action<int>? onCellClicked;
    /// <summary>Called after a skin is equipped; every cell adds its own handler.</summary>
    public readonly UIEvent onSelected = new();
}

/// <summary>The skin screen, shown in BALL; once it has hidden, play goes on.</summary>
public sealed class BallCanvas : CanvasRoot
{
    private static readonly Action ToPlay = static () => setGameState(GAMESTATE.PLAY);

    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.BALL)
        {
            onHideComplete.AddListener(ToPlay);
            showScreen();
        }
        else hideScreen();
    }
}

/// <summary>
/// The skin carousel: one cell per skin of the live catalogue. The selected skin's name, unlock rule, action button
/// and equip icon follow the selection, which a tap, a drag's snap or reopening the screen (the equipped skin) sets.
/// </summary>
public sealed class BallScrollView : CarouselView<BallData, BallContext>
{
    public const float SCROLL_DURATION = 0.35f;
    private static readonly Func<float, float> OutCubic = CarouselScroller.EaseOutCubic;

    public CarouselScroller? _scroller;
    public DescriptionSetter? _description;
    public ButtonMessageSetter? _buttonMsg;
    public BallSkinNamerSetter? _nameLabel;
    public EquipIconSetter? _equippedIcon;
    public BallSkins? _ballSkins;

    private readonly Action<float> _placeCells;
    private readonly Action<int> _select;

    public BallScrollView()
    {
        _placeCells = UpdatePosition;
        _select = UpdateSelection;
    }

    public int selectedIndex => Context.selectedIndex;

    protected override void Awake() => Context.onCellClicked = SelectCell;

    protected override void OnEnable()
    {
        if (Items.Count == 0 || BallSkins.instance is not { } skins) return;
        int equipped = skins.currentSkinIndex;
        UpdateSelection(equipped);
        _scroller?.ScrollTo(equipped, SCROLL_DURATION, OutCubic);
    }

    protected override void Start()
    {
        if (_ballSkins == null)
        {
            Debug.LogWarning("skin carousel has no skin catalogue; it stays empty");
            return;
        }
        UpdateData(_ballSkins.loadedSkins);
        if (_scroller == null)
        {
            Debug.LogWarning("skin carousel has no scroller; only taps select");
            return;
        }
        _scroller.OnValueChanged.AddListener(_placeCells);
        _scroller.OnSelectionChanged.AddListener(_select);
    }

    protected override void OnDestroy()
    {
        if (_scroller)
        {
            _scroller!.OnValueChanged.RemoveListener(_placeCells);
            _scroller.OnSelectionChanged.RemoveListener(_select);
        }
    }

    public void UpdateData(BallData[] items)
    {
        UpdateContents(items);
        if (_scroller != null) _scroller.ItemCount = items.Length;
    }

    public void UpdateSelection(int index)
    {
        if (index == Context.selectedIndex) return;
        showDetails(index);
    }

    private void showDetails(int index)
    {
        BallData[] live = _ballSkins?.loadedSkins ?? [];
        if ((uint)index >= (uint)live.Length) return;
        Context.selectedIndex = index;
        BallData data = live[index];
        _description?.setDescription(data);
        _buttonMsg?.setMessage(data);
        _equippedIcon?.setSprite(data.isUnlocked, index == BallSkins.instance?.currentSkinIndex);
        _nameLabel?.setName(data);
    }

    /// <summary>A tapped cell: selects it and scrolls it to the middle; the selected cell or an index outside the items does nothing.</summary>
    public void SelectCell(int index)
    {
        if ((uint)index >= (uint)Items.Count || index == Context.selectedIndex) return;
        UpdateSelection(index);
        _scroller?.ScrollTo(index, SCROLL_DURATION, OutCubic);
    }

    /// <summary>After the selected skin's progress changed: every cell and the four details show it again.</summary>
    public void refreshCurrent()
    {
        RefreshContents();
        showDetails(Context.selectedIndex);
    }

    /// <summary>Equips the selected skin: the catalogue, the domino set and the stored choice change at once; the file does not.</summary>
    public void selectCurrentIndex()
    {
        BallSkins? skins = BallSkins.instance;
        int index = Context.selectedIndex;
        if (skins == null || (uint)index >= (uint)skins.loadedSkins.Length)
        {
            Debug.LogWarning($"no skin selected to equip ({index})");
            return;
        }
        if (!skins.loadedSkins[index].isUnlocked)
        {
            Debug.LogWarning($"skin '{skins.loadedSkins[index].id}' is locked; it cannot be equipped");
            return;
        }
        skins.currentSkinIndex = index;
        DominoHelper.CURRENT_SKIN = skins.loadedSkins[index].skinId;
        ProtectedPrefs.SetInt(BallSkins.SKIN_INDEX_KEY, index);
        _equippedIcon?.setSprite(true, true);
        Context.onSelected.Invoke();
    }
}

/// <summary>One skin of the carousel: its picture, posed by the designed "scroll" animation along the carousel.</summary>
public sealed class BallItem : CarouselCell<BallData, BallContext>
{
    public static class AnimatorHash
    {
        public static readonly int Scroll = CellAnimator.StringToHash("scroll");
    }

    public CellAnimator? animator;
    public Image? _image;
    public string _id = "";
    public float currentPosition;
    private Button? _button;
    private BallContext? _listeningTo;
    private readonly Action _onSelection;
    private readonly Action _onTapped;

    public BallItem()
    {
        _onSelection = onSelection;
        _onTapped = onTapped;
    }

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Start()
    {
        if (animator != null) animator.speed = 0f;
        _button?.OnClick.AddListener(_onTapped);
        _listeningTo = Context;
        _listeningTo?.onSelected.AddListener(_onSelection);
    }

    protected override void OnDestroy()
    {
        _listeningTo?.onSelected.RemoveListener(_onSelection);
        if (_button) _button!.OnClick.RemoveListener(_onTapped);
    }

    public override void UpdateContent(BallData item)
    {
        _id = item.id;
        if (_image == null) return;
        _image.Sprite = item.spr;
        if (item.spr != null) _image.SetNativeSize();
    }

    public override void UpdatePosition(float position)
    {
        currentPosition = position;
        if (animator != null && animator.IsActiveAndEnabled)
        {
            animator.Play(AnimatorHash.Scroll, 0, currentPosition);
            animator.speed = 0f;
        }
    }

    protected override void OnEnable() => UpdatePosition(currentPosition);

    private void onTapped() => Context?.onCellClicked?.Invoke(Index);

    /// <summary>After any equip: the selected cell bursts its particles and punches.</summary>
    public void onSelection()
    {
        if (Context == null || Index != Context.selectedIndex) return;
        GetComponentInChildren<UiSparkle>(true)?.Play();
        Tween.Kill(Transform);
        Transform.PunchScale(new Vector3(0.1f), 0.12f, 4, 1f).SetEase(Ease.OutCubic);
    }
}

/// <summary>The icon over the selected skin: the lock while it is locked, a tick while it is the equipped one, nothing otherwise.</summary>
public sealed class EquipIconSetter : Behaviour
{
    public Sprite? _lockedSprite;
    public Sprite? _equippedSprite;
    public Image? _image;

    /// <param name="isSelected">The skin is the equipped one.</param>
    public void setSprite(bool isUnlocked, bool isSelected)
    {
        if (_image == null) return;
        if (isUnlocked && !isSelected)
        {
            _image.Enabled = false;
            return;
        }
        _image.Sprite = isUnlocked ? _equippedSprite : _lockedSprite;
        _image.Enabled = true;
    }
}

/// <summary>How the selected skin unlocks: views still needed for an ad skin, the stage for a stage skin.</summary>
public sealed class DescriptionSetter : Behaviour
{
    public const string UNLOCKED = " 解锁 ";
    public const string AD_FORMAT = "看广告x{0} ";
    public const string STAGE_FORMAT = "通关{0}      ";

    public Text? _adMsg;
    public Text? _descriptionMsg;
    private BallData? _shown;
    private readonly Action<string> _relabel;

    public DescriptionSetter() => _relabel = _ => { if (_shown != null) setDescription(_shown); };

    protected override void Awake() => Language.changed += _relabel;

    protected override void OnDestroy() => Language.changed -= _relabel;

    public void setDescription(BallData ballData)
    {
        _shown = ballData;
        if (ballData.isUnlocked)
        {
            show(_adMsg, null);
            show(_descriptionMsg, Texts.get(Texts.SKIN_UNLOCKED));
        }
        else if (ballData.isAd)
        {
            show(_adMsg, string.Format(Texts.get(Texts.SKIN_AD), ballData.count));
            show(_descriptionMsg, null);
        }
        else
        {
            show(_adMsg, null);
            show(_descriptionMsg, string.Format(Texts.get(Texts.SKIN_STAGE), ballData.count));
        }
    }

    private static void show(Text? label, string? text)
    {
        if (label == null) return;
        label.Enabled = text != null;
        if (text != null) label.Value = text;
    }
}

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

/// <summary>The selected skin's name.</summary>
public sealed class BallSkinNamerSetter : Behaviour
{
    public Text? _nameLabel;
    private BallData? _shown;
    private readonly Action<string> _relabel;

    public BallSkinNamerSetter() => _relabel = _ => { if (_shown != null) setName(_shown); };

    protected override void Awake() => Language.changed += _relabel;

    protected override void OnDestroy() => Language.changed -= _relabel;

    /// <summary>The skin's id, which is also its Chinese name; in English the name the text table gives it, if any.</summary>
    public void setName(BallData selectedBall)
    {
        _shown = selectedBall;
        if (_nameLabel != null) _nameLabel.Value = Texts.skinName(selectedBall.id);
    }
}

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
