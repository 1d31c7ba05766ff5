/*
 * Drives the title screen, the cleared screen and the white fade with scripted drags and clicks,
 * and checks the game state, the stage counter and the placed objects as frames pass. A test that
 * needs its own stages registers them before building the scene, then queues input and steps
 * frames or seconds. Where the order inside a transition matters, a state-change subscription
 * records values at the moment TITLE is set.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class TitleAndTransitionTests : ScreenTest
{
    private static readonly Vector2 Start = new(2, 2); // near the origin the float positions are fine enough to land on the threshold

    /// <summary>The smallest vertical offset (with 30 px across) whose squared swipe reaches exactly 1500 as the touch layer computes it.</summary>
    private static float ExactThresholdOffset()
    {
        // With 30 across, 900 of the 1500 is used, so the offset sought is near the square root of
        // 600, about 24.495. Starting at 24.4 gives about 1495.4, just below, and the search only
        // has to climb.
        float y = 24.4f;
        while (true)
        {
            // Going through the absolute position repeats its rounding. Both 24.4 and 26.4 lie
            // between 16 and 32, where floats have one spacing, so adding 2 merges no neighbouring
            // values of y.
            float dy = (Start.Y + y) - Start.Y, dx = (Start.X + 30f) - Start.X;
            float sq = new Vector2(dx, dy).LengthSquared();
            if (sq == TitleCanvas.SWIPE_THRESHOLD_SQR) return y;
            Assert.True(sq < TitleCanvas.SWIPE_THRESHOLD_SQR, "no float position lands exactly on the threshold");
            y = MathF.BitIncrement(y);
        }
    }

    [Fact]
    public void A_swipe_of_exactly_the_threshold_keeps_the_title_and_the_first_frame_above_dismisses_it_once()
    {
        BuildScreensScene();
        Frames(40);
        float exact = ExactThresholdOffset();
        var path = new List<Vector2> { Start, Start + new Vector2(30, exact), Start + new Vector2(30, exact) };
        // One point is played per frame. The fourth is just over the threshold, about 1500.5
        // squared; the rest start at 3200 and grow, so a repeated dismissal would have its chance.
        Input.MouseDrag(path.Concat(Enumerable.Repeat(Start + new Vector2(30, MathF.BitIncrement(exact) + 0.01f), 1))
            .Concat(ScriptedInput.Line(Start + new Vector2(40, 40), Start + new Vector2(300, 300), 40)));
        Frames(3);
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.True(GameObject.FindObjectOfType<TitleCanvas>(true)!.isShown);
        Frames(1); // the first frame above the threshold: the title starts hiding
        int crossed = Time.FrameCount;
        // The swipe goes on; a second dismissal would restart the hide and put PLAY off.
        int playAt = -1;
        // Stops at the first frame in PLAY. If none comes within 60 frames, playAt stays -1 and
        // the range check fails.
        for (int i = 0; i < 60 && playAt < 0; i++)
        {
            Frames(1);
            if (State == GAMESTATE.PLAY) playAt = Time.FrameCount;
        }
        // 0.45 s is 27 frames at 60 a second; the range allows one frame fewer and two more.
        Assert.InRange(playAt - crossed, 26, 29); // the header's 0.45 s hide, once
        Assert.True(GameObject.FindObjectOfType<IngameCanvas>(true)!.isShown);
    }

    [Fact]
    public void A_swipe_that_starts_on_a_button_or_moves_over_the_ui_never_dismisses_the_title()
    {
        Scene s = BuildScreensScene();
        Frames(40);
        Vector2 onButton = RectTransform.Of(Find<Button>(s.Screens.title, "SettingsButton").GameObject).ScreenRect.Center;
        // The move of 400 by 600 is 520000 squared, far over the threshold, so only where the drag
        // began can keep the title up.
        Input.MouseDrag(ScriptedInput.Line(onButton, onButton - new Vector2(400, 600), 30));
        Frames(40);
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.True(s.Screens.title.isShown);

        // A finger that starts on the floor but is over a button while it moves is ignored in those frames.
        Input.MouseDrag(ScriptedInput.Line(onButton - new Vector2(10, 30), onButton, 20).Concat(Enumerable.Repeat(onButton, 10)));
        Frames(40);
        Assert.Equal(GAMESTATE.TITLE, State);
    }

    /// <summary>
    /// The stages place 2, 3 and 2 objects, so a count of 3 can only mean stage 1. Positions are in
    /// thousandths: 3000 ends up at z 3.
    /// </summary>
    private static StageText[] DistinctStages() =>
    [
        new("stage_000.json", Record(3, Entry(OBJ_TYPE.START_POS, 0, -3500), Entry(OBJ_TYPE.GOAL_OBJ, 0, 3000))),
        new("stage_001.json", Record(2, Entry(OBJ_TYPE.START_POS, 0, -3500), Entry(OBJ_TYPE.GOAL_OBJ, 0, 3000), Entry(OBJ_TYPE.GOAL_OBJ, 900, 3000))),
        new("stage_002.json", Record(1, Entry(OBJ_TYPE.START_POS, 0, -3000), Entry(OBJ_TYPE.GOAL_OBJ, 0, 2000))),
    ];

    private static int Placed(StageLoader loader) => loader.GetComponentsInChildren<ObjectBase>().Length;

    [Fact]
    public void Next_stage_stores_the_counter_and_rebuilds_the_new_stage_under_full_white_before_the_title()
    {
        UseStages(DistinctStages());
        Scene s = BuildScreensScene();
        Assert.Equal(2, Placed(s.Loader));
        setGameState(GAMESTATE.CLEARED);
        Frames(40);
        Assert.Contains(SoundEvents.Gratz, Played);

        (float alpha, int placed, int stage)? atTitle = null;
        using IDisposable watch = onGameStateChange(st =>
        {
            // Only the first TITLE is kept, read during the state change itself; values read later
            // would not show whether the rebuild came before it.
            if (st == GAMESTATE.TITLE && atTitle == null)
                atTitle = (TransitionFade.instance!.fadeImage!.Alpha, Placed(s.Loader), s.Loader.stageNumber);
        });
        atTitle = null; // the subscription's own first call (CLEARED) does not count
        Click(Find<Button>(s.Screens.cleared, "NextButton"));
        // The counter and its stored copy change with the click, while the state is still CLEARED;
        // the title waits for full white.
        Assert.Equal(1, rawStage);
        Assert.Equal(1, ProtectedPrefs.GetInt(STAGE_KEY, -1));
        Assert.True(Log.Contains("Waiting?", LogLevel.Info)); // stage 1 was not preloaded yet
        Assert.Equal(GAMESTATE.CLEARED, State);
        // 1.1 s takes the fade past its white middle, where the callback runs, but not to its end
        // at 2.2 s; the later 1.3 s does.
        Seconds(1.1f);
        Assert.NotNull(atTitle);
        Assert.Equal((1f, 3, 1), atTitle.Value);
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.True(TransitionFade.instance!.isFading());
        Seconds(1.3f);
        Assert.False(TransitionFade.instance!.isFading());
        Assert.True(s.Screens.title.isShown);
        Assert.Equal("关卡2", Find<Text>(s.Screens.title, "StageLabel").Value);
        Assert.Contains(SoundEvents.Button, Played);
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_presses_next_stage()
    {
        UseStages(DistinctStages());
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.CLEARED);
        Frames(40);
        // Press and release fall in the same frame, so the button is not held across any frame
        // boundary, yet the click must count.
        Input.ClickWithinFrame(RectTransform.Of(Find<Button>(s.Screens.cleared, "NextButton").GameObject).ScreenRect.Center);
        Frames(3);
        Assert.Equal(1, rawStage);
    }

    [Theory]
    [InlineData("ReplayButton")]
    [InlineData("HomeButton")]
    public void Replay_and_home_keep_the_counter_and_set_the_title_before_rebuilding(string button)
    {
        UseStages(DistinctStages());
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.CLEARED);
        Frames(40);
        // The reference is kept across the rebuild and read again afterwards, so the rebuild has
        // to reuse this object, not replace it.
        ObjectBase goal = s.Loader.GetComponentsInChildren<ObjectBase>().First(o => o.type == OBJ_TYPE.GOAL_OBJ);
        goal.Transform.Position = new Vector3(0, 0, 99); // moved by the play; a rebuild puts it back

        // Subscribing calls back at once with CLEARED, which the condition skips, so null still
        // means that TITLE was not reached.
        float? zAtTitle = null;
        using IDisposable watch = onGameStateChange(st => { if (st == GAMESTATE.TITLE) zAtTitle = goal.Transform.Position.Z; });
        Click(Find<Button>(s.Screens.cleared, button));
        Seconds(1.1f);
        Assert.Equal(99f, zAtTitle); // the state came first
        Assert.Equal(3f, goal.Transform.Position.Z, 3); // then the rebuild
        Assert.Equal(0, rawStage);
        Assert.Equal(0, s.Loader.stageNumber);
        Assert.False(s.Screens.cleared.isShown);
        Seconds(1.3f);
        Assert.True(s.Screens.title.isShown);
    }

    [Fact]
    public void A_second_transition_during_a_fade_is_refused_and_its_callback_never_runs()
    {
        BuildScreensScene();
        TransitionFade fade = TransitionFade.instance!;
        Assert.False(fade.isFading());
        Assert.False(fade.GameObject.ActiveSelf);
        int first = 0, second = 0;
        float alphaAtCallback = -1;
        TransitionFade.transition(() =>
        {
            first++;
            alphaAtCallback = fade.fadeImage!.Alpha;
        });
        Assert.True(fade.isFading());
        Time.TimeScale = 0f; // the fade runs on real time
        Seconds(0.5f);
        // At 0.5 s the first callback is still pending, so this call could have replaced it or
        // queued behind it; the two counters rule out both.
        TransitionFade.transition(() => second++);
        Assert.True(Log.Contains("Transition Fade is already in action. Only one transition is available.", LogLevel.Warning));
        Seconds(0.6f);
        Assert.Equal(1, first);
        Assert.Equal(1f, alphaAtCallback); // fully white when the callback runs
        Seconds(1.2f);
        Assert.False(fade.isFading());
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(0, second);
        Assert.Equal(0f, fade.fadeImage!.Alpha, 3);

        // After the 2.2 s a transition runs normally, with or without a callback.
        TransitionFade.transition();
        Assert.True(fade.isFading());
        Seconds(2.3f);
        Assert.False(fade.isFading());
        // One entry comes from the first fade and one from the last; the refused call adds none.
        Assert.Equal(2, Log.Count("full transition", LogLevel.Info));
    }

    [Fact]
    public void A_scene_that_brings_a_second_fade_keeps_the_first()
    {
        SceneManager.Register("fade-scene", () => GameScreens.BuildFade());
        SceneManager.LoadScene("fade-scene");
        TransitionFade first = TransitionFade.instance!;
        SceneManager.LoadScene("fade-scene");
        Frames(2);
        Assert.Same(first, TransitionFade.instance);
        // A resting fade's object is inactive, so the search has to include inactive objects to
        // count it.
        Assert.Single(GameObject.FindObjectsOfType<TransitionFade>(true));
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
    }
}
