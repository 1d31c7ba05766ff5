/*
 * Turns a button press into opening a configured web address. Awake finds the button on the same
 * object, Start subscribes the handler and picks the address from the settings by social type, and
 * each press hands that stored address to the application. The type must therefore be set before
 * Start runs.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
        // Replaces whatever url held before, so an address assigned earlier is lost. The choice is
        // made once: changing socialType afterwards leaves url as it is. A value without its own
        // case, YOUTUBE included, gets the youtube address.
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
