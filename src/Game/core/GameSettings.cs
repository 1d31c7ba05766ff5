using System.Text.Json;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The build settings, read once from "settings.json" beside the executable. A missing or broken file, or an entry
/// that is not an absolute http(s) address, is logged and left empty: links then open nothing.
/// </summary>
public sealed class GameSettings
{
    public const string FILE_NAME = "settings.json";

    private static GameSettings? _current;
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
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
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"no build settings at {path} ({e.GetType().Name}); links stay empty");
            return new GameSettings();
        }
        return parse(text, path);
    }

    public static GameSettings parse(string json, string origin = FILE_NAME)
    {
        GameSettings? s = null;
        try
        {
            s = JsonSerializer.Deserialize<GameSettings>(json, Options);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"build settings {origin} are not valid JSON ({e.Message}); links stay empty");
        }
        s ??= new GameSettings();
        s.links ??= new LinkSettings();
        LinkSettings l = s.links;
        l.youtube = checkedAddress(l.youtube, "links.youtube", origin);
        l.facebook = checkedAddress(l.facebook, "links.facebook", origin);
        l.instagram = checkedAddress(l.instagram, "links.instagram", origin);
        l.twitter = checkedAddress(l.twitter, "links.twitter", origin);
        l.rateUs = checkedAddress(l.rateUs, "links.rateUs", origin);
        l.storePage = checkedAddress(l.storePage, "links.storePage", origin);
        s.remoteConfig = checkedAddress(s.remoteConfig, "remoteConfig", origin);
        s.access ??= new AccessSettings();
        s.access.endpoint = checkedEndpoint(s.access.endpoint, "endpoint", origin);
        s.access.developmentEndpoint = checkedEndpoint(s.access.developmentEndpoint, "developmentEndpoint", origin);
        s.ads = checkedAds(s.ads, origin);
        s.crossPromotion ??= [];
        for (int i = 0; i < s.crossPromotion.Count; i++)
        {
            PromotedGameSettings g = s.crossPromotion[i] ??= new PromotedGameSettings();
            g.name ??= "";
            g.clip = checkedClip(g.clip, $"crossPromotion[{i}].clip", origin);
            g.iosUrl = checkedAddress(g.iosUrl, $"crossPromotion[{i}].iosUrl", origin);
            g.androidUrl = checkedAddress(g.androidUrl, $"crossPromotion[{i}].androidUrl", origin);
            g.desktopUrl = checkedAddress(g.desktopUrl, $"crossPromotion[{i}].desktopUrl", origin);
        }
        return s;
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

    private static AdSettings checkedAds(AdSettings? ads, string origin)
    {
        ads ??= new AdSettings();
        ads.sdkKey = (ads.sdkKey ?? "").Trim();
        // The key itself never goes to the log.
        if (ads.sdkKey.Length > 0 && !AdSettings.isValidSdkKey(ads.sdkKey))
        {
            Debug.LogWarning($"build settings {origin}: ads.sdkKey is not a valid SDK key; ignored");
            ads.sdkKey = "";
        }
        ads.iOS_RV_AdUnitID = checkedUnitId(ads.iOS_RV_AdUnitID, "iOS_RV_AdUnitID", origin);
        ads.AOS_RV_AdUnitID = checkedUnitId(ads.AOS_RV_AdUnitID, "AOS_RV_AdUnitID", origin);
        DesktopAdSettings d = ads.desktop ??= new DesktopAdSettings();
        d.initializeSeconds = checkedSeconds(d.initializeSeconds, 0.3f);
        d.loadSeconds = checkedSeconds(d.loadSeconds, 1.5f);
        d.videoSeconds = checkedSeconds(d.videoSeconds, 5f);
        d.failFirstLoads = Math.Max(0, d.failFirstLoads);
        return ads;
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
