using Tumbletrail.Engine;
using Tumbletrail.Game.Content;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests.Props;

/// <summary>The shipped prop stages cleared by their recorded solutions, with their props taking part on the way.</summary>
public sealed class PropStageTests : LoopTest
{
    private void Open(string file)
    {
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        int number = Array.FindIndex(stages, s => s.name == file);
        Assert.True(number >= 0, file);
        UseStages(stages, ContentTemplates.all());
        ProtectedPrefs.SetInt(STAGE_KEY, number);
        Scene = GameScene.Build();
        Player = new ScriptedPlayer(Runtime, Input, Scene);
        Frames(3);
        foreach (var line in StageSolutions.load(file)!.paths) Player.queueLine(line);
        Player.runInput();
    }

    /// <summary>Runs until the stage is decided, calling <paramref name="watch"/> every frame.</summary>
    private GAMESTATE RunOut(Action watch)
    {
        for (int f = 0; f < 60 * 30 && CurrentState is not (GAMESTATE.CLEARED or GAMESTATE.FAILED); f++)
        {
            Frames(1);
            watch();
        }
        return CurrentState;
    }

    [Fact]
    public void The_chain_lights_the_lamp_and_opens_the_gate_and_the_train_carries_it_to_the_flag()
    {
        Open("stage_012.json");
        CrossingGate gate = Loader.GetComponentInChildren<CrossingGate>()!;
        Train train = Loader.GetComponentInChildren<Train>()!;
        Assert.Equal(1, gate.gateID);
        Assert.Same(train, gate.linkedTrain);
        Assert.Single(train.GetComponentsInChildren<TrainTail>());
        bool litBeforeGate = false;
        LitFire lamp = Loader.GetComponentInChildren<Lamp>()!.GetComponentInChildren<LitFire>()!;

        GAMESTATE end = RunOut(() => litBeforeGate |= lamp.isLit && !gate.openGate!.isOpen);

        Assert.Equal(GAMESTATE.CLEARED, end);
        Assert.True(litBeforeGate);
        Assert.True(gate.openGate!.isOpen);
        Assert.Null(gate.linkedTrain);
        Assert.Equal(train.destination.X, train.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void The_winter_walk_breaks_the_snowman_lights_the_fire_shakes_the_pine_and_turns_the_windmill()
    {
        Open("stage_013.json");
        BreakRigidbodies snowman = Loader.GetComponentInChildren<SnowMan>()!.GetComponentInChildren<BreakRigidbodies>()!;
        LitFire fire = Loader.GetComponentInChildren<CampFire>()!.GetComponentInChildren<LitFire>()!;
        TreeFaliage pine = Loader.GetComponentsInChildren<TreeObstacle>()
            .OrderBy(t => System.Numerics.Vector3.Distance(t.Transform.Position, new System.Numerics.Vector3(-0.24f, 0f, 1.6f)))
            .First().GetComponentInChildren<TreeFaliage>()!;
        WindmillFan fan = Loader.GetComponentInChildren<WindmillFan>()!;
        bool shook = false;

        GAMESTATE end = RunOut(() => shook |= pine.isShaking);
        Frames(60);

        Assert.Equal(GAMESTATE.CLEARED, end);
        Assert.True(snowman.isBroken);
        Assert.True(fire.isLit);
        Assert.True(shook);
        // The last domino of the line falls against the windmill's tower.
        Assert.True(fan.isSpinning);
    }
}
