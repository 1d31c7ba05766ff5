using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The sound switch. <see cref="isOn"/> is read by the audio event player and by every prop with its own sound.</summary>
public sealed class SoundToggle : Behaviour
{
    public const string PREF_KEY = "vexmorlin";

    public static bool isOn = true;
    /// <summary>Told the new value whenever <see cref="isOn"/> is set by the switch or by the video lifecycle.</summary>
    public static readonly UIEvent<bool> onToggle = new();

    private Toggle? _toggle;

    protected override void Awake()
    {
        GameAudio.bind();
        _toggle = GetComponent<Toggle>();
        if (_toggle == null) Debug.LogWarning($"sound switch '{Name}' has no toggle beside it");
        _toggle?.OnValueChanged.AddListener(onChanged);
        bool on = PlayerPrefs.GetInt(PREF_KEY, 1) > 0;
        if (_toggle != null) _toggle.IsOn = on;
        isOn = on;
        onToggle.Invoke(isOn);
    }

    private void onChanged(bool on)
    {
        isOn = on;
        onToggle.Invoke(on);
        PlayerPrefs.SetInt(PREF_KEY, on ? 1 : 0);
        GameAudio.play(SoundEvents.Button); // silent when sound has just gone off
    }

    /// <summary>Back to the first-launch values (a new run of the game in the same process).</summary>
    internal static void resetStatics()
    {
        isOn = true;
        onToggle.RemoveAllListeners();
    }
}

/// <summary>The vibration switch. <see cref="isOn"/> changes only through the switch, so the switch must be built "on".</summary>
public sealed class VibrationToggle : Behaviour
{
    public const string PREF_KEY = "quabstel";

    public static bool isOn = true;

    private Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle == null)
        {
            Debug.LogWarning($"vibration switch '{Name}' has no toggle beside it");
            return;
        }
        _toggle.OnValueChanged.AddListener(onChanged);
        _toggle.IsOn = PlayerPrefs.GetInt(PREF_KEY, 1) > 0;
    }

    private void onChanged(bool on)
    {
        isOn = on;
        PlayerPrefs.SetInt(PREF_KEY, on ? 1 : 0);
        GameAudio.play(SoundEvents.Button);
    }

    internal static void resetStatics() => isOn = true;
}

/// <summary>The light haptic pulse of a falling domino, given only while vibration is switched on.</summary>
public static class Haptics
{
    /// <summary>The device's light impact; desktops have none, so by default a pulse is only counted.</summary>
    public static Action? lightImpactBackend;

    /// <summary>Pulses given since start (what a desktop run can check).</summary>
    public static int pulseCount { get; private set; }

    /// <summary>A light impact unless vibration is off; returns whether one was given.</summary>
    public static bool lightImpact()
    {
        if (!VibrationToggle.isOn) return false;
        pulseCount++;
        try { lightImpactBackend?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        return true;
    }

    internal static void resetStatics()
    {
        pulseCount = 0;
        lightImpactBackend = null;
    }
}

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

/// <summary>A button that opens one of the publisher's pages or this game's store page.</summary>
public sealed class LinkToSocial : Behaviour
{
    public enum SOCIAL_TYPE
    {
        YOUTUBE = 0,
        FACEBOOK = 1,
        INSTAGRAM = 2,
        TWITTER = 3,
        RATEUS = 4,
    }

    // The addresses are build settings (settings.json), never literals here.
    public static string youtube => GameSettings.current.links.youtube;
    public static string facebook => GameSettings.current.links.facebook;
    public static string instagram => GameSettings.current.links.instagram;
    public static string twitter => GameSettings.current.links.twitter;
    public static string rateUs => GameSettings.current.links.rateUs;

    public string url = youtube;
    public SOCIAL_TYPE socialType;
    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Start()
    {
        if (_button != null) _button.OnClick.AddListener(linkToSocialMedia);
        else Debug.LogWarning($"link '{Name}' has no button beside it");
        url = socialType switch
        {
            SOCIAL_TYPE.FACEBOOK => facebook,
            SOCIAL_TYPE.INSTAGRAM => instagram,
            SOCIAL_TYPE.TWITTER => twitter,
            SOCIAL_TYPE.RATEUS => rateUs,
            _ => youtube,
        };
    }

    public void linkToSocialMedia()
    {
        if (string.IsNullOrEmpty(url))
        {
            Debug.LogWarning($"no address configured for {socialType}; nothing to open");
            return;
        }
        Application.OpenURL(url);
    }
}
