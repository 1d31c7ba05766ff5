namespace Tumbletrail.Game;

/// <summary>How the desktop build's stand-in for the ad SDK behaves, so loads, failures and back-off can be tried by hand.</summary>
public sealed class DesktopAdSettings
{
    /// <summary>Real seconds from the SDK's start to its "initialised" report.</summary>
    public float initializeSeconds { get; set; } = 0.3f;
    /// <summary>Real seconds a rewarded load takes before it reports loaded or failed.</summary>
    public float loadSeconds { get; set; } = 1.5f;
    /// <summary>Length of the stand-in video; the reward is granted when it has played through.</summary>
    public float videoSeconds { get; set; } = 5f;
    /// <summary>How many loads fail (no fill) before loads succeed; 0 for none.</summary>
    public int failFirstLoads { get; set; }
}
