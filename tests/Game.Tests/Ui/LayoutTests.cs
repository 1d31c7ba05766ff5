/*
 * Lays out the screens at many window sizes and checks what comes out: rectangles against the
 * window in pixels, text widths against their boxes in canvas units. The constructor swaps the
 * static text measurer for one that reads the shipped font, and Dispose puts back the old measurer
 * and a 720x1280 window. Each check sets the window size and language first, then builds the
 * scene, switches the game state and lets frames run until the panels rest before it reads a
 * rectangle.
 */
using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Every screen's texts and buttons fit the window, in portrait phones and landscape windows alike, in both languages:
/// each label is measured with the shipped font against its rectangle.
/// </summary>
public sealed class LayoutTests : ScreenTest
{
    /// <summary>
    /// A field initialiser runs before any constructor body, so this holds the measurer that was in
    /// place before the swap below.
    /// </summary>
    private readonly ITextMeasurer _measurer = Text.Measurer;

    public LayoutTests() =>
        Text.Measurer = TrueTypeMeasurer.Load(Path.Combine(AppContext.BaseDirectory, "assets/fonts/wqy-microhei-subset.ttf"));

    protected override void Dispose(bool disposing)
    {
        Text.Measurer = _measurer;
        Screen.Set(720, 1280, 0);
        base.Dispose(disposing);
    }

    public static TheoryData<int, int, GAMESTATE, string> Cases()
    {
        // 11 sizes, 6 states and 2 languages give 132 cases.
        var d = new TheoryData<int, int, GAMESTATE, string>();
        (int, int)[] sizes = [(720, 1280), (720, 1560), (1080, 2340), (768, 1024), (1280, 720), (1280, 800), (1680, 720), (1920, 1080), (1024, 768), (2560, 1080), (400, 700)];
        GAMESTATE[] states = [GAMESTATE.TITLE, GAMESTATE.PLAY, GAMESTATE.CLEARED, GAMESTATE.FAILED, GAMESTATE.SETTINGS, GAMESTATE.BALL];
        foreach ((int w, int h) in sizes)
            foreach (GAMESTATE s in states)
                foreach (string language in new[] { Language.CHINESE, Language.ENGLISH })
                    d.Add(w, h, s, language);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Texts_and_buttons_lie_inside_the_window_and_buttons_do_not_overlap(int width, int height, GAMESTATE state, string language)
    {
        Screen.Set(width, height, 0);
        Language.set(language);
        BallSkins.registerAsset(); // the designed skins, so the carousel holds its cells
        // With the threshold at 0 the rating dialog already opens over CLEARED and FAILED on the
        // first stage, so those cases contain its buttons too.
        Scene s = BuildScreensScene(c => { c.viewingStageNumber = 0; c.undoLastDrag = () => { }; });
        DragPointsRecorder.CURRENT_DRAG_COUNT = DragPointsRecorder.MAX_DRAG_COUNT = 3;
        setGameState(state);
        // 60 frames are one second, longer than the 0.45 s header slide, so the rectangles are
        // read at rest.
        Frames(60);
        // Half a pixel of slack on each side: a 720 wide window accepts x from -0.5 to 720.5.
        var bounds = new UiRect(-0.5f, -0.5f, width + 1, height + 1);
        float scale = s.Screens.root.CurrentScale;
        Assert.True(s.Screens.root.Size.X >= 719 && s.Screens.root.Size.Y >= 1279, $"canvas {s.Screens.root.Size}");

        var buttons = new List<(string, UiRect)>();
        foreach (Selectable b in s.Screens.root.GetComponentsInChildren<Selectable>())
        {
            if (b.GetComponentInParent<RateUsCanvas>(true) != null) continue; // a dialog over the screen
            UiRect r = RectTransform.Of(b.GameObject).ScreenRect;
            Assert.True(Inside(bounds, r), $"{b.Name} {r} outside {width}x{height}");
            buttons.Add((b.Name, r));
        }
        // Starting j at i + 1 compares each pair once: 4 buttons make 6 comparisons.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].Item2.Overlaps(buttons[j].Item2), $"{buttons[i].Item1} overlaps {buttons[j].Item1}");

        foreach (Text t in s.Screens.root.GetComponentsInChildren<Text>())
        {
            if (t.Value.Length == 0) continue;
            RectTransform rt = RectTransform.Of(t.GameObject);
            UiRect r = rt.ScreenRect;
            Assert.True(Inside(bounds, r), $"'{t.Value}' {r} outside {width}x{height}");
            // Both widths are in canvas units, so no scale is applied here, unlike the font check
            // below, which needs pixels: at a scale of 0.5 a font size of 28 just reaches 14.
            Assert.True(t.PreferredWidth <= rt.Rect.Width + 0.5f, $"'{t.Value}' is wider ({t.PreferredWidth}) than its box ({rt.Rect.Width})");
            Assert.True(t.FontSize * scale >= 14f, $"'{t.Value}' is {t.FontSize * scale} px high");
        }
    }

    [Fact]
    public void The_rating_dialog_fits_in_both_orientations_and_languages()
    {
        foreach ((int w, int h, string language) in new[] { (720, 1280, Language.CHINESE), (1280, 720, Language.CHINESE), (720, 1280, Language.ENGLISH), (1280, 720, Language.ENGLISH) })
        {
            Screen.Set(w, h, 0);
            Language.set(language);
            Scene s = BuildScreensScene(c => c.viewingStageNumber = 0);
            setGameState(GAMESTATE.FAILED);
            // The dialog has to finish opening with game time stopped, so a tween moved to scaled
            // time would be caught here in mid-animation.
            Time.TimeScale = 0f;
            Frames(30);
            RateUsCanvas rate = s.Screens.rateUs!;
            var bounds = new UiRect(-0.5f, -0.5f, w + 1, h + 1);
            foreach (Text t in rate.GetComponentsInChildren<Text>())
            {
                RectTransform rt = RectTransform.Of(t.GameObject);
                Assert.True(Inside(bounds, rt.ScreenRect), $"'{t.Value}' outside {w}x{h}");
                Assert.True(t.PreferredWidth <= rt.Rect.Width + 0.5f, $"'{t.Value}' is wider than its box");
            }
            // All four combinations share one test, so each round ends with a new runtime;
            // otherwise the next scene would be built beside this one.
            RestartGame();
        }
    }

    /// <summary>
    /// Edges are inclusive: a rectangle that exactly fills the outer one counts as inside.
    /// </summary>
    private static bool Inside(UiRect outer, UiRect r) =>
        r.X >= outer.X && r.Y >= outer.Y && r.XMax <= outer.XMax && r.YMax <= outer.YMax;
}
