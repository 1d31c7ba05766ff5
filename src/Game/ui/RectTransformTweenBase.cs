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
