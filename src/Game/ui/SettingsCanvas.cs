/*
 * Turns the game state passed to onStageChange into visibility: SETTINGS shows the screen, any
 * other state hides it.
 */
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The settings screen, shown in SETTINGS.</summary>
public sealed class SettingsCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.SETTINGS) showScreen();
        else hideScreen();
    }
}
