/*
 * Checks how the game's JSON settings are read, from the shipped file, from strings and from files
 * written to the data folder. Bad input is expected to cost only the setting concerned, which
 * falls back to its default, and to leave a warning, so the tests look at both the settings object
 * and the log. For the test that spoils one field at a time, Flat turns a settings object into key
 * and value pairs, so that a spoiled read can be compared with a full read and with the defaults.
 */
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
        // A dropped address would leave a warning, so an empty list shows that the load refused
        // nothing.
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ \"links\": { \"youtube\": \"javascript:alert(1)\", \"facebook\": \"https://ok.example/f\" } }", "links.youtube")]
    [InlineData("{ \"links\": { \"youtube\": \"/relative/path\", \"facebook\": \"https://ok.example/f\" } }", "links.youtube")]
    [InlineData("{ \"links\": { \"youtube\": \"ftp://x.example/\", \"facebook\": \"https://ok.example/f\" } }", "links.youtube")]
    public void An_address_that_is_not_http_or_https_is_dropped_with_a_warning(string json, string key)
    {
        GameSettings s = GameSettings.parse(json);
        // The refused link becomes an empty string while its neighbour is kept, and the warning
        // names the dotted key so the faulty entry can be found.
        Assert.Equal("", s.links.youtube);
        Assert.Equal("https://ok.example/f", s.links.facebook);
        Assert.True(Log.Contains(key, LogLevel.Warning));
    }

    /// <summary>
    /// The cases are text that does not parse, null where an object belongs, an array at the root
    /// and an object with nothing in it. In all four the links object must exist, so that callers
    /// can read a link without a null check.
    /// </summary>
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

    // A full file with every kind of setting; each case below spoils one field of it.
    private const string FullSettings = """
        {
          "links": { "youtube": "https://y.example/", "rateUs": "https://r.example/" },
          "access": { "endpoint": "https://a.example/api", "developmentEndpoint": "http://127.0.0.1:9000" },
          "remoteConfig": "https://c.example/config.json",
          "ads": {
            "sdkKey": "SDKKEY",
            "AOS_RV_AdUnitID": "unit_1",
            "desktop": { "loadSeconds": 2, "videoSeconds": 3, "failFirstLoads": 1 }
          },
          "crossPromotion": [ { "name": "Other", "desktopUrl": "https://o.example/" } ]
        }
        """;

    /// <summary>
    /// Each case gives the text to find, the text to put there and the key the warning must name.
    /// Where an object is spoiled, its old contents move under a new name: "links": { becomes
    /// "links": 5, "x": {, which keeps the braces balanced, so the fault is one wrong kind and not
    /// broken JSON.
    /// </summary>
    [Theory]
    [InlineData("\"links\": {", "\"links\": 5, \"x\": {", "links")]
    [InlineData("\"videoSeconds\": 3", "\"videoSeconds\": \"three\"", "ads.desktop.videoSeconds")]
    [InlineData("\"failFirstLoads\": 1", "\"failFirstLoads\": 1.5", "ads.desktop.failFirstLoads")]
    [InlineData("\"endpoint\": \"https://a.example/api\"", "\"endpoint\": [1]", "access.endpoint")]
    [InlineData("\"remoteConfig\": \"https://c.example/config.json\"", "\"remoteConfig\": true", "remoteConfig")]
    [InlineData("\"name\": \"Other\"", "\"name\": {}", "crossPromotion[0].name")]
    [InlineData("\"ads\": {", "\"ads\": \"none\", \"y\": {", "ads")]
    public void One_setting_of_the_wrong_kind_is_logged_by_its_key_and_the_others_stand(string field, string spoiled, string key)
    {
        // The key text is built to the length that AdSettings names, so the settings follow that
        // constant if it changes.
        string json = FullSettings.Replace("SDKKEY", new string('k', AdSettings.SDK_KEY_LENGTH), StringComparison.Ordinal);
        // Replace changes nothing when the text is not found, so this stops a case that no longer
        // matches FullSettings from testing an unspoiled file.
        Assert.Contains(field, json, StringComparison.Ordinal);
        GameSettings s = GameSettings.parse(json.Replace(field, spoiled, StringComparison.Ordinal));

        // The colon before the key and the words after it pin the whole key: for "ads", a warning
        // about ads.desktop.videoSeconds does not count.
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains($": {key} must be", StringComparison.Ordinal));
        // The spoiled setting (and what lies under it) keeps its default; every other one is read as in the whole file.
        Dictionary<string, string> read = Flat(s), whole = Flat(GameSettings.parse(json)), defaults = Flat(new GameSettings());
        Assert.Equal(whole.Keys.Order(), read.Keys.Order());
        foreach ((string name, string value) in read)
        {
            // The added dot limits the match to what lies under the key: "ads" covers
            // "ads.desktop.videoSeconds" but not a sibling whose name merely begins with "ads".
            bool spoiledHere = name == key || name.StartsWith(key + ".", StringComparison.Ordinal);
            // A name that the defaults lack, as an item of a list can be, is expected to hold the
            // JSON text of an empty string.
            Assert.Equal(spoiledHere ? defaults.GetValueOrDefault(name, "\"\"") : whole[name], value);
        }
        // At least one value must differ from the full read; otherwise a case whose good value
        // equals the default would prove nothing.
        Assert.Contains(read, kv => kv.Key.StartsWith(key, StringComparison.Ordinal) && kv.Value != whole[kv.Key]);
    }

    // Every setting by its dotted key ("ads.desktop.videoSeconds", "crossPromotion[0].name") with its value.
    private static Dictionary<string, string> Flat(GameSettings s)
    {
        var all = new Dictionary<string, string>();
        // Goes down the JSON tree and builds the path on the way: "ads", then "ads.desktop", then
        // "ads.desktop.videoSeconds", with list items as "crossPromotion[0]". Only leaves are
        // stored, as JSON text, so strings keep their quotes and an empty object or list adds no
        // entry.
        void walk(System.Text.Json.Nodes.JsonNode? n, string at)
        {
            switch (n)
            {
                case System.Text.Json.Nodes.JsonObject o:
                    foreach ((string k, System.Text.Json.Nodes.JsonNode? v) in o) walk(v, at.Length == 0 ? k : $"{at}.{k}");
                    break;
                case System.Text.Json.Nodes.JsonArray a:
                    for (int i = 0; i < a.Count; i++) walk(a[i], $"{at}[{i}]");
                    break;
                default:
                    all[at] = n?.ToJsonString() ?? "null";
                    break;
            }
        }
        walk(System.Text.Json.JsonSerializer.SerializeToNode(s), "");
        return all;
    }

    [Fact]
    public void A_settings_file_over_the_size_limit_is_refused_with_a_warning()
    {
        string path = Path.Combine(DataFolder, GameSettings.FILE_NAME);
        string links = "{ \"links\": { \"youtube\": \"https://y.example/\" } }";
        // The spaces alone fill the limit, so the links text puts the file over it. Trailing
        // spaces are valid in JSON, which leaves the size as the only ground for refusal.
        File.WriteAllText(path, links + new string(' ', GameSettings.MAX_FILE_BYTES));
        GameSettings s = GameSettings.load(path);
        Assert.Equal("", s.links.youtube);
        Assert.True(Log.Contains("over the limit", LogLevel.Warning));

        // Just under the limit, the same file reads.
        File.WriteAllText(path, links + new string(' ', GameSettings.MAX_FILE_BYTES - links.Length));
        // The text is ASCII, one byte to a character, so this file is exactly MAX_FILE_BYTES long:
        // the limit itself is still accepted.
        Assert.Equal("https://y.example/", GameSettings.load(path).links.youtube);
    }
}
