using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The one full-screen fade that covers every change of stage: turn white (1 s), run the caller's callback under full
/// cover, clear (1.2 s), all on real time. One transition at a time: a call while one runs is refused and its callback
/// never runs. Lives on "[PERSISTENT]TransitionFadeCanvas", survives scene loads and removes any later copy.
/// </summary>
public sealed class TransitionFade : Behaviour
{
    public const string OBJECT_NAME = "[PERSISTENT]TransitionFadeCanvas";

    private static readonly RuntimeLocal<TransitionFade> _instance = new();

    /// <summary>Length of the covering half; the uncovering half lasts 1.2 times as long.</summary>
    public float _halfTransitionDuration = 1f;
    private Image? _fadeImage;
    private Sequence _fadeSequence;
    private readonly Action _deactivate;

    public TransitionFade() => _deactivate = () => { if (this) GameObject.SetActive(false); };

    private static TransitionFade? registered => _instance.Value;

    /// <summary>The fade of this run; looked up on the active "[PERSISTENT]TransitionFadeCanvas" if none registered.</summary>
    public static TransitionFade? instance
    {
        get
        {
            if (registered is { } live) return live;
            TransitionFade? found = EngineRuntime.Current is { IsDisposed: false } ? GameObject.Find(OBJECT_NAME)?.GetComponent<TransitionFade>() : null;
            if (found == null)
            {
                Debug.LogError("TransitionFadeCanvas not found!");
                return null;
            }
            register(found);
            return found;
        }
    }

    private static void register(TransitionFade fade) => _instance.Value = fade;

    /// <summary>The length of a whole fade (before the 1.2 stretch of the second half).</summary>
    public float transitionTime
    {
        set => _halfTransitionDuration = value / 2f;
    }

    public Image? fadeImage => _fadeImage;

    protected override void Awake()
    {
        if (registered is { } existing && existing != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        register(this);
        GameObject.DontDestroyOnLoad(GameObject);
        _fadeImage = GetComponentInChildren<Image>(true);
        if (_fadeImage == null) Debug.LogWarning("TransitionFade has no image to fade; transitions keep their timing without a cover");
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _instance.Clear(this);
    }

    /// <summary>Covers the screen, calls <paramref name="onTransitionComplete"/> under full white, then uncovers.</summary>
    public static void transition(Action? onTransitionComplete = null) => instance?.startTransition(onTransitionComplete);

    /// <summary>True from the start of a transition until its uncovering has ended.</summary>
    public bool isFading() => _fadeSequence.IsActive;

    /// <summary>Whether a fade is running now; unlike <see cref="instance"/> it stays quiet in scenes without a fade (the editor).</summary>
    public static bool fadingNow => registered is { } f && f.isFading();

    private void startTransition(Action? onTransitionComplete)
    {
        if (isFading())
        {
            Debug.LogWarning("Transition Fade is already in action. Only one transition is available.");
            return;
        }
        Debug.Log("full transition");
        GameObject.SetActive(true);
        Image? image = _fadeImage is { IsDestroyed: false } ? _fadeImage : null;
        if (image != null) image.Color = Color.White with { A = 0f };
        float half = Math.Max(0f, _halfTransitionDuration);

        Sequence s = Tween.Sequence();
        if (image != null) s.Append(fade(image, 1f, half, Ease.OutSine));
        else s.AppendInterval(half);
        s.AppendCallback(() =>
        {
            try { onTransitionComplete?.Invoke(); }
            catch (Exception e) { Debug.LogException(e); }
        });
        if (image != null) s.Append(fade(image, 0f, half * 1.2f, Ease.InSine));
        else s.AppendInterval(half * 1.2f);
        s.OnComplete(_deactivate).SetUpdate(true).SetTarget(this);
        _fadeSequence = s;
    }

    private static Tweener fade(Image image, float alpha, float seconds, Ease ease) =>
        Tween.ToAlpha(image, static x => x.Color, static (x, c) => x.Color = c, alpha, seconds).SetEase(ease);

    /// <summary>Builds "[PERSISTENT]TransitionFadeCanvas": a top-most canvas with a white cover, and the fade on it.</summary>
    public static TransitionFade build()
    {
        Image cover = FadeOverlay.Create(OBJECT_NAME);
        return cover.Transform.Parent!.GameObject.AddComponent<TransitionFade>();
    }
}
