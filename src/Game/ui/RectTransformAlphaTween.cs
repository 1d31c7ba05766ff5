/*
 * Fades a set of graphics that is gathered once, when the base class's Awake calls cacheOriginal.
 * The show and hide methods then walk that shared list: the tweened pair starts one fade per
 * graphic, the instant pair writes Alpha directly. A finished fade reports through the base class,
 * which also deactivates the element after a hide.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
        // With the default values the flip gives _opaque 0 and _clear 1, so showing fades down to
        // 0.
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
            // Only the first entry carries the callback, so several fades do not report several
            // times.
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
        // Resets to the shown state, so a hide that interrupts a show still starts from _opaque.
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

    /// <summary>
    /// The target is _rectTransform, not the graphic, because killTweens kills by that key.
    /// </summary>
    private Tweener fade(Graphic g, float alpha, Ease ease) =>
        Tween.ToAlpha(g, static x => x.Color, static (x, c) => x.Color = c, alpha, _duration)
            .SetDelay(_initialDelay).SetEase(ease).SetTarget(_rectTransform);
}
