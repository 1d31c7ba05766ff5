using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.Content.Kit;
using P = Tumbletrail.Game.Content.Palette;

namespace Tumbletrail.Game.Content;

/// <summary>
/// The domino templates: one body shape for every skin (so every skin topples alike), each skin with its own look.
/// The origin is the domino's centre; it stands with its base on the floor at height 0.1 and falls along +z.
/// </summary>
public static class DominoTemplates
{
    public const float WIDTH = 0.1f, HEIGHT = 0.2f, THICKNESS = 0.03f;
    public const float MASS = 0.05f;

    public static readonly Vector3 SIZE = new(WIDTH, HEIGHT, THICKNESS);

    /// <summary>
    /// Where the fall sensor sits: at the head, so the fall is reported as the head comes down and the props woken are
    /// those within reach of the head. Its slab sticks out past both faces near the top (and a little past the sides),
    /// so it reaches the floor once the domino has tipped about 47° forward or back (about 73° sideways): late in the
    /// fall, yet with room to spare before it comes to rest against the next domino of a chain (about 63°) or against
    /// a goal's pole, and never while it stands.
    /// </summary>
    public static readonly Vector3 SENSOR_POSITION = new(0f, HEIGHT / 2f - 0.01f, 0f);
    public const float SENSOR_REACH = 0.15f;
    public static readonly Vector3 SENSOR_SIZE = new(WIDTH + 0.01f, 0.02f, THICKNESS + 2f * SENSOR_REACH);

    /// <summary>The footprint that stops new lines and the editor at an existing domino: inside the body, from just
    /// above the floor up to near its top.</summary>
    public static readonly Vector3 FOOTPRINT_CENTER = new(0f, -0.007f, 0f);
    public static readonly Vector3 FOOTPRINT_SIZE = new(WIDTH - 0.02f, HEIGHT - 0.03f, THICKNESS - 0.01f);

    public static readonly PhysicMaterial Surface = new("Domino", 0.4f, 0f);

    /// <summary>The ten plain colours, in kind order of the default set.</summary>
    public static readonly (OBJ_TYPE Kind, int Rgb)[] COLOURS =
    [
        (OBJ_TYPE.RedDomino, 0xE0453A), (OBJ_TYPE.BlueDomino, 0x3C74D6), (OBJ_TYPE.GreenDomino, 0x3FAE5A),
        (OBJ_TYPE.PinkDomino, 0xF28DB8), (OBJ_TYPE.PurpleDomino, 0x8A4FC9), (OBJ_TYPE.VioletDomino, 0xB77BE6),
        (OBJ_TYPE.BrownDomino, 0x8E5B36), (OBJ_TYPE.YellowDomino, 0xF5CB2E), (OBJ_TYPE.WhiteDomino, 0xF3F1EB),
        (OBJ_TYPE.CyanDomino, 0x39C3D6),
    ];

    /// <summary>The look of each domino kind.</summary>
    public static IEnumerable<(OBJ_TYPE Kind, Action<Transform> Look)> Looks()
    {
        foreach ((OBJ_TYPE kind, int rgb) in COLOURS) yield return (kind, m => Plain(m, rgb));
        yield return (OBJ_TYPE.BreadDomino1, m => Bread(m, 0xC98A45, 0xF6E2B8, 0xF5D44A));
        yield return (OBJ_TYPE.BreadDomino2, m => Bread(m, 0x8A5630, 0xD9B487, 0xC7303F));
        yield return (OBJ_TYPE.BuildingDomino1, m => Building(m, 0x8FA3B8, 0x5B6B7D, 0xFFE38A));
        yield return (OBJ_TYPE.BuildingDomino2, m => Building(m, 0xC0674A, 0x7E3F2E, 0xBFE4F5));
        yield return (OBJ_TYPE.GameboyDomino1, m => Gameboy(m, 0xCFCCC4, 0x9BBC3A, 0xA6264A));
        yield return (OBJ_TYPE.GameboyDomino2, m => Gameboy(m, 0x5F4BB6, 0x86D3E8, 0xF2C230));
        yield return (OBJ_TYPE.HumanDomino1, m => Human(m, 0x3D6FC2, 0x2E3A59, 0xF0C29A, 0x4A2F1E));
        yield return (OBJ_TYPE.HumanDomino2, m => Human(m, 0xE0556B, 0xF2EDE4, 0xB98060, 0xF0C24A));
        yield return (OBJ_TYPE.TapeDomino1, m => Tape(m, 0x2B2B31, 0xF3EAD2, 0xE0453A));
        yield return (OBJ_TYPE.TapeDomino2, m => Tape(m, 0x3FA3B5, 0xFFFFFF, 0x2B2B31));
    }

    public static GameObject Build(OBJ_TYPE kind, Action<Transform> look)
    {
        GameObject root = Node(null, kind.ToString(), Layers.PUSHER);
        Box(root, Vector3.Zero, SIZE, material: Surface);
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = MASS;
        BoxNode(root.Transform, "Footprint", Layers.SOLID, FOOTPRINT_CENTER, FOOTPRINT_SIZE, trigger: true);
        GameObject sensor = Node(root.Transform, "Sensor", Layers.FALL_SENSOR, SENSOR_POSITION);
        Box(sensor, Vector3.Zero, SENSOR_SIZE, trigger: true);
        sensor.AddComponent<DominoHitDetection>();
        look(Node(root.Transform, "Model").Transform);
        root.AddComponent<Domino>().type = kind;
        return root;
    }

    // Face details are boxes a little thicker than the body, so they show on both faces.
    private const float FACE = THICKNESS + 0.004f;

    // A plain domino is one box: its stripe and pips are painted on both faces from one texture over the body colour,
    // so a long line is one batch of a 24-vertex box (the pips as geometry cost over ten times the vertices).
    private static void Plain(Transform m, int rgb)
    {
        bool white = rgb == 0xF3F1EB;
        Material face = white ? FaceBlackPips : FaceWhitePips;
        Part(m, FaceMesh, PlainLook(face, rgb), Vector3.Zero, SIZE);
    }

    private static readonly Dictionary<int, Material> PlainLooks = [];

    private static Material PlainLook(Material face, int rgb)
    {
        lock (PlainLooks)
        {
            if (!PlainLooks.TryGetValue(rgb, out Material? m))
                PlainLooks[rgb] = m = face.WithColor(P.Hex(rgb).Color, "Domino_" + rgb.ToString("X6", System.Globalization.CultureInfo.InvariantCulture));
            return m;
        }
    }

    private static Material? _faceWhitePips, _faceBlackPips;
    private static Mesh? _faceMesh;

    public static Material FaceWhitePips => _faceWhitePips ??= FaceMaterial(P.White.Color, "DominoFace");
    public static Material FaceBlackPips => _faceBlackPips ??= FaceMaterial(P.Black.Color, "DominoFaceDark");

    /// <summary>
    /// A unit box whose front and back faces carry the face texture where the body is (texture coordinates are the
    /// face's own x and y, so both faces show the marks at the same place on the body, as marks through it would);
    /// the other faces take the same coordinates, which run along the texture's clear rim, so they show the body
    /// colour alone. One coordinate per corner lets a renderer store each corner once.
    /// </summary>
    public static Mesh FaceMesh
    {
        get
        {
            if (_faceMesh != null) return _faceMesh;
            Mesh box = Mesh.Box;
            ReadOnlySpan<Vector3> v = box.Vertices, n = box.Normals;
            var uv = new Vector2[v.Length];
            for (int i = 0; i < v.Length; i++)
                uv[i] = new Vector2(v[i].X + 0.5f, v[i].Y + 0.5f);
            var mesh = new Mesh("DominoFace");
            mesh.SetData(v.ToArray(), box.Triangles.ToArray(), n.ToArray(), uv);
            mesh.LowDetail = FacesOnly(mesh);
            // Below this size the edges are a pixel or less and the faces alone read the same.
            mesh.LowDetailPixels = 12f;
            mesh.LowDetailCastsShadows = false;
            return _faceMesh = mesh;
        }
    }

    // The two painted faces of a face mesh as one sheet through its middle, seen from both sides, for dominoes a few
    // pixels high: their thickness is under a pixel there, and one sheet has half the corners of two faces. The pips
    // and stripe are under a pixel too: the sheet takes the face texture's mean colour.
    private static Mesh FacesOnly(Mesh full)
    {
        Vector3 min = full.BoundsMin, max = full.BoundsMax;
        Vector3[] v = [new(min.X, min.Y, 0f), new(max.X, min.Y, 0f), new(max.X, max.Y, 0f), new(min.X, max.Y, 0f)];
        // The same texture coordinates as the faces: the face's own x and y.
        Vector2[] uv = v.Select(p => new Vector2(p.X + 0.5f, p.Y + 0.5f)).ToArray();
        var mesh = new Mesh("DominoFaceFar") { TwoSided = true, Distant = true };
        mesh.SetData(v, [0, 1, 2, 0, 2, 3], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], uv);
        return mesh;
    }

    /// <summary>The face texture's size: about a texel per 1.6 mm of domino.</summary>
    public static readonly (int X, int Y) FaceTexels = (64, 128);

    /// <summary>The marks of a plain face, in domino units: the stripe across the middle and three pips.</summary>
    public static readonly (Vector2 Center, float Radius)[] PIPS =
    [
        (new Vector2(0f, 0.05f), 0.011f), (new Vector2(-0.022f, -0.03f), 0.009f), (new Vector2(0.022f, -0.07f), 0.009f),
    ];
    public static readonly Vector2 STRIPE = new(WIDTH * 0.8f, 0.008f);

    private static Material FaceMaterial(Color pip, string name)
    {
        (int w, int h) = FaceTexels;
        var tex = new Texture2D(w, h) { Name = name, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        Color stripe = P.White.Color;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Coverage from the distance to each mark's edge, a texel wide, so marks have smooth rims.
                var p = new Vector2(((x + 0.5f) / w - 0.5f) * WIDTH, ((y + 0.5f) / h - 0.5f) * HEIGHT);
                float texel = WIDTH / w;
                Vector2 d = Vector2.Abs(p) - STRIPE * 0.5f;
                float stripeCover = Math.Clamp(0.5f - MathF.Max(d.X, d.Y) / texel, 0f, 1f);
                float pipCover = 0;
                foreach ((Vector2 c, float r) in PIPS) pipCover = MathF.Max(pipCover, Math.Clamp(0.5f - (Vector2.Distance(p, c) - r) / texel, 0f, 1f));
                Color c0 = pipCover > 0 ? pip : stripe;
                float a = MathF.Max(stripeCover, pipCover);
                tex.SetPixel(x, y, new Color(c0.R, c0.G, c0.B, a));
            }
        tex.Apply();
        return new Material(Color.White, name) { MainTexture = tex, DecalTexture = true };
    }

    private static void Bread(Transform m, int crust, int crumb, int topping)
    {
        // A slice of toast: square body, a rounded crown, a lighter crumb face on both sides and a topping.
        Cube(m, P.Hex(crust), new Vector3(0f, -0.02f, 0f), new Vector3(WIDTH, 0.16f, THICKNESS));
        Cyl(m, P.Hex(crust), new Vector3(-0.022f, 0.055f, 0f), 0.06f, THICKNESS, new Vector3(90f, 0f, 0f));
        Cyl(m, P.Hex(crust), new Vector3(0.022f, 0.055f, 0f), 0.06f, THICKNESS, new Vector3(90f, 0f, 0f));
        Cube(m, P.Hex(crumb), new Vector3(0f, -0.02f, 0f), new Vector3(WIDTH - 0.016f, 0.145f, FACE));
        Cyl(m, P.Hex(crumb), new Vector3(-0.022f, 0.055f, 0f), 0.045f, FACE, new Vector3(90f, 0f, 0f));
        Cyl(m, P.Hex(crumb), new Vector3(0.022f, 0.055f, 0f), 0.045f, FACE, new Vector3(90f, 0f, 0f));
        Cube(m, P.Hex(topping), new Vector3(0.005f, 0.0f, 0f), new Vector3(0.04f, 0.04f, FACE + 0.004f), new Vector3(0f, 0f, 12f));
    }

    private static void Building(Transform m, int wall, int trim, int window)
    {
        Cube(m, P.Hex(wall), new Vector3(0f, -0.005f, 0f), new Vector3(WIDTH, 0.19f, THICKNESS));
        Cube(m, P.Hex(trim), new Vector3(0f, 0.093f, 0f), new Vector3(WIDTH + 0.006f, 0.014f, THICKNESS + 0.006f));
        Cube(m, P.Hex(trim), new Vector3(0.025f, 0.104f, 0f), new Vector3(0.02f, 0.01f, 0.016f));
        for (int row = 0; row < 4; row++)
        {
            float y = 0.058f - row * 0.036f;
            Cube(m, P.Glow(window), new Vector3(-0.024f, y, 0f), new Vector3(0.026f, 0.02f, FACE));
            Cube(m, P.Glow(window), new Vector3(0.024f, y, 0f), new Vector3(0.026f, 0.02f, FACE));
        }
        Cube(m, P.Hex(trim), new Vector3(0f, -0.083f, 0f), new Vector3(0.03f, 0.034f, FACE));
    }

    private static void Gameboy(Transform m, int body, int screen, int buttons)
    {
        Cube(m, P.Hex(body), Vector3.Zero, SIZE);
        Cube(m, P.Hex(0x4A4A55), new Vector3(0f, 0.045f, 0f), new Vector3(0.082f, 0.078f, FACE));
        Cube(m, P.Glow(screen), new Vector3(0f, 0.047f, 0f), new Vector3(0.058f, 0.052f, FACE + 0.002f));
        Cube(m, P.Black, new Vector3(-0.025f, -0.04f, 0f), new Vector3(0.036f, 0.011f, FACE));
        Cube(m, P.Black, new Vector3(-0.025f, -0.04f, 0f), new Vector3(0.011f, 0.036f, FACE));
        Cyl(m, P.Hex(buttons), new Vector3(0.022f, -0.048f, 0f), 0.016f, FACE, new Vector3(90f, 0f, 0f));
        Cyl(m, P.Hex(buttons), new Vector3(0.036f, -0.033f, 0f), 0.016f, FACE, new Vector3(90f, 0f, 0f));
        Cube(m, P.DarkStone, new Vector3(0.01f, -0.08f, 0f), new Vector3(0.03f, 0.006f, FACE), new Vector3(0f, 0f, 25f));
    }

    private static void Human(Transform m, int shirt, int trousers, int skin, int hair)
    {
        // A little figure filling the domino's outline: legs, body, arms, head with hair.
        Cube(m, P.Hex(trousers), new Vector3(-0.017f, -0.062f, 0f), new Vector3(0.028f, 0.076f, THICKNESS));
        Cube(m, P.Hex(trousers), new Vector3(0.017f, -0.062f, 0f), new Vector3(0.028f, 0.076f, THICKNESS));
        Cube(m, P.Hex(shirt), new Vector3(0f, 0.006f, 0f), new Vector3(0.066f, 0.07f, THICKNESS));
        Cube(m, P.Hex(shirt), new Vector3(-0.042f, 0.0f, 0f), new Vector3(0.016f, 0.064f, THICKNESS - 0.004f), new Vector3(0f, 0f, -8f));
        Cube(m, P.Hex(shirt), new Vector3(0.042f, 0.0f, 0f), new Vector3(0.016f, 0.064f, THICKNESS - 0.004f), new Vector3(0f, 0f, 8f));
        Ball(m, P.Hex(skin), new Vector3(0f, 0.068f, 0f), new Vector3(0.056f, 0.058f, THICKNESS + 0.004f));
        Ball(m, P.Hex(hair), new Vector3(0f, 0.082f, 0f), new Vector3(0.06f, 0.036f, THICKNESS + 0.008f));
        Cube(m, P.Black, new Vector3(-0.01f, 0.066f, 0f), new Vector3(0.006f, 0.008f, FACE + 0.004f));
        Cube(m, P.Black, new Vector3(0.01f, 0.066f, 0f), new Vector3(0.006f, 0.008f, FACE + 0.004f));
    }

    private static void Tape(Transform m, int shell, int label, int stripe)
    {
        // A cassette on its end: shell, label with a stripe, the window and its two reels.
        Cube(m, P.Hex(shell), Vector3.Zero, SIZE);
        Cube(m, P.Hex(label), new Vector3(0f, 0.01f, 0f), new Vector3(0.078f, 0.15f, FACE));
        Cube(m, P.Hex(stripe), new Vector3(-0.026f, 0.01f, 0f), new Vector3(0.012f, 0.15f, FACE + 0.002f));
        Cube(m, P.Hex(0x3A3A42), new Vector3(0.008f, 0.01f, 0f), new Vector3(0.036f, 0.1f, FACE + 0.002f));
        Cyl(m, P.White, new Vector3(0.008f, 0.045f, 0f), 0.026f, FACE + 0.004f, new Vector3(90f, 0f, 0f));
        Cyl(m, P.White, new Vector3(0.008f, -0.025f, 0f), 0.026f, FACE + 0.004f, new Vector3(90f, 0f, 0f));
        Cube(m, P.Hex(shell), new Vector3(0.036f, 0.01f, 0f), new Vector3(0.012f, 0.05f, FACE), new Vector3(0f, 0f, 0f));
    }
}
