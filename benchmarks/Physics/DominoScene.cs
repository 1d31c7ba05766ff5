using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// A domino line as the game builds one: 0.1 × 0.2 × 0.03 dominoes 0.067 apart on a static floor, half of them on a
/// straight line and half on an S-curve, each with a floor sensor that turns freezing on once the domino has fallen.
/// </summary>
internal static class DominoScene
{
    public const int FloorLayer = 31;
    public const float Spacing = 0.067f;
    private static readonly Vector3 Size = new(0.1f, 0.2f, 0.03f);
    private static readonly PhysicMaterial DominoMaterial = new("Domino", 0.4f, 0f);
    private static readonly PhysicMaterial FloorMaterial = new("Floor", 0.6f, 0f);

    public static List<GameObject> Build(EngineRuntime rt, int count)
    {
        List<(Vector3 Position, float Heading)> layout = Layout(count);
        // The floor covers the whole line with room for the last dominoes to fall: a long S runs hundreds of
        // units from the start, and a domino set down past the floor's edge would drop instead of toppling.
        Vector3 min = layout[0].Position, max = layout[0].Position;
        foreach ((Vector3 p, _) in layout)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        const float Margin = 2f;
        var floor = new GameObject("Floor") { Layer = FloorLayer };
        floor.Transform.Position = new Vector3((min.X + max.X) / 2f, -0.5f, (min.Z + max.Z) / 2f);
        var fc = floor.AddComponent<BoxCollider>();
        fc.Size = new Vector3(max.X - min.X + 2f * Margin, 1f, max.Z - min.Z + 2f * Margin);
        fc.Material = FloorMaterial;

        var dominoes = new List<GameObject>(count);
        foreach ((Vector3 p, float heading) in layout) dominoes.Add(Domino(rt, p, heading));
        return dominoes;
    }

    /// <summary>Where each domino of the line stands and which way it faces (radians about y).</summary>
    public static List<(Vector3 Position, float Heading)> Layout(int count)
    {
        var layout = new List<(Vector3, float)>(count);
        int straight = count / 2;
        float curveLength = (count - straight) * Spacing;
        // The S bends one way and back; its steepest turn is kept to about 4° per domino.
        float amplitude = MathF.Min(0.8f, 0.07f * curveLength / (2f * MathF.PI * Spacing));
        Vector3 p = Vector3.Zero;
        float heading = 0f;
        for (int i = 0; i < count; i++)
        {
            layout.Add((p, heading));
            float s = (i - straight + 1) * Spacing;
            heading = i + 1 < straight ? 0f : amplitude * MathF.Sin(2f * MathF.PI * s / curveLength);
            p += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * Spacing;
        }
        return layout;
    }

    private static GameObject Domino(EngineRuntime rt, Vector3 position, float headingRadians)
    {
        GameObject go;
        using (rt.BeginBuild())
        {
            go = new GameObject("Domino") { Layer = 8 };
            go.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingRadians));
            var box = go.AddComponent<BoxCollider>();
            box.Size = Size;
            box.Center = new Vector3(0f, Size.Y / 2f, 0f);
            box.Material = DominoMaterial;
            go.AddComponent<Rigidbody>().Mass = 0.05f;
            var sensor = new GameObject("Sensor") { Layer = 16 };
            sensor.Transform.SetParent(go.Transform, false);
            sensor.Transform.LocalPosition = new Vector3(0f, 0.014f, Size.Z / 2f + 0.01f);
            var trigger = sensor.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.08f, 0.02f, 0.02f);
            sensor.AddComponent<FallSensor>();
        }
        // Dominoes stand asleep until the chain reaches them (components wake when the build closes).
        go.GetComponent<Rigidbody>()!.Sleep();
        return go;
    }

    public static void Push(GameObject first) =>
        first.GetComponent<Rigidbody>()!.AddForceAtPosition(first.Transform.Forward * 2f,
            first.Transform.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);

    public static bool Toppled(GameObject d) => Vector3.Dot(d.Transform.Up, Vector3.UnitY) < MathF.Cos(MathF.PI / 4f);

    /// <summary>Like the game's sensor: at the first floor contact it switches itself off and lets the domino freeze once settled.</summary>
    private sealed class FallSensor : Behaviour
    {
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.GameObject.Layer != FloorLayer) return;
            GetComponent<Collider>()!.Enabled = false;
            Rigidbody? rb = GetComponentInParent<Rigidbody>();
            if (rb != null) rb.FreezeWhenSettled = true;
        }
    }
}
