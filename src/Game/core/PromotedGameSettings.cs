namespace Tumbletrail.Game;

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
