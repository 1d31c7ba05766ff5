using System.Text.Json;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Our stand-in for the remote configuration service: a JSON object of keys and values fetched over HTTP from the
/// build's configured address and cached in the data folder, so a run without network uses the last fetched values.
/// The answer is untrusted data: only a JSON object of plain values is taken, at most <see cref="MAX_BYTES"/> long,
/// over https (plain http only on this machine), without redirects and within one overall deadline.
/// Fetch completion is reported on the main thread.
/// </summary>
public static class RemoteConfigService
{
    public const string CACHE_FILE = "remote-config.json";
    public const int MAX_BYTES = 64 * 1024;

    /// <summary>How long one fetch may take in all, from connecting to the last byte of the answer.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(10);

    private static Dictionary<string, JsonElement> _values = [];
    // Redirects are not followed: the answer comes only from the address the build settings name. The client's own
    // timeout would stop at the headers, so each fetch carries its own deadline instead.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The deadline of the next fetches (tests shorten it).</summary>
    internal static TimeSpan deadline = DefaultDeadline;

    public static event Action<ConfigResponse>? fetchCompleted;

    /// <summary>Starts one fetch; <see cref="fetchCompleted"/> follows in a later frame, whatever happens.</summary>
    public static void fetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        EngineRuntime rt = EngineRuntime.Current ?? throw new InvalidOperationException("no engine runtime");
        string cache = Path.Combine(Application.PersistentDataPath, CACHE_FILE);
        string address = GameSettings.current.remoteConfig;
        _ = Task.Run(async () =>
        {
            (ConfigOrigin origin, Dictionary<string, JsonElement> values) = await fetch(address, cache).ConfigureAwait(false);
            rt.Post(() =>
            {
                _values = values;
                fetchCompleted?.Invoke(new ConfigResponse(origin));
            });
        });
    }

    public static int getInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    private static async Task<(ConfigOrigin, Dictionary<string, JsonElement>)> fetch(string address, string cache)
    {
        if (address.Length > 0 && !isAllowedAddress(address))
            Debug.LogWarning($"remote configuration: {address} is not an https address (plain http only on this machine); not fetched");
        else if (address.Length > 0)
        {
            using var timeLimit = new CancellationTokenSource(deadline);
            try
            {
                using HttpResponseMessage response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeLimit.Token)
                    .ConfigureAwait(false);
                if ((int)response.StatusCode is >= 300 and < 400)
                    throw new HttpRequestException($"the server answered {(int)response.StatusCode} to go elsewhere; redirects are not followed");
                response.EnsureSuccessStatusCode();
                if (response.Content.Headers.ContentLength > MAX_BYTES) throw new InvalidDataException("answer too long");
                byte[] body = await readAtMost(response, MAX_BYTES, timeLimit.Token).ConfigureAwait(false);
                Dictionary<string, JsonElement> values = parse(body);
                writeCache(cache, body);
                return (ConfigOrigin.Remote, values);
            }
            catch (OperationCanceledException) when (timeLimit.IsCancellationRequested)
            {
                Debug.LogWarning($"remote configuration: fetch from {address} failed (no complete answer within {deadline.TotalSeconds:0.#} s)");
            }
            catch (Exception e) when (e is HttpRequestException or InvalidDataException or JsonException or IOException)
            {
                Debug.LogWarning($"remote configuration: fetch from {address} failed ({e.Message})");
            }
        }
        return readCache(cache);
    }

    /// <summary>https anywhere; plain http only to this machine, where nothing crosses a network.</summary>
    internal static bool isAllowedAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>The values an earlier run cached, or none (a damaged cache is logged and kept aside) for the defaults.</summary>
    internal static (ConfigOrigin, Dictionary<string, JsonElement>) readCache(string cache)
    {
        if (File.Exists(cache))
        {
            try
            {
                return (ConfigOrigin.Cached, parse(SafeFile.ReadAllBytes(cache, MAX_BYTES)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
            {
                // Kept aside like any damaged store, so the next run does not meet it again.
                string? aside = SafeFile.MoveAside(cache);
                Debug.LogWarning($"remote configuration: the cached values are unreadable ({e.Message}); using defaults" +
                    (aside != null ? $", the old file is kept as '{aside}'" : ""));
            }
        }
        return (ConfigOrigin.Default, []);
    }

    private static async Task<byte[]> readAtMost(HttpResponseMessage response, int limit, CancellationToken cancel)
    {
        await using Stream s = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await s.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit) throw new InvalidDataException("answer too long");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>A JSON object's members; throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> for anything else.</summary>
    internal static Dictionary<string, JsonElement> parse(byte[] json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        return values;
    }

    private static void writeCache(string path, byte[] body)
    {
        // The fetched values are used all the same; only the next run without network misses them.
        try { SafeFile.WriteAllBytes(path, body); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"remote configuration: cannot keep the fetched values in {path} ({e.Message})");
        }
    }

    /// <summary>Back to a first launch (a new run of the game in the same process).</summary>
    internal static void resetStatics()
    {
        _values = [];
        fetchCompleted = null;
        deadline = DefaultDeadline;
    }
}
