using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The skin screen, shown in BALL; once it has hidden, play goes on.</summary>
public sealed class BallCanvas : CanvasRoot
{
    private static readonly Action ToPlay = static () => setGameState(GAMESTATE.PLAY);

    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.BALL)
        {
            onHideComplete.AddListener(ToPlay);
            showScreen();
        }
        else hideScreen();
    }
}
