using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The HUD's pictures, painted in code once per run: rounded panels for nine-slicing, the tutorial hand, the pulsing
/// ring, the icons of the title's buttons and the cleared screen's star. White where the UI tints them.
/// </summary>
public static class HudArt
{
    /// <summary>Corner radius of the rounded panels and buttons, in canvas units.</summary>
    public const int CORNER = 26;

    private static Sprite? _rounded, _hand, _ring, _gear, _skins, _star, _disc;

    private static readonly Color Ink = new(0.15f, 0.2f, 0.29f);

    /// <summary>A white rounded rectangle to nine-slice: tint it for panels, buttons and their shadows.</summary>
    public static Sprite rounded => _rounded ??= paintRounded();

    /// <summary>A white disc (round badges, the ring's glow).</summary>
    public static Sprite disc => _disc ??= paintDisc();

    public static Sprite hand => _hand ??= paintHand();
    public static Sprite ring => _ring ??= paintRing();
    public static Sprite gear => _gear ??= paintGear();
    public static Sprite skins => _skins ??= paintSkins();
    public static Sprite star => _star ??= paintStar();

    private static Sprite paintRounded()
    {
        int size = CORNER * 2 + 4;
        var p = new Painter(size, size);
        p.softRoundRect(size * 0.5f, size * 0.5f, size, size, CORNER, Color.White);
        return p.slicedSprite("hud-rounded", CORNER + 1);
    }

    private static Sprite paintDisc()
    {
        var p = new Painter(64, 64);
        p.softCircle(32, 32, 31, Color.White);
        return p.sprite("hud-disc");
    }

    /// <summary>A cartoon hand pointing up with its index finger; the fingertip is at (52, 120) of 128 × 128.</summary>
    private static Sprite paintHand()
    {
        var p = new Painter(128, 128);
        var skin = new Color(1f, 0.95f, 0.88f);
        var crease = new Color(0.78f, 0.66f, 0.58f);
        const float outline = 4.5f;
        void shape(Color c, float grow)
        {
            p.capsule(52, 66, 52, 114, 11 + grow, c);                    // index finger
            p.capsule(66, 62, 67, 80, 10 + grow, c);                     // folded fingers
            p.capsule(79, 58, 80, 74, 9.5f + grow, c);
            p.capsule(90, 54, 91, 67, 8.5f + grow, c);
            p.softRoundRect(64, 44, 60 + grow * 2, 58 + grow * 2, 20 + grow, c); // palm
            p.capsule(40, 40, 24, 62, 10 + grow, c, false);              // thumb
            p.softRoundRect(66, 12, 50 + grow * 2, 22 + grow * 2, 6 + grow, c); // cuff
        }
        shape(Ink, outline);
        shape(skin, 0f);
        p.capsule(60, 70, 60, 60, 1.4f, crease);
        p.capsule(73, 66, 73, 57, 1.4f, crease);
        p.capsule(85, 61, 85, 53, 1.4f, crease);
        p.softRoundRect(66, 12, 50, 22, 6, new Color(0.13f, 0.63f, 0.59f));
        p.softCircle(48, 106, 3.2f, new Color(1f, 1f, 1f, 0.8f));   // shine on the nail
        return p.sprite("hud-hand");
    }

    private static Sprite paintRing()
    {
        var p = new Painter(128, 128);
        p.softCircle(64, 64, 56, new Color(1f, 1f, 1f, 0.12f));
        p.softRing(64, 64, 54, 9, Color.White);
        return p.sprite("hud-ring");
    }

    private static Sprite paintGear()
    {
        var p = new Painter(96, 96);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            p.softRoundRect(48 + MathF.Cos(a) * 32, 48 + MathF.Sin(a) * 32, 18, 20, 4, Color.White, a * 180f / MathF.PI + 90f);
        }
        p.softCircle(48, 48, 31, Color.White);
        p.softCircle(48, 48, 12, Color.White, erase: true);
        return p.sprite("hud-gear");
    }

    /// <summary>Two dominoes, one leaning on the other: the skins' button.</summary>
    private static Sprite paintSkins()
    {
        var p = new Painter(96, 96);
        p.softRoundRect(62, 46, 26, 62, 6, Color.White, -24f);
        p.softRoundRect(62, 46, 14, 4, 2, Color.White, -24f, erase: true);
        p.softRoundRect(34, 48, 28, 66, 6, Color.White);
        p.softRoundRect(34, 50, 16, 4, 2, Color.White, 0f, erase: true);
        p.softCircle(34, 34, 4.5f, Color.White, erase: true);
        p.softCircle(34, 66, 4.5f, Color.White, erase: true);
        return p.sprite("hud-skins");
    }

    private static Sprite paintStar()
    {
        var p = new Painter(128, 128);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 60f : 26f, a = MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vector2(64 + MathF.Cos(a) * r, 62 + MathF.Sin(a) * r);
        }
        p.polygon(pts, Color.White);
        return p.sprite("hud-star");
    }
}
