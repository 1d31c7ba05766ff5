/*
 * Checks that Restart returns the game's static fields to their first-launch values, so one run
 * can't influence the next. The test builds a scene, gives the fields other values, restarts and
 * reads them back without building anything again. A static field is covered only if it is changed
 * before Restart and checked after it.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class GameStaticsTests : GameCoreTest
{
    [Fact]
    public void A_new_runtime_starts_the_game_from_a_first_launch_whatever_the_last_run_left()
    {
        BuildGameScene();
        Frames(2);
        Assert.NotNull(StageLoader.instance);
        DragPointsRecorder.CURRENT_DRAG_COUNT = 3;
        DragPointsRecorder.MAX_DRAG_COUNT = 4;
        DominoHelper.CURRENT_SKIN = DOMINO_SKIN.BREAD;
        WinningCondition.FAIL_COUNTDOWN = 0.1f;
        EndObj.endObjCount = 5;
        // Sound and vibration start switched on and the orbit camera off, so each is flipped away
        // from its default.
        SoundToggle.isOn = false;
        VibrationToggle.isOn = false;
        OrbitCamera.isOn = true;
        TouchControllerV2.hasShot = true;
        FindStartPos.worldToScreen = static p => p;
        Haptics.lightImpactBackend = static () => { };

        Restart();

        Assert.Null(StageLoader.instance);
        Assert.Equal((0, 0), (DragPointsRecorder.CURRENT_DRAG_COUNT, DragPointsRecorder.MAX_DRAG_COUNT));
        Assert.Equal(DOMINO_SKIN.DEAFULT, DominoHelper.CURRENT_SKIN);
        Assert.Equal(WinningCondition.FAIL_THRESHOLD, WinningCondition.FAIL_COUNTDOWN);
        Assert.Equal(0, EndObj.endObjCount);
        Assert.True(SoundToggle.isOn);
        Assert.True(VibrationToggle.isOn);
        Assert.False(OrbitCamera.isOn);
        Assert.False(TouchControllerV2.hasShot);
        Assert.Null(FindStartPos.worldToScreen);
        Assert.Null(Haptics.lightImpactBackend);
    }
}
