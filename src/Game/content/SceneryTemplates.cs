/*
 * Assembles scenery from primitive meshes hung under a root object that the caller supplies, with
 * sizes and positions written out by hand. Most trees get a solid trunk from Trunk, then call
 * Foliage and attach their leaves to the transform it returns, while flat pieces end in
 * FlatTrigger, which moves the root to the flat layer. Visible parts and colliders come from
 * separate calls with separate numbers, so a change to a model's outline usually needs a matching
 * change to its box. Nothing is stored between calls, and variant, scale and material arguments
 * alone make one model differ from another.
 */
using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.Content.Kit;
using P = Tumbletrail.Game.Content.Palette;

namespace Tumbletrail.Game.Content;

/// <summary>
/// Scenery models: trees, bushes, rocks, fences, houses, tents, cacti, snow pieces, furniture and the flat
/// decorations. Each builder dresses a root node (origin on the floor, on the solid layer unless it says otherwise)
/// with its parts and colliders.
/// </summary>
public static partial class SceneryTemplates
{
    /// <summary>
    /// Rotations are in degrees. An unrotated cylinder stands along y, so this one lays it along z,
    /// and Side90Z below lays it along x.
    /// </summary>
    private static readonly Vector3 Up90X = new(90f, 0f, 0f);
    private static readonly Vector3 Side90Z = new(0f, 0f, 90f);

    // ---- trees: a trunk the chain bumps into (solid) and a foliage child it wakes (trigger on the wake-domino layer) ----

    /// <summary>
    /// The foliage node, raised to the canopy (its falling leaves start there): woken by falling dominoes through a tall
    /// trigger that reaches down to the floor. The returned transform takes positions measured from the tree's foot.
    /// </summary>
    public static Transform Foliage(GameObject root, float radius, float height, Material leaves)
    {
        // The leaves' origin sits at 70% of the height. For a height of 0.6 that is 0.42, and this
        // offset has to be taken off again wherever a position is meant from the floor.
        float canopy = height * 0.7f;
        GameObject f = Node(root.Transform, "Foliage", Layers.WAKE_DOMINO, new Vector3(0f, canopy, 0f));
        // The centre is relative to the raised node, so subtracting the canopy height puts the
        // capsule's middle at half the tree's height. With height 0.6 the local y is 0.3 - 0.42 =
        // -0.12, which is 0.3 above the floor, and the capsule spans 0 to 0.6. Without the
        // subtraction it would hang in the air above short dominoes.
        Capsule(f, new Vector3(0f, height / 2f - canopy, 0f), radius, height, trigger: true);
        // The particles take the leaf material's colour and a version 30% closer to white, and
        // they start within 80% of the trigger's radius.
        Particles(f, ParticleMaterial, leaves.Color, Color.Lerp(leaves.Color, Color.White, 0.3f),
            0.03f, 0.4f, 1.6f, 0.15f, cone: 80f, radius: radius * 0.8f);
        f.AddComponent<TreeFaliage>();
        // This child cancels the parent's lift, so y = 0 here is the floor again. Builders can
        // then use the same coordinates for leaves as for the trunk.
        return Node(f.Transform, "Canopy", Layers.WAKE_DOMINO, new Vector3(0f, -canopy, 0f)).Transform;
    }

    /// <summary>
    /// The box goes on the root itself, so it has the root's layer. It is as wide as the trunk's
    /// diameter, centred at half the height to stand on the floor.
    /// </summary>
    private static void Trunk(GameObject r, float height, float diameter, Material bark)
    {
        Cyl(r.Transform, bark, new Vector3(0f, height / 2f, 0f), diameter, height);
        Box(r, new Vector3(0f, height / 2f, 0f), new Vector3(diameter, height, diameter));
    }

    /// <summary>
    /// Each size and offset is multiplied by the scale, the trunk box and wake trigger included, so
    /// the colliders stay in proportion to the mesh. Material a also colours the falling leaves,
    /// because it is the one handed to Foliage.
    /// </summary>
    public static void RoundTree(GameObject r, Material a, Material b, float scale = 1f)
    {
        Trunk(r, 0.3f * scale, 0.06f * scale, P.Bark);
        Transform f = Foliage(r, 0.18f * scale, 0.6f * scale, a);
        Ball(f, a, new Vector3(0f, 0.38f, 0f) * scale, new Vector3(0.34f, 0.3f, 0.34f) * scale);
        Ball(f, b, new Vector3(0.09f, 0.48f, -0.04f) * scale, new Vector3(0.22f, 0.2f, 0.22f) * scale);
        Ball(f, b, new Vector3(-0.1f, 0.44f, 0.05f) * scale, new Vector3(0.2f, 0.18f, 0.2f) * scale);
        Ball(f, a, new Vector3(0f, 0.55f, 0.02f) * scale, new Vector3(0.2f, 0.16f, 0.2f) * scale);
    }

    public static void Maple(GameObject r, Material a, Material b)
    {
        Trunk(r, 0.26f, 0.055f, P.Bark);
        Cyl(r.Transform, P.Bark, new Vector3(0.05f, 0.3f, 0f), 0.025f, 0.14f, new Vector3(0f, 0f, -40f));
        Transform f = Foliage(r, 0.2f, 0.62f, a);
        Ball(f, a, new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.26f, 0.38f));
        Ball(f, b, new Vector3(0.12f, 0.46f, 0.04f), new Vector3(0.22f, 0.18f, 0.22f));
        Ball(f, b, new Vector3(-0.11f, 0.47f, -0.05f), new Vector3(0.22f, 0.18f, 0.22f));
        Ball(f, a, new Vector3(0f, 0.55f, 0f), new Vector3(0.24f, 0.14f, 0.24f));
        // These two flattened balls are fallen leaves on the floor. They hang from the root, not
        // from the canopy, so they are not part of the foliage node.
        Ball(r.Transform, b, new Vector3(0.12f, 0.006f, 0.1f), new Vector3(0.08f, 0.012f, 0.06f));
        Ball(r.Transform, a, new Vector3(-0.1f, 0.006f, -0.08f), new Vector3(0.07f, 0.012f, 0.08f));
    }

    public static void Ginkgo(GameObject r)
    {
        Trunk(r, 0.34f, 0.05f, P.Bark);
        Transform f = Foliage(r, 0.17f, 0.7f, P.Ginkgo);
        // Fan-shaped tiers: flat cones stacked up the trunk.
        Cone(f, P.Ginkgo, new Vector3(0f, 0.3f, 0f), 0.36f, 0.16f);
        Cone(f, P.Amber, new Vector3(0f, 0.42f, 0f), 0.3f, 0.15f);
        Cone(f, P.Ginkgo, new Vector3(0f, 0.53f, 0f), 0.24f, 0.14f);
        Cone(f, P.Amber, new Vector3(0f, 0.63f, 0f), 0.14f, 0.12f);
    }

    /// <summary>
    /// Only the short trunk box is solid; the cones have no collider apart from the tall wake
    /// trigger that Foliage adds. The scale applies to trunk, trigger and cones alike.
    /// </summary>
    public static void Pine(GameObject r, Material a, Material b, bool snowy, float scale = 1f)
    {
        Trunk(r, 0.14f * scale, 0.05f * scale, P.Bark);
        Transform f = Foliage(r, 0.16f * scale, 0.72f * scale, a);
        for (int i = 0; i < 3; i++)
        {
            // Tiers rise and narrow while keeping one height. At scale 1 the y values are 0.22,
            // 0.37 and 0.52 and the diameters 0.36, 0.27 and 0.18, with materials in the order a,
            // b, a.
            float y = (0.22f + i * 0.15f) * scale, d = (0.36f - i * 0.09f) * scale, h = 0.24f * scale;
            Cone(f, i % 2 == 0 ? a : b, new Vector3(0f, y, 0f), d, h);
            // The snow is a smaller cone on the same axis, 55% of the tier's diameter and shifted
            // up by 30% of its height, so the lower rim of the tier stays green.
            if (snowy) Cone(f, P.Snow, new Vector3(0f, y + h * 0.3f, 0f), d * 0.55f, h * 0.42f);
        }
    }

    public static void ChristmasTree(GameObject r)
    {
        Pine(r, P.Pine, P.PineDark, snowy: false, scale: 1.1f);
        // Pine returns nothing, so the canopy is looked up by the node names that Foliage assigns.
        // Renaming either node there breaks this path, and the exclamation mark only quiets the
        // compiler; it does not check for null.
        Transform f = r.Transform.Find("Foliage/Canopy")!;
        // The star and the baubles use fixed positions chosen for the 1.1 scale above. They do not
        // follow if that scale changes.
        Part(f, Mesh.Sphere, P.Glow(0xFFE36B), new Vector3(0f, 0.83f, 0f), new Vector3(0.06f));
        (Vector3 Pos, Material M)[] baubles =
        [
            (new(0.12f, 0.26f, -0.09f), P.Ribbon), (new(-0.13f, 0.3f, -0.06f), P.Gold), (new(0.03f, 0.29f, -0.16f), P.Fabric),
            (new(0.09f, 0.44f, -0.07f), P.Gold), (new(-0.08f, 0.47f, -0.07f), P.Ribbon), (new(0.0f, 0.6f, -0.07f), P.Fabric),
        ];
        foreach ((Vector3 pos, Material m) in baubles) Ball(f, m, pos, 0.035f);
        Cube(r.Transform, P.Ribbon, new Vector3(0f, 0.03f, 0f), new Vector3(0.1f, 0.06f, 0.1f));
    }

    /// <summary>
    /// The five trunk segments are 0.12 long but only 0.11 apart, so neighbours overlap by about
    /// 0.01 and leave no gap. Each one shifts 0.012 along x, which matches the 6 degree tilt over
    /// one step (0.11 × tan 6° is about 0.0116).
    /// </summary>
    public static void Palm(GameObject r)
    {
        // A leaning, ringed trunk and a crown of drooping fronds.
        for (int i = 0; i < 5; i++)
            Cyl(r.Transform, i % 2 == 0 ? P.Bark : P.LightWood, new Vector3(i * 0.012f, 0.06f + i * 0.11f, 0f), 0.06f - i * 0.004f, 0.12f, new Vector3(0f, 0f, -6f));
        // One upright box stands in for the leaning trunk, set 0.02 along x to sit near the middle
        // of the lean. Trunk is not used because it would centre its box on the root.
        Box(r, new Vector3(0.02f, 0.3f, 0f), new Vector3(0.07f, 0.6f, 0.07f));
        Transform f = Foliage(r, 0.16f, 0.66f, P.Palm);
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f;
            // The pivot is at the top of the leaning trunk, hence x = 0.055. Turning the pivot by
            // 60 degrees per frond spreads six over the full circle, and the blade below is placed
            // outwards along the pivot's own z, so all six share the same numbers.
            GameObject frond = Node(f, "Frond", f.GameObject.Layer, new Vector3(0.055f, 0.6f, 0f), new Vector3(0f, yaw, 0f));
            Cube(frond.Transform, i % 2 == 0 ? P.Palm : P.LeafDark, new Vector3(0f, -0.03f, 0.11f), new Vector3(0.07f, 0.012f, 0.24f), new Vector3(22f, 0f, 0f));
        }
        Ball(f, P.DarkWood, new Vector3(0.07f, 0.57f, 0.02f), 0.04f);
        Ball(f, P.DarkWood, new Vector3(0.04f, 0.57f, -0.03f), 0.04f);
    }

    public static void TreeWithAx(GameObject r)
    {
        // A stump with its rings on top and an axe stuck in it.
        Cyl(r.Transform, P.Bark, new Vector3(0f, 0.07f, 0f), 0.18f, 0.14f);
        // The pale disc spans y 0.139 to 0.143, poking just above the stump's top at 0.14 so the
        // two faces do not coincide and flicker. The ring is then laid at the disc's upper face.
        Cyl(r.Transform, P.LightWood, new Vector3(0f, 0.141f, 0f), 0.15f, 0.004f);
        Ring(r.Transform, P.Wood, new Vector3(0f, 0.143f, 0f), 0.08f, 0.25f);
        Cyl(r.Transform, P.Bark, new Vector3(0.09f, 0.02f, 0.03f), 0.05f, 0.08f, new Vector3(0f, 30f, 70f));
        // Head and handle hang from this node, so the axe can be moved or tilted as one piece. It
        // has no collider of its own; the box below covers just the stump.
        GameObject axe = Node(r.Transform, "Axe", r.Layer, new Vector3(0.02f, 0.15f, 0f), new Vector3(0f, 20f, -25f));
        Cube(axe.Transform, P.Metal, new Vector3(0f, 0.0f, 0f), new Vector3(0.07f, 0.05f, 0.012f));
        Cyl(axe.Transform, P.LightWood, new Vector3(0.05f, 0.09f, 0f), 0.018f, 0.22f, new Vector3(0f, 0f, -20f));
        Box(r, new Vector3(0f, 0.075f, 0f), new Vector3(0.18f, 0.15f, 0.18f));
    }

    public static void Trunk1(GameObject r)
    {
        // A fallen log lying along x, its cut ends lighter, a small branch stub.
        Cyl(r.Transform, P.Bark, new Vector3(0f, 0.06f, 0f), 0.12f, 0.5f, Side90Z);
        // The log ends at x = 0.25, so a disc centred at 0.251 shows 0.003 beyond the bark. The
        // other end mirrors it.
        Cyl(r.Transform, P.LightWood, new Vector3(0.251f, 0.06f, 0f), 0.1f, 0.004f, Side90Z);
        Cyl(r.Transform, P.LightWood, new Vector3(-0.251f, 0.06f, 0f), 0.1f, 0.004f, Side90Z);
        Cyl(r.Transform, P.Bark, new Vector3(0.06f, 0.13f, 0f), 0.035f, 0.08f, new Vector3(0f, 0f, -30f));
        Ball(r.Transform, P.Leaf, new Vector3(-0.12f, 0.12f, 0.02f), new Vector3(0.06f, 0.03f, 0.05f));
        Box(r, new Vector3(0f, 0.06f, 0f), new Vector3(0.5f, 0.12f, 0.12f));
    }

    // ---- bushes, grass, flowers ----

    public static void Bush(GameObject r, Material a, Material b, Material? berries)
    {
        Ball(r.Transform, a, new Vector3(0f, 0.08f, 0f), new Vector3(0.22f, 0.17f, 0.2f));
        Ball(r.Transform, b, new Vector3(0.09f, 0.06f, 0.03f), new Vector3(0.14f, 0.12f, 0.14f));
        Ball(r.Transform, b, new Vector3(-0.09f, 0.06f, -0.02f), new Vector3(0.14f, 0.12f, 0.13f));
        // Null means a bush without berries. The collider is the same either way.
        if (berries != null)
            foreach (Vector3 p in new Vector3[] { new(0.05f, 0.15f, -0.06f), new(-0.06f, 0.13f, -0.07f), new(0.11f, 0.1f, -0.05f), new(-0.01f, 0.16f, 0.03f) })
                Ball(r.Transform, berries, p, 0.03f);
        Box(r, new Vector3(0f, 0.08f, 0f), new Vector3(0.3f, 0.16f, 0.2f));
    }

    public static void Grass(GameObject r)
    {
        // Flat decoration: tufts of thin blades.
        (float X, float Z)[] tufts = [(0f, 0f), (0.06f, 0.04f), (-0.05f, 0.03f), (0.02f, -0.05f)];
        // Each tuft has three blades, with i - 1 giving -1, 0 and 1. The middle blade stands
        // upright in the lighter green, and the outer two are shifted and tilted in opposite
        // directions.
        foreach ((float x, float z) in tufts)
            for (int i = 0; i < 3; i++)
                Cone(r.Transform, i == 1 ? P.LeafLight : P.Grass, new Vector3(x + (i - 1) * 0.012f, 0.035f, z), 0.022f, 0.07f, new Vector3((i - 1) * 12f, 0f, (i - 1) * -15f));
        FlatTrigger(r, new Vector3(0.16f, 0.04f, 0.14f));
    }

    public static void FlowerBed(GameObject r)
    {
        Cube(r.Transform, P.Wood, new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.04f, 0.2f));
        // The soil is smaller than the wooden slab but its top is at 0.05 against 0.04, so the
        // wood shows as a rim around it.
        Cube(r.Transform, P.Soil, new Vector3(0f, 0.03f, 0f), new Vector3(0.37f, 0.04f, 0.17f));
        Material[] petals = [P.Petal1, P.Petal2, P.Petal3, P.Petal4];
        for (int i = 0; i < 8; i++)
        {
            // The integer division is deliberate in effect: it pairs the flowers into four columns
            // at x = -0.15, -0.05, 0.05 and 0.15, while the parity of i picks the row. For
            // example, i = 5 gives x = 0.05 and z = 0.04.
            float x = -0.15f + (i / 2) * 0.1f, z = i % 2 == 0 ? -0.04f : 0.04f;
            Cyl(r.Transform, P.LeafDark, new Vector3(x, 0.07f, z), 0.008f, 0.06f);
            Ball(r.Transform, petals[i % 4], new Vector3(x, 0.105f, z), new Vector3(0.04f, 0.025f, 0.04f));
            Ball(r.Transform, P.Petal2, new Vector3(x, 0.115f, z), 0.014f);
        }
        FlatTrigger(r, new Vector3(0.4f, 0.06f, 0.2f));
    }

    /// <summary>The collider of a flat decoration: a low trigger that blocks a line's start and its dominoes, but pushes nothing.</summary>
    public static void FlatTrigger(GameObject r, Vector3 size)
    {
        // This overrides whatever layer the root had, so a piece that calls it is no longer on the
        // solid layer.
        r.Layer = Layers.FLAT;
        // Half the height as centre makes the trigger rest on the floor: a size of 0.04 is centred
        // at 0.02.
        Box(r, new Vector3(0f, size.Y / 2f, 0f), size, trigger: true);
    }

    // ---- rocks and pebbles ----

    public static void Pebbles(GameObject r, Material a, Material b, int variant)
    {
        (Vector3 Pos, Vector3 Size)[] stones = variant == 0
            ? [(new(0f, 0.012f, 0f), new(0.07f, 0.03f, 0.05f)), (new(0.06f, 0.009f, 0.03f), new(0.045f, 0.022f, 0.04f)), (new(-0.05f, 0.008f, 0.035f), new(0.04f, 0.018f, 0.03f))]
            : [(new(0f, 0.014f, 0f), new(0.09f, 0.032f, 0.07f)), (new(-0.07f, 0.009f, -0.03f), new(0.05f, 0.02f, 0.045f)), (new(0.06f, 0.008f, -0.045f), new(0.035f, 0.018f, 0.035f)), (new(0.045f, 0.008f, 0.05f), new(0.03f, 0.016f, 0.03f))];
        // Variant 0 has three stones and any other value four. The growing turn of 37 degrees
        // keeps the stretched stones from lying parallel.
        for (int i = 0; i < stones.Length; i++) Ball(r.Transform, i % 2 == 0 ? a : b, stones[i].Pos, stones[i].Size, new Vector3(0f, i * 37f, 0f));
        FlatTrigger(r, new Vector3(0.18f, 0.03f, 0.14f));
    }

    public static void StoneFloor(GameObject r, int variant)
    {
        // Stepping stones set into the floor.
        int n = 2 + variant;
        for (int i = 0; i < n; i++)
        {
            // The row is centred on the root: variant 1 has three stones at z = -0.13, 0 and 0.13.
            // The sideways stagger is multiplied by the variant, so variant 0 gives two stones in
            // a straight line.
            float z = (i - (n - 1) / 2f) * 0.13f, x = (i % 2 == 0 ? 0.025f : -0.025f) * variant;
            Cyl(r.Transform, i % 2 == 0 ? P.Stone : P.Pebble, new Vector3(x, 0.006f, z), 0.11f - 0.01f * (i % 2), 0.012f);
        }
        FlatTrigger(r, new Vector3(0.16f, 0.02f, n * 0.13f));
    }

    public static void Rock(GameObject r, Material a, Material b, int variant, Material? cap = null)
    {
        // Any variant other than 0 or 1 gets the largest size. The factor is applied to every
        // offset and size below and to the collider, so they grow together.
        float s = variant switch { 0 => 1f, 1 => 0.75f, _ => 1.2f };
        Ball(r.Transform, a, new Vector3(0f, 0.06f, 0f) * s, new Vector3(0.22f, 0.16f, 0.18f) * s, new Vector3(0f, 20f * variant, 0f));
        Ball(r.Transform, b, new Vector3(0.09f, 0.04f, 0.05f) * s, new Vector3(0.12f, 0.1f, 0.11f) * s);
        // The smallest variant leaves out the third stone.
        if (variant != 1) Ball(r.Transform, b, new Vector3(-0.1f, 0.03f, -0.03f) * s, new Vector3(0.1f, 0.07f, 0.09f) * s);
        if (cap != null) Ball(r.Transform, cap, new Vector3(0f, 0.115f, 0f) * s, new Vector3(0.17f, 0.06f, 0.14f) * s);
        Box(r, new Vector3(0f, 0.065f * s, 0f), new Vector3(0.3f, 0.13f, 0.2f) * s);
    }

    public static void DesertRock(GameObject r, int variant)
    {
        if (variant == 2)
        {
            // A flat-topped butte of layered sandstone.
            Cube(r.Transform, P.Sandstone, new Vector3(0f, 0.05f, 0f), new Vector3(0.3f, 0.1f, 0.22f));
            Cube(r.Transform, P.SandstoneDark, new Vector3(0.01f, 0.13f, 0f), new Vector3(0.24f, 0.06f, 0.18f));
            Cube(r.Transform, P.Sandstone, new Vector3(0.02f, 0.185f, 0.01f), new Vector3(0.17f, 0.05f, 0.13f));
            // The three slabs stack from 0 to 0.1, 0.16 and 0.21, so the box has the full height
            // and the footprint of the lowest one.
            Box(r, new Vector3(0f, 0.105f, 0f), new Vector3(0.3f, 0.21f, 0.22f));
            return;
        }
        Rock(r, P.Sandstone, P.SandstoneDark, variant);
    }

    public static void RockFence(GameObject r, float bend)
    {
        // A low dry-stone wall along x whose end bends away to one side.
        for (int i = 0; i < 5; i++)
        {
            // Squaring t keeps the start nearly straight and bends mostly at the far end. With
            // bend 1 the z values are 0, 0.01, 0.04, 0.09 and 0.16; a negative bend mirrors them
            // and 0 gives a straight wall.
            float t = i / 4f, x = -0.24f + i * 0.12f, z = bend * t * t * 0.16f;
            Ball(r.Transform, i % 2 == 0 ? P.Stone : P.DarkStone, new Vector3(x, 0.045f, z), new Vector3(0.13f, 0.09f, 0.1f), new Vector3(0f, i * 23f, 0f));
            Ball(r.Transform, i % 2 == 0 ? P.DarkStone : P.Pebble, new Vector3(x + 0.05f, 0.1f, z * 0.9f), new Vector3(0.09f, 0.06f, 0.08f));
        }
        // The collider stays a straight box, shifted towards the bend and deepened by its amount.
        // The centre follows the sign of the bend, but the depth uses the absolute value so that
        // it cannot shrink for a negative one.
        Box(r, new Vector3(0f, 0.06f, bend * 0.05f), new Vector3(0.6f, 0.12f, 0.12f + MathF.Abs(bend) * 0.12f));
    }

    /// <summary>
    /// The ribs get smaller towards the skull at positive x, from 0.1 down to 0.064. The trigger
    /// matches the sand patch's length along x but is only 0.2 deep.
    /// </summary>
    public static void Fossil(GameObject r)
    {
        // Bones half buried in a sand patch: a spine, ribs and a skull.
        Cyl(r.Transform, P.Sand, new Vector3(0f, 0.004f, 0f), 0.42f, 0.008f);
        Cyl(r.Transform, P.Bone, new Vector3(0f, 0.015f, 0f), 0.02f, 0.3f, Side90Z);
        for (int i = 0; i < 4; i++)
            Ring(r.Transform, P.Bone, new Vector3(-0.08f + i * 0.05f, 0.012f, 0f), 0.1f - i * 0.012f, 0.5f, new Vector3(0f, 90f, 0f));
        Ball(r.Transform, P.Bone, new Vector3(0.18f, 0.02f, 0f), new Vector3(0.08f, 0.04f, 0.05f));
        Ball(r.Transform, P.Black, new Vector3(0.19f, 0.035f, 0.015f), 0.012f);
        Cone(r.Transform, P.Bone, new Vector3(-0.19f, 0.012f, 0f), 0.02f, 0.08f, new Vector3(0f, 0f, 90f));
        FlatTrigger(r, new Vector3(0.42f, 0.04f, 0.2f));
    }

    // ---- cacti ----

    public static void Cactus(GameObject r, int variant)
    {
        Transform t = r.Transform;
        switch (variant)
        {
            case 0: // a saguaro with two arms
                Pill(t, P.Cactus, new Vector3(0f, 0.2f, 0f), 0.08f, 0.4f);
                Pill(t, P.Cactus, new Vector3(0.075f, 0.2f, 0f), 0.05f, 0.12f);
                Cyl(t, P.Cactus, new Vector3(0.05f, 0.15f, 0f), 0.045f, 0.05f, Side90Z);
                Pill(t, P.CactusLight, new Vector3(-0.07f, 0.25f, 0f), 0.045f, 0.11f);
                Cyl(t, P.CactusLight, new Vector3(-0.045f, 0.21f, 0f), 0.04f, 0.05f, Side90Z);
                Ball(t, P.Petal1, new Vector3(0f, 0.405f, 0f), 0.03f);
                // The box is wide enough for both arms but only as deep as the trunk.
                Box(r, new Vector3(0f, 0.2f, 0f), new Vector3(0.2f, 0.4f, 0.08f));
                break;
            case 1: // a round barrel cactus with a flower
                Ball(t, P.Cactus, new Vector3(0f, 0.07f, 0f), new Vector3(0.15f, 0.14f, 0.15f));
                // Each stretched ball is slightly larger than the body, so it breaks the surface
                // on two opposite sides. Four of them at 45 degree steps therefore show as eight
                // ribs.
                for (int i = 0; i < 4; i++)
                    Ball(t, P.CactusLight, new Vector3(0f, 0.07f, 0f), new Vector3(0.04f, 0.15f, 0.155f), new Vector3(0f, i * 45f, 0f));
                Ball(t, P.Petal2, new Vector3(0f, 0.145f, 0f), new Vector3(0.04f, 0.02f, 0.04f));
                Box(r, new Vector3(0f, 0.07f, 0f), new Vector3(0.15f, 0.14f, 0.15f));
                break;
            case 2: // a prickly pear of flat pads
                Ball(t, P.Cactus, new Vector3(0f, 0.07f, 0f), new Vector3(0.1f, 0.14f, 0.03f));
                Ball(t, P.CactusLight, new Vector3(0.055f, 0.16f, 0f), new Vector3(0.08f, 0.1f, 0.028f), new Vector3(0f, 0f, -25f));
                Ball(t, P.CactusLight, new Vector3(-0.05f, 0.15f, 0.01f), new Vector3(0.07f, 0.09f, 0.028f), new Vector3(0f, 20f, 30f));
                Ball(t, P.Petal1, new Vector3(0.08f, 0.21f, 0f), 0.025f);
                Ball(t, P.Petal1, new Vector3(-0.07f, 0.195f, 0.01f), 0.025f);
                Box(r, new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.2f, 0.06f));
                break;
            default: // a potted column cactus
                Cyl(t, P.Terracotta, new Vector3(0f, 0.04f, 0f), 0.11f, 0.08f);
                Cyl(t, P.Terracotta, new Vector3(0f, 0.085f, 0f), 0.125f, 0.02f);
                Cyl(t, P.Soil, new Vector3(0f, 0.096f, 0f), 0.1f, 0.004f);
                Pill(t, P.Cactus, new Vector3(-0.015f, 0.17f, 0f), 0.055f, 0.16f);
                Pill(t, P.CactusLight, new Vector3(0.03f, 0.14f, 0.01f), 0.04f, 0.1f);
                Box(r, new Vector3(0f, 0.12f, 0f), new Vector3(0.125f, 0.24f, 0.125f));
                break;
        }
    }

    // ---- snow ----

    public static void SnowPile(GameObject r)
    {
        Ball(r.Transform, P.Snow, new Vector3(0f, 0.01f, 0f), new Vector3(0.24f, 0.05f, 0.18f));
        Ball(r.Transform, P.SnowShade, new Vector3(0.07f, 0.015f, 0.03f), new Vector3(0.1f, 0.04f, 0.09f));
        Ball(r.Transform, P.Snow, new Vector3(-0.06f, 0.02f, -0.02f), new Vector3(0.1f, 0.05f, 0.1f));
        FlatTrigger(r, new Vector3(0.24f, 0.04f, 0.18f));
    }

    public static void SnowHouse(GameObject r)
    {
        // An igloo: a dome of snow blocks with an entrance tunnel facing −z (towards the camera).
        Ball(r.Transform, P.Snow, Vector3.Zero, new Vector3(0.44f, 0.4f, 0.44f));
        // Each ring's diameter is the dome's width at that height, 0.44 × √(1 - (y / 0.2)²),
        // giving about 0.426, 0.381 and 0.291. The 0.2 is half the ball's height and must change
        // with it; at y above 0.2 the root would be of a negative number.
        for (int i = 1; i <= 3; i++) Ring(r.Transform, P.SnowShade, new Vector3(0f, i * 0.05f, 0f), 0.44f * MathF.Sqrt(1f - MathF.Pow(i * 0.05f / 0.2f, 2f)), 0.04f);
        Cyl(r.Transform, P.Snow, new Vector3(0f, 0.06f, -0.2f), 0.14f, 0.14f, Up90X);
        // The tunnel ends at z = -0.27, and this thin black disc sits just in front of it to look
        // like an opening. The entrance is solid, since the second box below fills the tunnel.
        Cyl(r.Transform, P.Black, new Vector3(0f, 0.055f, -0.271f), 0.1f, 0.004f, Up90X);
        Box(r, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.4f));
        Box(r, new Vector3(0f, 0.06f, -0.2f), new Vector3(0.14f, 0.12f, 0.14f));
    }
}
