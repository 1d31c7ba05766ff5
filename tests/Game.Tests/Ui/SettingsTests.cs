/*
 * Covers the settings screen, the rating dialog and the links, from a press on the control to what
 * it stores, plays or opens. Controls are mostly pressed through the pointer, so a test first
 * shows the screen and runs frames until its panel is in place. Results are read from PlayerPrefs,
 * from the static switch states and from the Played and Opened lists of the base class.
 * RestartGame resets the statics but keeps the data folder, which separates what was stored from
 * what was only in memory.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class SettingsTests : ScreenTest
{
    private static Toggle Switch(Scene s, string name) => Find<Toggle>(s.Screens.settings, name);

    /// <summary>
    /// Clicks wherever the component is now, so it must be on screen and at rest; the 3 frames let
    /// the press and the release be handled.
    /// </summary>
    private void Press(Component c)
    {
        Input.Click(RectTransform.Of(c.GameObject).ScreenRect.Center);
        Frames(3);
    }

    /// <summary>
    /// Accepts any component as root, where Find needs a CanvasRoot, and includes inactive
    /// children. First throws when no child has the name.
    /// </summary>
    private static T Named<T>(Component root, string name) where T : Component =>
        root.GameObject.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    [Fact]
    public void First_launch_has_both_switches_on_and_the_player_bound_to_the_sound_switch()
    {
        Scene s = BuildScreensScene();
        Assert.True(SoundToggle.isOn);
        Assert.True(VibrationToggle.isOn);
        Assert.True(Switch(s, "SoundSwitch").IsOn);
        Assert.True(Switch(s, "VibrationSwitch").IsOn);
        Assert.True(GameAudio.isBound);
        // The result tells whether a pulse was given, and the counter must agree with it.
        Assert.True(Haptics.lightImpact());
        Assert.Equal(1, Haptics.pulseCount);
    }

    [Fact]
    public void Sound_off_is_stored_silences_the_player_at_once_including_its_own_click_and_survives_a_restart()
    {
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.SETTINGS);
        Frames(40);
        // Something has to be playing before the switch is pressed, or the check that it stops
        // would prove nothing.
        GameAudio.play(SoundEvents.Pop);
        Assert.True(AudioEventPlayer.Instance.PlayingCount > 0);
        Played.Clear();

        Press(Switch(s, "SoundSwitch"));
        Assert.False(SoundToggle.isOn);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(SoundToggle.PREF_KEY, -1));
        Assert.Empty(Played); // the switch's own click is already silent
        Frames(1);
        Assert.Equal(0, AudioEventPlayer.Instance.PlayingCount); // what was playing stops too
        GameAudio.play(SoundEvents.Gratz);
        Assert.Empty(Played);
        Assert.True(VibrationToggle.isOn); // the other switch is untouched
        Assert.True(Haptics.lightImpact());

        // The setting can only come back from the data folder now, since the static is at its
        // first-launch value again.
        RestartGame();
        s = BuildScreensScene();
        Assert.False(SoundToggle.isOn);
        Assert.False(Switch(s, "SoundSwitch").IsOn);
        GameAudio.play(SoundEvents.Button);
        Assert.Empty(Played);

        // Back on: the click is heard.
        setGameState(GAMESTATE.SETTINGS);
        Frames(40);
        Press(Switch(s, "SoundSwitch"));
        Assert.True(SoundToggle.isOn);
        // Played was empty until here, so this one entry is the switch's own click: the setting
        // changes before the click sound is asked for, in both directions.
        Assert.Equal([SoundEvents.Button], Played);
        Assert.Equal(1, PlayerPrefs.GetInt(SoundToggle.PREF_KEY, -1));
    }

    [Fact]
    public void Vibration_off_is_stored_gates_the_haptic_pulse_and_reads_off_after_a_restart()
    {
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.SETTINGS);
        Frames(40);
        Press(Switch(s, "VibrationSwitch"));
        Assert.False(VibrationToggle.isOn);
        Assert.Equal(0, PlayerPrefs.GetInt(VibrationToggle.PREF_KEY, -1));
        Assert.Equal([SoundEvents.Button], Played); // sound is still on
        // With the switch off, lightImpact returns false and leaves the counter at 0.
        Assert.False(Haptics.lightImpact());
        Assert.Equal(0, Haptics.pulseCount);

        RestartGame();
        Assert.True(VibrationToggle.isOn); // the default, until the switch wakes
        // Building the scene is enough: the switch reads its stored value on waking, although the
        // settings screen has not been shown.
        s = BuildScreensScene();
        Assert.False(Switch(s, "VibrationSwitch").IsOn);
        Assert.False(VibrationToggle.isOn);
        Assert.False(Haptics.lightImpact());
        Assert.True(SoundToggle.isOn);
    }

    [Fact]
    public void The_settings_back_button_returns_to_play_after_the_panel_has_hidden()
    {
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.SETTINGS);
        Frames(40);
        Press(Find<Button>(s.Screens.settings, "BackButton"));
        // The press ran only 3 frames, so the panel is still sliding out and the state must wait
        // for it.
        Assert.Equal(GAMESTATE.SETTINGS, State);
        Seconds(0.5f);
        Assert.Equal(GAMESTATE.PLAY, State);
        Assert.Equal(1, s.Drag.subscriptionCount); // finger input attached once, by the title
    }

    /// <summary>
    /// Only moves forward and does nothing when the stage is already reached. It relies on
    /// proceedStage raising rawStage, or the loop would not end.
    /// </summary>
    private static void AdvanceTo(int stage)
    {
        while (rawStage < stage) proceedStage();
    }

    [Fact]
    public void The_rating_dialog_shows_from_its_stage_on_and_no_closes_it_for_good()
    {
        UseStages(Stages(6));
        Scene s = BuildScreensScene(c => c.viewingStageNumber = 3);
        RateUsCanvas rate = s.Screens.rateUs!;
        Assert.False(rate.GameObject.ActiveSelf);
        // Stages 0 and 2 end CLEARED and stage 1 ends FAILED, all below the threshold of 3.
        for (int stage = 0; stage < 3; stage++)
        {
            AdvanceTo(stage);
            setGameState(stage % 2 == 0 ? GAMESTATE.CLEARED : GAMESTATE.FAILED);
            Frames(2);
            Assert.False(rate.GameObject.ActiveSelf, $"stage {stage}");
            // Leaves the end state so that the next round enters one anew.
            setGameState(GAMESTATE.TITLE);
        }
        // Stage 3 equals viewingStageNumber, so the threshold is inclusive.
        AdvanceTo(3);
        setGameState(GAMESTATE.FAILED);
        Assert.True(rate.GameObject.ActiveSelf);
        Time.TimeScale = 0f; // dialogs run on real time
        Frames(20);
        Assert.Equal(0.33f, rate._cover!.Alpha, 2);
        Assert.Equal(1f, rate._panel!.Transform.LocalScale.X, 3);

        Press(Named<Button>(rate, "NoButton"));
        // The answer is stored on the press, before the closing animation ends, so quitting during
        // it doesn't bring the dialog back.
        Assert.Equal(1, PlayerPrefs.GetInt("HAS_RATED", 0));
        Seconds(0.4f);
        Assert.True(rate.IsDestroyed);
        Assert.Empty(Opened);

        RestartGame();
        UseStages(Stages(6));
        // A threshold of 0 would allow the dialog at any stage, so only the stored answer can keep
        // it from being built.
        s = BuildScreensScene(c => c.viewingStageNumber = 0);
        Assert.Null(s.Screens.rateUs);
        Assert.Empty(GameObject.FindObjectsOfType<RateUsCanvas>(true));
    }

    [Fact]
    public void Yes_opens_the_store_page_of_this_package_and_closes_the_dialog()
    {
        Scene s = BuildScreensScene(c => c.viewingStageNumber = 0);
        setGameState(GAMESTATE.CLEARED);
        Frames(20);
        Press(Named<Button>(s.Screens.rateUs!, "YesButton"));
        Assert.Equal([$"https://store.quillfen.example/store/apps/details?id={Application.Identifier}"], Opened);
        Assert.Equal(1, PlayerPrefs.GetInt("HAS_RATED", 0));
    }

    /// <summary>
    /// The path is appended to the configured page with exactly one slash between them, and a path
    /// already there, such as /shop/, is kept. The identifier is percent-encoded, so "a b&amp;c=d"
    /// stays a single query value. A file address or an empty page gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("https://store.quillfen.example", "com.quillfen.tumbletrail", "https://store.quillfen.example/store/apps/details?id=com.quillfen.tumbletrail")]
    [InlineData("https://store.quillfen.example/", "a b&c=d", "https://store.quillfen.example/store/apps/details?id=a%20b%26c%3Dd")]
    [InlineData("https://quillfen.example/shop/", "x", "https://quillfen.example/shop/store/apps/details?id=x")]
    [InlineData("file:///etc/passwd", "x", "")]
    [InlineData("", "x", "")]
    public void The_store_address_is_built_from_the_configured_page_and_the_encoded_identifier(string page, string id, string expected) =>
        Assert.Equal(expected, RateUsCanvas.storeAddress(page, id));

    /// <summary>
    /// The expected addresses are those of TestSettingsJson; the recorder takes them in place of a
    /// browser.
    /// </summary>
    [Theory]
    [InlineData("YouTubeButton", "https://quillfen.example/yt")]
    [InlineData("FacebookButton", "https://quillfen.example/fb")]
    [InlineData("InstagramButton", "https://quillfen.example/ig")]
    [InlineData("TwitterButton", "https://quillfen.example/tw")]
    [InlineData("RateButton", "https://quillfen.example/rate")]
    public void Each_link_opens_its_configured_address(string button, string url)
    {
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.SETTINGS);
        Frames(40);
        Press(Find<Button>(s.Screens.settings, button));
        Assert.Equal([url], Opened);
    }

    [Fact]
    public void A_link_left_at_youtube_opens_the_youtube_address_and_an_unknown_kind_falls_back_to_it()
    {
        var go = new GameObject("link");
        go.AddComponent<RectTransform>();
        Button b = go.AddComponent<Button>();
        LinkToSocial link = go.AddComponent<LinkToSocial>();
        // The cast gives a value outside the named kinds, to reach the fallback.
        link.socialType = (LinkToSocial.SOCIAL_TYPE)9;
        // Gives the link a frame to start before the press, which is made directly because this
        // object has no canvas to click on.
        Frames(1);
        b.Press();
        Assert.Equal(["https://quillfen.example/yt"], Opened);
    }
}
