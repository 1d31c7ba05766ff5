using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>
/// One stage being described: its environment, drag allowance, placed objects and recorded solution lines. The
/// helpers place rows of dominoes, walls of scenery, gates with their train and small dioramas; <see cref="record"/>
/// gives the game's own record, which <see cref="JsonSaver"/> writes as the editor would.
/// </summary>
public sealed class StageBuilder
{
    public const float DOMINO_GAP = 0.067f;
    /// <summary>How far apart a recorded line keeps its points: the finger runs straight between them.</summary>
    public const float SPACING = 0.25f;

    public readonly int number;
    public readonly string idea;
    public readonly Env env;
    public int drags = 1;
    /// <summary>Where the start pad stands; the ideas draw their first line from it.</summary>
    public (float x, float z) S = (0f, -2.5f);
    public readonly List<StageObjectData> data = [];
    public readonly List<List<Vector2>> lines = [];
    private int _nextGate = 1;

    public StageBuilder(int number, string idea, Env env)
    {
        this.number = number;
        this.idea = idea;
        this.env = env;
    }

    public string fileName => $"stage_{number:000}.json";

    public StageBuilder put(K kind, float x, float z, float rotY = 0f, float y = 0f, params int[] parameters)
    {
        data.Add(new StageObjectData(new SerializableVector3Int(mm(x), mm(y), mm(z)), new SerializableVector3Int(0, mm(rotY), 0), kind, parameters));
        return this;
    }

    private static int mm(float v) => (int)MathF.Round(v * 1000f);

    public StageBuilder start(float x, float z) => put(K.START_POS, x, z);
    public StageBuilder goal(float x, float z) => put(K.GOAL_OBJ, x, z);

    /// <summary>Dominoes standing 0.067 apart along the straight run from a to b, facing along it, kinds taken in turn.</summary>
    public StageBuilder row(Vector2 a, Vector2 b, params K[] kinds)
    {
        if (kinds.Length == 0) kinds = env.rowKinds;
        Vector2 d = b - a;
        float len = d.Length();
        int n = Math.Max(1, (int)(len / DOMINO_GAP) + 1);
        float heading = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = a + d / len * (i * DOMINO_GAP);
            put(kinds[i % kinds.Length], p.X, p.Y, heading, 0.1f);
        }
        return this;
    }

    /// <summary>Dominoes standing 0.067 apart along a smooth curve through the waypoints, each facing along it.</summary>
    public StageBuilder curvedRow(params (float x, float z)[] waypoints)
    {
        List<Vector2> pts = Curves.sample(Curves.smooth(waypoints.Select(p => new Vector2(p.x, p.z)).ToList(), 16), DOMINO_GAP);
        for (int i = 0; i < pts.Count; i++)
        {
            Vector2 d = i + 1 < pts.Count ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            put(env.rowKinds[i % env.rowKinds.Length], pts[i].X, pts[i].Y, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, 0.1f);
        }
        return this;
    }

    /// <summary>Scenery of the given kinds from a to b, one every <paramref name="step"/>, turned to run along it.</summary>
    public StageBuilder wall(Vector2 a, Vector2 b, float step, params K[] kinds)
    {
        if (kinds.Length == 0) kinds = env.wall;
        Vector2 d = b - a;
        float len = d.Length();
        int n = Math.Max(1, (int)MathF.Round(len / step) + 1);
        float heading = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI - 90f;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = n == 1 ? a : Vector2.Lerp(a, b, i / (float)(n - 1));
            put(kinds[i % kinds.Length], p.X, p.Y, heading);
        }
        return this;
    }

    /// <summary>
    /// A crossing gate at <paramref name="gate"/> and its train: the engine waits at <paramref name="from"/> and runs
    /// along +x to <paramref name="toX"/> in <paramref name="seconds"/> (the loader adds 0.5 s) with its cars.
    /// </summary>
    public StageBuilder gateWithTrain(Vector2 gate, Vector2 from, float toX, float seconds, int cars, float gateRotY = 0f)
    {
        int id = _nextGate++;
        put(K.CrossingGate, gate.X, gate.Y, gateRotY, 0f, id);
        put(K.Train0, from.X, from.Y, 0f, 0f, (int)(toX * 1000f), (int)(from.Y * 1000f), (int)(seconds * 1000f), cars, id);
        return this;
    }

    /// <summary>Track pieces (one a unit long) along z = <paramref name="z"/> from x0 to x1.</summary>
    public StageBuilder track(float z, float x0, float x1)
    {
        for (float x = x0; x <= x1 + 1e-3f; x += 1f) put(K.Track1, x, z);
        return this;
    }

    /// <summary>A recorded line: a smooth curve through the waypoints, kept as points about 0.12 apart.</summary>
    public StageBuilder line(params (float x, float z)[] waypoints)
    {
        lines.Add(Curves.sample(Curves.smooth(waypoints.Select(p => new Vector2(p.x, p.z)).ToList()), SPACING));
        return this;
    }

    /// <summary>
    /// A line that picks the chain up where the last line ended: starting a little beyond its end, heading on the
    /// same way, then through the waypoints.
    /// </summary>
    public StageBuilder next(params (float x, float z)[] waypoints)
    {
        List<Vector2> prev = lines[^1];
        Vector2 a = prev[^2], b = prev[^1];
        Vector2 u = Vector2.Normalize(b - a);
        Vector2 p0 = b + u * 0.075f, p1 = p0 + u * 0.15f;
        var pts = new List<Vector2> { p0, p1 };
        pts.AddRange(waypoints.Select(p => new Vector2(p.x, p.z)));
        lines.Add(Curves.sample(Curves.smooth(pts), SPACING));
        return this;
    }

    public StageRecord record()
    {
        var r = new StageSaver
        {
            fileName = fileName,
            backgroundColor = env.tint,
            environment = env.name,
            data = data.ToArray(),
            dragCount = drags,
        };
        return new StageRecord(this, r);
    }
}
