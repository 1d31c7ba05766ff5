using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A slide of the anchored position between <see cref="_originalPosition"/> (hidden) and <see cref="_destination"/>
/// (shown). Without the flip the element is laid out where it hides and the destination is where it shows; with it,
/// the other way round.
/// </summary>
public sealed class RectTransformMoveTween : RectTransformTweenBase
{
    public Vector2 _destination;
    public Vector2 _originalPosition;

    protected override void cacheOriginal()
    {
        if (_flipToToFrom)
        {
            _originalPosition = _destination;
            _destination = _rectTransform.AnchoredPosition;
        }
        else
        {
            _originalPosition = _rectTransform.AnchoredPosition;
        }
    }

    public override void showTween()
    {
        killTweens();
        GameObject.SetActive(true);
        slide(_destination, _showEase).OnComplete(_showCompleted);
    }

    public override void showInstantly()
    {
        GameObject.SetActive(true);
        _rectTransform.AnchoredPosition = _destination;
    }

    public override void hideTween()
    {
        killTweens();
        showInstantly();
        slide(_originalPosition, _hideEase).OnComplete(_hideCompleted);
    }

    public override void hideInstantly()
    {
        GameObject.SetActive(false);
        _rectTransform.AnchoredPosition = _originalPosition;
    }

    private Tweener slide(Vector2 to, Ease ease) =>
        Tween.To(_rectTransform, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, to, _duration)
            .SetDelay(_initialDelay).SetEase(ease);
}
