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
        Open("stage_030.json");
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
    public void The_winter_zigzag_shakes_the_pine_breaks_the_snowman_and_lights_the_fire_and_the_lamp()
    {
        Open("stage_068.json");
        BreakRigidbodies snowman = Loader.GetComponentInChildren<SnowMan>()!.GetComponentInChildren<BreakRigidbodies>()!;
        LitFire fire = Loader.GetComponentsInChildren<CampFire>()
            .OrderBy(c => System.Numerics.Vector3.Distance(c.Transform.Position, System.Numerics.Vector3.Zero)).First()
            .GetComponentInChildren<LitFire>()!;
        LitFire lamp = Loader.GetComponentInChildren<Lamp>()!.GetComponentInChildren<LitFire>()!;
        TreeFaliage pine = Loader.GetComponentsInChildren<TreeObstacle>()
            .OrderBy(t => System.Numerics.Vector3.Distance(t.Transform.Position, Loader.GetComponentInChildren<StartObj>()!.Transform.Position))
            .First().GetComponentInChildren<TreeFaliage>()!;
        bool shook = false;

        GAMESTATE end = RunOut(() => shook |= pine.isShaking);

        Assert.Equal(GAMESTATE.CLEARED, end);
        Assert.True(snowman.isBroken);
        Assert.True(fire.isLit);
        Assert.True(lamp.isLit);
        Assert.True(shook);
    }
}
