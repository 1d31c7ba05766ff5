using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The lines a stage is proven with, all as world floor paths: its recorded solution, the same drawn a little off
/// (every point moved on the screen), a short useless line, and the naive straight line from the start through each
/// flag in turn. The tests and the stage check command both play them through <see cref="ScriptedPlayer"/>.
/// </summary>
public static class StageCheck
{
    /// <summary>How far a jittered replay moves each recorded point on the screen, in pixels.</summary>
    public const float JITTER_PIXELS = 6f;

    /// <summary>The floor position of the record's first start marker, or none.</summary>
    public static Vector2? startOf(StageSaver record)
    {
        foreach (StageObjectData d in record.data ?? [])
            if (d.type == OBJ_TYPE.START_POS) { Vector3 p = d.position.toVector3(); return new Vector2(p.X, p.Z); }
        return null;
    }

    /// <summary>The floor positions of the record's goal flags, in record order.</summary>
    public static List<Vector2> goalsOf(StageSaver record)
    {
        var goals = new List<Vector2>();
        foreach (StageObjectData d in record.data ?? [])
            if (d.type == OBJ_TYPE.GOAL_OBJ) { Vector3 p = d.position.toVector3(); goals.Add(new Vector2(p.X, p.Z)); }
        return goals;
    }

    /// <summary>
    /// One short line out of the start area towards the player, and every further drag spent as a short stroke
    /// beside it: a drawing that uses every drag and reaches nothing.
    /// </summary>
    public static List<Vector2[]> uselessLines(Vector2 start, int dragCount)
    {
        var lines = new List<Vector2[]> { new[] { start, start + new Vector2(0f, -0.45f) } };
        for (int i = 1; i < Math.Max(1, dragCount); i++)
            lines.Add([start + new Vector2(0.3f * i, -0.1f), start + new Vector2(0.3f * i, -0.45f)]);
        return lines;
    }

    /// <summary>
    /// The line a player tries first: straight from the start through each flag in turn (further drags spent as
    /// short strokes beside the start).
    /// </summary>
    public static List<Vector2[]> naiveLines(Vector2 start, IReadOnlyList<Vector2> goals, int dragCount)
    {
        var first = new List<Vector2> { start };
        first.AddRange(goals);
        var lines = new List<Vector2[]> { first.ToArray() };
        for (int i = 1; i < Math.Max(1, dragCount); i++)
            lines.Add([start + new Vector2(0.3f * i, -0.1f), start + new Vector2(0.3f * i, -0.45f)]);
        return lines;
    }

    /// <summary>
    /// The lines with every point moved on the screen by up to <paramref name="pixels"/> in a random direction, then
    /// taken back onto the floor through the camera.
    /// </summary>
    public static List<Vector2[]> jittered(IEnumerable<Vector2[]> lines, Camera camera, Random random, float pixels = JITTER_PIXELS)
    {
        var result = new List<Vector2[]>();
        foreach (Vector2[] line in lines)
        {
            var moved = new Vector2[line.Length];
            for (int i = 0; i < line.Length; i++)
            {
                Vector3 s = camera.WorldToScreenPoint(new Vector3(line[i].X, 0f, line[i].Y));
                float angle = (float)(random.NextDouble() * Math.Tau);
                float r = pixels * MathF.Sqrt((float)random.NextDouble());
                Ray ray = camera.ScreenPointToRay(new Vector2(s.X + MathF.Cos(angle) * r, s.Y + MathF.Sin(angle) * r));
                moved[i] = onFloor(ray) ?? line[i];
            }
            result.Add(moved);
        }
        return result;
    }

    private static Vector2? onFloor(Ray ray)
    {
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t <= 0f) return null;
        Vector3 p = ray.GetPoint(t);
        return new Vector2(p.X, p.Z);
    }

    /// <summary>The distinct kinds a record puts on the floor; a train with cars brings the car kind too.</summary>
    public static HashSet<OBJ_TYPE> kindsOf(StageSaver record)
    {
        var kinds = new HashSet<OBJ_TYPE>();
        foreach (StageObjectData d in record.data ?? [])
        {
            kinds.Add(d.type);
            if (d.type == OBJ_TYPE.Train0 && d.parameters is { Length: > 3 } p && p[3] > 0) kinds.Add(OBJ_TYPE.Train1);
        }
        return kinds;
    }
}
