/*
 * Covers two services: the analytics sender, which appends events to a JSON-lines file in the data
 * folder, and the remote configuration, fetched over HTTP and cached in a file there. Event tests
 * build the services, change the game state and read the file back through Events. Configuration
 * tests go through StartRemoteConfig, which points the settings at an address and waits for the
 * log line that closes a fetch. Both services finish their work outside the frame loop, so tests
 * wait in real time with RunUntilReal before they assert. Settings and service statics are shared,
 * so their order of setup matters.
 */
using System.Text.Json;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>Analytics events on game-state changes, the readiness gate, and the remote configuration's three origins.</summary>
public sealed class AnalyticsTests : GameCoreTest
{
    public AnalyticsTests()
    {
        // Blank settings hold no remote configuration address, so a test fetches nothing until
        // StartRemoteConfig supplies one.
        GameSettings.current = new GameSettings();
    }

    protected override void Dispose(bool disposing)
    {
        // The current settings are static and outlive the test, so they are loaded again here;
        // otherwise a later test would see the address parsed by this one.
        GameSettings.reload();
        base.Dispose(disposing);
    }

    private string EventsFile => Path.Combine(DataFolder, AnalyticsSdk.FILE_NAME);

    /// <summary>
    /// Returns the events in the order they were written, or an empty list while the file is
    /// missing or empty, which lets callers poll it before the first event has gone out.
    /// </summary>
    private List<(string Event, string User, Dictionary<string, JsonElement> Params)> Events()
    {
        if (!File.Exists(EventsFile)) return [];
        // Read as a plain JSON-lines reader does: every line, the first included, is one JSON object from its first byte.
        byte[] raw = File.ReadAllBytes(EventsFile);
        if (raw.Length == 0) return [];
        // Checked on the raw bytes because a UTF-8 byte order mark would put 0xEF first and break
        // a reader that parses line by line.
        Assert.Equal((byte)'{', raw[0]);
        return System.Text.Encoding.UTF8.GetString(raw).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l =>
        {
            using JsonDocument d = JsonDocument.Parse(l);
            // The values are cloned because they belong to the document, which is disposed as soon
            // as this lambda returns.
            var ps = d.RootElement.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
            return (d.RootElement.GetProperty("event").GetString()!, d.RootElement.GetProperty("user").GetString()!, ps);
        }).ToList();
    }

    private EventsManager StartServices()
    {
        _ = instance; // the game manager, as the game scene would have it
        GameScene.buildServices();
        EventsManager events = EventsManager.instance!;
        // Ready is set just before the app-open event goes out from the worker thread.
        Assert.True(RunUntilReal(() => events.isAnalyticsReady && Events().Count > 0), "analytics never became ready");
        Frames(1);
        return events;
    }

    [Fact]
    public void Events_wait_for_the_library_and_state_changes_send_the_stage_events_under_the_user_id()
    {
        EventsManager.customUserId = () => "u-123";
        // Holding the answer keeps the readiness gate shut until SetResult is called below.
        // RunContinuationsAsynchronously stops that call from running the waiting code inline on
        // the test's own thread.
        AnalyticsSdk.heldAnswer = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = instance;
        GameScene.buildServices();
        EventsManager events = EventsManager.instance!;
        Frames(3);
        // Asked for before the library has answered: dropped, not queued.
        events.TryStage(9);
        setGameState(GAMESTATE.TITLE);
        setGameState(GAMESTATE.PLAY);
        Assert.False(events.isAnalyticsReady);
        AnalyticsSdk.heldAnswer.SetResult(DependencyStatus.Available);
        Assert.True(RunUntilReal(() => events.isAnalyticsReady && Events().Count > 0));
        Frames(1);

        setGameState(GAMESTATE.TITLE); // stage index 0
        setGameState(GAMESTATE.PLAY);
        setGameState(GAMESTATE.TITLE); // back on the title without a new stage: counted again
        setGameState(GAMESTATE.TITLE); // the same state twice is no change
        setGameState(GAMESTATE.CLEARED);
        events.Ads_RV(0, 7);

        var sent = Events();
        // The state was PLAY when the gate opened, so the changes count as follows: TITLE sends a
        // start, PLAY nothing, TITLE a start, the repeated TITLE nothing, CLEARED an end. With the
        // app-open event before them and the ad event after, that makes five, and the changes made
        // before the gate opened are absent.
        Assert.Equal([AnalyticsSdk.EventAppOpen, AnalyticsSdk.EventLevelStart, AnalyticsSdk.EventLevelStart, AnalyticsSdk.EventLevelEnd, EventsManager.RV_TOTAL_EVENT],
            sent.Select(e => e.Event));
        Assert.All(sent, e => Assert.Equal("u-123", e.User));
        // Stage events carry 1.0 under a parameter named after the stage index, while Ads_RV(0, 7)
        // sends its count, 7, as a whole number under the same name. The missing stage9 shows that
        // the early TryStage was not sent later.
        Assert.Equal(1.0, sent[1].Params["stage0"].GetDouble());
        Assert.Equal(1.0, sent[3].Params["stage0"].GetDouble());
        Assert.Equal(7, sent[4].Params["stage0"].GetInt64());
        Assert.DoesNotContain(sent, e => e.Params.ContainsKey("stage9"));
    }

    [Fact]
    public void Events_go_under_the_publisher_librarys_custom_user_id()
    {
        EventsManager.resetStatics(); // the game's own id source, not the tests' (no endpoint is configured here)
        StartServices();
        string id = Tallypost.CustomUserID;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Single also requires that starting the services sends one event and no more.
        Assert.Equal(id, Events().Single().User);
    }

    [Fact]
    public void A_stage_marked_cleared_sends_no_stage_events_and_other_stages_still_do()
    {
        PlayerPrefs.SetInt("clearStage0", 1);
        StartServices();
        setGameState(GAMESTATE.TITLE);
        setGameState(GAMESTATE.CLEARED);
        Assert.Equal([AnalyticsSdk.EventAppOpen], Events().Select(e => e.Event));

        // Changed while the sender is running, and it applies to the very next event, so the mark
        // is read for each event and not remembered from the start. Going from CLEARED to TITLE is
        // a real state change, which is what triggers that event.
        PlayerPrefs.SetInt("clearStage0", -1);
        setGameState(GAMESTATE.TITLE);
        Assert.Equal("stage0", Events()[^1].Params.Keys.Single());
    }

    [Fact]
    public void An_unavailable_library_is_logged_once_and_nothing_is_ever_sent()
    {
        AnalyticsSdk.availability = DependencyStatus.UnavailableMissing;
        _ = instance;
        GameScene.buildServices();
        EventsManager events = EventsManager.instance!;
        // The logged error is the sign that the library's answer has arrived. Without this wait
        // the test could pass merely because the answer was still pending.
        Assert.True(RunUntilReal(() => Log.Messages(LogLevel.Error).Any()));
        setGameState(GAMESTATE.TITLE);
        events.ClearStage(1);
        events.Launch();
        Frames(5);

        Assert.False(events.isAnalyticsReady);
        Assert.Empty(Events());
        Assert.Contains("UnavailableMissing", Assert.Single(Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_second_sender_warns_and_removes_its_object_keeping_the_first()
    {
        EventsManager first = StartServices();
        var second = new GameObject("More services");
        second.AddComponent<EventsManager>();
        Frames(1);

        Assert.Same(first, EventsManager.instance);
        // The whole object is destroyed here, not just the component, so nothing else should share
        // an object with a sender that may be a duplicate.
        Assert.True(second.IsDestroyed);
        Assert.Contains("Duplicate EventsManager! Please make sure to keep only one object in the game", Log.Messages(LogLevel.Warning));
        // The duplicate is gone without having sent an app-open event of its own.
        Assert.Single(Events(), e => e.Event == AnalyticsSdk.EventAppOpen);
    }

    private static LocalHttpServer ConfigServer(string body) => new() { ResponseBody = body };

    private static string ConfigAddress(LocalHttpServer server) => server.BaseAddress + "/config/";

    /// <summary>
    /// The address has to be in the settings before the component is added, because adding it
    /// starts the fetch. The wait looks for "session;", which is in each of the three closing
    /// messages (new, cached and default values), so it ends on failure as well as on success. The
    /// log must not already hold such a line.
    /// </summary>
    private RemoteConfig StartRemoteConfig(string address)
    {
        GameSettings.current = GameSettings.parse($"{{\"remoteConfig\":\"{address}\"}}");
        var rc = new GameObject("Remote").AddComponent<RemoteConfig>();
        Assert.True(RunUntilReal(() => Log.Messages(LogLevel.Info).Any(m => m.Contains("session;"))), "the fetch never completed");
        return rc;
    }

    [Fact]
    public void A_fetch_applies_and_caches_its_value_and_a_later_run_without_the_server_keeps_the_default()
    {
        using (LocalHttpServer server = ConfigServer("{\"InterstitialInterval\":45,\"Other\":\"x\"}"))
        {
            RemoteConfig rc = StartRemoteConfig(ConfigAddress(server));
            Assert.Equal(45, rc.interstitialInterval);
            Assert.Contains("New settings loaded this session; update values accordingly.", Log.Messages(LogLevel.Info));
            Assert.Equal("GET", Assert.Single(server.Requests).Method);
        }
        Assert.True(File.Exists(Path.Combine(DataFolder, RemoteConfigService.CACHE_FILE)));

        Restart();
        // The first fetch left a "session;" line in the log; if it stayed, the wait in
        // StartRemoteConfig would end at once, before the second fetch had finished.
        Log.Clear();
        // Forgets the values held in memory, so the 45 read at the end has to come from the cache
        // file.
        RemoteConfigService.resetStatics();
        // Nothing listens there any more.
        RemoteConfig again = StartRemoteConfig($"http://127.0.0.1:{LocalHttpServer.FreePort()}/config/");
        Assert.Equal(0, again.interstitialInterval); // cached values change nothing
        Assert.Contains("No settings loaded this session; using cached values from a previous session.", Log.Messages(LogLevel.Info));
        // The service still hands out the cached 45 to a caller that asks for the key; it is the
        // component that keeps its default of 0.
        Assert.Equal(45, RemoteConfigService.getInt(RemoteConfig.INTERSTITIAL_INTERVAL_KEY, 0));
    }

    [Theory]
    [InlineData("", "")]                            // no address in the build settings
    [InlineData("[1,2,3]", "not a JSON object")]    // an answer that is not an object
    [InlineData("{\"InterstitialInterval\":", "")]  // a truncated answer
    public void Without_an_address_or_with_a_bad_answer_the_defaults_are_used_and_nothing_is_cached(string answer, string warning)
    {
        using LocalHttpServer server = ConfigServer(answer);
        // The case without an answer stands for a missing address, so its server is never asked.
        // The other two are fetched normally and fail on their content.
        RemoteConfig rc = StartRemoteConfig(answer.Length == 0 ? "" : ConfigAddress(server));

        Assert.Equal(0, rc.interstitialInterval);
        Assert.Contains("No settings loaded this session; using default values.", Log.Messages(LogLevel.Info));
        Assert.False(File.Exists(Path.Combine(DataFolder, RemoteConfigService.CACHE_FILE)));
        if (answer.Length > 0) Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("remote configuration") && m.Contains(warning));
    }

    [Fact]
    public void An_unreadable_cache_is_logged_and_the_defaults_are_used()
    {
        File.WriteAllText(Path.Combine(DataFolder, RemoteConfigService.CACHE_FILE), "{ not json");
        // With no address there is nothing to fetch, which leaves the broken cache as the only
        // possible source of values.
        RemoteConfig rc = StartRemoteConfig("");
        Assert.Equal(0, rc.interstitialInterval);
        Assert.Contains("No settings loaded this session; using default values.", Log.Messages(LogLevel.Info));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("cached values are unreadable"));
    }

    [Fact]
    public void An_oversized_cache_is_refused_unread_and_kept_aside()
    {
        string cache = Path.Combine(DataFolder, RemoteConfigService.CACHE_FILE);
        // The padding alone is MAX_BYTES long, so the JSON around it takes the file over the
        // limit. The content is otherwise valid and holds 45, so ending up with default values
        // shows that the size was the reason for the refusal.
        File.WriteAllText(cache, "{\"InterstitialInterval\":45,\"pad\":\"" + new string('x', RemoteConfigService.MAX_BYTES) + "\"}");
        StartRemoteConfig($"http://127.0.0.1:{LocalHttpServer.FreePort()}/config/");
        Assert.Contains("No settings loaded this session; using default values.", Log.Messages(LogLevel.Info));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains($"over the limit of {RemoteConfigService.MAX_BYTES}"));
        Assert.False(File.Exists(cache));
        // The refused file is renamed with a ".corrupt-" suffix, not deleted, so its content can
        // still be looked at while the next run finds no cache.
        Assert.Single(Directory.GetFiles(DataFolder, RemoteConfigService.CACHE_FILE + ".corrupt-*"));
    }

    [Fact]
    public void A_redirect_is_not_followed_and_the_defaults_are_used()
    {
        // The first answer sends the fetch elsewhere; the second would carry a value.
        using var server = new LocalHttpServer(302) { ResponseBody = "{\"InterstitialInterval\":45}" };
        RemoteConfig rc = StartRemoteConfig(ConfigAddress(server));

        Assert.Equal(0, rc.interstitialInterval);
        Assert.Contains("No settings loaded this session; using default values.", Log.Messages(LogLevel.Info));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("redirects are not followed"));
        // One request in total: the address named by the redirect was never asked.
        Assert.Equal(1, server.Count);
        Assert.False(File.Exists(Path.Combine(DataFolder, RemoteConfigService.CACHE_FILE)));
    }

    [Fact]
    public void Plain_http_beyond_this_machine_is_refused_without_connecting()
    {
        // This machine's own network address: not loopback, yet a connection to it would reach the listener below.
        System.Net.IPAddress host = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(u => u.Address)
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(a))
            ?? System.Net.IPAddress.Any;
        // Listens on all interfaces, so the address chosen above does reach it, and port 0 lets
        // the system pick a free port.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Any, 0);
        listener.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            RemoteConfig rc = StartRemoteConfig($"http://{host}:{port}/config/");

            // Nothing here accepts connections, so an attempt would still be waiting in the queue.
            // The check is meaningful because StartRemoteConfig returns only after the fetch has
            // ended.
            Assert.False(listener.Pending(), $"the fetch connected to plain http at {host}");
            Assert.Equal(0, rc.interstitialInterval);
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("is not an https address"));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task A_server_dripping_its_answer_is_cut_off_at_the_deadline()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20)); // the server ends itself in any case
        Task drip = Task.Run(async () =>
        {
            try
            {
                using System.Net.Sockets.TcpClient client = await listener.AcceptTcpClientAsync(stop.Token);
                System.Net.Sockets.NetworkStream net = client.GetStream();
                // Promises a body of 200 bytes but sends one, and the loop adds at most 20 more,
                // so the answer can never be complete.
                byte[] head = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 200\r\n\r\n{");
                await net.WriteAsync(head, stop.Token);
                // One byte a second, never the whole answer within the deadline.
                for (int i = 0; i < 20; i++)
                {
                    // Data keeps arriving every second, so a timeout on each single read would not
                    // fire; only a limit on the whole fetch can end it.
                    await Task.Delay(1000, stop.Token);
                    await net.WriteAsync(" "u8.ToArray(), stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or System.Net.Sockets.SocketException) { }
        });
        try
        {
            RemoteConfigService.deadline = TimeSpan.FromSeconds(2);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            RemoteConfig rc = StartRemoteConfig($"http://127.0.0.1:{port}/config/");

            // The lower bound shows that the fetch did wait for its 2 s deadline. The upper one
            // leaves room for a slow machine, yet stays far below the 20 s or so that the drip
            // would last.
            Assert.InRange(clock.Elapsed.TotalSeconds, 1.5, 6);
            Assert.Equal(0, rc.interstitialInterval);
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("no complete answer within 2 s"));
        }
        finally
        {
            // Cancelling ends the server task in whichever wait it is in. Awaiting it afterwards
            // keeps it from outliving the test, and throws if it has not stopped within 5 s.
            stop.Cancel();
            listener.Stop();
            await drip.WaitAsync(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_logged_and_the_fetched_value_still_applies()
    {
        // A folder where the cache file should go: the write fails whoever runs the test.
        Directory.CreateDirectory(Path.Combine(DataFolder, RemoteConfigService.CACHE_FILE));
        using LocalHttpServer server = ConfigServer("{\"InterstitialInterval\":45}");
        RemoteConfig rc = StartRemoteConfig(ConfigAddress(server));

        Assert.Equal(45, rc.interstitialInterval);
        // The closing message is the one for a successful fetch: failing to write the cache costs
        // only the copy for later runs and adds a warning.
        Assert.Contains("New settings loaded this session; update values accordingly.", Log.Messages(LogLevel.Info));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("cannot keep the fetched values"));
    }

    [Fact]
    public void The_events_file_rotates_at_its_size_keeping_two_old_files()
    {
        File.WriteAllText(EventsFile + ".1", "older");
        // Exactly at the limit, which is already enough for the next event to rotate the files
        // first: ".1" moves to ".2", the full file becomes ".1", and the event starts a new file.
        File.WriteAllText(EventsFile, new string('x', (int)FileLogSink.RotateBytes));
        AnalyticsSdk.logEvent("after_the_turn");
        Assert.Equal("older", File.ReadAllText(EventsFile + ".2"));
        Assert.Equal(FileLogSink.RotateBytes, new FileInfo(EventsFile + ".1").Length);
        // Events would fail on the first byte if any of the filler were left in the current file.
        Assert.Equal("after_the_turn", Assert.Single(Events()).Event);
    }
}
