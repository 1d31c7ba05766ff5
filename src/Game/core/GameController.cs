using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The game scene's controller: starts the first stage, and attaches finger input when a stage is ready and detaches
/// it when the stage ends.
/// </summary>
public sealed class GameController : Behaviour
{
    private SirMovesALot? _cameraMovement;
    private DragController? _touchController;

    protected override void Awake()
    {
        _cameraMovement = GameObject.FindWithTag("MainCamera")?.GetComponent<SirMovesALot>();
        _touchController = GetComponentInChildren<DragController>(true);
        if (_touchController == null) Debug.LogError("GameController has no DragController among its children; finger input stays off");
    }

    protected override void Start()
    {
        StageLoader? loader = StageLoader.instance;
        if (loader == null)
        {
            Debug.LogError("GameController found no stage loader; no stage will be built");
        }
        else
        {
            loader.preloadStage(currentStage);
            loader.startTryLoadCurrentStage();
        }
        onGameStateChange(onStageChange).AddTo(this);
    }

    // Input goes on with a ready stage and off when it ends; the other states leave it as it is.
    private void onStageChange(GAMESTATE state)
    {
        Debug.Log(state.ToString());
        switch (state)
        {
            case GAMESTATE.TITLE:
                _touchController?.addCallbacks();
                break;
            case GAMESTATE.CLEARED:
                onCleared();
                break;
            case GAMESTATE.FAILED:
                _touchController?.removeCallbacks();
                break;
        }
    }

    /// <summary>Rebuilds the loaded stage and returns the camera to its starting framing.</summary>
    public void reset()
    {
        StageLoader? loader = StageLoader.instance;
        if (loader == null) Debug.LogError("GameController found no stage loader; the stage cannot be rebuilt");
        else loader.instantiateLoadedStage();
        _cameraMovement?.resetToDefault();
    }

    private void onCleared()
    {
        _touchController?.removeCallbacks();
        unlockStageSkin();
    }
}
