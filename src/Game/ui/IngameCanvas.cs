using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The in-game screen, shown in PLAY.</summary>
public sealed class IngameCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.PLAY) showScreen();
        else hideScreen();
    }
}
