using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests.Props;

/// <summary>The shipped prop stages cleared by their recorded solutions, with their props taking part on the way.</summary>
public sealed class PropStageTests : LoopTest
{
    private void Open(string file, Action? beforeDrawing = null)
    {
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        int number = Array.FindIndex(stages, s => s.name == file);
        Assert.True(number >= 0, file);
        UseStages(stages, ContentTemplates.all());
        ProtectedPrefs.SetInt(STAGE_KEY, number);
        Scene = GameScene.Build();
        Player = new ScriptedPlayer(Runtime, Input, Scene);
        Frames(3);
        beforeDrawing?.Invoke();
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

    /// <summary>Holds a moving prop where the loader put it: the post stays up, the block at home, the wheel still.</summary>
    private void Hold(OBJ_TYPE kind)
    {
        switch (kind)
        {
            case OBJ_TYPE.PoppingObs:
                foreach (PoppingObs p in Loader.GetComponentsInChildren<PoppingObs>()) p.sequence.Kill();
                break;
            case OBJ_TYPE.HorizontalMoveObs:
                foreach (HorizontalMoveObs h in Loader.GetComponentsInChildren<HorizontalMoveObs>()) h.sequence.Kill();
                break;
            default:
                foreach (Rotary r in Loader.GetComponentsInChildren<Rotary>())
                    r.Transform.Find("HingeRoot")!.GetComponent<Rigidbody>()!.IsKinematic = true;
                break;
        }
    }

    public static TheoryData<string, OBJ_TYPE, bool> PropSolutions()
    {
        var data = new TheoryData<string, OBJ_TYPE, bool>();
        foreach ((string file, OBJ_TYPE kind) in new[]
        {
            ("stage_047.json", OBJ_TYPE.HorizontalMoveObs), ("stage_081.json", OBJ_TYPE.HorizontalMoveObs), ("stage_115.json", OBJ_TYPE.HorizontalMoveObs),
            ("stage_051.json", OBJ_TYPE.PoppingObs), ("stage_085.json", OBJ_TYPE.PoppingObs), ("stage_118.json", OBJ_TYPE.PoppingObs),
            ("stage_057.json", OBJ_TYPE.Rot0), ("stage_091.json", OBJ_TYPE.Rot0), ("stage_102.json", OBJ_TYPE.Rot0),
        })
        {
            data.Add(file, kind, false);
            data.Add(file, kind, true);
        }
        return data;
    }

    /// <summary>
    /// The stages built on the sliding block, the bobbing post and the paddle wheel are cleared by their solutions
    /// only because the prop moves: held still, the same lines fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(PropSolutions))]
    public void The_moving_prop_is_what_carries_the_chain_to_the_flag(string file, OBJ_TYPE kind, bool held)
    {
        Open(file, held ? () => Hold(kind) : null);
        Assert.Contains(Loader.GetComponentsInChildren<ObjectBase>(), o => o.type == kind);

        GAMESTATE end = RunOut(() => { });

        Assert.Equal(held ? GAMESTATE.FAILED : GAMESTATE.CLEARED, end);
    }

    public static TheoryData<string, float> LateDrawings()
    {
        var data = new TheoryData<string, float>();
        // Six waits spread over one cycle of the prop: the block's 2.45 s, the post's 3.3 s.
        foreach ((string file, float cycle) in new[]
        {
            ("stage_047.json", 2.45f), ("stage_081.json", 2.45f), ("stage_115.json", 2.45f),
            ("stage_051.json", 3.3f), ("stage_085.json", 3.3f), ("stage_118.json", 3.3f),
        })
            for (int k = 1; k <= 6; k++) data.Add(file, k * cycle / 6f);
        return data;
    }

    /// <summary>
    /// The block and the post move on their own clock from the stage's start, so where they are when the chain comes
    /// depends on how long the player took to draw: the solution must clear whenever it is drawn.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateDrawings))]
    public void A_solution_drawn_late_still_clears_the_moving_prop_stages(string file, float wait)
    {
        Open(file, () => Frames((int)MathF.Round(wait * 60f)));
        Assert.Equal(GAMESTATE.CLEARED, RunOut(() => { }));
    }
}
