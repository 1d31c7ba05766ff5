using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>Replays the current stage from the title: hide, fade, and under full white reset the screen, set TITLE and rebuild.</summary>
public sealed class ClearedResetButton : ButtonListener
{
    public GameController? _gameController;
    private CanvasRoot? _rootCanvas;

    protected override void Awake()
    {
        base.Awake();
        _rootCanvas = GetComponentInParent<CanvasRoot>(true);
    }

    protected override void onClick() => backToTitle(_rootCanvas, _gameController ??= GameObject.FindObjectOfType<GameController>());

    /// <summary>The replay shared by the cleared screen's buttons (and the in-game retry): the stage counter does not move.</summary>
    public static void backToTitle(CanvasRoot? root, GameController? controller)
    {
        root?.hideComponents();
        TransitionFade.transition(() =>
        {
            root?.hideInstantly();
            setGameState(GAMESTATE.TITLE);
            if (controller) controller!.reset();
            else Debug.LogWarning("no game controller: the stage is not rebuilt");
        });
    }
}
