using System.Numerics;

namespace Tumbletrail.Engine.Tests;

/// <summary>Small scene pieces for physics tests: a floor, boxes and dominoes of the game's size.</summary>
internal static class PhysicsFixtures
{
    public const int FloorLayer = 31;
    public const int DominoLayer = 8;
    public const int SensorLayer = 16;
    public static readonly Vector3 DominoSize = new(0.1f, 0.2f, 0.03f);
    public const float Spacing = 0.067f;

    public static readonly PhysicMaterial DominoMaterial = new("Domino", 0.4f, 0f);
    public static readonly PhysicMaterial FloorMaterial = new("Floor", 0.6f, 0f);

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static GameObject Floor(float size = 50f)
    {
        var go = new GameObject("Floor") { Layer = FloorLayer };
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = FloorMaterial;
        return go;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool rigidbody, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        if (rigidbody) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// A domino standing on the floor with its origin at its base centre, forward (+z) being the way it falls.
    /// The child "Sensor" holds a trigger that sticks out ahead of the front face just above the floor, so it reaches
    /// the floor only once the domino has tipped forward past about 11°.
    /// </summary>
    public static GameObject Domino(Vector3 basePosition, float headingDegrees, bool withSensor = true)
    {
        EngineRuntime rt = EngineRuntime.Current!;
        using (rt.BeginBuild())
        {
            var go = new GameObject("Domino") { Layer = DominoLayer };
            go.Transform.Position = basePosition;
            go.Transform.Rotation = Quat.Euler(0f, headingDegrees, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = DominoSize;
            box.Center = new Vector3(0f, DominoSize.Y / 2f, 0f);
            box.Material = DominoMaterial;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.05f;
            if (withSensor)
            {
                var sensor = new GameObject("Sensor") { Layer = SensorLayer };
                sensor.Transform.SetParent(go.Transform, false);
                sensor.Transform.LocalPosition = new Vector3(0f, 0.014f, DominoSize.Z / 2f + 0.01f);
                var trigger = sensor.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(0.08f, 0.02f, 0.02f);
            }
            return go;
        }
    }

    /// <summary>Positions and headings along a line, then (optionally) a gentle arc, 0.067 apart.</summary>
    public static List<(Vector3 Position, float Heading)> Path(int count, bool curve, Rng2 noise, float noiseAmount)
    {
        var result = new List<(Vector3, float)>(count);
        Vector3 p = Vector3.Zero;
        float heading = 0f; // degrees; 0 = +z
        for (int i = 0; i < count; i++)
        {
            Vector3 jitter = new(noise.Range(-noiseAmount, noiseAmount), 0f, noise.Range(-noiseAmount, noiseAmount));
            float headingJitter = noise.Range(-noiseAmount, noiseAmount) * 100f; // 0.002 units ~ 0.2°
            result.Add((p + jitter, heading + headingJitter));
            if (curve && i >= count / 4) heading += 90f / (count * 3 / 4);
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, heading, 0f));
            p += forward * Spacing;
        }
        return result;
    }

    public static float TiltDegrees(Transform t) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>The push the game gives the first domino: a velocity change of 2 units/s along its forward axis, 0.2 above its base.</summary>
    public static void Push(GameObject domino)
    {
        Rigidbody rb = domino.GetComponent<Rigidbody>()!;
        rb.AddForceAtPosition(domino.Transform.Forward * 2f, domino.Transform.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
    }
}

/// <summary>A seeded random source for placement noise, independent of the engine's shared one.</summary>
internal sealed class Rng2(int seed)
{
    private readonly Random _r = new(seed);
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);
}

/// <summary>Counts trigger enters and contact begins on its object.</summary>
internal sealed class EventCounter : Behaviour
{
    public readonly List<Collider> TriggerEnters = [];
    public readonly List<(Collider Other, Vector3 Point, Vector3 Normal)> CollisionEnters = [];

    protected internal override void OnTriggerEnter(Collider other) => TriggerEnters.Add(other);

    protected internal override void OnCollisionEnter(Collision collision) =>
        CollisionEnters.Add((collision.Collider, collision.ContactPoint, collision.Normal));
}
