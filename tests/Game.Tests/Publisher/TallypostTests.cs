using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// The access report against a server on 127.0.0.1 started here: the clock is the test's, the culture is en-US, and
/// the game's frames are ticked while real requests travel.
/// </summary>
public sealed class TallypostTests : GameTest
{
    private static readonly DateTimeOffset ChristmasMorning = new(2026, 12, 25, 9, 30, 0, TimeSpan.Zero);
    private readonly LocalHttpServer _server = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private DateTimeOffset _now = ChristmasMorning;

    public TallypostTests()
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        Tallypost.utcNow = () => _now;
        UseEndpoint(_server.BaseAddress);
    }

    protected override void Dispose(bool disposing)
    {
        Tallypost.utcNow = static () => DateTimeOffset.UtcNow;
        Tallypost.requestAdvertisingId = Application.RequestAdvertisingIdentifierAsync;
        Tallypost.accessor?.dispose();
        GameSettings.reload();
        CultureInfo.CurrentCulture = _culture;
        base.Dispose(disposing);
        _server.Dispose();
    }

    private static void UseEndpoint(string address) =>
        GameSettings.current = GameSettings.parse($"{{ \"access\": {{ \"developmentEndpoint\": \"{address}\" }} }}", "test settings");

    private bool Settled() => Tallypost.accessor is { isBusy: false };

    /// <summary>A start of the game: the library comes up and its report (if any) finishes.</summary>
    private void StartAndSettle()
    {
        Tallypost.AfterSceneLoad();
        Assert.True(RunUntilReal(Settled), "the report never finished");
        Frames(3); // nothing further should leave
    }

    private static string Md5Hex(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    [Fact]
    public void The_first_start_reports_an_install_with_the_exact_form_then_one_access_per_UTC_day_under_one_id()
    {
        StartAndSettle();
        ReceivedRequest first = Assert.Single(_server.Requests);
        Assert.Equal("POST", first.Method);
        Assert.Equal("/client/access", first.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", first.ContentType);
        string cuid = PlayerPrefs.GetString(Identifier.PREF_IDCU);
        // Made from the vendor id and the start's Unix seconds; desktop has no advertising id, so no "idfa".
        Assert.Equal(Md5Hex(Application.DeviceUniqueIdentifier + ChristmasMorning.ToUnixTimeSeconds()), cuid);
        Assert.Equal(
            [
                new("cc", Application.RegionCode), new("platform", "unknown"), new("package_name", Application.Identifier),
                new("cuid", cuid), new("idfv", Application.DeviceUniqueIdentifier), new("access_type", "install"),
            ],
            first.Fields);
        Assert.Equal(1, Log.Count("[TALLYPOST] INIT"));
        Assert.Equal(1, Log.Count("[TALLYPOST] SUCCESSFUL: 200"));
        Assert.Equal(0, PlayerPrefs.GetInt(Identifier.PREF_TRACKING_ENABLED, 1));
        Assert.DoesNotContain(Log.Messages(), m => m.Contains(cuid) || m.Contains(Application.DeviceUniqueIdentifier));

        // Later the same UTC day: nothing is sent, and the id is the one made at first.
        Restart();
        _now = new DateTimeOffset(2026, 12, 25, 23, 59, 59, TimeSpan.Zero);
        StartAndSettle();
        Assert.Equal(1, _server.Count);
        Assert.Equal(cuid, Tallypost.CustomUserID);
        Assert.Equal("12/25/2026", PlayerPrefs.GetString(Accessor.PREF_LAST_ACCESS_DATE));

        // The first start after midnight UTC reports an ordinary access, under the same id.
        Restart();
        _now = new DateTimeOffset(2026, 12, 26, 0, 0, 5, TimeSpan.Zero);
        StartAndSettle();
        Assert.Equal(2, _server.Count);
        ReceivedRequest next = _server.Requests[1];
        Assert.Equal("access", next.Field("access_type"));
        Assert.Equal(cuid, next.Field("cuid"));
        Assert.Equal("12/26/2026", PlayerPrefs.GetString(Accessor.PREF_LAST_ACCESS_DATE));
    }

    [Fact]
    public void Asking_for_the_id_first_starts_the_library_once_and_no_repeated_readiness_sends_a_second_report()
    {
        string id = Tallypost.CustomUserID;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Tallypost.CustomUserID);
        // The report is on its way; the hook, and the readiness path run again, add nothing.
        Tallypost.AfterSceneLoad();
        Tallypost.accessor!.Access();
        Assert.True(RunUntilReal(Settled));
        Tallypost.accessor.Access();
        Frames(5);
        Assert.Equal(1, Log.Count("[TALLYPOST] INIT"));
        Assert.Equal(1, _server.Count);
        Assert.Equal(id, _server.Requests[0].Field("cuid"));
    }

    [Fact]
    public void A_failed_report_is_retried_once_a_second_later_on_desktop_then_left_for_the_next_start()
    {
        _server.DefaultStatus = 500;
        Tallypost.AfterSceneLoad();
        Assert.True(RunUntilReal(() => Log.Contains("[TALLYPOST] ERROR: 500")));
        float failedAt = Time.UnscaledTime;
        Assert.True(RunUntilReal(() => _server.Count == 2));
        Assert.InRange(Time.UnscaledTime - failedAt, Accessor.RETRY_DELAY, Accessor.RETRY_DELAY + 0.25f);
        Assert.True(RunUntilReal(Settled));
        // Three more seconds: the run has given up.
        for (int i = 0; i < 180; i++) Frames(1);
        Assert.Equal(2, _server.Count);
        Assert.Equal(_server.Requests[0].Body, _server.Requests[1].Body);
        Assert.Equal(1, Log.Count("[TALLYPOST] ERROR: 500"));
        Assert.False(PlayerPrefs.HasKey(Accessor.PREF_LAST_ACCESS_DATE));

        // The next start the same day tries again; nothing has succeeded yet, so it is still the install.
        _server.DefaultStatus = 200;
        Restart();
        StartAndSettle();
        Assert.Equal(3, _server.Count);
        Assert.Equal("install", _server.Requests[2].Field("access_type"));
        Assert.Equal("12/25/2026", PlayerPrefs.GetString(Accessor.PREF_LAST_ACCESS_DATE));
    }

    [Theory]
    [InlineData(503, 200, true)]   // the retry goes through
    [InlineData(404, 404, false)]
    [InlineData(307, 307, false)]  // a redirect is neither followed nor taken as delivered
    public void Only_a_2xx_answer_marks_the_day_reported(int firstAnswer, int retryAnswer, bool reported)
    {
        using var server = new LocalHttpServer(firstAnswer, retryAnswer);
        UseEndpoint(server.BaseAddress);
        StartAndSettle();
        Assert.Equal(2, server.Count);
        Assert.All(server.Requests, r => Assert.Equal("/client/access", r.Path));
        Assert.Equal(reported, PlayerPrefs.HasKey(Accessor.PREF_LAST_ACCESS_DATE));
        Assert.Equal(reported ? 1 : 0, Log.Count("[TALLYPOST] SUCCESSFUL: 200"));
    }

    [Fact]
    public void An_unreachable_server_is_a_network_error_with_code_0_and_nothing_is_stored()
    {
        UseEndpoint($"http://127.0.0.1:{LocalHttpServer.FreePort()}");
        StartAndSettle();
        Assert.Equal(1, Log.Count("[TALLYPOST] ERROR: 0"));
        Assert.True(Log.Contains("[TALLYPOST] ERROR: 0 (no retries left", LogLevel.Warning));
        Assert.False(PlayerPrefs.HasKey(Accessor.PREF_LAST_ACCESS_DATE));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(true, null, new[] { "idfa" })]
    [InlineData(true, 1, new[] { "idfa", "network", "deeplink_content" })]
    [InlineData(false, 1, new[] { "network", "deeplink_content" })]
    [InlineData(false, 2, new string[0])]   // a known network that is not reported
    [InlineData(false, 99, new string[0])]  // a stored value that names no network
    public void Tracking_and_the_install_source_decide_the_optional_fields(bool tracking, int? network, string[] extra)
    {
        Tallypost.requestAdvertisingId = answer =>
        {
            answer(tracking ? "ad-id-42" : "", tracking, "");
            return true;
        };
        if (network is int n) PlayerPrefs.SetInt(Referrer.PREF_REFERRER, n);
        StartAndSettle();
        ReceivedRequest r = Assert.Single(_server.Requests);
        Assert.Equal(["cc", "platform", "package_name", "cuid", "idfv", "access_type", .. extra], r.Fields.Select(f => f.Key));
        if (tracking) Assert.Equal("ad-id-42", r.Field("idfa"));
        if (network == 1)
        {
            Assert.Equal("social", r.Field("network"));
            Assert.Equal("", r.Field("deeplink_content"));
        }
        Assert.Equal(tracking ? 1 : 0, PlayerPrefs.GetInt(Identifier.PREF_TRACKING_ENABLED));
        Assert.Equal(network == 99, Log.Contains("not a known network", LogLevel.Warning));
    }

    [Theory]
    [InlineData("\"not-an-id\"")]
    [InlineData("\"0123456789ABCDEF0123456789ABCDEF\"")]
    [InlineData("12345")]
    public void A_malformed_stored_id_is_logged_and_replaced_by_a_fresh_one(string storedJson)
    {
        Runtime.Dispose();
        File.WriteAllText(Path.Combine(DataFolder, "config", PlayerPrefs.FileName), $"{{ \"PREF_IDCU\": {storedJson} }}");
        Restart();
        StartAndSettle();
        Assert.True(Log.Contains("custom user id is not 32 hex digits", LogLevel.Warning));
        string id = PlayerPrefs.GetString(Identifier.PREF_IDCU);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, _server.Requests.Single().Field("cuid"));
        Restart();
        Assert.Equal(id, Tallypost.CustomUserID);
    }

    [Fact]
    public void A_broken_preferences_file_is_logged_and_the_installation_starts_over_from_defaults()
    {
        StartAndSettle();
        Runtime.Dispose();
        File.WriteAllText(Path.Combine(DataFolder, "config", PlayerPrefs.FileName), "{ \"PREF_IDCU\": \"abc");
        Restart();
        StartAndSettle();
        Assert.True(Log.Contains("could not be read", LogLevel.Warning));
        Assert.Equal(2, _server.Count);
        Assert.Equal("install", _server.Requests[1].Field("access_type"));
        Assert.Matches("^[0-9a-f]{32}$", PlayerPrefs.GetString(Identifier.PREF_IDCU));
        Assert.Equal("12/25/2026", PlayerPrefs.GetString(Accessor.PREF_LAST_ACCESS_DATE));
    }

    [Theory]
    [InlineData("http://tallypost.quillfen.example", "")]          // plain http off this machine would expose the ids
    [InlineData("https://user:secret@tallypost.quillfen.example", "")]
    [InlineData("https://tallypost.quillfen.example/?k=1", "")]
    [InlineData("ftp://tallypost.quillfen.example", "")]
    [InlineData("https://tallypost.quillfen.example/api/", "https://tallypost.quillfen.example/api")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("http://localhost:8080", "http://localhost:8080")]
    public void Access_endpoints_must_be_https_or_on_this_machine(string configured, string kept)
    {
        GameSettings s = GameSettings.parse($"{{ \"access\": {{ \"endpoint\": \"{configured}\", \"developmentEndpoint\": \"{configured}\" }} }}");
        Assert.Equal(kept, s.access.endpoint);
        Assert.Equal(kept, s.access.developmentEndpoint);
        Assert.Equal(kept.Length == 0, Log.Contains("access.endpoint must be an https address", LogLevel.Warning));
        Assert.DoesNotContain(Log.Messages(), m => m.Contains("secret"));
    }

    [Fact]
    public void Without_an_endpoint_the_report_is_skipped_with_a_warning_as_in_the_shipped_settings()
    {
        GameSettings.current = GameSettings.parse("{}");
        StartAndSettle();
        Assert.True(Log.Contains("no access endpoint in the build settings", LogLevel.Warning));
        Assert.Equal(0, _server.Count);
        Assert.Matches("^[0-9a-f]{32}$", Tallypost.CustomUserID);

        // We run no report server: the shipped build names none, so a player's game never sends the ids anywhere.
        GameSettings shipped = GameSettings.load(Path.Combine(Application.ContentPath, GameSettings.FILE_NAME));
        Assert.Equal("", shipped.access.endpoint);
        Assert.Equal("", shipped.access.developmentEndpoint);
    }

    [Fact]
    public void The_bootstrap_starts_the_library_after_the_first_scene_only()
    {
        SceneManager.Register("PublisherProbe", () => _ = new GameObject("Probe"));
        GameBootstrap.Register();
        SceneManager.LoadScene("PublisherProbe");
        Assert.True(RunUntilReal(() => Settled() && _server.Count == 1));
        SceneManager.LoadScene("PublisherProbe");
        Frames(5);
        Assert.Equal(1, Log.Count("[TALLYPOST] INIT"));
        Assert.Equal(1, _server.Count);
    }
}
