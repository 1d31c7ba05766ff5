using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Game tests that need the data assets: "GameMgr", "StageMgr" (with the stages and templates a test chooses) and
/// "BallSkins" are registered afresh for every test, since the registry outlives a runtime.
/// </summary>
public abstract class GameCoreTest : GameTest
{
    protected GameCoreTest()
    {
        GameManager.registerAsset();
        AdUnitID.registerAsset();
        UseStages(Stages(3));
        BallSkinsCatalogue([]);
        PromotedGames(new VideoAndUrl("Test Game", new VideoClip("test-promo", 8, 10f), "", "", "https://quillfen.example/games/test"));
    }

    /// <summary>Registers "VideoList" (the title's cross-promotion entries) with these entries, made afresh per load.</summary>
    protected static void PromotedGames(params VideoAndUrl[] games) =>
        Resources.Register(CPVideoList.ASSET_NAME, () => new CPVideoList([.. games]));

    /// <summary>Registers "StageMgr" with these stage texts and (unless given) one test template per kind.</summary>
    protected static void UseStages(StageText[] stages, StageProp[]? props = null)
    {
        StageProp[] p = props ?? AllProps();
        Resources.Register(StageAssetManagement.ASSET_NAME, () => new StageAssetManagement(p, stages));
    }

    protected static void BallSkinsCatalogue(BallData[] skins) =>
        Resources.Register(BallSkins.ASSET_NAME, () => new BallSkins(skins));

    protected static StageAssetManagement Assets => StageAssetManagement.instance!;

    /// <summary>n small records; record i allows i + 1 drags and holds a start and a goal.</summary>
    protected static StageText[] Stages(int n) =>
        Enumerable.Range(0, n).Select(i => new StageText($"stage_{i:000}.json", Record(i + 1,
            Entry(OBJ_TYPE.START_POS, 0, -3500), Entry(OBJ_TYPE.GOAL_OBJ, 0, 3000)))).ToArray();

    protected static string Record(int dragCount, params string[] entries) =>
        "{\"fileName\":\"x.json\",\"backgroundColor\":{\"r\":1.0,\"g\":1.0,\"b\":1.0,\"a\":1.0},\"environment\":\"Spring\",\"data\":["
        + string.Join(",", entries) + "],\"dragCount\":" + dragCount + "}";

    protected static string Entry(OBJ_TYPE type, int x, int z, int rotY = 0) =>
        $"{{\"position\":{{\"x\":{x},\"y\":0,\"z\":{z}}},\"rotation\":{{\"x\":0,\"y\":{rotY},\"z\":0}},\"type\":{(int)type},\"parameters\":[]}}";

    /// <summary>One tiny real template per kind: the kind's component, and for dominoes a solid collider and a sensor child.</summary>
    protected static StageProp[] AllProps() =>
        Enum.GetValues<OBJ_TYPE>().Select(t => new StageProp(t, KindTemplate(t))).ToArray();

    protected static Template KindTemplate(OBJ_TYPE type) => new("test-" + type, () =>
    {
        var go = new GameObject(type.ToString());
        if (DominoHelper.isDomino(type))
        {
            go.AddComponent<BoxCollider>();
            var sensor = new GameObject("Sensor");
            sensor.Transform.SetParent(go.Transform, false);
            sensor.AddComponent<BoxCollider>().IsTrigger = true;
            sensor.AddComponent<DominoHitDetection>();
            go.AddComponent<Domino>().type = type;
        }
        else
        {
            go.AddComponent<StaticObject>().type = type;
        }
        return go;
    });

    protected static GameManager.GAMESTATE State => GameManager.instance!.gameState.Value;

    /// <summary>The game scene's start-up pieces: the stage loader, the controller with its drag child, the camera.</summary>
    protected (StageLoader Loader, GameController Controller, DragController Drag, SirMovesALot Camera) BuildGameScene()
    {
        StageLoader loader;
        GameController controller;
        DragController drag;
        SirMovesALot cam;
        using (Runtime.BeginBuild())
        {
            var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera.Transform.Position = new System.Numerics.Vector3(0, 9, -4);
            cam = camera.AddComponent<SirMovesALot>();
            var loaderGo = new GameObject("StageLoader");
            loaderGo.AddComponent<StagePlacement>();
            loader = loaderGo.AddComponent<StageLoader>();
            var controllerGo = new GameObject("GameController");
            controller = controllerGo.AddComponent<GameController>();
            var dragGo = new GameObject("Drag");
            dragGo.Transform.SetParent(controllerGo.Transform, false);
            drag = dragGo.AddComponent<DragController>();
        }
        return (loader, controller, drag, cam);
    }
}
