using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>How a scripted play of a stage ended.</summary>
public readonly record struct PlayOutcome(GAMESTATE state, float pushToOutcomeSeconds, int frames, bool pushed);
