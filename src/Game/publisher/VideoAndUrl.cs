using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>One promoted game: its name (for the log), its clip and its store page per platform.</summary>
public sealed class VideoAndUrl
{
    /// <summary>Whose store page <see cref="url"/> gives; the desktop build links to the desktop page.</summary>
    public static StorePlatform platform = StorePlatform.DESKTOP;

    public string name;
    public VideoClip? videoClip;
    private readonly string iosUrl;
    private readonly string androidUrl;
    private readonly string desktopUrl;

    public VideoAndUrl(string name, VideoClip? videoClip, string iosUrl, string androidUrl, string desktopUrl)
    {
        this.name = name;
        this.videoClip = videoClip;
        this.iosUrl = iosUrl;
        this.androidUrl = androidUrl;
        this.desktopUrl = desktopUrl;
    }

    /// <summary>The store page for the platform the game runs on.</summary>
    public string url => platform switch
    {
        StorePlatform.ANDROID => androidUrl,
        StorePlatform.IOS => iosUrl,
        _ => desktopUrl,
    };
}
