using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The cleared screen, shown in CLEARED with the "Gratz" fanfare.</summary>
public sealed class ClearedCanvas : CanvasRoot
{
    protected override void onStageChange(GAMESTATE state)
    {
        if (state == GAMESTATE.CLEARED)
        {
            showScreen();
            GameAudio.play(SoundEvents.Gratz);
        }
        else hideScreen();
    }
}
