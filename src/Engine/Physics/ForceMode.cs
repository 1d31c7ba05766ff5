namespace Tumbletrail.Engine;

public enum ForceMode
{
    /// <summary>A continuous force over the next step (mass-dependent).</summary>
    Force,
    /// <summary>A continuous acceleration over the next step (mass-independent).</summary>
    Acceleration,
    /// <summary>An instant kick (mass-dependent).</summary>
    Impulse,
    /// <summary>An instant velocity change (mass-independent).</summary>
    VelocityChange,
}
