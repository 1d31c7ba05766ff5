/*
 * Eases a bar's width toward a target share of the cell's own width: fillProgress sets the target,
 * Update closes the gap, and resetProgress empties the bar at once.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>One drag cell: its inner bar eases toward the fill amount.</summary>
public sealed class FillDragProgress : Behaviour
{
    public const float BAR_HEIGHT = 24f;

    public RectTransform? inner;
    private RectTransform _rt = null!;
    public float _fillAmount;
    public float _fillBuffer;

    protected override void Awake() => _rt = RectTransform.Of(GameObject);

    public void resetProgress()
    {
        if (inner != null) inner.SizeDelta = new Vector2(0f, BAR_HEIGHT);
        _fillAmount = _fillBuffer = 0f;
    }

    public void fillProgress(float amt) => _fillAmount = MathF.Min(amt, 1f);

    protected override void Update()
    {
        // At 60 frames a second this closes 5% of the remaining gap per frame; the clamp keeps a
        // long frame from overshooting.
        _fillBuffer = Mathf.Lerp(_fillBuffer, _fillAmount, Mathf.Clamp01(Time.DeltaTime * 3f));
        if (inner != null) inner.SizeDelta = new Vector2(_rt.SizeDelta.X * _fillBuffer, BAR_HEIGHT);
    }
}
