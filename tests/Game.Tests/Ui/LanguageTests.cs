/*
 * Checks how the language is chosen, stored and shown. Reading the current language settles it: a
 * known stored value wins, and otherwise the system's language decides. The tests replace the
 * system's answer with a function of their own, and restart the game to see what is kept. The rest
 * check that the screens follow the language, that the font can draw the whole text table and that
 * a missing key is reported.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>The screens in Chinese or English: chosen from the system at first start, switched in settings, kept.</summary>
public sealed class LanguageTests : ScreenTest
{
    /// <summary>
    /// Only "zh", in either case, leads to Chinese; every other answer here, an empty one included,
    /// leads to English.
    /// </summary>
    [Theory]
    [InlineData("zh", Language.CHINESE)]
    [InlineData("ZH", Language.CHINESE)]
    [InlineData("en", Language.ENGLISH)]
    [InlineData("fr", Language.ENGLISH)]
    [InlineData("", Language.ENGLISH)]
    public void The_first_start_takes_the_system_language_and_keeps_it(string system, string chosen)
    {
        Language.systemLanguage = () => system;
        // This read makes the choice and stores it, so it has to come before the check of the
        // preference.
        Assert.Equal(chosen, Language.current);
        Assert.Equal(chosen, PlayerPrefs.GetString(Language.PREF_KEY));
        // Later starts keep the stored choice, whatever the system says by then.
        Language.systemLanguage = () => system == "zh" ? "en" : "zh";
        // The system now answers "en" where it said "zh", and "zh" where it said "en", "fr" or
        // nothing, so in those cases only the stored value can explain an unchanged language.
        RestartGame();
        Assert.Equal(chosen, Language.current);
    }

    [Fact]
    public void An_unknown_stored_language_is_logged_and_the_system_decides()
    {
        PlayerPrefs.SetString(Language.PREF_KEY, "klingon");
        Language.systemLanguage = () => "en";
        Assert.Equal(Language.ENGLISH, Language.current);
        Assert.Equal(1, Log.Count("unknown language 'klingon' in the preferences; taking the system's", LogLevel.Warning));
    }

    [Fact]
    public void The_settings_button_switches_every_label_at_once_and_the_choice_survives_a_restart()
    {
        Scene s = BuildScreensScene();
        Text swipe = Find<Text>(s.Screens.title, "Text");
        Text stage = Find<Text>(s.Screens.title, "StageLabel");
        setGameState(GAMESTATE.TITLE);
        Frames(30);
        Assert.Equal("滑动开始", swipe.Value);
        Assert.Equal("关卡1", stage.Value);

        setGameState(GAMESTATE.SETTINGS);
        Frames(40);
        Button language = Find<Button>(s.Screens.settings, "LanguageButton");
        // The button is labelled with the language in use, not with the one a click would bring.
        Assert.Equal("中文", language.GetComponentInChildren<Text>()!.Value);
        Click(language);
        Assert.Equal(Language.ENGLISH, Language.current);
        Assert.Equal("English", language.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Settings", Find<Text>(s.Screens.settings, "Title").Value);
        Assert.Equal("Swipe to start", swipe.Value); // hidden screens follow too
        Assert.Equal("Stage 1", stage.Value);
        Assert.Contains(SoundEvents.Button, Played);

        RestartGame();
        Assert.Equal(Language.ENGLISH, Language.current);
        Assert.Equal(Language.ENGLISH, PlayerPrefs.GetString(Language.PREF_KEY));
    }

    [Theory]
    [InlineData(GAMESTATE.TITLE)]
    [InlineData(GAMESTATE.PLAY)]
    [InlineData(GAMESTATE.CLEARED)]
    [InlineData(GAMESTATE.FAILED)]
    [InlineData(GAMESTATE.SETTINGS)]
    [InlineData(GAMESTATE.BALL)]
    public void In_English_no_screen_shows_a_Chinese_text(GAMESTATE state)
    {
        // Set before the scene is built, so that the screens get English texts from the start.
        Language.systemLanguage = () => "en";
        BallSkins.registerAsset();
        Scene s = BuildScreensScene(c => c.undoLastDrag = () => { });
        DragPointsRecorder.CURRENT_DRAG_COUNT = DragPointsRecorder.MAX_DRAG_COUNT = 3;
        setGameState(state);
        Frames(60);
        int shown = 0;
        foreach (Text t in s.Screens.root.GetComponentsInChildren<Text>())
        {
            // Empty texts have nothing to judge, and those under a RateUsCanvas are left out of
            // the rule.
            if (t.Value.Length == 0 || t.GetComponentInParent<RateUsCanvas>(true) != null) continue;
            shown++;
            // In Unicode the Chinese characters, their punctuation and the full-width forms lie at
            // or above 0x2E80, while English letters, digits and signs lie far below it.
            Assert.False(t.Value.Any(c => c >= 0x2E80), $"'{t.Value}' ({t.Name}) is not English");
        }
        // Without a least number of texts, a screen that showed nothing would pass.
        Assert.True(shown >= 3, $"only {shown} texts on the {state} screen");
    }

    [Fact]
    public void Every_text_of_the_table_has_its_glyphs_in_the_shipped_font()
    {
        var font = TrueTypeMeasurer.Load(Path.Combine(AppContext.BaseDirectory, "assets/fonts/wqy-microhei-subset.ttf"));
        // Goes through both languages of every entry, so a new text with a character outside the
        // font's subset fails here. The space is let through, as it needs nothing drawn.
        foreach ((string key, (string zh, string en)) in Texts.Table)
            foreach (char c in zh + en)
                Assert.True(c == ' ' || font.HasGlyph(c), $"'{c}' of {key} is not in the font");
    }

    [Fact]
    public void An_unknown_key_shows_itself_and_is_logged()
    {
        // The key itself comes back instead of null or an exception, so a missing text shows on
        // the screen by name.
        Assert.Equal("no.such.text", Texts.get("no.such.text"));
        Assert.Equal(1, Log.Count("no text under 'no.such.text'", LogLevel.Warning));
    }
}
