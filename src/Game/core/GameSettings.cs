using System.Text;
using System.Text.Json;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The build settings, read once from "settings.json" beside the executable. A missing, broken or oversized file is
/// logged and every setting keeps its default; a single setting of the wrong kind, or an address that is not an
/// absolute http(s) one, is logged by its key and left at its default while the rest stand.
/// </summary>
public sealed class GameSettings
{
    public const string FILE_NAME = "settings.json";

    private static GameSettings? _current;
    /// <summary>Like the other stores, a file beyond this is refused rather than read.</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public LinkSettings links { get; set; } = new();
    public AccessSettings access { get; set; } = new();
    public List<PromotedGameSettings?> crossPromotion { get; set; } = [];

    /// <summary>Where the remote configuration is fetched from (a JSON object of keys and values); empty: none.</summary>
    public string remoteConfig { get; set; } = "";
    public AdSettings ads { get; set; } = new();

    /// <summary>The settings of this run, loaded on first use from the executable's folder.</summary>
    public static GameSettings current
    {
        get => _current ??= load(Path.Combine(Application.ContentPath, FILE_NAME));
        set => _current = value ?? new GameSettings();
    }

    /// <summary>Forgets the loaded settings so the next use reads the file again.</summary>
    public static void reload() => _current = null;

    public static GameSettings load(string path)
    {
        string text;
        try
        {
            byte[] bytes = SafeFile.ReadAllBytes(path, MAX_FILE_BYTES);
            // As a text editor saved it: a byte-order mark is allowed.
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (FileTooLargeException e)
        {
            Debug.LogWarning($"build settings {path} are not read ({e.Message}); links stay empty");
            return parse("{}", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"no build settings at {path} ({e.GetType().Name}); links stay empty");
            return parse("{}", path);
        }
        return parse(text, path);
    }

    /// <summary>
    /// Reads each setting on its own: one of the wrong kind is logged by its key and keeps its default, the rest stand.
    /// Unknown keys are ignored.
    /// </summary>
    public static GameSettings parse(string json, string origin = FILE_NAME)
    {
        var s = new GameSettings();
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"build settings {origin} are not valid JSON ({e.Message}); links stay empty");
        }
        using (document)
        {
            if (document != null && document.RootElement.ValueKind != JsonValueKind.Object)
                Debug.LogWarning($"build settings {origin} do not hold a JSON object; links stay empty");
            else if (document != null)
                read(s, new Fields(document.RootElement, "", origin));
        }
        return s;
    }

    private static void read(GameSettings s, Fields root)
    {
        if (root.section("links") is { } links)
        {
            LinkSettings l = s.links;
            l.youtube = links.address("youtube");
            l.facebook = links.address("facebook");
            l.instagram = links.address("instagram");
            l.twitter = links.address("twitter");
            l.rateUs = links.address("rateUs");
            l.storePage = links.address("storePage");
        }
        s.remoteConfig = root.address("remoteConfig");
        if (root.section("access") is { } access)
        {
            s.access.endpoint = checkedEndpoint(access.text("endpoint"), "endpoint", root.origin);
            s.access.developmentEndpoint = checkedEndpoint(access.text("developmentEndpoint"), "developmentEndpoint", root.origin);
        }
        if (root.section("ads") is { } ads) readAds(s.ads, ads);
        foreach (Fields? game in root.list("crossPromotion"))
        {
            var g = new PromotedGameSettings();
            s.crossPromotion.Add(g);
            if (game is not { } f) continue;
            g.name = f.text("name");
            g.clip = checkedClip(f.text("clip"), f.key("clip"), f.origin);
            g.iosUrl = f.address("iosUrl");
            g.androidUrl = f.address("androidUrl");
            g.desktopUrl = f.address("desktopUrl");
        }
    }

    private static void readAds(AdSettings a, Fields ads)
    {
        a.sdkKey = ads.text("sdkKey").Trim();
        // The key itself never goes to the log.
        if (a.sdkKey.Length > 0 && !AdSettings.isValidSdkKey(a.sdkKey))
        {
            Debug.LogWarning($"build settings {ads.origin}: ads.sdkKey is not a valid SDK key; ignored");
            a.sdkKey = "";
        }
        a.iOS_RV_AdUnitID = checkedUnitId(ads.text("iOS_RV_AdUnitID"), "iOS_RV_AdUnitID", ads.origin);
        a.AOS_RV_AdUnitID = checkedUnitId(ads.text("AOS_RV_AdUnitID"), "AOS_RV_AdUnitID", ads.origin);
        if (ads.section("desktop") is not { } desktop) return;
        DesktopAdSettings d = a.desktop;
        d.initializeSeconds = checkedSeconds(desktop.number("initializeSeconds", d.initializeSeconds), d.initializeSeconds);
        d.loadSeconds = checkedSeconds(desktop.number("loadSeconds", d.loadSeconds), d.loadSeconds);
        d.videoSeconds = checkedSeconds(desktop.number("videoSeconds", d.videoSeconds), d.videoSeconds);
        d.failFirstLoads = Math.Max(0, desktop.whole("failFirstLoads", d.failFirstLoads));
    }

    /// <summary>The members of one JSON object of the file; <see cref="path"/> names it in warnings ("ads.desktop").</summary>
    private readonly record struct Fields(JsonElement element, string path, string origin)
    {
        public string key(string name) => path.Length == 0 ? name : $"{path}.{name}";

        // Absent and null both mean "not set".
        private bool tryGet(string name, out JsonElement value) =>
            element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

        private void wrongKind(string name, string wanted) =>
            Debug.LogWarning($"build settings {origin}: {key(name)} must be {wanted}; ignored");

        public Fields? section(string name)
        {
            if (!tryGet(name, out JsonElement v)) return null;
            if (v.ValueKind == JsonValueKind.Object) return new Fields(v, key(name), origin);
            wrongKind(name, "an object");
            return null;
        }

        /// <summary>The entries of a list; an entry that is not an object comes back null (after a warning).</summary>
        public List<Fields?> list(string name)
        {
            if (!tryGet(name, out JsonElement v)) return [];
            if (v.ValueKind != JsonValueKind.Array)
            {
                wrongKind(name, "a list");
                return [];
            }
            var entries = new List<Fields?>();
            int i = 0;
            foreach (JsonElement e in v.EnumerateArray())
            {
                string at = $"{key(name)}[{i++}]";
                if (e.ValueKind == JsonValueKind.Object) entries.Add(new Fields(e, at, origin));
                else
                {
                    if (e.ValueKind != JsonValueKind.Null) Debug.LogWarning($"build settings {origin}: {at} must be an object; ignored");
                    entries.Add(null);
                }
            }
            return entries;
        }

        public string text(string name)
        {
            if (!tryGet(name, out JsonElement v)) return "";
            if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
            wrongKind(name, "text");
            return "";
        }

        public string address(string name) => checkedAddress(text(name), key(name), origin);

        public float number(string name, float fallback)
        {
            if (!tryGet(name, out JsonElement v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return f;
            wrongKind(name, "a number");
            return fallback;
        }

        public int whole(string name, int fallback)
        {
            if (!tryGet(name, out JsonElement v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
            wrongKind(name, "a whole number");
            return fallback;
        }
    }

    /// <summary>A clip is a GIF shipped with the game: a relative path under "assets/" that stays inside the game's folder.</summary>
    private static string checkedClip(string? value, string key, string origin)
    {
        if (string.IsNullOrWhiteSpace(value)) return "";
        string path = value.Trim().Replace('\\', '/');
        bool ok = !Path.IsPathRooted(path) && path.StartsWith("assets/", StringComparison.Ordinal)
                  && path.EndsWith(".gif", StringComparison.OrdinalIgnoreCase)
                  && !path.Split('/').Any(static part => part is ".." or ".")
                  && path.IndexOfAny([':', '\0']) < 0;
        if (ok)
        {
            string root = Path.GetFullPath(Application.ContentPath);
            string full = Path.GetFullPath(Path.Combine(root, path));
            ok = full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        if (ok) return path;
        Debug.LogWarning($"build settings {origin}: {key} must be a .gif under assets/; ignored");
        return "";
    }

    /// <summary>
    /// The access report carries the device's identifiers, so it goes over https; plain http is accepted only for a
    /// server on this machine (local development). Credentials, queries and fragments have no place in the base address.
    /// </summary>
    private static string checkedEndpoint(string? value, string key, string origin)
    {
        if (string.IsNullOrWhiteSpace(value)) return "";
        if (Uri.TryCreate(value.Trim(), UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0)
            return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        Debug.LogWarning($"build settings {origin}: access.{key} must be an https address (http only on this machine) without credentials or query; ignored");
        return "";
    }

    private static string checkedUnitId(string? value, string key, string origin)
    {
        string v = (value ?? "").Trim();
        if (v.Length > 64 || v.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')))
        {
            Debug.LogWarning($"build settings {origin}: ads.{key} is not an ad unit id; ignored");
            return "";
        }
        return v;
    }

    private static float checkedSeconds(float value, float fallback) =>
        float.IsFinite(value) && value >= 0f && value <= 600f ? value : fallback;

    // Only web addresses may reach the system's opener: anything else in the file is dropped here.
    private static string checkedAddress(string? value, string key, string origin)
    {
        if (string.IsNullOrWhiteSpace(value)) return "";
        if (Uri.TryCreate(value.Trim(), UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return uri.AbsoluteUri;
        Debug.LogWarning($"build settings {origin}: {key} is not an http(s) address; ignored");
        return "";
    }
}
