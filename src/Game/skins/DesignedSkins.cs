using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The designed skin catalogue: the names, unlock rules and domino sets, and each skin's picture painted in code
/// from its dominoes' colours. The first skin is free; the others unlock by the stage counter or after rewarded videos.
/// </summary>
public static class DesignedSkins
{
    public const int PICTURE_WIDTH = 160, PICTURE_HEIGHT = 180;

    /// <summary>Body and detail colours of two dominoes of each set, as the domino templates paint them.</summary>
    private static readonly (int Body, int Detail)[][] SetColours =
    [
        [(0xE0453A, 0xFFFFFF), (0x3C74D6, 0xFFFFFF)],
        [(0xC98A45, 0xF6E2B8), (0x8A5630, 0xD9B487)],
        [(0x8FA3B8, 0xFFE38A), (0xC0674A, 0xBFE4F5)],
        [(0xCFCCC4, 0x9BBC3A), (0x5F4BB6, 0x86D3E8)],
        [(0x3D6FC2, 0xF0C29A), (0xE0556B, 0xB98060)],
        [(0x2B2B31, 0xF3EAD2), (0x3FA3B5, 0xFFFFFF)],
        [(0x3FAE5A, 0xFFFFFF), (0xF28DB8, 0xFFFFFF)],
        [(0x8E5B36, 0xFFFFFF), (0xE0453A, 0xFFFFFF)],
        [(0xF3F1EB, 0x2B2B31), (0x39C3D6, 0xFFFFFF)],
        [(0x8A4FC9, 0xFFFFFF), (0xB77BE6, 0xFFFFFF)],
        [(0x3FAE5A, 0xFFFFFF), (0x8E5B36, 0xFFFFFF)],
    ];

    /// <summary>
    /// A fresh copy of the designed entries (the asset owns it; nothing changes it at run time). The stage counter
    /// wraps after the last stage, so a stage skin's threshold must be a tenth counter the campaign reaches.
    /// </summary>
    public static BallData[] catalogue() =>
    [
        skin("彩色", DOMINO_SKIN.DEAFULT, isAd: false, count: 0, unlocked: true),
        skin("音乐", DOMINO_SKIN.TAPE, isAd: false, count: 0), // the first cleared stage
        skin("城市", DOMINO_SKIN.BUILDING, isAd: false, count: 10),
        skin("游戏机", DOMINO_SKIN.GAMEBOY, isAd: true, count: 3),
        skin("小人", DOMINO_SKIN.HUMAN, isAd: true, count: 4),
        skin("金黄", DOMINO_SKIN.BREAD, isAd: true, count: 6),
        // One more colour set every twenty stages of the campaign (appended, so stored progress keeps its places).
        skin("春季", DOMINO_SKIN.SPRING, isAd: false, count: 20),
        skin("秋季", DOMINO_SKIN.AUTUMN, isAd: false, count: 40),
        skin("冬季", DOMINO_SKIN.WINTER, isAd: false, count: 60),
        skin("紫色", DOMINO_SKIN.VIOLET, isAd: false, count: 80),
        skin("森林", DOMINO_SKIN.FOREST, isAd: false, count: 100),
    ];

    private static BallData skin(string id, DOMINO_SKIN set, bool isAd, int count, bool unlocked = false) => new()
    {
        id = id,
        spr = picture(id, set),
        count = count,
        isAd = isAd,
        skinId = set,
        isUnlocked = unlocked,
    };

    /// <summary>Two dominoes of the set, one leaning behind the other, on a clear background.</summary>
    public static Sprite picture(string name, DOMINO_SKIN set)
    {
        (int Body, int Detail)[] colours = (uint)set < (uint)SetColours.Length ? SetColours[(int)set] : SetColours[0];
        var p = new Painter(PICTURE_WIDTH, PICTURE_HEIGHT);
        domino(p, 62, 24, colours[1], shade: 0.82f);
        domino(p, 20, 8, colours[0], shade: 1f);
        return p.sprite("skin-" + name);
    }

    /// <summary>The padlock shown over a locked skin.</summary>
    public static Sprite lockPicture()
    {
        var p = new Painter(64, 72);
        Color ink = Hex(0x263349);
        p.ring(32, 44, 18, 7, ink);
        p.roundRect(8, 4, 48, 40, 8, ink);
        p.circle(32, 26, 6, Hex(0xF5B53D));
        p.roundRect(30, 12, 4, 12, 2, Hex(0xF5B53D));
        return p.sprite("skin-lock");
    }

    /// <summary>The tick shown over the equipped skin.</summary>
    public static Sprite equippedPicture()
    {
        var p = new Painter(72, 72);
        p.circle(36, 36, 34, Hex(0x21A196));
        p.line(18, 38, 31, 24, 7, Color.White);
        p.line(31, 24, 55, 50, 7, Color.White);
        return p.sprite("skin-equipped");
    }

    private const int W = 78, H = 150, R = 12;

    // One upright domino with its top detail panel and a pip, its lower-left corner at (x, y) from the picture's bottom.
    private static void domino(Painter p, int x, int y, (int Body, int Detail) c, float shade)
    {
        p.roundRect(x - 3, y - 3, W + 6, H + 6, R + 3, Mul(Hex(c.Body), 0.6f * shade));
        p.roundRect(x, y, W, H, R, Mul(Hex(c.Body), shade));
        p.roundRect(x + 12, y + H - 70, W - 24, 56, 6, Mul(Hex(c.Detail), shade));
        p.roundRect(x + 8, y + H / 2 - 3, W - 16, 5, 2, Mul(Hex(c.Detail), shade * 0.95f));
        p.circle(x + W / 2, y + 36, 11, Mul(Hex(c.Detail), shade));
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    private static Color Mul(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
