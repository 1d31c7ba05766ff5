using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Content;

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
