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

    /// <summary>Where the remote configuration is fetched from (a JSON object of keys and values); empty: none.</summary>
    public string remoteConfig { get; set; } = "";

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
        return s;
    }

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
