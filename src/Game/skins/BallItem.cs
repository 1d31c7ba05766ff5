/*
 * Shows one skin in a carousel cell and reports taps on it. UpdateContent fills in the picture,
 * and UpdatePosition picks the animation pose for the cell's place. A tap goes out through the
 * shared BallContext's onCellClicked; after an equip the context's onSelected comes back and runs
 * onSelection.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
    /// <summary>
    /// The context subscribed to in Start, kept so that OnDestroy unsubscribes from that same one.
    /// </summary>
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
        // Without a sprite there is no native size to take, so the image keeps its size.
        if (item.spr != null) _image.SetNativeSize();
    }

    public override void UpdatePosition(float position)
    {
        currentPosition = position;
        // The position is stored even when the animator cannot play; OnEnable applies it later.
        // Speed 0 holds the pose, so it follows the carousel and not time.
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
        // Ends a punch still running, so quick equips do not stack.
        Tween.Kill(Transform);
        Transform.PunchScale(new Vector3(0.1f), 0.12f, 4, 1f).SetEase(Ease.OutCubic);
    }
}
