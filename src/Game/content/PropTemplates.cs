using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.Content.Kit;
using P = Tumbletrail.Game.Content.Palette;

namespace Tumbletrail.Game.Content;

/// <summary>
/// The props that take part in the chain: start and goal, fires and lamps, arches, the snowman, the windmill, the
/// rotary, the train with its gate, and the moving obstacles. Each builder makes the model, the colliders, the bodies
/// and the named children the prop's behaviour looks for.
/// </summary>
public static class PropTemplates
{
    private static readonly Vector3 Up90X = new(90f, 0f, 0f);

    // ---- start and goal ----

    /// <summary>The start area: a flat pad with a trigger on the start layer and the "Ring" effect shown until the first line.</summary>
    public static void StartPos(GameObject r)
    {
        r.Layer = Layers.START;
        Transform t = r.Transform;
        Cyl(t, P.Hex(0x3C8DDB), new Vector3(0f, 0.004f, 0f), 0.56f, 0.008f);
        Cyl(t, P.White, new Vector3(0f, 0.006f, 0f), 0.5f, 0.008f);
        Cyl(t, P.Hex(0xBFE1FA), new Vector3(0f, 0.008f, 0f), 0.44f, 0.008f);
        // Chevrons pointing the way lines usually leave (+z).
        for (int i = 0; i < 2; i++)
        {
            float z = -0.07f + i * 0.1f;
            Cube(t, P.Hex(0x3C8DDB), new Vector3(-0.035f, 0.013f, z), new Vector3(0.1f, 0.006f, 0.03f), new Vector3(0f, -40f, 0f));
            Cube(t, P.Hex(0x3C8DDB), new Vector3(0.035f, 0.013f, z), new Vector3(0.1f, 0.006f, 0.03f), new Vector3(0f, 40f, 0f));
        }
        Box(r, new Vector3(0f, 0.01f, 0f), new Vector3(0.5f, 0.02f, 0.5f), trigger: true);
        GameObject ring = Node(t, "Ring", Layers.START, new Vector3(0f, 0.02f, 0f));
        Ring(ring.Transform, P.Glow(0x8FD0FF), Vector3.Zero, 0.52f, 0.12f);
        // A thin outline that turns slowly and breathes round the pad while it waits for the first line.
        GameObject circle = Node(ring.Transform, "Circle", Layers.START, new Vector3(0f, 0.004f, 0f));
        LineRenderer outline = circle.AddComponent<LineRenderer>();
        outline.UseWorldSpace = false;
        outline.Loop = true;
        outline.StartWidth = 0.012f;
        outline.EndWidth = 0.012f;
        outline.Material = GameScene.lineMaterial;
        var fade = new Gradient();
        fade.SetKeys([new(Rgb(0xFFFFFF), 0f), new(Rgb(0x8FD0FF), 1f)], [new(0.9f, 0f), new(0.2f, 1f)]);
        outline.ColorGradient = fade;
        CircleLineAnimator spin = circle.AddComponent<CircleLineAnimator>();
        spin._radius = 0.3f;
        spin._speed = 40f;
        Particles(ring, ParticleMaterial, Rgb(0xBFE6FF), Color.White, 0.025f, 0.25f, 1.2f, -0.05f, cone: 5f, radius: 0.25f, rate: 14f, play: true);
    }

    /// <summary>
    /// The goal flag: the root holds the trigger on the wake-all layer that falling dominoes and other goals find; "Pole" is solid;
    /// "Flag" wobbles when reached; "FX" is the waiting effect; "Confetti1" and "Confetti2" burst.
    /// </summary>
    public static void Goal(GameObject r)
    {
        r.Layer = Layers.WAKE_ALL;
        Transform t = r.Transform;
        Sphere(r, new Vector3(0f, 0.06f, 0f), 0.12f, trigger: true);
        Cyl(t, P.Stone, new Vector3(0f, 0.015f, 0f), 0.14f, 0.03f);
        Cyl(t, P.DarkStone, new Vector3(0f, 0.035f, 0f), 0.09f, 0.02f);
        GameObject pole = Node(t, "Pole", Layers.SOLID);
        Box(pole, new Vector3(0f, 0.27f, 0f), new Vector3(0.04f, 0.54f, 0.04f));
        Cyl(pole.Transform, P.White, new Vector3(0f, 0.29f, 0f), 0.018f, 0.52f);
        Ball(pole.Transform, P.Gold, new Vector3(0f, 0.56f, 0f), 0.04f);
        GameObject flag = Node(t, "Flag", Layers.SOLID, new Vector3(0f, 0.5f, 0f));
        Cube(flag.Transform, P.Red, new Vector3(0.1f, -0.045f, 0f), new Vector3(0.19f, 0.11f, 0.008f));
        Cube(flag.Transform, P.Gold, new Vector3(0.1f, -0.045f, 0f), new Vector3(0.05f, 0.05f, 0.012f), new Vector3(0f, 0f, 45f));
        GameObject fx = Node(t, "FX", Layers.WAKE_ALL);
        Ring(fx.Transform, P.Glow(0xFFE36B), new Vector3(0f, 0.01f, 0f), 0.3f, 0.12f);
        Particles(fx, ParticleMaterial, Rgb(0xFFE36B), Rgb(0xFFFFFF), 0.025f, 0.35f, 1.4f, -0.1f, cone: 10f, radius: 0.13f, rate: 10f, play: true);
        // A reached flag bursts well above itself: big confetti flung high and wide, slow to fall.
        for (int i = 1; i <= 2; i++)
        {
            GameObject burst = Node(t, "Confetti" + i, Layers.WAKE_ALL, new Vector3(0f, 0.45f, 0f));
            Particles(burst, ParticleMaterial, i == 1 ? Rgb(0xFF5A5A) : Rgb(0x5AC8FF), i == 1 ? Rgb(0xFFD23F) : Rgb(0x7DDB6A),
                0.075f, 2.8f, 1.8f, 0.45f, cone: 62f, radius: 0.08f);
        }
    }

    // ---- fires ----

    /// <summary>
    /// The part a falling domino lights: "Fire" holds the trigger on the wake-domino layer, the flame "FIRE" (out at first) and the
    /// "Crackle" sound source.
    /// </summary>
    public static Transform Fire(GameObject root, Vector3 triggerCenter, Vector3 triggerSize, Vector3 flamePos)
    {
        GameObject fire = Node(root.Transform, "Fire", Layers.WAKE_DOMINO);
        Box(fire, triggerCenter, triggerSize, trigger: true);
        GameObject flame = Node(fire.Transform, "FIRE", Layers.WAKE_DOMINO, flamePos);
        GameObject crackle = Node(fire.Transform, "Crackle", Layers.WAKE_DOMINO, flamePos);
        AudioSource src = crackle.AddComponent<AudioSource>();
        src.Clip = ProceduralSoundBank.Shared.GetClip(SoundEvents.FireCrackle);
        src.Loop = true;
        flame.SetActive(false);
        fire.AddComponent<LitFire>();
        return flame.Transform;
    }

    public static void Campfire(GameObject r)
    {
        Transform t = r.Transform;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            Ball(t, i % 2 == 0 ? P.Stone : P.DarkStone, new Vector3(MathF.Cos(a) * 0.1f, 0.015f, MathF.Sin(a) * 0.1f), new Vector3(0.05f, 0.035f, 0.045f), new Vector3(0f, -a * 57.3f, 0f));
        }
        Cyl(t, P.Iron, new Vector3(0f, 0.003f, 0f), 0.15f, 0.006f);
        for (int i = 0; i < 4; i++)
        {
            GameObject log = Node(t, "Log", r.Layer, new Vector3(0f, 0.04f, 0f), new Vector3(0f, i * 90f + 20f, 0f));
            Cyl(log.Transform, i % 2 == 0 ? P.Bark : P.DarkWood, new Vector3(0f, 0f, 0.035f), 0.025f, 0.11f, new Vector3(55f, 0f, 0f));
        }
        Box(r, new Vector3(0f, 0.04f, 0f), new Vector3(0.24f, 0.08f, 0.24f));
        Transform flame = Fire(r, new Vector3(0f, 0.06f, 0f), new Vector3(0.26f, 0.12f, 0.26f), new Vector3(0f, 0.05f, 0f));
        Cone(flame, P.Flame, new Vector3(0f, 0.04f, 0f), 0.09f, 0.12f);
        Cone(flame, P.FlameCore, new Vector3(0.01f, 0.03f, -0.01f), 0.05f, 0.08f);
        Cone(flame, P.Flame, new Vector3(-0.025f, 0.02f, 0.02f), 0.04f, 0.07f, new Vector3(0f, 0f, 15f));
        Particles(flame.GameObject, ParticleMaterial, Rgb(0xFFB347), Rgb(0xFF5A2E), 0.02f, 0.3f, 0.8f, -0.2f, cone: 15f, radius: 0.03f, rate: 18f, play: true);
    }

    public static void StreetLamp(GameObject r)
    {
        Transform t = r.Transform;
        Cyl(t, P.Iron, new Vector3(0f, 0.015f, 0f), 0.08f, 0.03f);
        Cyl(t, P.Iron, new Vector3(0f, 0.25f, 0f), 0.022f, 0.46f);
        Cube(t, P.Iron, new Vector3(0f, 0.47f, 0f), new Vector3(0.06f, 0.012f, 0.06f));
        Cone(t, P.Iron, new Vector3(0f, 0.56f, 0f), 0.09f, 0.05f);
        foreach (float a in new[] { 45f, 135f, 225f, 315f })
        {
            float rad = a * MathF.PI / 180f;
            Cube(t, P.Iron, new Vector3(MathF.Cos(rad) * 0.028f, 0.505f, MathF.Sin(rad) * 0.028f), new Vector3(0.006f, 0.07f, 0.006f));
        }
        Cube(t, P.Glass, new Vector3(0f, 0.505f, 0f), new Vector3(0.045f, 0.06f, 0.045f));
        Box(r, new Vector3(0f, 0.28f, 0f), new Vector3(0.05f, 0.56f, 0.05f));
        LampLight(r, 0.28f, 0.14f, 0.505f, Mesh.Sphere, new Vector3(0.05f, 0.065f, 0.05f));
    }

    /// <summary>A stone garden lantern: base, post, a fire box with openings, a wide roof and its knob.</summary>
    public static void StoneLantern(GameObject r)
    {
        Transform t = r.Transform;
        Cyl(t, P.DarkStone, new Vector3(0f, 0.02f, 0f), 0.14f, 0.04f);
        Cyl(t, P.Stone, new Vector3(0f, 0.12f, 0f), 0.06f, 0.16f);
        Cube(t, P.DarkStone, new Vector3(0f, 0.21f, 0f), new Vector3(0.12f, 0.02f, 0.12f));
        foreach (float x in new[] { -0.04f, 0.04f })
            foreach (float z in new[] { -0.04f, 0.04f }) Cube(t, P.Stone, new Vector3(x, 0.26f, z), new Vector3(0.02f, 0.08f, 0.02f));
        Part(t, SixSidedCone, P.DarkStone, new Vector3(0f, 0.33f, 0f), new Vector3(0.22f, 0.07f, 0.22f));
        Ball(t, P.Stone, new Vector3(0f, 0.375f, 0f), 0.035f);
        Box(r, new Vector3(0f, 0.18f, 0f), new Vector3(0.14f, 0.36f, 0.14f));
        LampLight(r, 0.26f, 0.2f, 0.26f, Mesh.Box, new Vector3(0.06f));
    }

    /// <summary>A lamp's fire: a trigger from the floor up to <paramref name="height"/>, and a glowing bulb with its halo.</summary>
    private static void LampLight(GameObject r, float height, float reach, float bulbHeight, Mesh bulb, Vector3 bulbSize)
    {
        Transform flame = Fire(r, new Vector3(0f, height / 2f, 0f), new Vector3(reach, height, reach), new Vector3(0f, bulbHeight, 0f));
        Part(flame, bulb, P.Bulb, Vector3.Zero, bulbSize);
        Part(flame, Mesh.Sphere, Halo, Vector3.Zero, new Vector3(bulbSize.Y * 2.2f));
    }

    private static Material? _halo;
    /// <summary>A soft see-through glow around a lit bulb.</summary>
    private static Material Halo => _halo ??= new Material(new Color(1f, 0.9f, 0.55f, 0.35f), "LampHalo") { Unlit = true, RenderMode = RenderMode.Transparent };

    private static Mesh? _sixCone, _frustum;
    private static Mesh SixSidedCone => _sixCone ??= Mesh.CreateCylinder(0.5f, 0f, 1f, 6);
    private static Mesh Frustum => _frustum ??= Mesh.CreateCylinder(0.5f, 0.34f, 1f, 8);

    // ---- arches ----

    /// <summary>The part the chain sparkles through: "Sparkle" holds the trigger on the wake-domino layer and the burst effect.</summary>
    public static void Sparkle(GameObject root, float width, float height)
    {
        GameObject s = Node(root.Transform, "Sparkle", Layers.WAKE_DOMINO);
        Box(s, new Vector3(0f, height / 2f, 0f), new Vector3(width, height, 0.14f), trigger: true);
        GameObject ps = Node(s.Transform, "Sparkles", Layers.WAKE_DOMINO, new Vector3(0f, height * 0.8f, 0f));
        Particles(ps, ParticleMaterial, Rgb(0xFFF3A0), Rgb(0xFF9AD5), 0.03f, 0.9f, 1.1f, 0.4f, cone: 70f, radius: width * 0.4f);
        s.AddComponent<EmitParticleOnce>();
    }

    private static void Pillar(GameObject r, string name, float x, Vector3 size)
    {
        GameObject p = Node(r.Transform, name, Layers.SOLID, new Vector3(x, 0f, 0f));
        Box(p, new Vector3(0f, size.Y / 2f, 0f), size);
    }

    public static void GardenArch(GameObject r)
    {
        Transform t = r.Transform;
        foreach (float x in new[] { -0.17f, 0.17f })
        {
            Cube(t, P.White, new Vector3(x, 0.17f, 0f), new Vector3(0.05f, 0.34f, 0.07f));
            for (int i = 0; i < 4; i++) Ball(t, i % 2 == 0 ? P.Leaf : P.LeafDark, new Vector3(x + (i % 2 == 0 ? 0.02f : -0.02f), 0.06f + i * 0.08f, -0.035f), 0.045f);
            Ball(t, P.Petal1, new Vector3(x, 0.2f, -0.05f), 0.03f);
        }
        Cube(t, P.White, new Vector3(0f, 0.36f, 0f), new Vector3(0.46f, 0.04f, 0.09f));
        Prism(t, P.Roof, new Vector3(0f, 0.43f, 0f), 0.12f, 0.05f, 0.5f, new Vector3(0f, 90f, 0f));
        for (int i = 0; i < 5; i++) Ball(t, i % 2 == 0 ? P.Petal1 : P.Petal3, new Vector3(-0.16f + i * 0.08f, 0.34f, -0.05f), 0.035f);
        Pillar(r, "PillarL", -0.17f, new Vector3(0.06f, 0.38f, 0.08f));
        Pillar(r, "PillarR", 0.17f, new Vector3(0.06f, 0.38f, 0.08f));
        Sparkle(r, 0.26f, 0.32f);
    }

    public static void DesertArch(GameObject r)
    {
        Transform t = r.Transform;
        foreach (float x in new[] { -0.18f, 0.18f })
        {
            Ball(t, P.Sandstone, new Vector3(x, 0.07f, 0f), new Vector3(0.13f, 0.16f, 0.12f));
            Ball(t, P.SandstoneDark, new Vector3(x * 0.97f, 0.19f, 0f), new Vector3(0.1f, 0.16f, 0.1f));
            Ball(t, P.Sandstone, new Vector3(x * 0.9f, 0.3f, 0f), new Vector3(0.11f, 0.12f, 0.1f));
        }
        Ball(t, P.Sandstone, new Vector3(0f, 0.37f, 0f), new Vector3(0.5f, 0.1f, 0.12f));
        Ball(t, P.SandstoneDark, new Vector3(0.05f, 0.4f, 0f), new Vector3(0.3f, 0.06f, 0.1f));
        Pillar(r, "PillarL", -0.18f, new Vector3(0.12f, 0.4f, 0.12f));
        Pillar(r, "PillarR", 0.18f, new Vector3(0.12f, 0.4f, 0.12f));
        Sparkle(r, 0.22f, 0.3f);
    }

    // ---- breaking, turning and moving props ----

    /// <summary>
    /// The snowman: "Pieces" holds the intact shape (a trigger on the wake-domino layer) over three kinematic snowballs ("Base",
    /// "Body", "Head", on the solid layer) that fall apart when it breaks.
    /// </summary>
    public static void SnowMan(GameObject r)
    {
        GameObject pieces = Node(r.Transform, "Pieces", Layers.WAKE_DOMINO);
        Capsule(pieces, new Vector3(0f, 0.2f, 0f), 0.12f, 0.42f, trigger: true);
        Transform Piece(string name, float y, float d)
        {
            GameObject p = Node(pieces.Transform, name, Layers.SOLID, new Vector3(0f, y, 0f));
            Ball(p.Transform, P.Snow, Vector3.Zero, d);
            Sphere(p, Vector3.Zero, d / 2f);
            Rigidbody rb = p.AddComponent<Rigidbody>();
            rb.Mass = 0.1f;
            rb.IsKinematic = true;
            return p.Transform;
        }
        pieces.AddComponent<BreakRigidbodies>();
        Piece("Base", 0.095f, 0.2f);
        Transform body = Piece("Body", 0.245f, 0.14f);
        Transform head = Piece("Head", 0.355f, 0.1f);
        foreach (float y in new[] { 0.03f, -0.01f }) Ball(body, P.Black, new Vector3(0f, y, -0.068f), 0.016f);
        Ring(body, P.Ribbon, new Vector3(0f, 0.06f, 0f), 0.1f, 0.35f);
        Cube(body, P.Ribbon, new Vector3(0.03f, 0.02f, -0.055f), new Vector3(0.025f, 0.07f, 0.01f), new Vector3(0f, 0f, 10f));
        foreach (float s in new[] { -1f, 1f })
            Cyl(body, P.DarkWood, new Vector3(s * 0.1f, 0.02f, 0f), 0.01f, 0.1f, new Vector3(0f, 0f, s * -55f));
        foreach (float x in new[] { -0.018f, 0.018f }) Ball(head, P.Black, new Vector3(x, 0.012f, -0.045f), 0.012f);
        Cone(head, P.Carrot, new Vector3(0f, -0.005f, -0.065f), 0.02f, 0.05f, new Vector3(-90f, 0f, 0f));
        Cyl(head, P.Black, new Vector3(0f, 0.05f, 0f), 0.1f, 0.008f);
        Cyl(head, P.Black, new Vector3(0f, 0.08f, 0f), 0.065f, 0.06f);
        Cyl(head, P.Ribbon, new Vector3(0f, 0.06f, 0f), 0.067f, 0.012f);
    }

    /// <summary>
    /// The rotary: a four-armed paddle wheel on a horizontal axle between two posts. "HingeRoot" is the wheel: a dynamic
    /// body hinged to the world about its local z, resting at (0, 0, 90).
    /// </summary>
    public static void Rotary(GameObject r)
    {
        Transform t = r.Transform;
        const float axle = 0.24f;
        foreach (float z in new[] { -0.07f, 0.07f })
        {
            Cube(t, P.Metal, new Vector3(0f, axle / 2f, z), new Vector3(0.04f, axle + 0.02f, 0.02f));
            Cube(t, P.Iron, new Vector3(0f, 0.01f, z), new Vector3(0.12f, 0.02f, 0.04f));
        }
        Box(r, new Vector3(0f, axle / 2f, -0.07f), new Vector3(0.04f, axle, 0.02f));
        GameObject rear = Node(t, "RearPost", Layers.SOLID);
        Box(rear, new Vector3(0f, axle / 2f, 0.07f), new Vector3(0.04f, axle, 0.02f));
        GameObject hub = Node(t, "HingeRoot", Layers.SOLID, new Vector3(0f, axle, 0f), new Vector3(0f, 0f, 90f));
        Rigidbody rb = hub.AddComponent<Rigidbody>();
        rb.Mass = 0.12f;
        HingeJoint hinge = hub.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        Cyl(hub.Transform, P.Iron, Vector3.Zero, 0.04f, 0.13f, Up90X);
        for (int i = 0; i < 2; i++)
        {
            // The paddles stand as an X at rest: a chain runs into the lower near paddle well below the axle, and the
            // lower far paddle swings forward and up into what stands beyond.
            GameObject arm = Node(hub.Transform, "Arm" + i, Layers.SOLID, euler: new Vector3(0f, 0f, i * 90f + 45f));
            Box(arm, Vector3.Zero, new Vector3(0.44f, 0.025f, 0.08f));
            Cube(arm.Transform, i == 0 ? P.Hex(0xF2A93B) : P.Hex(0x3C8DDB), Vector3.Zero, new Vector3(0.44f, 0.025f, 0.08f));
            foreach (float x in new[] { -0.2f, 0.2f }) Cube(arm.Transform, P.White, new Vector3(x, 0f, 0f), new Vector3(0.04f, 0.028f, 0.084f));
        }
    }

    /// <summary>The rolling ball: a striped ball on the pusher layer (it knocks dominoes and opens gates), kinematic until placed.</summary>
    public static void RollingBall(GameObject r)
    {
        r.Layer = Layers.PUSHER;
        Transform t = r.Transform;
        Sphere(r, new Vector3(0f, 0.06f, 0f), 0.06f, material: BallSurface);
        Rigidbody rb = r.AddComponent<Rigidbody>();
        rb.Mass = 0.3f;
        rb.IsKinematic = true;
        Ball(t, P.Hex(0xE0453A), new Vector3(0f, 0.06f, 0f), 0.12f);
        Ring(t, P.White, new Vector3(0f, 0.06f, 0f), 0.118f, 0.2f);
        Ring(t, P.Gold, new Vector3(0f, 0.06f, 0f), 0.118f, 0.2f, new Vector3(90f, 0f, 0f));
        r.AddComponent<HitSoundOnCollision>();
    }

    public static readonly PhysicMaterial BallSurface = new("Ball", 0.5f, 0.1f);

    /// <summary>Width of the bobbing post, narrow enough that a domino falling over it while it is down reaches beyond it.</summary>
    public const float POP_WIDTH = 0.06f;

    /// <summary>The bobbing obstacle: a striped post on a kinematic body, moved up and down through the floor.</summary>
    public static void PoppingObs(GameObject r)
    {
        Transform t = r.Transform;
        KinematicBody(r);
        float w = POP_WIDTH;
        Cube(t, P.Hex(0xF5CB2E), new Vector3(0f, 0.1f, 0f), new Vector3(w, 0.2f, w));
        for (int i = 0; i < 3; i++) Cube(t, P.Black, new Vector3(0f, 0.04f + i * 0.06f, 0f), new Vector3(w + 0.004f, 0.02f, w + 0.004f));
        Cube(t, P.Red, new Vector3(0f, 0.205f, 0f), new Vector3(w * 0.75f, 0.012f, w * 0.75f));
        Box(r, new Vector3(0f, 0.1f, 0f), new Vector3(w, 0.2f, w));
        r.AddComponent<HitSoundOnCollision>();
    }

    /// <summary>The sliding obstacle: a low wall on a kinematic body, slid along its right axis.</summary>
    public static void HorizontalMoveObs(GameObject r)
    {
        Transform t = r.Transform;
        KinematicBody(r);
        Cube(t, P.Hex(0xE85D3A), new Vector3(0f, 0.08f, 0f), new Vector3(0.26f, 0.14f, 0.07f));
        for (int i = 0; i < 4; i++) Cube(t, P.White, new Vector3(-0.09f + i * 0.06f, 0.08f, 0f), new Vector3(0.02f, 0.144f, 0.074f), new Vector3(0f, 0f, 30f));
        foreach (float x in new[] { -0.09f, 0.09f })
            foreach (float z in new[] { -0.04f, 0.04f }) Cyl(t, P.Iron, new Vector3(x, 0.012f, z), 0.024f, 0.012f, Up90X);
        Box(r, new Vector3(0f, 0.08f, 0f), new Vector3(0.26f, 0.14f, 0.07f));
        r.AddComponent<HitSoundOnCollision>();
    }

    private static void KinematicBody(GameObject r)
    {
        Rigidbody rb = r.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 1f;
    }

    /// <summary>
    /// The windmill: a solid tower, and "Fan" on its front face, turned about its own z by the fan's spin; each blade
    /// is solid, with open sectors between them.
    /// </summary>
    public static void Windmill(GameObject r)
    {
        Transform t = r.Transform;
        Part(t, Frustum, P.White, new Vector3(0f, 0.22f, 0f), new Vector3(0.3f, 0.44f, 0.3f));
        Cone(t, P.Roof, new Vector3(0f, 0.51f, 0f), 0.24f, 0.16f);
        Cube(t, P.DarkWood, new Vector3(0f, 0.06f, -0.135f), new Vector3(0.07f, 0.12f, 0.02f), new Vector3(-8f, 0f, 0f));
        Cube(t, P.Glass, new Vector3(0f, 0.24f, -0.12f), new Vector3(0.05f, 0.05f, 0.02f), new Vector3(-8f, 0f, 0f));
        Cyl(t, P.Wood, new Vector3(0f, 0.01f, 0f), 0.36f, 0.02f);
        Box(r, new Vector3(0f, 0.27f, 0f), new Vector3(0.28f, 0.54f, 0.28f));
        GameObject fan = Node(t, "Fan", Layers.SOLID, new Vector3(0f, 0.44f, -0.16f));
        fan.AddComponent<WindmillFan>();
        // The turning fan carries its blades' shapes on a kinematic body, so a spinning blade sweeps what stands under it.
        KinematicBody(fan);
        Cyl(fan.Transform, P.DarkWood, Vector3.Zero, 0.05f, 0.04f, Up90X);
        for (int i = 0; i < 4; i++)
        {
            GameObject blade = Node(fan.Transform, "Blade" + i, Layers.SOLID, euler: new Vector3(0f, 0f, i * 90f + 45f));
            Cube(blade.Transform, P.DarkWood, new Vector3(0.14f, 0f, -0.01f), new Vector3(0.26f, 0.012f, 0.008f));
            Cube(blade.Transform, P.Canvas, new Vector3(0.16f, 0.03f, -0.006f), new Vector3(0.2f, 0.05f, 0.004f));
            Box(blade, new Vector3(0.15f, 0.015f, -0.01f), new Vector3(0.26f, 0.06f, 0.02f));
        }
    }

    // ---- train and crossing ----

    /// <summary>
    /// The engine: runs along +x, moved by a tween through its kinematic body; its cars hang behind it at local −x
    /// (the first 1.015 behind the origin). The running sound is the audio source on the root.
    /// </summary>
    public static void Train(GameObject r)
    {
        Transform t = r.Transform;
        Rigidbody rb = r.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 5f;
        rb.ContinuousCollision = true;
        AudioSource src = r.AddComponent<AudioSource>();
        src.Clip = ProceduralSoundBank.Shared.GetClip(SoundEvents.TrainRun);
        src.Loop = true;
        src.Volume = 0f;
        Material body = P.Hex(0x2F6FB5), trim = P.Hex(0xF2C230);
        Cube(t, P.Iron, new Vector3(-0.2f, 0.075f, 0f), new Vector3(0.8f, 0.04f, 0.2f));
        Cyl(t, body, new Vector3(-0.05f, 0.17f, 0f), 0.16f, 0.44f, new Vector3(0f, 0f, 90f));
        Cyl(t, P.Iron, new Vector3(0.171f, 0.17f, 0f), 0.13f, 0.006f, new Vector3(0f, 0f, 90f));
        foreach (float x in new[] { -0.2f, 0.0f }) Cyl(t, trim, new Vector3(x, 0.17f, 0f), 0.165f, 0.015f, new Vector3(0f, 0f, 90f));
        Cyl(t, P.Iron, new Vector3(0.09f, 0.28f, 0f), 0.045f, 0.08f);
        Cone(t, P.Iron, new Vector3(0.09f, 0.33f, 0f), 0.07f, 0.03f, new Vector3(180f, 0f, 0f));
        Ball(t, trim, new Vector3(-0.08f, 0.26f, 0f), 0.06f);
        Cube(t, body, new Vector3(-0.43f, 0.2f, 0f), new Vector3(0.22f, 0.26f, 0.22f));
        Cube(t, P.Red, new Vector3(-0.43f, 0.34f, 0f), new Vector3(0.27f, 0.025f, 0.26f));
        foreach (float z in new[] { -0.111f, 0.111f }) Cube(t, P.Glass, new Vector3(-0.43f, 0.25f, z), new Vector3(0.12f, 0.08f, 0.006f));
        Cone(t, P.Red, new Vector3(0.21f, 0.06f, 0f), 0.16f, 0.06f, new Vector3(0f, 0f, -90f));
        Cube(t, P.Bulb, new Vector3(0.175f, 0.23f, 0f), new Vector3(0.01f, 0.035f, 0.035f));
        Cube(t, P.Iron, new Vector3(-0.64f, 0.07f, 0f), new Vector3(0.08f, 0.02f, 0.03f));
        Wheels(t, new[] { -0.45f, -0.25f, -0.05f, 0.1f }, 0.1f, P.Red);
        Box(r, new Vector3(-0.2f, 0.18f, 0f), new Vector3(0.84f, 0.34f, 0.22f));
    }

    /// <summary>A car: an open wagon with its load; it joins the engine's body when parented under it.</summary>
    public static void TrainCar(GameObject r)
    {
        Transform t = r.Transform;
        Material side = P.Hex(0xB5523B);
        Cube(t, P.Iron, new Vector3(0f, 0.075f, 0f), new Vector3(0.55f, 0.04f, 0.2f));
        Cube(t, side, new Vector3(0f, 0.11f, 0f), new Vector3(0.5f, 0.03f, 0.2f));
        foreach (float z in new[] { -0.095f, 0.095f }) Cube(t, side, new Vector3(0f, 0.17f, z), new Vector3(0.5f, 0.1f, 0.012f));
        foreach (float x in new[] { -0.245f, 0.245f }) Cube(t, side, new Vector3(x, 0.17f, 0f), new Vector3(0.012f, 0.1f, 0.2f));
        Cube(t, P.Gold, new Vector3(0f, 0.2f, -0.102f), new Vector3(0.44f, 0.015f, 0.004f));
        for (int i = 0; i < 3; i++) Cyl(t, P.Bark, new Vector3(0f, 0.16f + (i == 2 ? 0.04f : 0f), -0.04f + (i == 2 ? 0.04f : i * 0.08f)), 0.06f, 0.46f, new Vector3(0f, 0f, 90f));
        foreach (float x in new[] { -0.3f, 0.3f }) Cube(t, P.Iron, new Vector3(x, 0.07f, 0f), new Vector3(0.06f, 0.02f, 0.03f));
        Wheels(t, new[] { -0.17f, 0.17f }, 0.09f, P.Iron);
        Box(r, new Vector3(0f, 0.14f, 0f), new Vector3(0.55f, 0.2f, 0.2f));
    }

    private static void Wheels(Transform t, float[] xs, float diameter, Material hub)
    {
        foreach (float x in xs)
            foreach (float z in new[] { -0.1f, 0.1f })
            {
                Cyl(t, P.Iron, new Vector3(x, diameter / 2f, z), diameter, 0.02f, Up90X);
                Cyl(t, hub, new Vector3(x, diameter / 2f, z * 1.12f), diameter * 0.4f, 0.008f, Up90X);
            }
    }

    /// <summary>
    /// The crossing gate: a solid striped post with its sign and lights, and "Arm", which pivots at the post and lies
    /// along its local +x at rest (local rotation (0, 180, 0)); opening turns it to (0, 180, 91).
    /// </summary>
    public static void CrossingGate(GameObject r)
    {
        Transform t = r.Transform;
        Cyl(t, P.DarkStone, new Vector3(0f, 0.015f, 0f), 0.09f, 0.03f);
        for (int i = 0; i < 6; i++) Cyl(t, i % 2 == 0 ? P.White : P.Iron, new Vector3(0f, 0.055f + i * 0.05f, 0f), 0.03f, 0.05f);
        Cube(t, P.Iron, new Vector3(0f, 0.27f, -0.02f), new Vector3(0.12f, 0.04f, 0.02f));
        foreach (float x in new[] { -0.045f, 0.045f })
        {
            Cyl(t, P.Glow(0xFF3B30), new Vector3(x, 0.27f, -0.032f), 0.03f, 0.008f, Up90X);
            Cyl(t, P.Iron, new Vector3(x, 0.29f, -0.035f), 0.036f, 0.012f, new Vector3(70f, 0f, 0f));
        }
        foreach (float a in new[] { 35f, -35f })
        {
            Cube(t, P.Red, new Vector3(0f, 0.36f, -0.02f), new Vector3(0.2f, 0.036f, 0.008f), new Vector3(0f, 0f, a));
            Cube(t, P.White, new Vector3(0f, 0.36f, -0.025f), new Vector3(0.18f, 0.022f, 0.008f), new Vector3(0f, 0f, a));
        }
        Cube(t, P.Iron, new Vector3(0f, 0.14f, 0.04f), new Vector3(0.06f, 0.08f, 0.05f));
        Box(r, new Vector3(0f, 0.2f, 0f), new Vector3(0.06f, 0.4f, 0.06f));
        GameObject arm = Node(t, "Arm", Layers.SOLID, new Vector3(0f, 0.14f, 0.07f), new Vector3(0f, 180f, 0f));
        for (int i = 0; i < 6; i++)
            Cube(arm.Transform, i % 2 == 0 ? P.Red : P.White, new Vector3(0.05f + i * 0.09f, 0f, 0f), new Vector3(0.09f, 0.025f, 0.015f));
        Cube(arm.Transform, P.Iron, new Vector3(-0.05f, 0f, 0f), new Vector3(0.08f, 0.045f, 0.03f));
        Box(arm, new Vector3(0.27f, 0f, 0f), new Vector3(0.54f, 0.03f, 0.03f));
        arm.AddComponent<OpenGate>();
    }
}
