using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Asks once for a store rating after a clear or a fail from a given stage index on. Either answer stores
/// "HAS_RATED" and the dialog never shows again.
/// </summary>
public sealed class RateUsCanvas : Behaviour
{
    public const string STORE_PATH = "/store/apps/details";

    public Graphic? _cover;
    public RectTransform? _panel;
    /// <summary>First stage index (the wrapped counter) after whose clear or fail the dialog shows.</summary>
    public int _viewingStageNumber = 4;
    public string _hasRated = "HAS_RATED";
    private bool _closing;

    protected override void Awake()
    {
        if (PlayerPrefs.GetInt(_hasRated, 0) > 0) EngineObject.Destroy(GameObject);
    }

    protected override void Start()
    {
        if (GameObject.IsDestroyed || PlayerPrefs.GetInt(_hasRated, 0) > 0) return;
        onGameStateChange(showOnClear).AddTo(this);
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = true;
        GameObject.SetActive(false);
    }

    private void showOnClear(GAMESTATE state)
    {
        if (state != GAMESTATE.CLEARED && state != GAMESTATE.FAILED) return;
        if (currentStage >= _viewingStageNumber) showDialogue();
    }

    private void showDialogue()
    {
        if (!this || _closing) return;
        GameObject.SetActive(true);
        if (_cover != null)
        {
            Tween.Kill(_cover);
            _cover.Color = new Color(0, 0, 0, 0);
            Tween.ToAlpha(_cover, static g => g.Color, static (g, c) => g.Color = c, 0.33f, 0.2f).SetEase(Ease.OutSine).SetUpdate(true);
        }
        if (_panel != null)
        {
            Tween.Kill(_panel.Transform);
            _panel.Transform.LocalScale = Vector3.Zero;
            _panel.Transform.ScaleTo(1f, 0.1f).SetDelay(0.1f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    /// <summary>Opens this game's store page, then closes the dialog for good.</summary>
    public void onYes()
    {
        string url = storeAddress(GameSettings.current.links.storePage, Application.Identifier);
        if (url.Length == 0) Debug.LogWarning("no store page configured (links.storePage); nothing to open");
        else Application.OpenURL(url);
        close();
    }

    public void onNo() => close();

    /// <summary>The store page of a package: the configured address, "/store/apps/details" and "id" = the identifier, URL-encoded.</summary>
    public static string storeAddress(string storePage, string packageId)
    {
        if (!Uri.TryCreate(storePage, UriKind.Absolute, out Uri? baseUri) || (baseUri.Scheme != Uri.UriSchemeHttps && baseUri.Scheme != Uri.UriSchemeHttp))
            return "";
        var b = new UriBuilder(baseUri)
        {
            Path = baseUri.AbsolutePath.TrimEnd('/') + STORE_PATH,
            Query = "id=" + Uri.EscapeDataString(packageId ?? ""),
            Fragment = "",
        };
        return b.Uri.AbsoluteUri;
    }

    private void close()
    {
        if (_closing) return;
        _closing = true;
        PlayerPrefs.SetInt(_hasRated, 1);
        GameObject dialog = GameObject;
        if (_cover != null)
        {
            Tween.Kill(_cover);
            Tween.ToAlpha(_cover, static g => g.Color, static (g, c) => g.Color = c, 0f, 0.2f).SetDelay(0.1f).SetEase(Ease.OutCubic)
                .SetUpdate(true).OnComplete(() => EngineObject.Destroy(dialog));
        }
        else EngineObject.Destroy(dialog);
        if (_panel != null)
        {
            Tween.Kill(_panel.Transform);
            _panel.Transform.ScaleTo(0f, 0.1f).SetEase(Ease.OutCubic).SetUpdate(true);
        }
    }
}
