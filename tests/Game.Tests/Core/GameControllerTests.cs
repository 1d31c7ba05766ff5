/*
 * Runs the game scene as a whole: BuildGameScene creates the loader, controller, drag input and
 * camera, and Frames then lets start-up run until the title state. Stage records, stored counters
 * and skin catalogues are put in place before the scene is built, because start-up reads them.
 * After that a test acts through setGameState, the controller or the loader, and judges the result
 * by log messages, the drag subscription count and the transforms of the built objects.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class GameControllerTests : GameCoreTest
{
    /// <summary>
    /// Stage i differs from its neighbours in two values, i + 1 drags and a goal at z = 3000 + i
    /// thousandths. Stage 2 thus has 3 drags and a goal at 3.002, so a test can tell which record
    /// was built from the scene alone.
    /// </summary>
    private static StageText[] Built(int n) =>
        Enumerable.Range(0, n).Select(i => new StageText($"stage_{i:000}.json", Record(i + 1,
            Entry(OBJ_TYPE.START_POS, 0, -3500),
            Entry(OBJ_TYPE.RedDomino, 1500, -200, 90000),
            Entry(OBJ_TYPE.GOAL_OBJ, 0, 3000 + i)))).ToArray();

    [Fact]
    public void Start_up_builds_the_current_stage_reaches_title_and_attaches_input_once()
    {
        UseStages(Built(3));
        // Stage 1 is chosen because 0 would also come out if the stored counter were ignored.
        ProtectedPrefs.SetInt(STAGE_KEY, 1);
        var order = new List<string>();
        // The sink has to be registered before the scene is built, or it would miss the preload
        // message.
        using var sink = new OrderSink(order);
        (StageLoader loader, _, DragController drag, _) = BuildGameScene();
        Assert.Equal(GAMESTATE.TITLE, State); // the loader's creation set it
        Frames(3);

        Assert.Equal(1, loader.stageNumber);
        Assert.Equal(1, drag.subscriptionCount);
        Assert.Equal(1, Log.Count("its already loaded, why load again?", LogLevel.Warning)); // the controller's preload
        Assert.Equal(1, Log.Count("TITLE", LogLevel.Info));
        Assert.Equal(1, Log.Count("instantiating preloaded stage: 1", LogLevel.Info));
        Assert.True(order.IndexOf("preloading stage: 1") < order.IndexOf("instantiating preloaded stage: 1"));

        ObjectBase[] built = loader.GetComponentsInChildren<ObjectBase>();
        Assert.Equal([OBJ_TYPE.START_POS, OBJ_TYPE.RedDomino, OBJ_TYPE.GOAL_OBJ], built.Select(o => o.type));
        Domino domino = Assert.IsType<Domino>(built[1]);
        // The expected values are written as products with 0.001f because Vector3 equality is
        // exact; a last-bit rounding difference from a literal such as -0.2f could fail it.
        Assert.Equal(new Vector3(1500 * 0.001f, 0, -200 * 0.001f), domino.Transform.Position);
        Assert.Equal(Vector3.UnitX.X, domino.Transform.Forward.X, 4); // turned 90 degrees about y
        Assert.True(domino.GetComponentInChildren<DominoHitDetection>()!.isArmed); // record dominoes are armed at once
        Assert.Equal(3.001f, built[2].Transform.Position.Z, 4);
        Assert.Equal("DontDestroyOnLoad", loader.GameObject.Scene.Name);
    }

    [Fact]
    public void Input_follows_the_state_and_an_equal_state_does_not_attach_twice()
    {
        (_, _, DragController drag, _) = BuildGameScene();
        Frames(2);
        Assert.Equal(1, drag.subscriptionCount);

        // TITLE is already current here, so no handler runs and the count stays at 1.
        setGameState(GAMESTATE.TITLE);
        Assert.Equal(1, drag.subscriptionCount);
        setGameState(GAMESTATE.PLAY);
        Assert.Equal(1, drag.subscriptionCount);
        setGameState(GAMESTATE.CLEARED);
        Assert.Equal(0, drag.subscriptionCount);
        // TITLE attaches input again, so the zero after FAILED comes from a real detach and is not
        // left over from CLEARED.
        setGameState(GAMESTATE.TITLE);
        setGameState(GAMESTATE.FAILED);
        Assert.Equal(0, drag.subscriptionCount);
        setGameState(GAMESTATE.SETTINGS);
        setGameState(GAMESTATE.BALL);
        setGameState(GAMESTATE.RETRY);
        Assert.Equal(0, drag.subscriptionCount);
        // The filter keeps messages that parse as a state. One TITLE stands for start-up and the
        // repeated assignment adds none, since an equal state is not logged.
        Assert.Equal(["TITLE", "PLAY", "CLEARED", "TITLE", "FAILED", "SETTINGS", "BALL", "RETRY"],
            Log.Messages(LogLevel.Info).Where(m => Enum.TryParse<GAMESTATE>(m, out _)));

        // Attached fingers reach the drag controller once per attach.
        setGameState(GAMESTATE.TITLE);
        Input.MouseDrag(ScriptedInput.Line(new Vector2(100, 100), new Vector2(200, 200), 4));
        Frames(6);
        Assert.Equal(1, drag.fingerDownCount);
    }

    [Fact]
    public void Clearing_offers_the_stage_skins()
    {
        // A count of 0 matches the counter of a first launch, so this skin is on offer as soon as
        // the stage is cleared.
        BallSkinsCatalogue([new BallData { id = "first", count = 0 }]);
        BuildGameScene();
        Frames(2);
        Assert.False(BallSkins.instance!.loadedSkins[0].isUnlocked);
        setGameState(GAMESTATE.CLEARED);
        Assert.True(BallSkins.instance!.loadedSkins[0].isUnlocked);
    }

    [Fact]
    public void Reset_rebuilds_the_stage_from_the_same_pooled_objects_and_returns_the_camera()
    {
        UseStages(Built(2));
        (StageLoader loader, GameController controller, _, SirMovesALot cam) = BuildGameScene();
        Frames(2);
        ObjectBase[] first = loader.GetComponentsInChildren<ObjectBase>();
        // Domino and camera are moved away first, so that the values checked after the reset can't
        // simply be leftovers.
        first[1].Transform.Position = new Vector3(9, 9, 9);
        cam.Transform.Position = new Vector3(1, 20, 1);

        controller.reset();
        ObjectBase[] second = loader.GetComponentsInChildren<ObjectBase>();
        Assert.Equal(3, second.Length);
        // Sets are compared because the order in which pooled objects come back is not part of the
        // rule; the domino is looked up by kind below for the same reason.
        Assert.Equal(first.ToHashSet(), second.ToHashSet()); // returned, then rented again
        Assert.Equal(new Vector3(1500 * 0.001f, 0, -200 * 0.001f), second.Single(o => o.type == OBJ_TYPE.RedDomino).Transform.Position);
        Assert.Equal(new Vector3(0, 9, -4), cam.Transform.Position);
    }

    [Fact]
    public void Loading_another_stage_waits_for_its_record_and_the_same_stage_rebuilds_at_once()
    {
        UseStages(Built(3));
        (StageLoader loader, _, _, _) = BuildGameScene();
        Frames(2);
        Assert.True(loader.loadStage(0, false));
        Assert.Equal(1, Log.Count("restart same stage: 0", LogLevel.Info));

        // False means not yet: the first request warns that no record is at hand, and the same
        // call repeated without a frame in between succeeds.
        Assert.False(loader.loadStage(2, false));
        Assert.True(Log.Contains("Failed to retrieve preloaded data: 2", LogLevel.Warning));
        Assert.True(loader.loadStage(2, false));
        Assert.Equal(2, loader.stageNumber);
        Assert.Equal(3, loader.stageData.dragCount);
        // Not built yet: the caller builds it later under the fade.
        Assert.Equal(3000f * 0.001f, loader.GetComponentsInChildren<ObjectBase>().Single(o => o.type == OBJ_TYPE.GOAL_OBJ).Transform.Position.Z, 4);
        // Until this call the goal stands at 3.000 from stage 0, although stageNumber already says
        // 2.
        loader.instantiateLoadedStage();
        Assert.Equal(3.002f, loader.GetComponentsInChildren<ObjectBase>().Single(o => o.type == OBJ_TYPE.GOAL_OBJ).Transform.Position.Z, 4);
    }

    [Fact]
    public void A_malformed_current_stage_is_reported_and_the_loop_carries_on_with_the_next_layout()
    {
        UseStages([new StageText("stage_000.json", "{\"data\":[{\"position\":"), new StageText("stage_001.json", Record(1))]);
        (StageLoader loader, _, _, _) = BuildGameScene();
        Frames(30);

        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.Equal(0, loader.stageNumber);
        // Only the layout is borrowed from the next record; the stage number stays 0.
        Assert.Equal(0, Assets.preloadBuffer.stageNum);
        // Thirty frames pass but one error is logged, so the broken record is not reported again
        // on each frame.
        Assert.Contains("stage_000.json", Assert.Single(Log.Messages(LogLevel.Error)));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("stage 0 cannot be read") && m.Contains("stage_001.json"));
    }

    [Fact]
    public void A_second_loader_brought_by_a_scene_removes_itself()
    {
        (StageLoader loader, _, _, _) = BuildGameScene();
        Frames(1);
        var copy = new GameObject("StageLoader (copy)").AddComponent<StageLoader>();
        Frames(1);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(loader, StageLoader.instance);
    }

    private sealed class OrderSink : ILogSink, IDisposable
    {
        private readonly List<string> _order;

        public OrderSink(List<string> order)
        {
            _order = order;
            // Debug keeps the sink until Dispose removes it, hence the using declaration where it
            // is created.
            Debug.AddSink(this);
        }

        public void Write(LogLevel level, string message) => _order.Add(message);
        public void Dispose() => Debug.RemoveSink(this);
    }
}
