namespace Tumbletrail.Game;

/// <summary>
/// The haptics a falling domino asks for. Desktops have no vibration motor, so a light impact does nothing there
/// beyond counting itself (which lets the game check that a fall asked for one).
/// </summary>
public static class Haptics
{
    private static int _lightImpacts;

    /// <summary>Light impacts asked for since start.</summary>
    public static int lightImpactCount => Volatile.Read(ref _lightImpacts);

    public static void lightImpact() => Interlocked.Increment(ref _lightImpacts);
}
