namespace Tumbletrail.Game;

/// <summary>What the game scene hands the screens: the pieces their buttons act on.</summary>
public sealed class GameScreensContext
{
    /// <summary>The scene controller the replay, home and next-stage buttons reset; looked up in the scene when left out.</summary>
    public GameController? gameController;
    /// <summary>The drag recorder whose callbacks the drag cells and the retry button follow; looked up when left out.</summary>
    public DragPointsRecorder? dragPointsRecorder;
    /// <summary>The finger input switch the in-game retry detaches before the title attaches it again; looked up when left out.</summary>
    public DragController? dragController;
    /// <summary>The undo of the last line (the drag controller's); without it the undo button is not usable.</summary>
    public Action? undoLastDrag;
    /// <summary>First stage index after whose clear or fail the rating dialog asks.</summary>
    public int viewingStageNumber = 4;
    /// <summary>The rewarded-video button the skin screen's watch action uses; without it that action only logs.</summary>
    public IRewardedViewer? rewardedViewer;
}
