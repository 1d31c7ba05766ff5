using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class GameSettingsTests : GameTest
{
    [Fact]
    public void The_shipped_settings_file_holds_six_valid_web_addresses()
    {
        GameSettings s = GameSettings.load(Path.Combine(Application.ContentPath, GameSettings.FILE_NAME));
        LinkSettings l = s.links;
        string[] all = [l.youtube, l.facebook, l.instagram, l.twitter, l.rateUs, l.storePage];
        Assert.All(all, a => Assert.StartsWith("https://", a));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ \"links\": { \"youtube\": \"javascript:alert(1)\", \"facebook\": \"https://ok.example/f\" } }", "links.youtube")]
    [InlineData("{ \"links\": { \"youtube\": \"/relative/path\", \"facebook\": \"https://ok.example/f\" } }", "links.youtube")]
    [InlineData("{ \"links\": { \"youtube\": \"ftp://x.example/\", \"facebook\": \"https://ok.example/f\" } }", "links.youtube")]
    public void An_address_that_is_not_http_or_https_is_dropped_with_a_warning(string json, string key)
    {
        GameSettings s = GameSettings.parse(json);
        Assert.Equal("", s.links.youtube);
        Assert.Equal("https://ok.example/f", s.links.facebook);
        Assert.True(Log.Contains(key, LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"links\": null }")]
    [InlineData("[]")]
    [InlineData("{}")]
    public void Broken_or_partial_settings_leave_every_link_empty(string json)
    {
        GameSettings s = GameSettings.parse(json);
        Assert.NotNull(s.links);
        Assert.Equal("", s.links.youtube);
        Assert.Equal("", s.links.storePage);
    }

    [Fact]
    public void A_missing_file_is_reported_and_links_stay_empty()
    {
        GameSettings s = GameSettings.load(Path.Combine(DataFolder, "nope", GameSettings.FILE_NAME));
        Assert.Equal("", s.links.rateUs);
        Assert.True(Log.Contains("no build settings", LogLevel.Warning));
    }
}
