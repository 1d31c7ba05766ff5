using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The rewarded ad unit of each phone platform ("AdUnitID"), filled from the build settings. The desktop build stands
/// in for the Android one and serves its unit.
/// </summary>
public sealed class AdUnitID : DataAsset
{
    public const string ASSET_NAME = "AdUnitID";

    public string iOS_RV_AdUnitID = "";
    public string AOS_RV_AdUnitID = "";

    /// <summary>Whether this build runs on an Apple phone; no build of this game does yet.</summary>
    public static bool isApplePhone => false;

    public string rewardedAdUnitId => isApplePhone ? iOS_RV_AdUnitID : AOS_RV_AdUnitID;

    public static AdUnitID fromSettings(AdSettings ads) => new()
    {
        iOS_RV_AdUnitID = ads.iOS_RV_AdUnitID,
        AOS_RV_AdUnitID = ads.AOS_RV_AdUnitID,
    };

    public static void registerAsset() => Resources.Register(ASSET_NAME, static () => fromSettings(GameSettings.current.ads));
}
