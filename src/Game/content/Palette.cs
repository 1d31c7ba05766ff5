/*
 * Turns packed RGB integers into shared materials, so that equal requests get the same object
 * back. Hex and Glow, and the named colours built on them, end in one private lookup that returns
 * the cached material or makes and stores it. The cache is static and guarded by one lock, and
 * materials stay in it once added. Since callers share the object, changing a returned material
 * changes every part drawn with it; a variant needs its own copy, as the plain dominoes make with
 * WithColor.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Content;

/// <summary>
/// Shared colours: one material per colour and look, made on first use and reused by every template, so the renderer
/// draws each colour of a whole stage as one batch.
/// </summary>
public static class Palette
{
    /// <summary>
    /// The flag is the unlit look, so one colour asked for through both Hex and Glow takes two
    /// entries.
    /// </summary>
    private static readonly Dictionary<(int, bool), Material> Cache = [];
    private static readonly object Gate = new();

    /// <summary>The lit material of a 0xRRGGBB colour.</summary>
    public static Material Hex(int rgb) => Get(rgb, false);

    /// <summary>The unlit (glowing) material of a colour: flames, bulbs, screens.</summary>
    public static Material Glow(int rgb) => Get(rgb, true);

    /// <summary>
    /// Counts materials made so far, including those fetched only for their Color, as
    /// DominoTemplates does with its plain colours.
    /// </summary>
    public static int MaterialCount
    {
        get { lock (Gate) return Cache.Count; }
    }

    private static Material Get(int rgb, bool unlit)
    {
        // Held from lookup to insertion, so two threads asking for a new colour can't both create
        // it and make the second Add throw on a duplicate key.
        lock (Gate)
        {
            if (Cache.TryGetValue((rgb, unlit), out Material? m)) return m;
            // Each byte becomes a 0 to 1 channel: 0xFF9A2E gives 255/255 = 1, 154/255 ≈ 0.60 and
            // 46/255 ≈ 0.18. Bits above the low 24 don't affect the colour but still count in the
            // key.
            var c = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            m = new Material(c, (unlit ? "Glow_" : "Col_") + rgb.ToString("X6", System.Globalization.CultureInfo.InvariantCulture)) { Unlit = unlit };
            Cache.Add((rgb, unlit), m);
            return m;
        }
    }

    // Everywhere.
    public static Material Wood => Hex(0x9A6B3F);
    public static Material DarkWood => Hex(0x6B4528);
    public static Material LightWood => Hex(0xC8955C);
    public static Material Bark => Hex(0x7A5233);
    public static Material Stone => Hex(0x9EA2A6);
    public static Material DarkStone => Hex(0x70757B);
    public static Material Metal => Hex(0x5E6670);
    public static Material Iron => Hex(0x2F3338);
    public static Material White => Hex(0xF4F1EA);
    public static Material Black => Hex(0x25252B);
    public static Material Red => Hex(0xD8473A);
    public static Material Glass => Hex(0x9FD3E6);
    public static Material Roof => Hex(0xB5523B);
    public static Material Fabric => Hex(0x3F7FBF);
    public static Material Flame => Glow(0xFF9A2E);
    public static Material FlameCore => Glow(0xFFE27A);
    public static Material Bulb => Glow(0xFFF1B8);
    public static Material Water => Hex(0x4FA8D8);

    // Spring.
    public static Material Leaf => Hex(0x5FAE4E);
    public static Material LeafLight => Hex(0x86C95B);
    public static Material LeafDark => Hex(0x3E8A45);
    public static Material Grass => Hex(0x77BF57);
    public static Material Pebble => Hex(0xB8B6AE);
    public static Material PebbleDark => Hex(0x8F8D86);
    public static Material Soil => Hex(0x7B5738);
    public static Material Petal1 => Hex(0xF37FA6);
    public static Material Petal2 => Hex(0xFFD23F);
    public static Material Petal3 => Hex(0xF5F5F5);
    public static Material Petal4 => Hex(0xA678DE);

    // Fall.
    public static Material Maple => Hex(0xE2582F);
    public static Material MapleDeep => Hex(0xB83A2A);
    public static Material Amber => Hex(0xF08D2B);
    /// <summary>
    /// Same value as the second Gameboy domino's buttons, so both use one material.
    /// </summary>
    public static Material Ginkgo => Hex(0xF2C230);
    public static Material FallPebble => Hex(0xA8876A);
    public static Material FallPebbleDark => Hex(0x85654C);

    // Winter.
    public static Material Snow => Hex(0xF7FAFD);
    /// <summary>
    /// Keys match exactly: this near-white, White and Petal3 remain three materials.
    /// </summary>
    public static Material SnowShade => Hex(0xD9E6F2);
    public static Material Ice => Hex(0xBFE3F2);
    public static Material Pine => Hex(0x2F6B4F);
    public static Material PineDark => Hex(0x22523D);
    public static Material Carrot => Hex(0xF28A2E);
    public static Material Gold => Hex(0xF4C542);
    public static Material Ribbon => Hex(0xC8283C);
    public static Material GiftGreen => Hex(0x2E9A5A);

    // Desert.
    public static Material Sand => Hex(0xE6C58F);
    public static Material Sandstone => Hex(0xD49A5E);
    public static Material SandstoneDark => Hex(0xB47A45);
    public static Material Adobe => Hex(0xDDA877);
    public static Material Terracotta => Hex(0xC4683F);
    public static Material Cactus => Hex(0x4E9A57);
    public static Material CactusLight => Hex(0x76B86A);
    public static Material Palm => Hex(0x5C9E3E);
    public static Material Bone => Hex(0xEEE6D2);
    public static Material Canvas => Hex(0xF0E3C4);
    public static Material Stripe => Hex(0xB2443A);
}
