using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>A button that hides its screen and, once the screen's slowest element has hidden, sets a new state.</summary>
public sealed class CanvasStateChanger : ButtonListener
{
    public GAMESTATE _toState;
    private CanvasRoot? _root;

    protected override void Awake()
    {
        base.Awake();
        _root = GetComponentInParent<CanvasRoot>(true);
    }

    protected override void onClick()
    {
        if (_root == null)
        {
            Debug.LogWarning($"state changer '{Name}' is not inside a screen; {_toState} is set at once");
            setGameState(_toState);
            return;
        }
        _root.onHideComplete.AddListener(() => setGameState(_toState));
        _root.hideComponents();
    }
}
