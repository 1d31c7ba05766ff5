namespace Tumbletrail.Engine;

/// <summary>Tween helpers for any component.</summary>
public static class ComponentTweens
{
    /// <summary>Kills every tween whose target is this component (for a transform: its moves, turns, scales and punches).</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tween.Kill(c, complete);
}
