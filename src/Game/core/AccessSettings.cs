namespace Tumbletrail.Game;

/// <summary>
/// Where the publisher's daily access report goes ("access" in settings.json): base addresses to which the report's
/// path is added. Phone builds use <see cref="endpoint"/>; desktop builds report to <see cref="developmentEndpoint"/>.
/// </summary>
public sealed class AccessSettings
{
    public string endpoint { get; set; } = "";
    public string developmentEndpoint { get; set; } = "";
}
