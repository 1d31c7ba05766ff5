/*
 * Checks the marks shown during play: the drag progress cells, the drag counter, the stage labels,
 * the tutorial finger, the start marker and the retry button. Most of them depend on the two
 * static drag counts and on the switch to PLAY, so a test usually builds the scene, sets the
 * counts and then enters PLAY. SpendDrag plays the recorder's part by firing its callbacks, which
 * lets the tests use up drags without drawing lines. The marker tests swap the world-to-screen
 * projection for simple arithmetic, so the expected pixels can be worked out by hand.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class IndicatorTests : ScreenTest
{
    /// <summary>
    /// Sets the static counts that the indicators read. Call it before they are made or shown,
    /// since the cells are created on entering PLAY, one for each drag of the maximum.
    /// </summary>
    private static void Drags(int current, int max)
    {
        DragPointsRecorder.CURRENT_DRAG_COUNT = current;
        DragPointsRecorder.MAX_DRAG_COUNT = max;
    }

    /// <summary>What the recorder does when a line spends a drag.</summary>
    private static void SpendDrag(DragPointsRecorder r)
    {
        // The order matters to listeners: the count is lowered first, so both callbacks see the
        // new value, and the end callback comes before the up callback. From a count of 1, this
        // leaves 0, fires the end and then the up.
        DragPointsRecorder.CURRENT_DRAG_COUNT--;
        if (DragPointsRecorder.CURRENT_DRAG_COUNT <= 0) r.onEndCallback.Invoke();
        r.onUpCallback.Invoke();
    }

    [Fact]
    public void A_three_drag_stage_gets_three_empty_cells_that_fill_one_by_one_and_go_when_play_ends()
    {
        Scene s = BuildScreensScene();
        Drags(3, 3);
        setGameState(GAMESTATE.PLAY);
        StageProgressBar bar = s.Screens.ingame.GetComponentInChildren<StageProgressBar>(true)!;
        // No frame has run since the state changed, so the cells must be made during the switch
        // itself.
        Assert.Equal(3, bar._fillQueue.Count);
        Assert.Equal(3, bar._fillGroup!.Transform.ChildCount);
        Frames(2);
        FillDragProgress[] cells = [.. bar._fillQueue];
        Assert.All(cells, c => Assert.Equal(0f, c.inner!.SizeDelta.X));
        Assert.All(cells, c => Assert.Equal(FillDragProgress.BAR_HEIGHT, c.inner!.SizeDelta.Y));

        SpendDrag(s.Recorder);
        Frames(1);
        float w = RectTransform.Of(cells[0].GameObject).SizeDelta.X;
        Assert.InRange(cells[0].inner!.SizeDelta.X, 0.04f * w, 0.06f * w); // eases: about 5 % of the rest per frame
        // At 5 % of the rest per frame, 120 frames leave about 0.95^120, or 0.2 % of the width,
        // still to fill.
        Frames(120);
        Assert.Equal(w, cells[0].inner!.SizeDelta.X, 0);
        Assert.Equal(0f, cells[1].inner!.SizeDelta.X);

        SpendDrag(s.Recorder);
        SpendDrag(s.Recorder);
        Frames(180);
        Assert.All(cells, c => Assert.Equal(1f, c._fillBuffer, 2));
        Assert.Equal(3, bar._currentIndex);

        setGameState(GAMESTATE.CLEARED);
        Frames(1);
        Assert.Equal(0, bar._fillGroup.Transform.ChildCount);
        Assert.Empty(bar._fillQueue);
        Assert.Equal(0, bar._currentIndex);
        // The bar must also let go of the recorder, or it would go on reacting to drags after its
        // cells are gone.
        Assert.Equal(0, s.Recorder.onUpCallback.ListenerCount);
    }

    [Fact]
    public void Undo_empties_the_last_filled_cell_and_fills_nothing_out_of_range()
    {
        Scene s = BuildScreensScene();
        Drags(3, 3);
        setGameState(GAMESTATE.PLAY);
        Frames(2);
        StageProgressBar bar = s.Screens.ingame.GetComponentInChildren<StageProgressBar>(true)!;
        SpendDrag(s.Recorder);
        SpendDrag(s.Recorder);
        // Two drags put the index at 2; the undo steps it back to 1 and empties that cell, which
        // leaves only the first one full.
        bar.undoFill();
        Assert.Equal(1, bar._currentIndex);
        Assert.Equal([1f, 0f, 0f], bar._fillQueue.Select(c => c._fillAmount));
        // From 1, these two undos take the index to 0 and then to -1, one step before the first
        // cell, without touching a cell that does not exist.
        bar.undoFill();
        bar.undoFill();
        Assert.Equal(-1, bar._currentIndex);
        bar.setCurrentFill(); // nothing to fill before the first cell; back to 0
        Assert.Equal(0, bar._currentIndex);
        Assert.All(bar._fillQueue, c => Assert.Equal(0f, c._fillAmount));
    }

    /// <summary>
    /// The pulse needs 0 &lt; current &lt; max. With 3 of 3 nothing is spent yet, with 0 nothing is
    /// left, and -1 checks that overspending counts as nothing left.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(2, 3, true)]
    [InlineData(1, 3, true)]
    [InlineData(0, 3, false)]
    [InlineData(-1, 3, false)]
    public void The_drag_counter_pulses_only_between_the_first_spent_drag_and_the_last(int current, int max, bool pulses)
    {
        Scene s = BuildScreensScene();
        Drags(current, max);
        setGameState(GAMESTATE.PLAY);
        DragCountShower shower = s.Screens.ingame.GetComponentInChildren<DragCountShower>(true)!;
        var scales = new List<float>();
        for (int i = 0; i < 80; i++) // a little over one period (2π / 5 s)
        {
            Frames(1);
            // The scale is read from the parent, because that is the object that pulses, not the
            // text itself.
            scales.Add(shower.Transform.Parent!.LocalScale.X);
            Assert.Equal(DragCountShower.pulseScale(current, max, Time.TimeSinceLevelLoad), scales[^1], 4);
        }
        Assert.Equal($"X {current}", shower.GetComponent<Text>()!.Value);
        if (pulses)
        {
            // The scale swings by up to 0.25 either side of 1, a full swing of 0.5; the lower
            // bound leaves room for frames that miss the exact peaks.
            Assert.InRange(scales.Max() - scales.Min(), 0.45f, 0.5f);
            Assert.All(scales, v => Assert.InRange(v, 0.75f, 1.25f));
        }
        else Assert.All(scales, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void The_stage_label_on_stage_zero_reads_the_first_stage_and_the_number_shows_in_play()
    {
        Scene s = BuildScreensScene();
        Assert.Equal(0, s.Loader.stageNumber);
        // The label counts from one while the stage index counts from zero, so index 0 reads as
        // stage 1.
        Assert.Equal("关卡1", Find<Text>(s.Screens.title, "StageLabel").Value);
        Text number = Find<Text>(s.Screens.ingame, "StageNumber");
        Assert.Equal("", number.Value); // set on PLAY only
        setGameState(GAMESTATE.PLAY);
        Assert.Equal("1", number.Value);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_tutorial_finger_shows_up_to_stage_index_five(int stage, bool shown)
    {
        // Eight stages make both index 5 and index 6 real ones, and the index is stored before the
        // build so that the scene starts on it.
        UseStages(Stages(8));
        ProtectedPrefs.SetInt(STAGE_KEY, stage);
        Scene s = BuildScreensScene();
        Assert.Equal(stage, currentStage);
        TutorialFinger? finger = s.Screens.ingame.GetComponentInChildren<TutorialFinger>(true);
        Assert.Equal(shown, finger != null);
        // The screen's list of tweened parts must agree with the finger: a listed part that no
        // longer exists would be moved with the others.
        bool listed = s.Screens.ingame._tweenedRts.Any(e => e.Name == "TutorialFinger");
        Assert.Equal(shown, listed);

        // The in-game screen still shows and hides whole either way.
        setGameState(GAMESTATE.PLAY);
        Frames(40);
        Assert.True(s.Screens.ingame.isShown);
        if (shown) Assert.True(finger!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_finger_destroyed_on_a_later_stage_hands_the_screens_hide_over()
    {
        UseStages(Stages(8));
        ProtectedPrefs.SetInt(STAGE_KEY, 5);
        Scene s = BuildScreensScene();
        Assert.NotNull(s.Screens.ingame.GetComponentInChildren<TutorialFinger>(true));
        // Steps from index 5, the last stage with a finger, to index 6, so the finger is removed
        // from a screen that is already built.
        proceedStage();
        setGameState(GAMESTATE.PLAY);
        Frames(2);
        Assert.Null(s.Screens.ingame.GetComponentInChildren<TutorialFinger>(true));
        // An entry that tests false is a destroyed one, and none may stay in the list the screen
        // tweens.
        Assert.DoesNotContain(s.Screens.ingame._tweenedRts, e => !e);
    }

    [Fact]
    public void The_start_marker_sits_over_the_projected_start_object()
    {
        Scene s = BuildScreensScene();
        // A plain projection at 100 pixels to the unit: x counts from 360 and z from 640, so the
        // world's z becomes the screen's y.
        FindStartPos.worldToScreen = p => new Vector3(360 + p.X * 100, 640 + p.Z * 100, 5);
        setGameState(GAMESTATE.PLAY);
        Frames(2);
        RectTransform marker = RectTransform.Of(s.Screens.ingame.GetComponentInChildren<FindStartPos>(true)!.GameObject);
        ObjectBase start = s.Loader.GetComponentsInChildren<ObjectBase>().First(o => o.type == OBJ_TYPE.START_POS);
        Vector3 want = FindStartPos.worldToScreen(start.Transform.Position);
        Assert.Equal(want.X, marker.ScreenPosition.X, 1);
        Assert.Equal(want.Y, marker.ScreenPosition.Y, 1);

        // One unit along x is 100 pixels here, so the marker must have moved that far a frame
        // later; it follows the object and is not placed just once.
        start.Transform.Position += new Vector3(1, 0, 0);
        Frames(1);
        Assert.Equal(want.X + 100, marker.ScreenPosition.X, 1);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 800)]
    public void The_start_ring_and_the_finger_tip_are_centred_on_the_start_at_every_window_size(int width, int height)
    {
        // The screen size is shared by other tests, so the finally block sets it back even when an
        // assertion fails.
        Screen.Set(width, height, 0);
        try
        {
            Scene s = BuildScreensScene();
            // The start is projected around half the width and 30 % of the height, so a marker
            // that ignores the window size would miss it.
            FindStartPos.worldToScreen = p => new Vector3(width * 0.5f + p.X * 100, height * 0.3f + p.Z * 100, 5);
            setGameState(GAMESTATE.PLAY);
            Frames(2);
            RectTransform marker = RectTransform.Of(s.Screens.ingame.GetComponentInChildren<FindStartPos>(true)!.GameObject);
            ObjectBase start = s.Loader.GetComponentsInChildren<ObjectBase>().First(o => o.type == OBJ_TYPE.START_POS);
            Vector3 want = FindStartPos.worldToScreen(start.Transform.Position);
            // The ring's pivot is its centre; the finger's pivot is its tip.
            foreach (string part in new[] { "Ring", "TutorialFinger" })
            {
                Vector2 at = RectTransform.Of(marker.Transform.Find(part)!.GameObject).ScreenPosition;
                Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), at) < 1f, $"{part} at {at}, the start at ({want.X}, {want.Y})");
            }
        }
        finally
        {
            Screen.Set(720, 1280, 0);
        }
    }

    [Fact]
    public void The_retry_button_greys_out_after_the_last_drag_until_it_is_shown_again()
    {
        Scene s = BuildScreensScene();
        Drags(1, 1);
        setGameState(GAMESTATE.PLAY);
        Frames(30);
        Button retry = Find<Button>(s.Screens.ingame, "RetryButton");
        Assert.True(retry.Interactable);
        SpendDrag(s.Recorder);
        // No frame runs after the drag is spent, so the button must react to the recorder's
        // callbacks and not to a later update.
        Assert.False(retry.Interactable);
        setGameState(GAMESTATE.FAILED);
        setGameState(GAMESTATE.PLAY);
        Frames(30);
        Assert.False(retry.Interactable); // shown again with no drag left: still nothing to take back
        setGameState(GAMESTATE.FAILED);
        Drags(1, 1); // the stage rebuilt for a new attempt
        setGameState(GAMESTATE.PLAY);
        Frames(30);
        Assert.True(retry.Interactable);
    }

    [Fact]
    public void Retry_in_play_rebuilds_the_stage_from_the_title_with_input_attached_once()
    {
        Scene s = BuildScreensScene();
        // The drag input must have exactly one subscriber before and after the rebuild; a second
        // would handle each drag twice.
        Assert.Equal(1, s.Drag.subscriptionCount);
        Drags(2, 2);
        setGameState(GAMESTATE.PLAY);
        Frames(40);
        ObjectBase goal = s.Loader.GetComponentsInChildren<ObjectBase>().First(o => o.type == OBJ_TYPE.GOAL_OBJ);
        // Moves the goal far from its place so that a rebuild can be seen: the same object must be
        // back at z = 3 afterwards.
        goal.Transform.Position = new Vector3(0, 0, 42);
        Click(Find<Button>(s.Screens.ingame, "RetryButton"));
        Assert.Equal([SoundEvents.Button], Played);
        Seconds(1.1f);
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.Equal(1, s.Drag.subscriptionCount);
        Assert.Equal(3f, goal.Transform.Position.Z, 3);
        // Going back to the title by retry must leave the stage number as it was.
        Assert.Equal(0, rawStage);
    }

    [Fact]
    public void Screens_built_while_play_is_on_make_their_cells_as_they_wake()
    {
        // The editor's play mode, or a scene reloaded mid-play: the drag cells are made inside the scene's build.
        setGameState(GAMESTATE.PLAY);
        Drags(2, 2);
        GameScreensSet screens = GameScreens.BuildAll();
        StageProgressBar bar = screens.ingame.GetComponentInChildren<StageProgressBar>(true)!;
        // Read straight after the build, with no frame in between: the cells must already be
        // there, and be enabled, when BuildAll returns.
        Assert.Equal(2, bar._fillQueue.Count);
        Assert.All(bar._fillQueue, c => Assert.True(c.IsActiveAndEnabled));
        Frames(40);
        Assert.True(screens.ingame.isShown);
        Assert.Equal(2, bar._fillGroup!.Transform.ChildCount);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_an_override_the_start_marker_follows_the_main_camera()
    {
        Scene s = BuildScreensScene();
        GameObject camGo = GameObject.FindWithTag("MainCamera")!;
        // The projection is not replaced here, so the marker has to find the camera through the
        // object tagged MainCamera.
        Camera cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 9, -4);
        camGo.Transform.LookAt(Vector3.Zero);
        setGameState(GAMESTATE.PLAY);
        Frames(2);
        RectTransform marker = RectTransform.Of(s.Screens.ingame.GetComponentInChildren<FindStartPos>(true)!.GameObject);
        ObjectBase start = s.Loader.GetComponentsInChildren<ObjectBase>().First(o => o.type == OBJ_TYPE.START_POS);
        Vector3 want = cam.WorldToScreenPoint(start.Transform.Position);
        // Makes sure the expected point is within the window's height, so the comparison below is
        // about a point the player could see.
        Assert.InRange(want.Y, 0, Screen.Height);
        Assert.Equal(want.X, marker.ScreenPosition.X, 1);
        Assert.Equal(want.Y, marker.ScreenPosition.Y, 1);
    }
}
