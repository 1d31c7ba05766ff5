namespace Tumbletrail.Game;

/// <summary>The player's vibration switch. Falling dominoes vibrate only while <see cref="isOn"/>.</summary>
/// <remarks>The settings screen stores and shows this switch; here it is only the flag the game reads.</remarks>
public sealed class VibrationToggle
{
    public static bool isOn = true;
}
