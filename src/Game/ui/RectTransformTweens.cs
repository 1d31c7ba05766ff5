using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// One animated element of a screen: shows and hides itself, by tween or at once. Only the two tweened operations
/// report completion, through <see cref="onShowCompleteCallback"/> and <see cref="onHideCompleteCallback"/>.
/// Fields are scene data: set them while the screen is being built, before the element wakes.
/// </summary>
public abstract class RectTransformTweenBase : Behaviour
{
    public Ease _showEase = Ease.Linear;
    public Ease _hideEase = Ease.Linear;
    public float _duration = 0.33f;
    public float _initialDelay;
    /// <summary>Exchanges the meaning of the two end states taken from the scene (see each kind).</summary>
    public bool _flipToToFrom;
    protected RectTransform _rectTransform = null!;

    public UIEvent onShowCompleteCallback = new();
    /// <summary>May be handed from one element to another (a screen's hide completion moving to a new slowest element).</summary>
    public UIEvent onHideCompleteCallback = new();

    // Cached so starting a tween allocates no delegate.
    protected readonly Action _showCompleted;
    protected readonly Action _hideCompleted;

    protected RectTransformTweenBase()
    {
        _showCompleted = onShowComplete;
        _hideCompleted = onHideComplete;
    }

    public float duration => _duration;

    public RectTransform rectTransform => _rectTransform;

    protected override void Awake()
    {
        _rectTransform = RectTransform.Of(GameObject);
        cacheOriginal();
    }

    protected abstract void cacheOriginal();
    public abstract void showTween();
    public abstract void hideTween();
    public abstract void showInstantly();
    public abstract void hideInstantly();

    protected void onShowComplete() => onShowCompleteCallback?.Invoke();

    /// <summary>The callbacks run while the element is still active; then it goes inactive.</summary>
    protected void onHideComplete()
    {
        onHideCompleteCallback?.Invoke();
        if (this) GameObject.SetActive(false);
    }

    protected void killTweens() => Tween.Kill(_rectTransform);
}

/// <summary>A fade of the element's graphics between <see cref="_clear"/> (hidden) and <see cref="_opaque"/> (shown).</summary>
public sealed class RectTransformAlphaTween : RectTransformTweenBase
{
    /// <summary>False: only the graphic on the element's own object fades. True: every graphic below it too.</summary>
    public bool _isRecursive;
    public float _opaque = 1f;
    public float _clear;
    public readonly List<Graphic> _graphics = [];

    protected override void cacheOriginal()
    {
        _graphics.Clear();
        GameObject.GetComponentsInChildren(_graphics, true);
        if (!_isRecursive) _graphics.RemoveAll(g => g.GameObject != GameObject);
        if (_flipToToFrom) (_opaque, _clear) = (_clear, _opaque);
    }

    public override void showTween()
    {
        killTweens();
        GameObject.SetActive(true);
        for (int i = 0; i < _graphics.Count; i++)
        {
            Graphic g = _graphics[i];
            if (!g) continue;
            g.GameObject.SetActive(true);
            Tweener t = fade(g, _opaque, _showEase);
            if (i == 0) t.OnComplete(_showCompleted);
        }
    }

    public override void showInstantly()
    {
        GameObject.SetActive(true);
        foreach (Graphic g in _graphics)
        {
            if (!g) continue;
            g.GameObject.SetActive(true);
            g.Alpha = _opaque;
        }
    }

    public override void hideTween()
    {
        killTweens();
        showInstantly();
        for (int i = 0; i < _graphics.Count; i++)
        {
            Graphic g = _graphics[i];
            if (!g) continue;
            Tweener t = fade(g, _clear, _hideEase);
            if (i == 0) t.OnComplete(_hideCompleted);
        }
    }

    public override void hideInstantly()
    {
        foreach (Graphic g in _graphics)
        {
            if (!g) continue;
            g.GameObject.SetActive(false);
            g.Alpha = _clear;
        }
        GameObject.SetActive(false);
    }

    private Tweener fade(Graphic g, float alpha, Ease ease) =>
        Tween.ToAlpha(g, static x => x.Color, static (x, c) => x.Color = c, alpha, _duration)
            .SetDelay(_initialDelay).SetEase(ease).SetTarget(_rectTransform);
}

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

/// <summary>An instant on/off switch; it never reports completion.</summary>
public sealed class RectTransformToggleTween : RectTransformTweenBase
{
    protected override void cacheOriginal() { }
    public override void showTween() => GameObject.SetActive(true);
    public override void showInstantly() => GameObject.SetActive(true);
    public override void hideTween() => GameObject.SetActive(false);
    public override void hideInstantly() => GameObject.SetActive(false);
}

/// <summary>Operations over a screen's list of tweened elements.</summary>
public static class RectTransformTweenBaseExtension
{
    /// <summary>The first element with the greatest duration; none if the list is empty or no duration is positive.</summary>
    public static RectTransformTweenBase? findSlowest(this List<RectTransformTweenBase> list)
    {
        RectTransformTweenBase? best = null;
        float bestDuration = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            RectTransformTweenBase e = list[i];
            if (!e) continue;
            if (e.duration > bestDuration)
            {
                best = e;
                bestDuration = e.duration;
            }
        }
        return best;
    }

    /// <summary>Drops destroyed elements from the list, then animates every other one in.</summary>
    public static void showTween(this List<RectTransformTweenBase> list)
    {
        list.RemoveAll(static e => !e);
        for (int i = 0; i < list.Count; i++) list[i].showTween();
    }

    /// <summary>Drops destroyed elements from the list, then puts every other one in its hidden state.</summary>
    public static void hideInstantly(this List<RectTransformTweenBase> list)
    {
        list.RemoveAll(static e => !e);
        for (int i = 0; i < list.Count; i++) list[i].hideInstantly();
    }
}
