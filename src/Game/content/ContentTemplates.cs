/*
 * Pairs object kinds with the code that builds them: a PROPS row holds a model builder and a
 * behaviour factory, while domino kinds come from DominoTemplates.Looks(). registerAll() calls
 * all(), which walks the OBJ_TYPE enum and asks template(type) for each value, then passes the
 * results to StageTemplates. No object is built on that path, because a template only keeps a
 * closure; running the closure calls Build, or DominoTemplates.Build for a domino. An enum value
 * found in neither source makes template throw, which stops all() and registerAll() as well.
 */
using GameDatabase;
using Tumbletrail.Engine;
using S = Tumbletrail.Game.Content.SceneryTemplates;
using Pr = Tumbletrail.Game.Content.PropTemplates;
using P = Tumbletrail.Game.Content.Palette;

namespace Tumbletrail.Game.Content;

/// <summary>
/// The templates of every object kind. One line per kind: the model and the behaviour; a behaviour class that comes
/// later replaces <see cref="Static"/> in its line (for example <c>Behave&lt;Windmill&gt;</c>).
/// </summary>
public static class ContentTemplates
{
    /// <summary>Plain scenery: does nothing.</summary>
    public static ObjectBase Static(GameObject go) => go.AddComponent<StaticObject>();

    /// <summary>
    /// Returns a factory and attaches nothing yet; the component is added when Build calls the
    /// factory on a new root. Behave&lt;Lamp&gt;() can therefore serve two rows while each built
    /// lamp still gets its own Lamp.
    /// </summary>
    public static Func<GameObject, ObjectBase> Behave<T>() where T : ObjectBase, new() => go => go.AddComponent<T>();

    /// <summary>Every tree kind: a bump into the trunk shakes the foliage.</summary>
    private static readonly Func<GameObject, ObjectBase> Tree = Behave<TreeObstacle>();

    /// <summary>
    /// A null behaviour silently becomes Static. Static fields are initialised from top to bottom
    /// and PROPS passes Tree by value, so Tree must stay declared above PROPS; below it, Tree would
    /// still be null here and the trees would turn into plain scenery without an error.
    /// </summary>
    private static KindSpec K(OBJ_TYPE type, Action<GameObject> model, Func<GameObject, ObjectBase>? behaviour = null) =>
        new(type, model, behaviour ?? Static);

    /// <summary>
    /// Rows are picked by position: HOUSE1 uses index 0 and HOUSE5 index 4, so inserting or
    /// reordering a style changes the look of existing houses. Add new styles at the end.
    /// </summary>
    private static readonly S.HouseStyle[] Houses =
    [
        new(P.White, P.Roof, P.DarkWood, P.Wood, 0.42f, 0.32f, 0.26f, 0.16f, Chimney: true, Porch: false),
        new(P.Hex(0xF2D58A), P.Hex(0x3C6FA8), P.Red, P.White, 0.36f, 0.3f, 0.3f, 0.14f, Chimney: false, Porch: true),
        new(P.Hex(0xA9D18E), P.Hex(0x8A4E33), P.DarkWood, P.White, 0.46f, 0.3f, 0.22f, 0.13f, Chimney: true, Porch: true),
        new(P.Hex(0xF3B6A6), P.Hex(0x6B4A8A), P.Hex(0x3C6FA8), P.White, 0.3f, 0.28f, 0.36f, 0.18f, Chimney: false, Porch: false),
        new(P.LightWood, P.Hex(0x4E7D3A), P.DarkWood, P.DarkWood, 0.44f, 0.34f, 0.24f, 0.2f, Chimney: true, Porch: false),
    ];

    /// <summary>Every kind that is not a domino, in kind order.</summary>
    public static readonly KindSpec[] PROPS =
    [
        K(OBJ_TYPE.Arch1, Pr.GardenArch, Behave<Arch>()),
        K(OBJ_TYPE.Bench, S.Bench),
        K(OBJ_TYPE.Bridge0, r => S.Bridge(r, stone: false)),
        K(OBJ_TYPE.Bridge1, r => S.Bridge(r, stone: true)),
        K(OBJ_TYPE.Bush1, r => S.Bush(r, P.Leaf, P.LeafDark, null)),
        K(OBJ_TYPE.Campfire1, Pr.Campfire, Behave<CampFire>()),
        K(OBJ_TYPE.Fall_Pebble1, r => S.Pebbles(r, P.FallPebble, P.FallPebbleDark, 0)),
        K(OBJ_TYPE.Fall_Pebble2, r => S.Pebbles(r, P.FallPebbleDark, P.Amber, 1)),
        K(OBJ_TYPE.Grass1, S.Grass),
        K(OBJ_TYPE.Lamp1, Pr.StreetLamp, Behave<Lamp>()),
        K(OBJ_TYPE.Maple0, r => S.Maple(r, P.Maple, P.Amber), Tree),
        K(OBJ_TYPE.Maple1, r => S.Maple(r, P.MapleDeep, P.Maple), Tree),
        K(OBJ_TYPE.Rot0, Pr.Rotary, Behave<Rotary>()),
        K(OBJ_TYPE.Snow1, S.SnowPile),
        K(OBJ_TYPE.SnowMan, Pr.SnowMan, Behave<SnowMan>()),
        K(OBJ_TYPE.Spring_Pebble1, r => S.Pebbles(r, P.Pebble, P.PebbleDark, 0)),
        K(OBJ_TYPE.Spring_Pebble2, r => S.Pebbles(r, P.PebbleDark, P.Stone, 1)),
        K(OBJ_TYPE.Table1, S.Table),
        K(OBJ_TYPE.Tree_Ginkgo, S.Ginkgo, Tree),
        K(OBJ_TYPE.Tree_With_Ax, S.TreeWithAx, Behave<TreeWithAx>()),
        K(OBJ_TYPE.Trunk1, S.Trunk1),
        K(OBJ_TYPE.CrossingGate, Pr.CrossingGate, Behave<CrossingGate>()),
        K(OBJ_TYPE.Tent, r => S.Tent(r, P.Hex(0xF28A2E), P.Hex(0xF5CB2E))),
        K(OBJ_TYPE.Track1, S.Track),
        K(OBJ_TYPE.Train0, Pr.Train, Behave<Train>()),
        K(OBJ_TYPE.Train1, Pr.TrainCar, Behave<TrainTail>()),
        K(OBJ_TYPE.PoppingObs, Pr.PoppingObs, Behave<PoppingObs>()),
        K(OBJ_TYPE.HorizontalMoveObs, Pr.HorizontalMoveObs, Behave<HorizontalMoveObs>()),
        K(OBJ_TYPE.FlowerBed, S.FlowerBed),
        K(OBJ_TYPE.RollingBall, Pr.RollingBall, Behave<RollingBall>()),
        K(OBJ_TYPE.Box, S.Crate),
        K(OBJ_TYPE.Bush2, r => S.Bush(r, P.LeafLight, P.Leaf, P.Red)),
        K(OBJ_TYPE.ChristmasPresent, S.Present),
        K(OBJ_TYPE.ChristmasTree, S.ChristmasTree, Tree),
        K(OBJ_TYPE.Fence1, r => S.Fence(r, picket: true)),
        K(OBJ_TYPE.Fence2, r => S.Fence(r, picket: false)),
        K(OBJ_TYPE.PondWithBridge, S.PondWithBridge),
        K(OBJ_TYPE.RockFenceL, r => S.RockFence(r, -1f)),
        K(OBJ_TYPE.RockFenceR, r => S.RockFence(r, 1f)),
        K(OBJ_TYPE.SnowHouse, S.SnowHouse),
        K(OBJ_TYPE.SnowRock1, r => S.Rock(r, P.DarkStone, P.Stone, 0, P.Snow)),
        K(OBJ_TYPE.SnowRock2, r => S.Rock(r, P.Stone, P.DarkStone, 2, P.Snow)),
        K(OBJ_TYPE.SnowTree1, r => S.Pine(r, P.Pine, P.PineDark, snowy: true), Tree),
        K(OBJ_TYPE.StoneFloor1, r => S.StoneFloor(r, 0)),
        K(OBJ_TYPE.StoneFloor2, r => S.StoneFloor(r, 1)),
        K(OBJ_TYPE.StoneFloor3, r => S.StoneFloor(r, 2)),
        K(OBJ_TYPE.Tree1, r => S.RoundTree(r, P.Leaf, P.LeafLight), Tree),
        K(OBJ_TYPE.Windmill, Pr.Windmill, Behave<Windmill>()),
        K(OBJ_TYPE.Cactus1, r => S.Cactus(r, 0)),
        K(OBJ_TYPE.Cactus2, r => S.Cactus(r, 1)),
        K(OBJ_TYPE.Cactus3, r => S.Cactus(r, 2)),
        K(OBJ_TYPE.Cactus4, r => S.Cactus(r, 3)),
        K(OBJ_TYPE.DesertArch, Pr.DesertArch, Behave<Arch>()),
        K(OBJ_TYPE.DesertHouse1, r => S.DesertHouse(r, tall: false)),
        K(OBJ_TYPE.DesertHouse2, r => S.DesertHouse(r, tall: true)),
        K(OBJ_TYPE.DesertRock1, r => S.DesertRock(r, 0)),
        K(OBJ_TYPE.DesertRock2, r => S.DesertRock(r, 1)),
        K(OBJ_TYPE.DesertRock3, r => S.DesertRock(r, 2)),
        K(OBJ_TYPE.DesertTent, S.DesertTent),
        K(OBJ_TYPE.DesertTree, S.Palm, Tree),
        K(OBJ_TYPE.Fossil, S.Fossil),
        K(OBJ_TYPE.START_POS, Pr.StartPos, Behave<StartObj>()),
        K(OBJ_TYPE.GOAL_OBJ, Pr.Goal, Behave<EndObj>()),
        K(OBJ_TYPE.CAMPING_CHAIR1, r => S.CampingChair(r, P.Fabric, reclined: false)),
        K(OBJ_TYPE.CAMPING_CHAIR2, r => S.CampingChair(r, P.GiftGreen, reclined: true)),
        K(OBJ_TYPE.CAMPING_CAR_CLOSED, r => S.CampingCar(r, open: false)),
        K(OBJ_TYPE.CAMPING_CAR_OPEN, r => S.CampingCar(r, open: true)),
        K(OBJ_TYPE.HOUSE1, r => S.House(r, Houses[0])),
        K(OBJ_TYPE.HOUSE2, r => S.House(r, Houses[1])),
        K(OBJ_TYPE.HOUSE3, r => S.House(r, Houses[2])),
        K(OBJ_TYPE.HOUSE4, r => S.House(r, Houses[3])),
        K(OBJ_TYPE.HOUSE5, r => S.House(r, Houses[4])),
        K(OBJ_TYPE.SIGNPOST, S.Signpost),
        K(OBJ_TYPE.LAMP2, Pr.StoneLantern, Behave<Lamp>()),
        K(OBJ_TYPE.TREE2, r => S.Pine(r, P.LeafDark, P.Leaf, snowy: false, scale: 0.9f), Tree),
        K(OBJ_TYPE.TREE3, r => S.RoundTree(r, P.LeafLight, P.Petal1, scale: 1.2f), Tree),
    ];

    /// <summary>The template of a kind (dominoes included), built afresh on every call of its builder.</summary>
    public static Template template(OBJ_TYPE type)
    {
        // Dominoes are searched first, so a kind listed here as well as in PROPS gets the domino
        // template. The loop variables are new for each pass, so the closure keeps the matching
        // kind and look after the method returns.
        foreach ((OBJ_TYPE kind, Action<Transform> look) in DominoTemplates.Looks())
            if (kind == type) return new Template(type.ToString(), () => DominoTemplates.Build(kind, look));
        // The first matching row wins, and a second row for the same kind would never be reached.
        // For Bench, the second row matches and gives a template named "Bench" whose builder runs
        // Build on that row.
        foreach (KindSpec spec in PROPS)
            if (spec.type == type) return new Template(type.ToString(), () => Build(spec));
        // Since all() asks for each enum value, a new OBJ_TYPE member without a row or a domino
        // look fails here during registration, not later when a stage needs it.
        throw new ArgumentOutOfRangeException(nameof(type), type, "no template for this kind");
    }

    /// <summary>
    /// Each call makes a new root, so changes to one built object's node do not come from or reach
    /// a cached copy here.
    /// </summary>
    public static GameObject Build(KindSpec spec)
    {
        GameObject root = Kit.Node(null, spec.type.ToString(), Layers.SOLID);
        // The model goes on before the behaviour, so the behaviour factory receives a root that
        // already carries its parts.
        spec.model(root);
        // The kind is set only once the factory has returned, so code that runs while the
        // component is being added, such as its constructor, cannot rely on type yet.
        spec.behaviour(root).type = spec.type;
        return root;
    }

    /// <summary>Every kind with its template, in kind order.</summary>
    public static StageProp[] all() => Enum.GetValues<OBJ_TYPE>().Select(t => new StageProp(t, template(t))).ToArray();

    /// <summary>Registers the template of every kind with the stage templates, in kind order.</summary>
    public static void registerAll()
    {
        // all() returns a finished array, so a kind without a template throws before the first
        // register call and leaves no half-filled registration from this loop.
        foreach (StageProp p in all()) StageTemplates.register(p.type, p.template);
    }
}
