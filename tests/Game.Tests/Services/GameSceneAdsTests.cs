/*
 * Drives rewarded videos through the started game scene, once for skipping a failed stage and once
 * for revealing a stage's hint lines. Both tests reload the settings, start two recorded stages,
 * enter FAILED and wait until the wanted button turns interactable, which shows that a video has
 * loaded. A simulated click then starts the video, and the runtime is advanced past its length
 * until the title is back. The stage counter, the ad sdk and StageHint.hintedStage are static, so
 * what one step leaves there is what the next step sees.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>The rewarded video pieces as the game scene builds them, with the shipped build settings.</summary>
public sealed class GameSceneAdsTests : LoopTest
{
    /// <summary>
    /// Clicks the middle of the target's screen rectangle, then runs the queued input frames plus
    /// one more, so the click has been delivered before the caller asserts.
    /// </summary>
    private void Click(Component target)
    {
        Input.Click(RectTransform.Of(target.GameObject).ScreenRect.Center);
        Frames(Input.PendingFrames + 1);
    }

    [Fact]
    public void The_game_scene_keeps_a_video_loading_and_a_failed_stage_is_skipped_by_watching_it()
    {
        GameSettings.reload();
        Start(Record(1, StartAt(0, -3), GoalAt(0, 3)), Record(2, StartAt(0, -3), GoalAt(0, 3)));
        Assert.Same(Scene.ads, AdsManager.instance);
        Assert.NotNull(EventsManager.instance);
        var sdk = Assert.IsType<DesktopAdMediation>(AdMediation.sdk);
        Assert.Equal(GameSettings.current.ads.desktop.videoSeconds, sdk.videoSeconds);

        setGameState(GAMESTATE.FAILED);
        Button skip = GameObject.FindObjectsOfType<Button>(true).Single(b => b.Name == "SkipStageButton");
        Assert.True(Runtime.RunUntil(() => skip.Interactable, 4f), "no video became ready in the game scene");
        Click(skip);
        Assert.True(sdk.isShowing);
        // The reward comes after videoSeconds of play, so the limit is that length plus a second
        // of slack; the stage index then goes from 0 to 1.
        Assert.True(Runtime.RunUntil(() => currentStage == 1, sdk.videoSeconds + 1f), "the reward did not skip the stage");
        Assert.True(Runtime.RunUntil(() => CurrentState == GAMESTATE.TITLE && !TransitionFade.fadingNow, 5f), "no title after the skip");
        Assert.Equal(1, Loader.stageNumber);
        Click(sdk.overlay!.closeButton);
        Assert.False(sdk.isShowing);
        Assert.Equal(1, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0));
        Assert.Equal("test-user", Attribution.current.customerUserId);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_hint_watches_a_video_then_shows_the_recorded_lines_on_the_floor_for_that_stage_only()
    {
        GameSettings.reload();
        // The field is static and would carry a hint over from another test; -1 matches no stage,
        // since indices start at 0.
        StageHint.hintedStage = -1;
        try
        {
            // The stage files are named as the shipped ones, so the hint finds stage_000's recorded lines.
            Start(Record(1, StartAt(0, -3), GoalAt(0, 3)), Record(2, StartAt(0, -3), GoalAt(0, 3)));
            StageHint hint = GameObject.FindObjectOfType<StageHint>()!;
            Assert.False(hint.isShowing);
            var sdk = Assert.IsType<DesktopAdMediation>(AdMediation.sdk);

            setGameState(GAMESTATE.FAILED);
            Button button = GameObject.FindObjectsOfType<Button>(true).Single(b => b.Name == "HintButton");
            Assert.Equal("提示", button.GetComponentInChildren<Text>()!.Value);
            Assert.True(Runtime.RunUntil(() => button.Interactable, 4f), "no video became ready");
            Click(button);
            Assert.True(sdk.isShowing);
            Assert.False(hint.isShowing); // nothing before the reward
            Assert.True(Runtime.RunUntil(() => CurrentState == GAMESTATE.TITLE && !TransitionFade.fadingNow, sdk.videoSeconds + 5f), "no title after the hint");
            Click(sdk.overlay!.closeButton);

            // Unlike a skip, a hint leaves the player on stage 0, so stage_000.json holds the
            // lines to compare with.
            Assert.Equal(0, currentStage);
            StageSolution solution = StageSolutions.load("stage_000.json")!;
            Assert.True(hint.isShowing);
            Assert.Equal(solution.lines.Length, hint.lineCount);
            LineRenderer first = hint.GetComponentsInChildren<LineRenderer>()[0];
            Assert.Equal(solution.lines[0].Length, first.PositionCount);
            // A recorded point is a pair: element 0 becomes X, element 1 becomes Z, and Y is the
            // fixed HEIGHT.
            Assert.Equal(new System.Numerics.Vector3(solution.lines[0][0][0], StageHint.HEIGHT, solution.lines[0][0][1]), first.GetPosition(0));

            // The ghost goes with the stage: cleared, then on to the next one.
            setGameState(GAMESTATE.CLEARED);
            Assert.False(hint.isShowing);
            proceedStage();
            setGameState(GAMESTATE.TITLE);
            Assert.False(hint.isShowing);
            Assert.Empty(Log.Messages(LogLevel.Error));
        }
        finally
        {
            // Runs even when an assertion throws, so a failure here cannot leave stage 0 hinted
            // for later tests.
            StageHint.hintedStage = -1;
        }
    }
}
