/*
 * Checks how the ads section of the game settings is read. One test loads the settings file from
 * the content folder and requires a valid key and both units, while the others parse short JSON
 * strings. Bad input does not make parsing fail: it yields empty strings or default numbers, and a
 * dropped string also leaves a warning that names its setting.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class AdSettingsTests : GameTest
{
    [Fact]
    public void The_shipped_settings_hold_a_well_formed_sdk_key_and_both_rewarded_units()
    {
        GameSettings s = GameSettings.load(Path.Combine(Application.ContentPath, GameSettings.FILE_NAME));
        Assert.True(AdSettings.isValidSdkKey(s.ads.sdkKey));
        Assert.NotEqual("", s.ads.iOS_RV_AdUnitID);
        Assert.NotEqual("", s.ads.AOS_RV_AdUnitID);
        Assert.Equal(s.ads.AOS_RV_AdUnitID, AdUnitID.fromSettings(s.ads).rewardedAdUnitId); // the desktop serves the Android unit
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ \"ads\": { \"AOS_RV_AdUnitID\": \"../../etc\" } }", "ads.AOS_RV_AdUnitID")]
    [InlineData("{ \"ads\": { \"iOS_RV_AdUnitID\": \"unit with spaces\" } }", "ads.iOS_RV_AdUnitID")]
    [InlineData("{ \"ads\": { \"sdkKey\": \"abc\" } }", "ads.sdkKey")]
    public void A_malformed_ad_setting_is_dropped_with_a_warning(string json, string key)
    {
        GameSettings s = GameSettings.parse(json);
        // Each case gives just one of the three settings, so these asserts cover the dropped value
        // as well as the two absent ones.
        Assert.Equal("", s.ads.sdkKey);
        Assert.Equal("", s.ads.AOS_RV_AdUnitID);
        Assert.Equal("", s.ads.iOS_RV_AdUnitID);
        Assert.True(Log.Contains(key, LogLevel.Warning));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{ \"ads\": null }")]
    [InlineData("{ \"ads\": { \"desktop\": { \"loadSeconds\": -3, \"videoSeconds\": 1e9, \"failFirstLoads\": -2 } } }")]
    public void Missing_or_out_of_range_ad_settings_fall_back_to_sound_defaults(string json)
    {
        AdSettings ads = GameSettings.parse(json).ads;
        Assert.NotNull(ads);
        Assert.Equal("", ads.sdkKey);
        // -3 and 1e9 give the same 1.5 and 5 as an absent section, so an out-of-range number is
        // replaced by its default, not clamped to the nearest bound.
        Assert.Equal(1.5f, ads.desktop.loadSeconds);
        Assert.Equal(5f, ads.desktop.videoSeconds);
        Assert.Equal(0, ads.desktop.failFirstLoads);
    }
}
