using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>Changes the game state under a screen transition; buttons in the scenes call it.</summary>
public sealed class GameStateChanger : Behaviour
{
    /// <summary>The state to set once the screen is covered (set in the scene).</summary>
    public GAMESTATE _stateToBe;

    public void changeState(GAMESTATE newState)
    {
        _stateToBe = newState;
        changeState();
    }

    /// <summary>Starts the transition; the state changes when the screen is fully covered. A running transition drops this call.</summary>
    public void changeState()
    {
        TransitionFade.transition(() => setGameState(_stateToBe));
    }
}
