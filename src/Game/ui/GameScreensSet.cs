using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The screens built for the game scene.</summary>
public sealed class GameScreensSet
{
    public required Canvas root;
    public required TitleCanvas title;
    public required IngameCanvas ingame;
    public required ClearedCanvas cleared;
    public required FailedCanvas failed;
    public required SettingsCanvas settings;
    public required BallCanvas ball;
    /// <summary>None once the player has answered it.</summary>
    public RateUsCanvas? rateUs;
    public required TransitionFade fade;
    /// <summary>Asks before quitting (Esc on the title).</summary>
    public required QuitDialog quit;
}
