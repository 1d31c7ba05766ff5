using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The light haptic pulse of a falling domino, given only while vibration is switched on.</summary>
public static class Haptics
{
    /// <summary>The device's light impact; desktops have none, so by default a pulse is only counted.</summary>
    public static Action? lightImpactBackend;

    /// <summary>Pulses given since start (what a desktop run can check).</summary>
    public static int pulseCount { get; private set; }

    /// <summary>A light impact unless vibration is off; returns whether one was given.</summary>
    public static bool lightImpact()
    {
        if (!VibrationToggle.isOn) return false;
        pulseCount++;
        try { lightImpactBackend?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        return true;
    }

    internal static void resetStatics()
    {
        pulseCount = 0;
        lightImpactBackend = null;
    }
}
