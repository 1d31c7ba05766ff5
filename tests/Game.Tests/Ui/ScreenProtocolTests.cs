/*
 * Checks the contract between game states, screens and their tweened elements: a state change
 * shows one screen and hides the others, and a screen reports its hide when its slowest element
 * has finished. The first tests drive the real screens through setGameState and clicks. Later ones
 * use TestScreen, a small screen of slides with chosen durations, and call hideComponents directly
 * so that the timing can be counted in frames. The last class loads a scene twice to see which
 * objects survive and whether old subscriptions end.
 */
using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class ScreenProtocolTests : ScreenTest
{
    [Theory]
    [InlineData(GAMESTATE.TITLE, "TitleCanvas")]
    [InlineData(GAMESTATE.PLAY, "IngameCanvas")]
    [InlineData(GAMESTATE.CLEARED, "ClearedCanvas")]
    [InlineData(GAMESTATE.FAILED, "FailedCanvas")]
    [InlineData(GAMESTATE.SETTINGS, "SettingsCanvas")]
    [InlineData(GAMESTATE.LOADING, null)]
    [InlineData(GAMESTATE.RETRY, null)]
    [InlineData(GAMESTATE.BALL, "BallCanvas")]
    public void Each_state_shows_its_own_screen_and_no_other(GAMESTATE state, string? shown)
    {
        Scene s = BuildScreensScene();
        Assert.Equal(GAMESTATE.TITLE, State);
        // Go through another screen first, so every screen has been up and down at least once.
        setGameState(GAMESTATE.FAILED);
        setGameState(GAMESTATE.CLEARED);
        // For CLEARED this repeats the state that is already set, so that case also covers setting
        // the same state twice.
        setGameState(state);
        Frames(40);
        // With shown null no name matches, so LOADING and RETRY demand that every listed screen is
        // hidden.
        foreach (CanvasRoot screen in AllScreens(s.Screens))
            Assert.True(screen.isShown == (screen.Name == shown), $"{screen.Name} in {state}");
    }

    [Fact]
    public void Every_show_replays_from_hidden()
    {
        Scene s = BuildScreensScene();
        RectTransformMoveTween header = Find<RectTransformMoveTween>(s.Screens.title, "Header");
        RectTransformAlphaTween hint = Find<RectTransformAlphaTween>(s.Screens.title, "SwipeHint");
        // 40 frames are about 0.67 s, enough for the title's slides and fades to finish.
        Frames(40);
        Assert.Equal(header._destination, header.rectTransform.AnchoredPosition);
        Assert.Equal(1f, hint._graphics[0].Alpha, 3);

        // No frame runs between these two calls, so the hidden values read next must be set inside
        // setGameState itself and not by a later update.
        setGameState(GAMESTATE.PLAY);
        setGameState(GAMESTATE.TITLE);
        // Reset to hidden at once, then animated in again.
        Assert.Equal(header._originalPosition, header.rectTransform.AnchoredPosition);
        Assert.Equal(0f, hint._graphics[0].Alpha, 3);
        // 6 frames are 0.1 s, well inside the header's 0.45 s slide, so it must be strictly
        // between its two ends.
        Frames(6);
        Vector2 mid = header.rectTransform.AnchoredPosition;
        Assert.NotEqual(header._originalPosition, mid);
        Assert.NotEqual(header._destination, mid);
        Frames(40);
        Assert.Equal(header._destination, header.rectTransform.AnchoredPosition);
        Assert.Equal(1f, hint._graphics[0].Alpha, 3);
    }

    [Fact]
    public void A_state_changer_click_sets_its_state_only_once_the_slowest_element_has_hidden()
    {
        Scene s = BuildScreensScene();
        Frames(40);
        Button settings = Find<Button>(s.Screens.title, "SettingsButton");
        Input.Click(RectTransform.Of(settings.GameObject).ScreenRect.Center);
        Frames(3); // pressed, released: clicked
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.Equal([SoundEvents.Button], Played); // the action first, the click sound after
        // Counted from the click, 3 + 18 frames are 0.35 s, between the two durations. The 12
        // frames that follow bring it to 0.55 s, past the header.
        Seconds(0.3f); // the button's own slide (0.33 s) has ended, the header's (0.45 s) has not
        Assert.Equal(GAMESTATE.TITLE, State);
        Seconds(0.2f);
        Assert.Equal(GAMESTATE.SETTINGS, State);
        Assert.True(s.Screens.settings.isShown);
        Assert.False(s.Screens.title.isShown);
    }

    /// <summary>A screen of slides (one per duration), built as a scene builds it: fields set before anything wakes.</summary>
    private (CanvasRoot Root, RectTransformMoveTween[] Slides) TestScreen(params float[] durations)
    {
        using IDisposable scope = Runtime.BeginBuild();
        // The build scope lasts until the method returns, so the screen component in the return
        // statement is still added before anything wakes. Without the scope the slides would wake
        // before their durations and offsets were set.
        RectTransform screen = RectTransform.Create("TestScreen");
        var slides = new RectTransformMoveTween[durations.Length];
        for (int i = 0; i < durations.Length; i++)
        {
            RectTransform rt = RectTransform.Create("E" + i, screen);
            rt.AnchoredPosition = new Vector2(0, 100 * i);
            // The offset is relative to the resting place: E0 rests at (0, 0) and hides at (0,
            // -200).
            slides[i] = GameScreens.Slide(rt, new Vector2(0, -200), durations[i], Ease.Linear, Ease.Linear);
        }
        // The screen component goes on last, when its child slides already exist for it to
        // collect.
        return (screen.GameObject.AddComponent<PlainScreen>(), slides);
    }

    /// <summary>A screen that shows in PLAY and nowhere else.</summary>
    private sealed class PlainScreen : CanvasRoot
    {
        /// <summary>
        /// The tests that use this screen never change the game state; they call hideComponents
        /// themselves, and this override only completes the class.
        /// </summary>
        protected override void onStageChange(GAMESTATE state)
        {
            if (state == GAMESTATE.PLAY) showScreen();
            else hideScreen();
        }
    }

    [Fact]
    public void The_first_of_two_equal_durations_is_the_slowest_and_delays_do_not_count()
    {
        (CanvasRoot root, RectTransformMoveTween[] e) = TestScreen(0.2f, 0.5f, 0.5f, 0.1f);
        // With its delay this slide ends at 2.1 s, later than the others, which shows that
        // findSlowest compares durations alone.
        e[3]._initialDelay = 2f; // long delay, short duration: never the slowest
        // e[1] and e[2] tie at 0.5 s. Which one wins matters, because the screen's hide event
        // hangs on that single element.
        Assert.Same(e[1], root._tweenedRts.findSlowest());

        int hidden = 0;
        root.onHideComplete.AddListener(() => hidden++);
        root.hideComponents();
        // 0.45 s is 27 frames; the 4 frames below make 31, or 0.517 s, just past the 0.5 s hide.
        Seconds(0.45f);
        Assert.Equal(0, hidden);
        Frames(4);
        Assert.Equal(1, hidden); // reported by e[1] alone, although e[3] is still waiting out its delay
        Assert.True(e[3].GameObject.ActiveSelf);
    }

    [Fact]
    public void Zero_durations_leave_no_slowest_and_the_hide_is_reported_at_once()
    {
        (CanvasRoot root, RectTransformMoveTween[] e) = TestScreen(0f, 0f);
        // A duration must be above zero to count as slowest, and an empty list gives null as well,
        // so callers have to handle null.
        Assert.Null(root._tweenedRts.findSlowest());
        Assert.Null(new List<RectTransformTweenBase>().findSlowest());
        int hidden = 0;
        root.onHideComplete.AddListener(() => hidden++);
        root.hideComponents();
        // No frame has run: with no element to wait for, hideComponents invokes the event before
        // it returns.
        Assert.Equal(1, hidden);
        // Taking the event again clears what waited on it.
        _ = root.onHideComplete;
        root.hideComponents();
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Removing_an_element_hands_its_hide_event_to_the_new_slowest()
    {
        (CanvasRoot root, RectTransformMoveTween[] e) = TestScreen(0.3f, 0.6f, 0.2f);
        int hidden = 0;
        root.onHideComplete.AddListener(() => hidden++); // waits on e[1]'s event
        // Held before the removal so the test can compare identity: the same event object must
        // move to e[0], or listeners already added would be lost.
        UIEvent handed = e[1].onHideCompleteCallback;
        root.removeTweendedComponent(e[1]);
        // Of the slides left, 0.3 s and 0.2 s, e[0] is the slowest.
        Assert.Same(handed, e[0].onHideCompleteCallback);
        Assert.DoesNotContain(e[1], root._tweenedRts);

        root.hideComponents();
        // 15 frames are 0.25 s and the next 6 make 0.35 s. That is past e[0]'s 0.3 s but far short
        // of the 0.6 s of the removed slide, so the report can't come from e[1].
        Seconds(0.25f);
        Assert.Equal(0, hidden);
        Seconds(0.1f);
        Assert.Equal(1, hidden); // e[0] ended its 0.3 s hide and reported through the handed-over event
    }

    [Fact]
    public void A_hide_tween_on_a_hidden_element_jumps_to_shown_first()
    {
        (CanvasRoot root, RectTransformMoveTween[] e) = TestScreen(0.3f);
        RectTransformMoveTween slide = e[0];
        // Hiding at once also deactivates the object, so hideTween has to activate it again before
        // it can animate.
        slide.hideInstantly();
        Assert.False(slide.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(0, -200), slide._originalPosition);
        Assert.Equal(Vector2.Zero, slide._destination);
        slide.hideTween();
        Assert.True(slide.GameObject.ActiveSelf);
        // Read before any frame runs: the jump to the shown position is part of the hideTween
        // call.
        Assert.Equal(slide._destination, slide.rectTransform.AnchoredPosition);
        Seconds(0.4f);
        Assert.Equal(slide._originalPosition, slide.rectTransform.AnchoredPosition);
        Assert.False(slide.GameObject.ActiveSelf);

        // A fade: its graphics appear at full alpha and fade out; the element goes, a child graphic stays active at 0.
        RectTransformAlphaTween fade;
        Image img;
        using (Runtime.BeginBuild())
        {
            RectTransform f = RectTransform.Create("Fade");
            // The parent needs a graphic of its own as well as the child's, since the fade is
            // recursive and the two end differently.
            f.GameObject.AddComponent<Image>();
            img = RectTransform.Create("Child", f).GameObject.AddComponent<Image>();
            fade = GameScreens.Fade(f, 0.3f, 0f, recursive: true, opaque: 1f);
        }
        fade.hideInstantly();
        fade.hideTween();
        // The child's alpha is checked, which shows that the recursive fade resets the whole list
        // and not just its own graphic.
        Assert.Equal(1f, img.Alpha);
        Seconds(0.4f);
        Assert.Equal(0f, img.Alpha, 3);
        Assert.True(img.GameObject.ActiveSelf);
        Assert.False(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_lists_only_its_own_graphic_unless_recursive_and_the_flip_swaps_its_alphas()
    {
        RectTransform a = RectTransform.Create("A");
        a.GameObject.AddComponent<Image>();
        RectTransform child = RectTransform.Create("Child", a);
        child.GameObject.AddComponent<Text>();
        RectTransformAlphaTween own;
        RectTransformAlphaTween all;
        using (Runtime.BeginBuild())
        {
            own = GameScreens.Fade(a, 0.3f, 0f, recursive: false, opaque: 0.8f);
            // Set within the build scope so that the flag is in place when the tween wakes and
            // swaps its alphas.
            own._flipToToFrom = true;
            RectTransform b = RectTransform.Create("B");
            b.GameObject.AddComponent<Image>();
            RectTransform.Create("Child", b).GameObject.AddComponent<Text>();
            all = GameScreens.Fade(b, 0.3f, 0f, recursive: true, opaque: 1f);
        }
        Assert.Single(own._graphics);
        // Unflipped, the pair would be 0.8 opaque and 0 clear; the flip exchanges them.
        Assert.Equal((0f, 0.8f), (own._opaque, own._clear));
        // B's own image and its child's text.
        Assert.Equal(2, all._graphics.Count);
    }
}

/// <summary>
/// Screens belong to their scene and are replaced on a reload, while the transition fade outlives
/// it as a single instance.
/// </summary>
public sealed class ScreenReloadTests : ScreenTest
{
    [Fact]
    public void Reloading_the_scene_replaces_the_screens_keeps_one_fade_and_ends_the_old_subscriptions()
    {
        // The registered builder runs again on each load, so the second load creates a full new
        // set of screens.
        SceneManager.Register("screens-scene", () => GameScreens.BuildAll());
        SceneManager.LoadScene("screens-scene");
        Frames(2);
        TitleCanvas oldTitle = GameObject.FindObjectOfType<TitleCanvas>(true)!;
        TransitionFade fade = TransitionFade.instance!;
        SceneManager.LoadScene("screens-scene");
        Frames(3);
        Assert.True(oldTitle.IsDestroyed);
        Assert.Same(fade, TransitionFade.instance);
        Assert.Single(GameObject.FindObjectsOfType<TransitionFade>(true));
        Assert.Single(GameObject.FindObjectsOfType<TitleCanvas>(true));

        // Runs through every state so that a subscription left by the destroyed screens would be
        // called; the empty error log at the end is the check for that.
        foreach (GameManager.GAMESTATE st in Enum.GetValues<GameManager.GAMESTATE>()) GameManager.setGameState(st);
        GameManager.setGameState(GameManager.GAMESTATE.TITLE);
        Frames(40);
        Assert.True(GameObject.FindObjectOfType<TitleCanvas>(true)!.isShown);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
