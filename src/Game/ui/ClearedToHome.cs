using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Back to the title with the current stage; behaves as the replay button.</summary>
public sealed class ClearedToHome : ButtonListener
{
    public GameController? _gameController;
    private CanvasRoot? _rootCanvas;

    protected override void Awake()
    {
        base.Awake();
        _rootCanvas = GetComponentInParent<CanvasRoot>(true);
    }

    protected override void onClick() => ClearedResetButton.backToTitle(_rootCanvas, _gameController ??= GameObject.FindObjectOfType<GameController>());
}
