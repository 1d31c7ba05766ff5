/*
 * Tests a built stage against the kit's rules and yields a message for what breaks them, or
 * nothing when the stage passes. The start, the goals, the number of lines and the object count
 * come first; then the solution lines are walked point by point against the turned footprints of
 * the placed objects. The lines come from the stage's builder and the objects from its saver, so
 * both must describe the same stage.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>What the kit refuses to write.</summary>
public static class Checks
{
    /// <summary>Footprints (x, z size before turning) of the kinds a line stops at, for the clearance check.</summary>
    public static readonly Dictionary<K, Vector2> Footprints = new()
    {
        [K.Fence1] = new(0.6f, 0.04f), [K.Fence2] = new(0.6f, 0.04f), [K.RockFenceL] = new(0.6f, 0.24f), [K.RockFenceR] = new(0.6f, 0.24f),
        [K.Bench] = new(0.4f, 0.11f), [K.Table1] = new(0.4f, 0.36f), [K.Trunk1] = new(0.5f, 0.12f), [K.Tree_With_Ax] = new(0.18f, 0.18f),
        [K.Tree1] = new(0.06f, 0.06f), [K.TREE2] = new(0.05f, 0.05f), [K.TREE3] = new(0.08f, 0.08f), [K.Maple0] = new(0.06f, 0.06f),
        [K.Maple1] = new(0.06f, 0.06f), [K.Tree_Ginkgo] = new(0.05f, 0.05f), [K.SnowTree1] = new(0.05f, 0.05f), [K.ChristmasTree] = new(0.1f, 0.1f),
        [K.DesertTree] = new(0.08f, 0.08f), [K.Bush1] = new(0.3f, 0.2f), [K.Bush2] = new(0.3f, 0.2f), [K.Grass1] = new(0.16f, 0.14f),
        [K.FlowerBed] = new(0.4f, 0.2f), [K.Spring_Pebble1] = new(0.18f, 0.14f), [K.Spring_Pebble2] = new(0.18f, 0.14f),
        [K.Fall_Pebble1] = new(0.18f, 0.14f), [K.Fall_Pebble2] = new(0.18f, 0.14f), [K.StoneFloor1] = new(0.16f, 0.4f),
        [K.StoneFloor2] = new(0.16f, 0.4f), [K.StoneFloor3] = new(0.16f, 0.4f), [K.SnowRock1] = new(0.36f, 0.24f), [K.SnowRock2] = new(0.36f, 0.24f),
        [K.DesertRock1] = new(0.3f, 0.22f), [K.DesertRock2] = new(0.3f, 0.22f), [K.DesertRock3] = new(0.3f, 0.22f), [K.Fossil] = new(0.42f, 0.2f),
        [K.Cactus1] = new(0.2f, 0.1f), [K.Cactus2] = new(0.15f, 0.15f), [K.Cactus3] = new(0.2f, 0.08f), [K.Cactus4] = new(0.13f, 0.13f),
        [K.Snow1] = new(0.24f, 0.18f), [K.SnowHouse] = new(0.4f, 0.56f), [K.CAMPING_CHAIR1] = new(0.15f, 0.15f), [K.CAMPING_CHAIR2] = new(0.15f, 0.15f),
        [K.SIGNPOST] = new(0.06f, 0.06f), [K.HOUSE1] = new(0.42f, 0.3f), [K.HOUSE2] = new(0.36f, 0.34f), [K.HOUSE3] = new(0.46f, 0.3f),
        [K.HOUSE4] = new(0.3f, 0.4f), [K.HOUSE5] = new(0.44f, 0.3f), [K.DesertHouse1] = new(0.5f, 0.3f), [K.DesertHouse2] = new(0.5f, 0.3f),
        [K.Tent] = new(0.36f, 0.42f), [K.DesertTent] = new(0.44f, 0.44f), [K.CAMPING_CAR_OPEN] = new(0.62f, 0.28f), [K.CAMPING_CAR_CLOSED] = new(0.62f, 0.28f),
        [K.Box] = new(0.32f, 0.16f), [K.ChristmasPresent] = new(0.14f, 0.14f), [K.Bridge0] = new(0.64f, 0.26f), [K.Bridge1] = new(0.64f, 0.26f),
        [K.PondWithBridge] = new(0.72f, 0.56f), [K.Track1] = new(1f, 0.2f), [K.Windmill] = new(0.36f, 0.36f), [K.Rot0] = new(0.3f, 0.16f),
        [K.Lamp1] = new(0.08f, 0.08f), [K.LAMP2] = new(0.14f, 0.14f), [K.Campfire1] = new(0.26f, 0.26f), [K.SnowMan] = new(0.2f, 0.2f),
        [K.CrossingGate] = new(0.03f, 0.03f), [K.PoppingObs] = new(0.06f, 0.06f), [K.HorizontalMoveObs] = new(0.26f, 0.07f),
        [K.RollingBall] = new(0.12f, 0.12f), [K.GOAL_OBJ] = new(0.04f, 0.04f),
    };

    /// <summary>
    /// Kinds a solution line may run into: the line's dominoes stop at the first point that reaches one, so the
    /// points from there on place nothing and are not checked.
    /// </summary>
    public static readonly HashSet<K> CutsLine = [K.PoppingObs];

    /// <summary>How far a solution point keeps from a footprint's edge: half a domino's width and a little more.</summary>
    public const float CLEARANCE = 0.06f;

    /// <summary>
    /// Runs lazily: the checks happen as the caller enumerates, and stopping early skips the rest.
    /// A failed check does not end the run, so one stage can give several messages; without a
    /// start, only the checks that need one are skipped.
    /// </summary>
    public static IEnumerable<string> of(StageRecord s)
    {
        StageBuilder b = s.builder;
        StageSaver r = s.saver;
        Vector2? start = StageCheck.startOf(r);
        if (start == null) yield return "no start";
        else if (!PlayArea.Contains(start.Value.X, start.Value.Y)) yield return $"start {start} outside the play area";
        List<Vector2> goals = StageCheck.goalsOf(r);
        if (goals.Count == 0) yield return "no goal";
        foreach (Vector2 g in goals)
            if (!PlayArea.Contains(g.X, g.Y)) yield return $"goal {g} outside the play area";
        // Zero drags and one drag both call for one line, two drags for two.
        if (b.lines.Count != Math.Max(1, b.drags)) yield return $"{b.lines.Count} solution lines for {b.drags} drags";
        if (start != null && b.lines.Count > 0 && Vector2.Distance(b.lines[0][0], start.Value) > 0.2f) yield return "the first line does not begin on the start";
        if (r.data!.Length > 5000) yield return $"{r.data.Length} objects";
        for (int li = 0; li < b.lines.Count; li++)
        {
            List<Vector2> line = b.lines[li];
            for (int i = 0; i < line.Count; i++)
            {
                Vector2 p = line[i];
                if (!PlayArea.Contains(p.X, p.Y)) { yield return $"line {li} point {p} outside the play area"; break; }
                foreach (StageObjectData d in r.data)
                {
                    // Kinds without a footprint never block a line. Objects are tried in stored
                    // order, so the message names the first one too near, not the nearest.
                    if (!Footprints.TryGetValue(d.type, out Vector2 size)) continue;
                    float gap = outside(d, size, p);
                    // This test has to precede the report, so that reaching a cutting kind ends
                    // the line without a message. As for the gap itself, a goal 0.12 beside the
                    // line passes: its half width of 0.02 leaves 0.10, over the 0.06 required.
                    if (gap < CLEARANCE && CutsLine.Contains(d.type)) goto nextLine;
                    if (gap < CLEARANCE) { yield return $"line {li} point {i} {p} is {gap:0.000} from {d.type} at {d.position}"; goto nextLine; }
                }
            }
            // A plain break would leave only the object loop and go on to the next point; the jump
            // leaves both loops, so a line gives at most one message.
            nextLine:;
        }
    }

    /// <summary>Distance from p to the edge of the turned footprint (negative inside).</summary>
    private static float outside(StageObjectData d, Vector2 size, Vector2 p)
    {
        Vector3 c = d.position.toVector3();
        // Stored angles are thousandths of a degree: 90000 becomes 90 degrees, or half of pi.
        float yaw = d.rotation.y * 0.001f * MathF.PI / 180f;
        Vector2 rel = p - new Vector2(c.X, c.Z);
        // Local axes of a turn about y: right = (cos, −sin), forward = (sin, cos) in (x, z).
        float lx = rel.X * MathF.Cos(yaw) - rel.Y * MathF.Sin(yaw);
        // Example: a fence of 0.6 by 0.04 turned 90 degrees, with p 0.1 along x from its centre.
        // Then lx is 0 and lz 0.1, so dz is 0.08 and the gap 0.08, which passes; unturned, the
        // same point would be inside.
        float lz = rel.X * MathF.Sin(yaw) + rel.Y * MathF.Cos(yaw);
        float dx = MathF.Abs(lx) - size.X / 2f, dz = MathF.Abs(lz) - size.Y / 2f;
        // Inside, both values are negative or zero, and the larger one belongs to the nearest
        // edge.
        if (dx <= 0f && dz <= 0f) return MathF.Max(dx, dz);
        // An axis on which p is within the footprint counts as 0, giving the straight distance to
        // a side. Off a corner both count: 0.03 and 0.04 give 0.05.
        return new Vector2(MathF.Max(dx, 0f), MathF.Max(dz, 0f)).Length();
    }
}
