using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Content;

/// <summary>
/// Shared colours: one material per colour and look, made on first use and reused by every template, so the renderer
/// draws each colour of a whole stage as one batch.
/// </summary>
public static class Palette
{
    private static readonly Dictionary<(int, bool), Material> Cache = [];
    private static readonly object Gate = new();

    /// <summary>The lit material of a 0xRRGGBB colour.</summary>
    public static Material Hex(int rgb) => Get(rgb, false);

    /// <summary>The unlit (glowing) material of a colour: flames, bulbs, screens.</summary>
    public static Material Glow(int rgb) => Get(rgb, true);

    public static int MaterialCount
    {
        get { lock (Gate) return Cache.Count; }
    }

    private static Material Get(int rgb, bool unlit)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((rgb, unlit), out Material? m)) return m;
            var c = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            m = new Material(c, (unlit ? "Glow_" : "Col_") + rgb.ToString("X6")) { Unlit = unlit };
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
    public static Material Ginkgo => Hex(0xF2C230);
    public static Material FallPebble => Hex(0xA8876A);
    public static Material FallPebbleDark => Hex(0x85654C);

    // Winter.
    public static Material Snow => Hex(0xF7FAFD);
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

/// <summary>
/// Builder helpers for the templates: named nodes, mesh parts made from the shared primitives, and colliders. A part
/// is a leaf (a mesh and a material at a pose); colliders sit on unscaled nodes, whose layer is the collider's.
/// </summary>
public static class Kit
{
    public static GameObject Node(Transform? parent, string name, int layer = 0, Vector3 pos = default, Vector3 euler = default)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        if (euler != default) go.Transform.LocalRotation = Quat.Euler(euler);
        return go;
    }

    /// <summary>A mesh part: <paramref name="scale"/> is the primitive's own local scale.</summary>
    public static GameObject Part(Transform parent, Mesh mesh, Material material, Vector3 pos, Vector3 scale, Vector3 euler = default)
    {
        GameObject go = Node(parent, mesh.Name, parent.GameObject.Layer, pos, euler);
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>A box of the given size, centred on <paramref name="pos"/>.</summary>
    public static GameObject Cube(Transform p, Material m, Vector3 pos, Vector3 size, Vector3 euler = default) =>
        Part(p, Mesh.Box, m, pos, size, euler);

    /// <summary>A cylinder standing along its local y, centred on <paramref name="pos"/>.</summary>
    public static GameObject Cyl(Transform p, Material m, Vector3 pos, float diameter, float height, Vector3 euler = default) =>
        Part(p, Mesh.Cylinder, m, pos, new Vector3(diameter, height * 0.5f, diameter), euler);

    /// <summary>A cone with its base at the bottom, centred on <paramref name="pos"/>.</summary>
    public static GameObject Cone(Transform p, Material m, Vector3 pos, float diameter, float height, Vector3 euler = default) =>
        Part(p, Mesh.Cone, m, pos, new Vector3(diameter, height, diameter), euler);

    /// <summary>An ellipsoid of the given extents.</summary>
    public static GameObject Ball(Transform p, Material m, Vector3 pos, Vector3 size, Vector3 euler = default) =>
        Part(p, Mesh.Sphere, m, pos, size, euler);

    public static GameObject Ball(Transform p, Material m, Vector3 pos, float diameter) =>
        Part(p, Mesh.Sphere, m, pos, new Vector3(diameter));

    /// <summary>A ring lying in the local xz plane; <paramref name="thickness"/> scales the tube's height.</summary>
    public static GameObject Ring(Transform p, Material m, Vector3 pos, float diameter, float thickness = 1f, Vector3 euler = default) =>
        Part(p, Mesh.Torus, m, pos, new Vector3(diameter, thickness * diameter, diameter), euler);

    /// <summary>A capsule standing along its local y.</summary>
    public static GameObject Pill(Transform p, Material m, Vector3 pos, float diameter, float height, Vector3 euler = default) =>
        Part(p, Mesh.Capsule, m, pos, new Vector3(diameter, height * 0.5f, diameter), euler);

    /// <summary>A triangular prism (a gable roof or a tent): a box turned 45° about z, seen above its centre line.</summary>
    public static GameObject Prism(Transform p, Material m, Vector3 ridge, float width, float height, float depth, Vector3 euler = default)
    {
        GameObject node = Node(p, "Prism", p.GameObject.Layer, ridge, euler);
        float side = width / MathF.Sqrt(2f);
        // The turned square's top corner sits at the ridge; scaling y afterwards sets the pitch.
        GameObject pitch = Node(node.Transform, "Pitch", p.GameObject.Layer, new Vector3(0f, -height, 0f));
        pitch.Transform.LocalScale = new Vector3(1f, height / (width * 0.5f), 1f);
        Part(pitch.Transform, Mesh.Box, m, Vector3.Zero, new Vector3(side, side, depth), new Vector3(0f, 0f, 45f));
        return node;
    }

    // ---- colliders ----

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false, PhysicMaterial? material = null)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        return Setup(c, trigger, material);
    }

    public static SphereCollider Sphere(GameObject go, Vector3 center, float radius, bool trigger = false, PhysicMaterial? material = null)
    {
        var c = go.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
        return Setup(c, trigger, material);
    }

    public static CapsuleCollider Capsule(GameObject go, Vector3 center, float radius, float height, bool trigger = false)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = center;
        c.Radius = radius;
        c.Height = height;
        return Setup(c, trigger, null);
    }

    private static T Setup<T>(T c, bool trigger, PhysicMaterial? material) where T : Collider
    {
        c.IsTrigger = trigger;
        if (material != null) c.SharedMaterial = material;
        return c;
    }

    /// <summary>A child node holding one box collider on a layer of its own.</summary>
    public static BoxCollider BoxNode(Transform parent, string name, int layer, Vector3 center, Vector3 size, bool trigger) =>
        Box(Node(parent, name, layer), center, size, trigger);

    // ---- effects ----

    /// <summary>A particle system that only emits when told (bursts), with the given look.</summary>
    public static ParticleSystem Particles(GameObject go, Material material, Color a, Color b, float size, float speed,
        float lifetime, float gravity, float cone = 35f, float radius = 0f, float rate = 0f, bool play = false)
    {
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.Material = material;
        ps.StartColor = a;
        ps.StartColor2 = b;
        ps.StartSize = size;
        ps.StartSpeed = speed;
        ps.StartLifetime = lifetime;
        ps.GravityModifier = gravity;
        ps.ConeAngle = cone;
        ps.ShapeRadius = radius;
        ps.EmissionRate = rate;
        ps.PlayOnAwake = play;
        ps.Looping = true;
        return ps;
    }

    /// <summary>The shared unlit, fading material of the templates' particle effects.</summary>
    public static Material ParticleMaterial => _particle ??= new Material("ContentParticle") { Unlit = true, RenderMode = RenderMode.Transparent };
    private static Material? _particle;

    public static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
