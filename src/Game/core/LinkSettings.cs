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
