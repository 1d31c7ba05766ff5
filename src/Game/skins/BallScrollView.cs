using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
