/*
 * Builds furniture, small structures and buildings by filling a root object the caller passes in,
 * working in the root's local space with the floor at y = 0. A builder places coloured primitives
 * under the root for looks, then adds one plain box, usually on the root, as the shape physics
 * sees. The two are sized by hand and nothing links them, so a change to the visible parts needs
 * the matching change to the box. Crate also adds rigid bodies and behaviours, PondWithBridge puts
 * its shapes on child nodes and reuses Bridge, and the nomad tent's cone mesh is the only state
 * kept between calls.
 */
using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.Content.Kit;
using P = Tumbletrail.Game.Content.Palette;

namespace Tumbletrail.Game.Content;

/// <summary>Furniture, small structures and buildings.</summary>
public static partial class SceneryTemplates
{
    // ---- furniture and small structures ----

    public static void Bench(GameObject r)
    {
        Transform t = r.Transform;
        // Slats 0.025 deep are set 0.03 apart, at z = -0.04, -0.01 and 0.02, which leaves gaps of
        // 0.005 between them. The backrest stands at +z, so the open side of the bench is -z.
        for (int i = 0; i < 3; i++) Cube(t, P.Wood, new Vector3(0f, 0.09f, -0.04f + i * 0.03f), new Vector3(0.4f, 0.012f, 0.025f));
        for (int i = 0; i < 2; i++) Cube(t, P.Wood, new Vector3(0f, 0.14f + i * 0.04f, 0.045f), new Vector3(0.4f, 0.025f, 0.012f), new Vector3(-10f, 0f, 0f));
        foreach (float x in new[] { -0.17f, 0.17f })
        {
            Cube(t, P.Iron, new Vector3(x, 0.045f, -0.03f), new Vector3(0.015f, 0.09f, 0.015f));
            Cube(t, P.Iron, new Vector3(x, 0.1f, 0.045f), new Vector3(0.015f, 0.2f, 0.015f));
        }
        Box(r, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.11f));
    }

    /// <summary>
    /// One box covers table and benches together: its depth of 0.36 reaches the outer bench edges
    /// at 0.15 + 0.03 = 0.18, so the space between bench and table blocks as well.
    /// </summary>
    public static void Table(GameObject r)
    {
        // A picnic table with its two benches.
        Transform t = r.Transform;
        Cube(t, P.LightWood, new Vector3(0f, 0.15f, 0f), new Vector3(0.4f, 0.02f, 0.18f));
        foreach (float z in new[] { -0.15f, 0.15f }) Cube(t, P.Wood, new Vector3(0f, 0.09f, z), new Vector3(0.4f, 0.016f, 0.06f));
        foreach (float x in new[] { -0.15f, 0.15f })
        {
            // Two legs share one centre and lean 30 degrees opposite ways, forming an X at each
            // end; the crossbar below them runs out to carry both benches.
            Cube(t, P.DarkWood, new Vector3(x, 0.08f, 0f), new Vector3(0.02f, 0.16f, 0.02f), new Vector3(30f, 0f, 0f));
            Cube(t, P.DarkWood, new Vector3(x, 0.08f, 0f), new Vector3(0.02f, 0.16f, 0.02f), new Vector3(-30f, 0f, 0f));
            Cube(t, P.DarkWood, new Vector3(x, 0.07f, 0f), new Vector3(0.02f, 0.015f, 0.36f));
        }
        // Rests on the table top, whose surface is at 0.15 + 0.01 = 0.16. It rises above the box,
        // which ends at 0.16, so it is for looks only.
        Cube(t, P.Red, new Vector3(0.08f, 0.17f, 0f), new Vector3(0.1f, 0.02f, 0.07f));
        Box(r, new Vector3(0f, 0.08f, 0f), new Vector3(0.4f, 0.16f, 0.36f));
    }

    /// <summary>
    /// Both variants share one box, so the reclined flag alters the look but not what the chair
    /// blocks. The caller picks the fabric, which covers seat and back.
    /// </summary>
    public static void CampingChair(GameObject r, Material fabric, bool reclined)
    {
        Transform t = r.Transform;
        float back = reclined ? -25f : -8f;
        Cube(t, fabric, new Vector3(0f, 0.09f, 0f), new Vector3(0.13f, 0.012f, 0.12f), new Vector3(-5f, 0f, 0f));
        Cube(t, fabric, new Vector3(0f, 0.15f, 0.065f), new Vector3(0.13f, 0.12f, 0.012f), new Vector3(back, 0f, 0f));
        foreach (float x in new[] { -0.07f, 0.07f })
        {
            Cube(t, P.Metal, new Vector3(x, 0.05f, 0f), new Vector3(0.01f, 0.13f, 0.01f), new Vector3(35f, 0f, 0f));
            Cube(t, P.Metal, new Vector3(x, 0.05f, 0f), new Vector3(0.01f, 0.13f, 0.01f), new Vector3(-35f, 0f, 0f));
            Cube(t, P.Metal, new Vector3(x, 0.12f, 0f), new Vector3(0.012f, 0.012f, 0.12f));
        }
        // Only the upright chair has this red cylinder by its armrest; it sticks out past the box,
        // which ends at x = 0.075.
        if (!reclined) Cyl(t, P.Red, new Vector3(0.085f, 0.13f, -0.03f), 0.025f, 0.05f);
        Box(r, new Vector3(0f, 0.1f, 0.01f), new Vector3(0.15f, 0.2f, 0.14f));
    }

    /// <summary>
    /// Both styles are 0.6 long and get the same box, so switching style leaves the collision
    /// unchanged.
    /// </summary>
    public static void Fence(GameObject r, bool picket)
    {
        Transform t = r.Transform;
        if (picket)
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven pickets, centred on the root: i = 0 gives -0.27, i = 3 gives 0 and i = 6
                // gives 0.27.
                float x = -0.27f + i * 0.09f;
                Cube(t, P.White, new Vector3(x, 0.08f, 0f), new Vector3(0.035f, 0.16f, 0.015f));
                // A small cube turned 45 degrees about z makes the pointed top. Its half diagonal
                // is about 0.018, so the tip reaches 0.178, just under the box's top at 0.18.
                Cube(t, P.White, new Vector3(x, 0.16f, 0f), new Vector3(0.025f, 0.025f, 0.015f), new Vector3(0f, 0f, 45f));
            }
            foreach (float y in new[] { 0.05f, 0.12f }) Cube(t, P.Snow, new Vector3(0f, y, 0.012f), new Vector3(0.6f, 0.02f, 0.01f));
        }
        else
        {
            foreach (float x in new[] { -0.27f, 0f, 0.27f }) Cube(t, P.DarkWood, new Vector3(x, 0.09f, 0f), new Vector3(0.035f, 0.18f, 0.035f));
            // The test on y tells the two rails apart: the one at 0.13 tilts 2 degrees and the one
            // at 0.06 tilts -2, so they are not parallel. Moving the lower rail above 0.1 would
            // give both the same tilt.
            foreach (float y in new[] { 0.06f, 0.13f }) Cube(t, P.Wood, new Vector3(0f, y, 0f), new Vector3(0.6f, 0.025f, 0.018f), new Vector3(0f, 0f, y > 0.1f ? 2f : -2f));
        }
        Box(r, new Vector3(0f, 0.09f, 0f), new Vector3(0.6f, 0.18f, 0.04f));
    }

    public static void Signpost(GameObject r)
    {
        Transform t = r.Transform;
        Cyl(t, P.DarkWood, new Vector3(0f, 0.18f, 0f), 0.03f, 0.36f);
        Cube(t, P.LightWood, new Vector3(0.06f, 0.3f, 0f), new Vector3(0.14f, 0.045f, 0.012f));
        Cone(t, P.LightWood, new Vector3(0.14f, 0.3f, 0f), 0.045f, 0.03f, new Vector3(0f, 0f, -90f));
        Cube(t, P.Wood, new Vector3(-0.055f, 0.23f, 0f), new Vector3(0.12f, 0.04f, 0.012f), new Vector3(0f, 15f, 0f));
        // The arrow tip has to follow its board's 15 degree turn. Half the board's length is about
        // 0.07, and 0.07 * sin(15°) gives the z offset of 0.018; a new angle or length needs a new
        // offset.
        Cone(t, P.Wood, new Vector3(-0.125f, 0.23f, 0.018f), 0.04f, 0.025f, new Vector3(0f, 15f, 90f));
        Ball(t, P.Grass, new Vector3(0f, 0.01f, 0f), new Vector3(0.1f, 0.03f, 0.08f));
        // Covers the post alone, so things can pass under or through the arms.
        Box(r, new Vector3(0f, 0.18f, 0f), new Vector3(0.06f, 0.36f, 0.06f));
    }

    // ---- buildings ----

    public readonly record struct HouseStyle(Material Wall, Material Roof, Material Door, Material Trim, float Width, float Depth, float WallHeight, float RoofHeight, bool Chimney, bool Porch);

    /// <summary>
    /// Walls, roof and box scale with the style, but door, windows and porch keep fixed sizes. A
    /// style therefore needs a WallHeight of at least 0.13 to hold the door, and a Width above
    /// about 0.25 to keep the window frames (0.08 wide, centred at 0.3 of the width) off the door.
    /// Nothing here checks this.
    /// </summary>
    public static void House(GameObject r, HouseStyle s)
    {
        Transform t = r.Transform;
        Cube(t, s.Wall, new Vector3(0f, s.WallHeight / 2f, 0f), new Vector3(s.Width, s.WallHeight, s.Depth));
        // The prism is placed by its ridge, so its base lands on the wall tops. The quarter turn
        // lays the ridge along x, which is why Depth goes in as the prism's width and Width as its
        // length; the extra 0.06 gives eaves of 0.03 on each side.
        Prism(t, s.Roof, new Vector3(0f, s.WallHeight + s.RoofHeight, 0f), s.Depth + 0.06f, s.RoofHeight, s.Width + 0.06f, new Vector3(0f, 90f, 0f));
        // Door and windows on the front (−z) face, a window on the back.
        float front = -s.Depth / 2f - 0.004f;
        Cube(t, s.Door, new Vector3(0f, 0.065f, front), new Vector3(0.07f, 0.13f, 0.012f));
        foreach (float x in new[] { -s.Width * 0.3f, s.Width * 0.3f })
        {
            Cube(t, s.Trim, new Vector3(x, s.WallHeight * 0.6f, front), new Vector3(0.08f, 0.08f, 0.01f));
            Cube(t, P.Glass, new Vector3(x, s.WallHeight * 0.6f, front - 0.003f), new Vector3(0.06f, 0.06f, 0.01f));
            // Negating front mirrors the pane to the back wall. Each pass of the loop adds one, so
            // the back has two panes, without trim.
            Cube(t, P.Glass, new Vector3(x, s.WallHeight * 0.6f, -front), new Vector3(0.06f, 0.06f, 0.012f));
        }
        // Runs from a quarter of the roof height above the walls to a quarter above the ridge.
        // With RoofHeight 0.12 it starts 0.03 over the walls, hidden inside the roof, and ends
        // 0.03 over the ridge, outside the box.
        if (s.Chimney) Cube(t, P.DarkStone, new Vector3(s.Width * 0.28f, s.WallHeight + s.RoofHeight * 0.75f, s.Depth * 0.15f), new Vector3(0.05f, s.RoofHeight, 0.05f));
        if (s.Porch)
        {
            Cube(t, s.Trim, new Vector3(0f, 0.012f, front - 0.05f), new Vector3(0.16f, 0.024f, 0.1f));
            Cube(t, s.Roof, new Vector3(0f, 0.17f, front - 0.04f), new Vector3(0.16f, 0.012f, 0.09f), new Vector3(-15f, 0f, 0f));
        }
        Box(r, new Vector3(0f, (s.WallHeight + s.RoofHeight) / 2f, 0f), new Vector3(s.Width, s.WallHeight + s.RoofHeight, s.Depth));
    }

    /// <summary>
    /// The tall form is narrower (0.34 against 0.42) and carries a smaller upper block; the low
    /// form ends at its parapet.
    /// </summary>
    public static void DesertHouse(GameObject r, bool tall)
    {
        // Adobe: flat roof with protruding beams, a parapet, a round-topped door.
        Transform t = r.Transform;
        float h = tall ? 0.34f : 0.24f, w = tall ? 0.34f : 0.42f;
        Cube(t, P.Adobe, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, 0.3f));
        Cube(t, P.Sandstone, new Vector3(0f, h + 0.012f, 0f), new Vector3(w + 0.01f, 0.024f, 0.31f));
        if (tall) Cube(t, P.Adobe, new Vector3(-0.06f, h + 0.08f, 0.04f), new Vector3(0.18f, 0.12f, 0.18f));
        // Spreads four beam ends evenly, 0.05 in from each side wall. For the low house, w = 0.42
        // puts them at x = -0.16, -0.053, 0.053 and 0.16.
        for (int i = 0; i < 4; i++) Cyl(t, P.DarkWood, new Vector3(-w / 2f + 0.05f + i * (w - 0.1f) / 3f, h - 0.03f, -0.16f), 0.018f, 0.06f, Up90X);
        Cube(t, P.DarkWood, new Vector3(0.05f, 0.06f, -0.152f), new Vector3(0.07f, 0.12f, 0.01f));
        Cyl(t, P.DarkWood, new Vector3(0.05f, 0.12f, -0.152f), 0.07f, 0.01f, Up90X);
        Cube(t, P.Fabric, new Vector3(-0.09f, h * 0.55f, -0.152f), new Vector3(0.06f, 0.06f, 0.012f));
        Cyl(t, P.Terracotta, new Vector3(w / 2f + 0.04f, 0.035f, -0.1f), 0.06f, 0.07f);
        // The added height matches whatever tops the walls: the upper block ends at h + 0.08 +
        // 0.06 = h + 0.14, the parapet at h + 0.024. The box keeps the full width up there, so the
        // air beside the upper block is solid too.
        Box(r, new Vector3(0f, (h + (tall ? 0.14f : 0.024f)) / 2f, 0f), new Vector3(w, h + (tall ? 0.14f : 0.024f), 0.3f));
    }

    /// <summary>
    /// The ridge runs along z at a height of 0.24, with the entrance at -z. Material a covers the
    /// body and b the front panel.
    /// </summary>
    public static void Tent(GameObject r, Material a, Material b)
    {
        Transform t = r.Transform;
        Prism(t, a, new Vector3(0f, 0.24f, 0f), 0.36f, 0.24f, 0.42f);
        Prism(t, b, new Vector3(0f, 0.243f, -0.212f), 0.2f, 0.14f, 0.006f);
        // Each front layer sits 0.002 further out than the one behind (-0.21, -0.212, -0.214
        // before thickness), so the opening shows over the panel instead of flickering with it.
        Cube(t, P.Black, new Vector3(0f, 0.05f, -0.214f), new Vector3(0.07f, 0.1f, 0.006f));
        Cyl(t, P.DarkWood, new Vector3(0f, 0.25f, -0.22f), 0.012f, 0.05f);
        Cube(t, P.Iron, new Vector3(-0.2f, 0.01f, -0.24f), new Vector3(0.01f, 0.02f, 0.01f));
        Box(r, new Vector3(0f, 0.12f, 0f), new Vector3(0.36f, 0.24f, 0.42f));
    }

    public static void DesertTent(GameObject r)
    {
        // A striped nomad tent: a low pyramid of canvas on poles, open at the front.
        Transform t = r.Transform;
        Part(t, CachedHexCone, P.Canvas, new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.24f, 0.5f));
        // The cap's base, at y = 0.15, is 0.2 wide where the canvas has narrowed to about 0.19, so
        // it wraps the peak; a smaller cap would sink into the canvas.
        Part(t, CachedHexCone, P.Stripe, new Vector3(0f, 0.2f, 0f), new Vector3(0.2f, 0.1f, 0.2f));
        Cube(t, P.Stripe, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.44f));
        Cube(t, P.Black, new Vector3(0f, 0.06f, -0.19f), new Vector3(0.12f, 0.1f, 0.06f));
        Cyl(t, P.DarkWood, new Vector3(0f, 0.27f, 0f), 0.012f, 0.08f);
        Box(r, new Vector3(0f, 0.12f, 0f), new Vector3(0.44f, 0.24f, 0.44f));
    }

    /// <summary>
    /// Made on first use and then shared by both cones of each tent. With radius 0.5 and height 1,
    /// the size given to Part is the cone's real width and height.
    /// </summary>
    private static Mesh? _hexCone;
    /// <summary>A six-sided cone, for the nomad tent's facets.</summary>
    private static Mesh CachedHexCone => _hexCone ??= Mesh.CreateCylinder(0.5f, 0f, 1f, 6);

    /// <summary>
    /// The box is the same open or closed: awning, poles, step and rug have no shape of their own
    /// and block nothing.
    /// </summary>
    public static void CampingCar(GameObject r, bool open)
    {
        // A small camper van along x (front at +x): body, roof, windows, wheels; open: awning, step and a rug.
        Transform t = r.Transform;
        Cube(t, P.White, new Vector3(0f, 0.15f, 0f), new Vector3(0.62f, 0.2f, 0.28f));
        Cube(t, P.Hex(0x6FB7C9), new Vector3(0f, 0.08f, 0f), new Vector3(0.625f, 0.06f, 0.285f));
        Cube(t, P.White, new Vector3(-0.04f, 0.27f, 0f), new Vector3(0.5f, 0.05f, 0.26f));
        Cube(t, P.Glass, new Vector3(0.311f, 0.18f, 0f), new Vector3(0.01f, 0.08f, 0.22f));
        foreach (float x in new[] { -0.17f, 0.0f, 0.17f }) Cube(t, P.Glass, new Vector3(x, 0.19f, -0.141f), new Vector3(0.09f, 0.06f, 0.01f));
        foreach (float x in new[] { -0.19f, 0.19f })
            foreach (float z in new[] { -0.13f, 0.13f })
                Cyl(t, P.Iron, new Vector3(x, 0.04f, z), 0.08f, 0.04f, Up90X);
        Cube(t, P.Bulb, new Vector3(0.312f, 0.1f, 0.1f), new Vector3(0.01f, 0.02f, 0.03f));
        Cube(t, P.Bulb, new Vector3(0.312f, 0.1f, -0.1f), new Vector3(0.01f, 0.02f, 0.03f));
        if (open)
        {
            Cube(t, P.Stripe, new Vector3(-0.02f, 0.25f, -0.22f), new Vector3(0.44f, 0.01f, 0.16f), new Vector3(-12f, 0f, 0f));
            // The poles stand 0.02 in from the awning's ends (-0.02 ± 0.2) and are 0.24 tall,
            // meeting its outer edge, which the 12 degree tilt lowers to about 0.235.
            foreach (float x in new[] { -0.22f, 0.18f }) Cyl(t, P.Metal, new Vector3(x, 0.12f, -0.29f), 0.01f, 0.24f);
            Cube(t, P.Black, new Vector3(0.08f, 0.14f, -0.142f), new Vector3(0.08f, 0.16f, 0.01f));
            Cube(t, P.Metal, new Vector3(0.08f, 0.03f, -0.17f), new Vector3(0.08f, 0.01f, 0.05f));
            Cube(t, P.Petal4, new Vector3(-0.04f, 0.002f, -0.27f), new Vector3(0.22f, 0.004f, 0.12f));
        }
        else
        {
            Cube(t, P.Hex(0x6FB7C9), new Vector3(0.08f, 0.14f, -0.142f), new Vector3(0.08f, 0.16f, 0.01f));
        }
        Box(r, new Vector3(0f, 0.15f, 0f), new Vector3(0.62f, 0.3f, 0.28f));
    }

    public static void Crate(GameObject r)
    {
        // A pile of three crates (two side by side, one on top): the root's shape stands for the whole pile until a
        // pusher knocks it; then the crates are let go row by row and clack as they tumble.
        (Vector3 Pos, float Yaw)[] crates = [(new(-0.08f, 0f, 0f), 4f), (new(0.08f, 0f, 0.01f), -6f), (new(0f, 0.15f, 0.005f), 12f)];
        for (int i = 0; i < crates.Length; i++)
        {
            // The listed positions are floor points, so half a crate (0.075) is added to reach the
            // centre. The top crate, listed at 0.15, rests on the two below.
            GameObject c = Node(r.Transform, "Crate" + i, Layers.SOLID, crates[i].Pos + new Vector3(0f, 0.075f, 0f), new Vector3(0f, crates[i].Yaw, 0f));
            Transform t = c.Transform;
            Cube(t, P.LightWood, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.15f));
            foreach (float y in new[] { -0.065f, 0.065f })
                foreach (float z in new[] { -0.072f, 0.072f }) Cube(t, P.Wood, new Vector3(0f, y, z), new Vector3(0.154f, 0.02f, 0.01f));
            Cube(t, P.Wood, new Vector3(0f, 0f, -0.073f), new Vector3(0.02f, 0.17f, 0.01f), new Vector3(0f, 0f, 45f));
            Cube(t, P.Wood, new Vector3(0f, 0f, 0.073f), new Vector3(0.02f, 0.17f, 0.01f), new Vector3(0f, 0f, -45f));
            // Slightly smaller than the 0.15 crate, so neighbouring shapes start apart (0.01
            // between the rows) and do not push each other away when the bodies are let go.
            Box(c, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.14f));
            Rigidbody rb = c.AddComponent<Rigidbody>();
            rb.Mass = 0.08f;
            // Kinematic bodies ignore gravity and knocks, which keeps the pile standing until they
            // are released.
            rb.IsKinematic = true;
            c.AddComponent<HitSoundOnCollision>();
        }
        Box(r, new Vector3(0f, 0.15f, 0f), new Vector3(0.32f, 0.3f, 0.16f));
        r.AddComponent<SirFallsALot>();
    }

    public static void Present(GameObject r)
    {
        Transform t = r.Transform;
        Cube(t, P.GiftGreen, new Vector3(0f, 0.06f, 0f), new Vector3(0.14f, 0.12f, 0.14f));
        // The ribbon bands are 0.003 wider than the box they wrap, leaving them 0.0015 proud on
        // each side so that the faces do not coincide.
        Cube(t, P.Ribbon, new Vector3(0f, 0.061f, 0f), new Vector3(0.03f, 0.123f, 0.143f));
        Cube(t, P.Ribbon, new Vector3(0f, 0.061f, 0f), new Vector3(0.143f, 0.123f, 0.03f));
        Ring(t, P.Ribbon, new Vector3(-0.025f, 0.135f, 0f), 0.05f, 0.9f, new Vector3(90f, 0f, 60f));
        Ring(t, P.Ribbon, new Vector3(0.025f, 0.135f, 0f), 0.05f, 0.9f, new Vector3(90f, 0f, -60f));
        Cube(t, P.Ribbon, new Vector3(0f, 0.125f, 0f), new Vector3(0.03f, 0.02f, 0.03f));
        Box(r, new Vector3(0f, 0.07f, 0f), new Vector3(0.14f, 0.14f, 0.14f));
    }

    public static void Bridge(GameObject r, bool stone)
    {
        // A small footbridge spanning x: an arched deck of planks (or stone blocks) with rails.
        Transform t = Node(r.Transform, "Deck", r.Layer, euler: new Vector3(0f, 90f, 0f)).Transform;
        const int n = 7;
        for (int i = 0; i < n; i++)
        {
            // Maps i = 0..6 to u = -1..1. The height is a parabola: y is 0.015 at both ends, about
            // 0.054 at u = ±2/3 and 0.085 at the crown.
            float u = (i - (n - 1) / 2f) / ((n - 1) / 2f);
            float z = u * 0.3f, y = 0.07f * (1f - u * u) + 0.015f;
            Cube(t, stone ? (i % 2 == 0 ? P.Stone : P.DarkStone) : (i % 2 == 0 ? P.Wood : P.LightWood),
                new Vector3(0f, y, z), new Vector3(0.26f, stone ? 0.04f : 0.02f, 0.09f), new Vector3(-u * 25f, 0f, 0f));
            if (!stone) foreach (float x in new[] { -0.12f, 0.12f }) Cyl(t, P.DarkWood, new Vector3(x, y + 0.05f, z), 0.014f, 0.1f);
        }
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            Cube(t, stone ? P.DarkStone : P.DarkWood, new Vector3(x, 0.13f, -0.15f), new Vector3(0.02f, 0.02f, 0.32f), new Vector3(14f, 0f, 0f));
            Cube(t, stone ? P.DarkStone : P.DarkWood, new Vector3(x, 0.13f, 0.15f), new Vector3(0.02f, 0.02f, 0.32f), new Vector3(-14f, 0f, 0f));
        }
        Box(r, new Vector3(0f, 0.07f, 0f), new Vector3(0.64f, 0.14f, 0.26f));
    }

    public static void PondWithBridge(GameObject r)
    {
        // A pond (flat water with a stony rim and lily pads) and a footbridge over it; the bridge is what blocks.
        Transform t = r.Transform;
        Cyl(t, P.PebbleDark, new Vector3(0f, 0.005f, 0f), 0.8f, 0.01f);
        // Scaled directly because the pond is an oval, which a single diameter cannot give. Its
        // top, 0.008 + 0.0025 = 0.0105, lies just over the rim disc's 0.01; any lower and the disc
        // would hide it.
        Part(t, Mesh.Cylinder, P.Water, new Vector3(0f, 0.008f, 0f), new Vector3(0.72f, 0.005f, 0.56f));
        foreach (Vector3 p in new Vector3[] { new(-0.22f, 0.013f, 0.12f), new(0.2f, 0.013f, -0.15f), new(0.25f, 0.013f, 0.1f) })
        {
            Cyl(t, P.LeafDark, p, 0.07f, 0.004f);
            Ball(t, P.Petal1, p + new Vector3(0f, 0.008f, 0f), 0.02f);
        }
        GameObject water = Node(t, "Water", Layers.FLAT);
        // A trigger on the flat layer, so the water can be detected without stopping anything;
        // only the bridge's box is solid.
        Box(water, new Vector3(0f, 0.01f, 0f), new Vector3(0.72f, 0.02f, 0.56f), trigger: true);
        GameObject bridge = Node(t, "Bridge", Layers.SOLID);
        Bridge(bridge, stone: false);
    }

    public static void Track(GameObject r)
    {
        // One straight piece of railway along x: sleepers and two rails on a gravel bed.
        Transform t = r.Transform;
        Cube(t, P.PebbleDark, new Vector3(0f, 0.004f, 0f), new Vector3(1f, 0.008f, 0.2f));
        // Eight sleepers 0.125 apart run from -0.4375 to 0.4375, leaving half a gap (0.0625) at
        // each end, so pieces laid end to end keep an even spacing.
        for (int i = 0; i < 8; i++) Cube(t, P.DarkWood, new Vector3(-0.4375f + i * 0.125f, 0.012f, 0f), new Vector3(0.04f, 0.014f, 0.18f));
        foreach (float z in new[] { -0.055f, 0.055f }) Cube(t, P.Metal, new Vector3(0f, 0.024f, z), new Vector3(1f, 0.012f, 0.012f));
        // The height of 0.03 matches the top of the rails, 0.024 + 0.006.
        FlatTrigger(r, new Vector3(1f, 0.03f, 0.2f));
    }
}
