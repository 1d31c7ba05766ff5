using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The game's process-wide state, put back to a first launch whenever a new engine runtime starts: a new runtime is a
/// new run of the game, in the application as in every test.
/// </summary>
public static class GameStatics
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries",
        Justification = "The game assembly is the application's own; its statics must be reset from the first runtime on.")]
    internal static void install() => EngineRuntime.Created += static _ => reset();

    /// <summary>Every shared static of the game to its starting value.</summary>
    public static void reset()
    {
        DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        DragPointsRecorder.MAX_DRAG_COUNT = 0;
        DominoHelper.CURRENT_SKIN = DOMINO_SKIN.DEAFULT;
        WinningCondition.FAIL_COUNTDOWN = WinningCondition.FAIL_THRESHOLD;
        EndObj.endObjCount = 0;
        StageHint.hintedStage = -1;
        SoundToggle.resetStatics();
        VibrationToggle.resetStatics();
        Haptics.resetStatics();
        FindStartPos.worldToScreen = null;
        OrbitCamera.isOn = false;
        TouchControllerV2.hasShot = false;
        AnalyticsSdk.reset();
        EventsManager.resetStatics();
        AdsManager.customUserID = AdsManager.defaultCustomUserID;
        RemoteConfigService.resetStatics();
    }
}
