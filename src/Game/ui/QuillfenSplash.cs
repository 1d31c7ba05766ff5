using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The publisher's splash: the picture fades in and out while the game scene loads in the background, then the game
/// scene is let in and the emptied overlay fades away over it.
/// </summary>
public sealed class QuillfenSplash : Behaviour
{
    public CanvasGroup? canvasGroup;
    public Image? image;
    public AsyncSceneTransfer? sceneTransfer;

    protected override void Awake()
    {
        canvasGroup = GetComponentInParent<CanvasGroup>(true);
        image = GetComponent<Image>();
        sceneTransfer = GameObject.FindObjectOfType<AsyncSceneTransfer>(true);
        if (canvasGroup != null) GameObject.DontDestroyOnLoad(canvasGroup.GameObject);
        else Debug.LogWarning("splash has no opacity group above it; it cannot fade out over the next scene");
    }

    protected override void Start()
    {
        Sequence s = Tween.Sequence().AppendInterval(0.25f);
        if (image != null)
        {
            image.Color = Color.White with { A = 0f };
            s.Append(fade(image, 1f)).AppendInterval(1f).Append(fade(image, 0f));
        }
        else
        {
            s.AppendInterval(0.66f + 1f + 0.66f);
        }
        s.AppendCallback(OnFadeComplete).SetTarget(this);
    }

    private static Tweener fade(Image image, float alpha) =>
        Tween.ToAlpha(image, static x => x.Color, static (x, c) => x.Color = c, alpha, 0.66f);

    private void OnFadeComplete()
    {
        if (sceneTransfer != null) sceneTransfer.Transfer();
        else Debug.LogError("splash found no scene transfer; the game scene is never let in");
        if (canvasGroup == null)
        {
            DestroyCanvas();
            return;
        }
        Tween.To(canvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, 0.66f).OnComplete(DestroyCanvas);
    }

    private void DestroyCanvas()
    {
        GameObject target = canvasGroup != null ? canvasGroup.GameObject : GameObject;
        EngineObject.Destroy(target);
        // Nothing to unload: the picture's texture goes with its last user in the renderer.
    }
}
