using System.Text.Json;
using System.Text.Json.Serialization;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The social and store addresses of the build ("links" in settings.json).</summary>
public sealed class LinkSettings
{
    public string youtube { get; set; } = "";
    public string facebook { get; set; } = "";
    public string instagram { get; set; } = "";
    public string twitter { get; set; } = "";
    /// <summary>This game's page in the store, opened by the settings screen's rating button.</summary>
    public string rateUs { get; set; } = "";
    /// <summary>The store's address; the rating dialog adds "/store/apps/details?id=" and the package identifier.</summary>
    public string storePage { get; set; } = "";
}

/// <summary>
/// Where the publisher's daily access report goes ("access" in settings.json): base addresses to which the report's
/// path is added. Phone builds use <see cref="endpoint"/>; desktop builds report to <see cref="developmentEndpoint"/>.
/// </summary>
public sealed class AccessSettings
{
    public string endpoint { get; set; } = "";
    public string developmentEndpoint { get; set; } = "";
}

/// <summary>
/// One promoted game of the cross-promotion element ("crossPromotion" in settings.json): its clip (an animated GIF
/// shipped under assets/) and its store pages per platform.
/// </summary>
public sealed class PromotedGameSettings
{
    public string name { get; set; } = "";
    public string clip { get; set; } = "";
    public string iosUrl { get; set; } = "";
    public string androidUrl { get; set; } = "";
    public string desktopUrl { get; set; } = "";
}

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
        l.youtube = checkedAddress(l.youtube, "youtube", origin);
        l.facebook = checkedAddress(l.facebook, "facebook", origin);
        l.instagram = checkedAddress(l.instagram, "instagram", origin);
        l.twitter = checkedAddress(l.twitter, "twitter", origin);
        l.rateUs = checkedAddress(l.rateUs, "rateUs", origin);
        l.storePage = checkedAddress(l.storePage, "storePage", origin);
        s.access ??= new AccessSettings();
        s.access.endpoint = checkedEndpoint(s.access.endpoint, "endpoint", origin);
        s.access.developmentEndpoint = checkedEndpoint(s.access.developmentEndpoint, "developmentEndpoint", origin);
        s.crossPromotion ??= [];
        for (int i = 0; i < s.crossPromotion.Count; i++)
        {
            PromotedGameSettings g = s.crossPromotion[i] ??= new PromotedGameSettings();
            g.name ??= "";
            g.clip = checkedClip(g.clip, $"crossPromotion[{i}].clip", origin);
            g.iosUrl = checkedAddress(g.iosUrl, $"crossPromotion[{i}].iosUrl", origin, "");
            g.androidUrl = checkedAddress(g.androidUrl, $"crossPromotion[{i}].androidUrl", origin, "");
            g.desktopUrl = checkedAddress(g.desktopUrl, $"crossPromotion[{i}].desktopUrl", origin, "");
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

    // Only web addresses may reach the system's opener: anything else in the file is dropped here.
    private static string checkedAddress(string? value, string key, string origin, string section = "links.")
    {
        if (string.IsNullOrWhiteSpace(value)) return "";
        if (Uri.TryCreate(value.Trim(), UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return uri.AbsoluteUri;
        Debug.LogWarning($"build settings {origin}: {section}{key} is not an http(s) address; ignored");
        return "";
    }
}
