
namespace Tumbletrail.Engine;

/// <summary>Where the loop hands control to the engine's systems (physics, tweens, rendering helpers…).</summary>
public enum EnginePhase
{
    /// <summary>After input is polled and touch events are raised, before any fixed step.</summary>
    AfterInput,
    /// <summary>Each fixed step, after FixedUpdate (physics steps here and raises contacts and triggers).</summary>
    FixedStep,
    /// <summary>After Update and routines (tweens step here).</summary>
    AfterUpdate,
    /// <summary>After LateUpdate.</summary>
    AfterLateUpdate,
    /// <summary>After deferred destroys, at the very end of the frame.</summary>
    EndOfFrame,
}
