using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The promoted games ("VideoList"), made from the build settings' "crossPromotion" entries when first loaded.</summary>
public sealed class CPVideoList : DataAsset
{
    public const string ASSET_NAME = "VideoList";

    public List<VideoAndUrl> list;

    public CPVideoList(List<VideoAndUrl> list) => this.list = list;

    public int count => list.Count;

    /// <summary>The i-th entry; an index outside the list throws.</summary>
    public VideoAndUrl this[int i] => list[i];

    public static void registerAsset() =>
        Resources.Register(ASSET_NAME, static () => fromSettings(GameSettings.current.crossPromotion));

    /// <summary>Loads each entry's clip; an entry whose clip cannot be read keeps no clip (the element drops it).</summary>
    public static CPVideoList fromSettings(IEnumerable<PromotedGameSettings?> games)
    {
        var entries = new List<VideoAndUrl>();
        foreach (PromotedGameSettings? g in games)
        {
            if (g == null) continue;
            VideoClip? clip = g.clip.Length > 0 ? VideoClip.Load(g.clip) : null;
            entries.Add(new VideoAndUrl(g.name, clip, g.iosUrl, g.androidUrl, g.desktopUrl));
        }
        return new CPVideoList(entries);
    }
}
