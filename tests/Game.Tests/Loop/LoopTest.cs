/*
 * Gives the loop tests a real game scene filled with simple templates. Start registers the stage
 * records, builds the scene, attaches a scripted player and runs three frames; Scene, Player and
 * the shortcuts that read from Scene can be used after that. The StartAt, GoalAt, SolidAt and
 * FlatAt helpers write the record entries, and LoopTemplate builds the object that each entry type
 * stands for. Sizes and layers in the templates matter, since the tests depend on which colliders
 * meet. Dispose resets the static drag counters.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Tests of the playable loop: the real game scene with small templates of our own that behave like the real ones
/// where it matters (dominoes with bodies and fall sensors, a start area on 26, goals on 23, solid scenery on 16 and
/// flat decorations on 30).
/// </summary>
public abstract class LoopTest : GameCoreTest
{
    /// <summary>
    /// These layer numbers must agree with the ones the game looks for, or its searches will miss
    /// the template objects.
    /// </summary>
    public const int PUSHER = 8, SOLID = 16, WAKE = 23, START = 26, FLAT = 30;

    protected GameSceneParts Scene { get; set; } = null!;
    protected ScriptedPlayer Player { get; set; } = null!;
    /// <summary>
    /// Reads through Scene, so it fails with a null reference before Start, or another build, has
    /// set it.
    /// </summary>
    protected StageLoader Loader => Scene.loader;
    protected StagePlacement Placement => Scene.loader.stagePlacement;
    protected DragPointsRecorder Recorder => Scene.recorder;

    /// <summary>Registers these records with the loop templates and builds the game scene (a few frames run).</summary>
    protected GameSceneParts Start(params string[] records)
    {
        // The stages and props are registered before the scene is built. Names are numbered by
        // position, so the first record becomes stage_000.json and is stage 0.
        UseStages(records.Select((r, i) => new StageText($"stage_{i:000}.json", r)).ToArray(), LoopProps());
        Scene = GameScene.Build();
        Player = new ScriptedPlayer(Runtime, Input, Scene);
        Frames(3);
        return Scene;
    }

    protected static GAMESTATE CurrentState => GameManager.instance!.gameState.Value;

    /// <summary>
    /// Records hold whole thousandths of a world unit, so z = -2.5 is written as -2500. The cast
    /// cuts towards zero, and anything finer than a thousandth is lost.
    /// </summary>
    protected static string StartAt(float x, float z) => Entry(OBJ_TYPE.START_POS, (int)(x * 1000), (int)(z * 1000));
    protected static string GoalAt(float x, float z) => Entry(OBJ_TYPE.GOAL_OBJ, (int)(x * 1000), (int)(z * 1000));
    protected static string SolidAt(float x, float z) => Entry(OBJ_TYPE.Tree1, (int)(x * 1000), (int)(z * 1000));
    protected static string FlatAt(float x, float z) => Entry(OBJ_TYPE.Bush1, (int)(x * 1000), (int)(z * 1000));

    /// <summary>
    /// Unlike the helpers above, this takes x and z already in thousandths and writes them
    /// unscaled.
    /// </summary>
    protected static string EntryWith(OBJ_TYPE type, int x, int z, params int[] parameters) =>
        $"{{\"position\":{{\"x\":{x},\"y\":0,\"z\":{z}}},\"rotation\":{{\"x\":0,\"y\":0,\"z\":0}},\"type\":{(int)type},\"parameters\":[{string.Join(",", parameters)}]}}";

    /// <summary>A straight world path on the floor.</summary>
    protected static Vector2[] Path(params (float x, float z)[] points) => points.Select(p => new Vector2(p.x, p.z)).ToArray();

    /// <summary>Moves the scripted mouse finger through these world points, one per frame, then lifts it.</summary>
    protected void Finger(params Vector2[] worldXZ)
    {
        Input.MouseDrag(worldXZ.Select(Player.toScreen));
    }

    /// <summary>
    /// Covers every OBJ_TYPE value, so a record may use any type; those without a case of their own
    /// get the plain default object.
    /// </summary>
    protected static StageProp[] LoopProps() =>
        Enum.GetValues<OBJ_TYPE>().Select(t => new StageProp(t, LoopTemplate(t))).ToArray();

    private static readonly PhysicMaterial DominoMaterial = new("Domino", 0.4f, 0f);

    protected static Template LoopTemplate(OBJ_TYPE type) => new("loop-" + type, () =>
    {
        var go = new GameObject(type.ToString());
        // Dominoes are finished here and return early, so the switch below deals with the other
        // types.
        if (DominoHelper.isDomino(type))
        {
            go.Layer = PUSHER;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.1f, 0.2f, 0.03f);
            // Pivot at the centre: risen to 0.1, the domino stands on the floor.
            box.Material = DominoMaterial;
            go.AddComponent<Rigidbody>().Mass = 0.05f;
            // The footprint marks the domino's place on the solid layer. As a trigger it pushes
            // nothing, and it is 0.01 smaller than the body in width and depth, so it stays inside
            // the outline.
            var footprint = new GameObject("Footprint") { Layer = SOLID };
            footprint.Transform.SetParent(go.Transform, false);
            var fp = footprint.AddComponent<BoxCollider>();
            fp.IsTrigger = true;
            fp.Size = new Vector3(0.09f, 0.02f, 0.02f);

            var sensor = new GameObject("Sensor") { Layer = Layers.FALL_SENSOR };
            sensor.Transform.SetParent(go.Transform, false);
            // The sensor sits against the front face (z 0.015) and reaches to 0.035, with its
            // underside 0.004 above the floor while the domino stands. Tipping forward over the
            // front edge brings it to the floor after about 11 degrees, since atan(0.004 / 0.02)
            // is 11.3.
            sensor.Transform.LocalPosition = new Vector3(0f, -0.086f, 0.025f);
            var trigger = sensor.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.08f, 0.02f, 0.02f);
            sensor.AddComponent<DominoHitDetection>();
            go.AddComponent<Domino>().type = type;
            return go;
        }
        switch (type)
        {
            case OBJ_TYPE.START_POS:
            {
                go.Layer = START;
                var c = go.AddComponent<BoxCollider>();
                c.IsTrigger = true; // a pad the finger finds, not a step the dominoes stand on
                c.Size = new Vector3(0.7f, 0.02f, 0.7f);
                c.Center = new Vector3(0f, 0.01f, 0f);
                // The tests on the start ring reach this child through StartObj.ring.
                var ring = new GameObject("Ring");
                ring.Transform.SetParent(go.Transform, false);
                ring.AddComponent<ParticleSystem>();
                go.AddComponent<StartObj>().type = type;
                break;
            }
            case OBJ_TYPE.GOAL_OBJ:
            {
                go.Layer = WAKE;
                var c = go.AddComponent<SphereCollider>();
                // A trigger, so dominoes pass into the goal and are not stopped by it.
                c.IsTrigger = true;
                c.Radius = 0.12f;
                // WinFailTests finds this child and FX by name, so renaming either breaks its
                // lookups.
                var flag = new GameObject("Flag");
                flag.Transform.SetParent(go.Transform, false);
                var fx = new GameObject("FX");
                fx.Transform.SetParent(go.Transform, false);
                fx.AddComponent<ParticleSystem>();
                go.AddComponent<EndObj>().type = type;
                break;
            }
            case OBJ_TYPE.Tree1:
            {
                go.Layer = SOLID;
                var c = go.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.4f, 1f, 0.4f);
                // Raised by half its height, the box stands on the floor from 0 to 1.
                c.Center = new Vector3(0f, 0.5f, 0f);
                go.AddComponent<StaticObject>().type = type;
                break;
            }
            case OBJ_TYPE.Bush1:
            {
                go.Layer = FLAT;
                var c = go.AddComponent<BoxCollider>();
                // Just 0.02 high, and on a layer of its own, which sets it apart from the solid
                // tree above.
                c.Size = new Vector3(0.4f, 0.02f, 0.4f);
                c.Center = new Vector3(0f, 0.01f, 0f);
                go.AddComponent<StaticObject>().type = type;
                break;
            }
            case OBJ_TYPE.Train0:
                go.AddComponent<Train>().type = type;
                break;
            case OBJ_TYPE.CrossingGate:
                go.AddComponent<CrossingGate>().type = type;
                break;
            // No collider is added here, so these objects cannot block a drag or a domino.
            default:
                go.AddComponent<StaticObject>().type = type;
                break;
        }
        return go;
    });

    /// <summary>A prop that counts its wake-ups, on layer 23 at a point.</summary>
    protected static CountingProp Prop(Vector3 at, float radius = 0.05f)
    {
        // Shares the goals' layer, so a goal that is reached finds the prop when it wakes what
        // lies close by.
        var go = new GameObject("Prop") { Layer = WAKE };
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        return go.AddComponent<CountingProp>();
    }

    protected override void Dispose(bool disposing)
    {
        // The counters are static and outlive the scene, so a test that left them set would change
        // the start of the next one.
        DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        DragPointsRecorder.MAX_DRAG_COUNT = 0;
        base.Dispose(disposing);
    }
}

/// <summary>
/// Counts each interact call without a guard, so a prop woken twice shows 2 and a test can tell one
/// wake-up from several.
/// </summary>
public sealed class CountingProp : Behaviour, IInteractable
{
    public int count;
    public void interact() => count++;
}
