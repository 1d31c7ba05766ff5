namespace Tumbletrail.Game;

/// <summary>
/// The rewarded video setup of the build ("ads" in settings.json): the mediation SDK's key and the rewarded ad unit
/// of each phone platform, and how the desktop stand-in for the SDK behaves.
/// </summary>
public sealed class AdSettings
{
    /// <summary>Length of a mediation SDK key; the key holds letters, digits, '-' and '_' only.</summary>
    public const int SDK_KEY_LENGTH = 86;

    public string sdkKey { get; set; } = "";
    public string iOS_RV_AdUnitID { get; set; } = "";
    public string AOS_RV_AdUnitID { get; set; } = "";
    public DesktopAdSettings desktop { get; set; } = new();

    public static bool isValidSdkKey(string? key)
    {
        if (key is null || key.Length != SDK_KEY_LENGTH) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
