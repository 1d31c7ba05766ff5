using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The failed screen's hint: the rewarded video's reward earns the hint for this stage and replays it.</summary>
public sealed class HintButton : Behaviour
{
    public GameController? _gameController;
    private CanvasRoot? _rootCanvas;

    protected override void Awake() => _rootCanvas = GetComponentInParent<CanvasRoot>(true);

    /// <summary>Bound to the video's reward.</summary>
    public void showHint()
    {
        StageHint.grant(currentStage);
        ClearedResetButton.backToTitle(_rootCanvas, _gameController ??= GameObject.FindObjectOfType<GameController>());
    }
}
