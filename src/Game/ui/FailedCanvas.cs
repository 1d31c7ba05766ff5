using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The failed screen, shown in FAILED.</summary>
public sealed class FailedCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.FAILED) showScreen();
        else hideScreen();
    }
}
