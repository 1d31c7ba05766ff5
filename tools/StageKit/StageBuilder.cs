using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>The four environments: name, floor tint and the scenery a diorama of it is made of.</summary>
public sealed record Env(string name, Color tint, K[] wall, K[] trees, K[] flats, K[] rocks, K[] houses, K[] rowKinds)
{
    // Floor tints: the lit floor comes out about 1.4 times brighter (1.25 under the winter lights).
    public static readonly Env Spring = new("Spring", new Color(0.52f, 0.63f, 0.4f),
        [K.Fence1, K.Fence2], [K.Tree1, K.TREE2, K.TREE3], [K.FlowerBed, K.Grass1, K.Spring_Pebble1, K.Spring_Pebble2, K.StoneFloor1],
        [K.Bush1, K.Bush2], [K.HOUSE1, K.HOUSE2, K.HOUSE3, K.HOUSE4, K.HOUSE5], [K.BlueDomino, K.YellowDomino, K.GreenDomino, K.PinkDomino]);
    public static readonly Env Fall = new("Fall", new Color(0.68f, 0.55f, 0.38f),
        [K.Trunk1, K.Bench], [K.Maple0, K.Maple1, K.Tree_Ginkgo], [K.Fall_Pebble1, K.Fall_Pebble2, K.StoneFloor2],
        [K.Table1, K.Box], [K.Tent, K.CAMPING_CAR_OPEN, K.CAMPING_CAR_CLOSED], [K.BrownDomino, K.RedDomino, K.BreadDomino1, K.BreadDomino2, K.TapeDomino1, K.TapeDomino2]);
    public static readonly Env Winter = new("Winter", new Color(0.7f, 0.75f, 0.8f),
        [K.SnowRock1, K.SnowRock2], [K.SnowTree1, K.ChristmasTree], [K.Snow1, K.StoneFloor3],
        [K.ChristmasPresent, K.SnowRock1], [K.SnowHouse], [K.WhiteDomino, K.CyanDomino, K.VioletDomino, K.PurpleDomino, K.GameboyDomino1, K.GameboyDomino2]);
    public static readonly Env Desert = new("Desert", new Color(0.7f, 0.6f, 0.42f),
        [K.RockFenceL, K.RockFenceR], [K.DesertTree, K.Cactus1, K.Cactus2], [K.Fossil],
        [K.DesertRock1, K.DesertRock2, K.DesertRock3, K.Cactus3, K.Cactus4], [K.DesertHouse1, K.DesertHouse2, K.DesertTent],
        [K.HumanDomino1, K.HumanDomino2, K.BuildingDomino1, K.BuildingDomino2, K.YellowDomino, K.RedDomino]);

    public static readonly Env[] All = [Spring, Fall, Winter, Desert];
}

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

public sealed record StageRecord(StageBuilder builder, StageSaver saver);

/// <summary>Curves for recorded lines.</summary>
public static class Curves
{
    /// <summary>Catmull-Rom through the waypoints (8 pieces a span); two waypoints give the straight segment.</summary>
    public static List<Vector2> smooth(List<Vector2> pts, int steps = 8)
    {
        if (pts.Count < 3) return pts;
        var p = new List<Vector2> { pts[0] };
        p.AddRange(pts);
        p.Add(pts[^1]);
        var o = new List<Vector2>();
        for (int i = 1; i < p.Count - 2; i++)
        {
            Vector2 p0 = p[i - 1], p1 = p[i], p2 = p[i + 1], p3 = p[i + 2];
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                o.Add(0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3));
            }
        }
        o.Add(pts[^1]);
        return o;
    }

    /// <summary>Points every <paramref name="step"/> along the polyline, its two ends kept.</summary>
    public static List<Vector2> sample(List<Vector2> poly, float step)
    {
        var o = new List<Vector2> { poly[0] };
        float carried = 0f;
        for (int i = 1; i < poly.Count; i++)
        {
            Vector2 a = poly[i - 1], b = poly[i];
            float len = Vector2.Distance(a, b);
            float at = step - carried;
            while (at <= len)
            {
                o.Add(Vector2.Lerp(a, b, at / len));
                at += step;
            }
            carried = len - (at - step);
        }
        if (Vector2.Distance(o[^1], poly[^1]) > step * 0.3f) o.Add(poly[^1]);
        else o[^1] = poly[^1];
        return o;
    }
}
