/*
 * Builds the settings screen and the rating dialog as nested canvases under the root that BuildAll
 * passes in. Both lay a cover first and then a panel, whose contents are placed by fixed offsets
 * from its top or bottom edge, so moving one row means checking its neighbours. What a control
 * does comes from the component or listeners attached to it here. BuildSettings always returns its
 * screen, while BuildRateUs can return null, which BuildAll stores as it is.
 */
using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The settings screen with its switches and links, and the rating dialog.</summary>
public static partial class GameScreens
{
    // ---- settings ----

    public static SettingsCanvas BuildSettings(Transform canvasRoot)
    {
        RectTransform screen = Screen("SettingsCanvas", canvasRoot);
        // Made before the panel so that it lies behind it; created later, the dimmer would cover
        // the panel's controls.
        Cover(screen);
        RectTransform panel = Panel(screen, new Vector2(620, 1000), Teal, Texts.SETTINGS);

        Toggle sound = SwitchRow(panel, "Sound", Texts.SOUND, -180);
        sound.GameObject.AddComponent<SoundToggle>();
        Toggle vibration = SwitchRow(panel, "Vibration", Texts.VIBRATION, -285);
        vibration.GameObject.AddComponent<VibrationToggle>();
        // The screens' language: the button names the one in use and switches to the other at once.
        Label("LanguageLabel", panel, Texts.LANGUAGE, 40, Ink, new Vector2(-110, -390), new Vector2(300, 80), Top).Alignment = TextAnchor.MiddleLeft;
        // The top sits at -396 and not at the label's -390 because both are placed by their top
        // edge: 396 + 68 / 2 and 390 + 80 / 2 both put the centre at 430.
        Button language = MakeButton("LanguageButton", panel, Texts.LANGUAGE_NAME, 34, Paper, Ink, Top, new Vector2(160, -396), new Vector2(200, 68), Top);
        language.OnClick.AddPersistentListener(Language.toggle);
        language.OnClick.AddPersistentListener(ButtonListener.playClickSound);

        Label("FollowUs", panel, Texts.FOLLOW, 34, Ink with { A = 0.75f }, new Vector2(0, -480), new Vector2(560, 50), Top);
        (string text, LinkToSocial.SOCIAL_TYPE type)[] links =
        [
            ("YouTube", LinkToSocial.SOCIAL_TYPE.YOUTUBE), ("Facebook", LinkToSocial.SOCIAL_TYPE.FACEBOOK),
            ("Instagram", LinkToSocial.SOCIAL_TYPE.INSTAGRAM), ("Twitter", LinkToSocial.SOCIAL_TYPE.TWITTER),
        ];
        for (int i = 0; i < links.Length; i++)
        {
            // Two columns, with integer division giving the row: i = 0 and 1 land at (-140, -540)
            // and (140, -540), i = 2 and 3 at y = -640. The second row ends at -724, just above
            // the rate button at -745, so a third row needs that button moved.
            Vector2 at = new((i % 2 == 0 ? -1 : 1) * 140, -540 - i / 2 * 100);
            Button b = MakeButton(links[i].text + "Button", panel, links[i].text, 32, Paper, Ink, Top, at, new Vector2(260, 84), Top);
            b.GameObject.AddComponent<LinkToSocial>().socialType = links[i].type;
        }
        Button rate = MakeButton("RateButton", panel, Texts.RATE, 36, Gold, Ink, Top, new Vector2(0, -745), new Vector2(400, 90), Top);
        rate.GameObject.AddComponent<LinkToSocial>().socialType = LinkToSocial.SOCIAL_TYPE.RATEUS;
        // Spans 163 to 293 right of the centre, between the back button's edge at 150 and the
        // panel's at 310.
        Label("VersionLabel", panel, "v" + Application.Version, 26, Ink with { A = 0.6f }, new Vector2(228, 64), new Vector2(130, 40), Bottom);

        // Back into play: the title's swipe is not needed again, and the finger input it attached is still on.
        Button back = MakeButton("BackButton", panel, Texts.BACK, 40, Ink, Color.White, Bottom, new Vector2(0, 36), new Vector2(300, 96), Bottom);
        back.GameObject.AddComponent<CanvasStateChanger>()._toState = GAMESTATE.PLAY;

        return screen.GameObject.AddComponent<SettingsCanvas>();
    }

    /// <summary>
    /// Builds the label and the switch with their tops y units from the panel's top, and returns
    /// the toggle on the track. The caller adds the component that ties it to a setting.
    /// </summary>
    private static Toggle SwitchRow(RectTransform panel, string text, string label, float y)
    {
        Label(text + "Label", panel, label, 40, Ink, new Vector2(-110, y), new Vector2(300, 80), Top).Alignment = TextAnchor.MiddleLeft;
        RectTransform track = Rect(text + "Switch", panel, Top, Top, new Vector2(180, y), new Vector2(140, 68));
        Rounded(track.GameObject, Mist);
        Toggle toggle = track.GameObject.AddComponent<Toggle>();
        // A 56-unit knob 36 off the centre reaches 64 of the track's half width of 70, leaving the
        // same 6-unit margin as above and below it.
        Image on = Knob("KnobOn", track, Teal, new Vector2(36, 0));
        Image off = Knob("KnobOff", track, Ink with { A = 0.55f }, new Vector2(-36, 0));
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        toggle.IsOn = true; // built "on": the stored value reaches the flags through the change handler
        return toggle;
    }

    private static Image Knob(string name, RectTransform track, Color color, Vector2 at)
    {
        Image img = Rect(name, track, Center, Center, at, new Vector2(56, 56)).GameObject.AddComponent<Image>();
        img.Sprite = HudArt.disc;
        img.Color = color;
        // The knob lets the pointer through to the track, which carries the Toggle.
        img.RaycastTarget = false;
        return img;
    }

    // ---- rating dialog ----

    /// <summary>The rating dialog, or none when the player has already answered it.</summary>
    public static RateUsCanvas? BuildRateUs(Transform canvasRoot, int viewingStageNumber = 4)
    {
        RectTransform screen = RectTransform.Create("RateUsCanvas", canvasRoot).Stretch();
        screen.GameObject.AddComponent<Canvas>();
        Image cover = Stretched("Cover", screen).GameObject.AddComponent<Image>();
        // Starts fully transparent and gets no fade tween, unlike the cover of the other dialogs;
        // RateUsCanvas receives the image below.
        cover.Color = new Color(0, 0, 0, 0);
        RectTransform panel = Rect("Panel", screen, Center, Center, Vector2.Zero, new Vector2(580, 440));
        panel.GameObject.AddComponent<Image>().Color = Paper with { A = 1f };
        Label("Question", panel, Texts.RATE_QUESTION, 42, Ink, new Vector2(0, -50), new Vector2(540, 70), Top);
        Label("Ask", panel, Texts.RATE_ASK, 28, Ink with { A = 0.75f }, new Vector2(0, -130), new Vector2(540, 50), Top);
        // Added before the buttons because their listeners are methods of this instance.
        RateUsCanvas rate = screen.GameObject.AddComponent<RateUsCanvas>();
        rate._cover = cover;
        rate._panel = panel;
        rate._viewingStageNumber = viewingStageNumber;
        Button yes = MakeButton("YesButton", panel, Texts.RATE_YES, 38, Teal, Color.White, Bottom, new Vector2(0, 150), new Vector2(380, 96), Bottom);
        yes.OnClick.AddPersistentListener(rate.onYes);
        yes.OnClick.AddPersistentListener(ButtonListener.playClickSound);
        Button no = MakeButton("NoButton", panel, Texts.RATE_NO, 32, Mist, Ink, Bottom, new Vector2(0, 40), new Vector2(300, 84), Bottom);
        no.OnClick.AddPersistentListener(rate.onNo);
        no.OnClick.AddPersistentListener(ButtonListener.playClickSound);
        // The key is an instance member, so this check needs the component and comes after the
        // build. A missing entry reads as 0, meaning not answered; a stored 1 gives null.
        if (PlayerPrefs.GetInt(rate._hasRated, 0) > 0) return null; // it removes itself as it wakes
        return rate;
    }
}
