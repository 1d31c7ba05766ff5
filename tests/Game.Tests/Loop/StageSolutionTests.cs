/*
 * Plays each shipped stage from its title state to its outcome, once with the recorded solution
 * and once with lines that miss the goals. ShippedStages turns the stage file names into test
 * cases, and Open starts the real scene on the named stage. The scripted player then draws the
 * lines and reports how the run ended.
 */
using System.Numerics;
using System.Text.Json;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>Every shipped stage played headless through the real game scene with the real templates.</summary>
public sealed class StageSolutionTests : LoopTest
{
    public static TheoryData<string> ShippedStages()
    {
        var data = new TheoryData<string>();
        foreach (StageText t in StageText.loadFolder(StageAssetManagement.shippedStageFolder)) data.Add(t.name);
        return data;
    }

    /// <summary>
    /// Does the work of Start with the full stage list and the shipped templates. The stage number
    /// is the file's position in that list and is saved before the scene is built, because the
    /// loader picks its first stage from it; the checks below confirm that it did.
    /// </summary>
    private (StageSaver record, int number) Open(string file)
    {
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        int number = Array.FindIndex(stages, s => s.name == file);
        UseStages(stages, ContentTemplates.all());
        ProtectedPrefs.SetInt(STAGE_KEY, number);
        Scene = GameScene.Build();
        Player = new ScriptedPlayer(Runtime, Input, Scene);
        Frames(3);
        Assert.Equal(number, Loader.stageNumber);
        Assert.Equal(GAMESTATE.TITLE, CurrentState);
        return (Loader.stageData, number);
    }

    [Fact]
    public void At_least_120_stages_ship_each_with_a_recorded_solution()
    {
        TheoryData<string> stages = ShippedStages();
        Assert.True(stages.Count >= 120, $"{stages.Count} stages");
        // A solution carries the same file name as its stage.
        foreach (string file in StageText.loadFolder(StageAssetManagement.shippedStageFolder).Select(s => s.name))
            Assert.True(File.Exists(System.IO.Path.Combine(StageSolutions.folder, file)), $"no solution for {file}");
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void The_recorded_solution_clears_the_stage(string file)
    {
        (StageSaver record, _) = Open(file);
        StageSolution solution = StageSolutions.load(file)!;
        // A stage with a dragCount of 0 still takes one line, so 0 and 1 both need one recorded
        // line, and 3 needs three.
        Assert.Equal(Math.Max(1, record.dragCount), solution.lines.Length);
        PlayOutcome o = Player.play(solution.paths);
        Assert.True(o.state == GAMESTATE.CLEARED,
            $"{file}: {o.state} after {o.frames} frames, goals left {EndObj.endObjCount}, dominoes {Placement.draggedDominos.Values.Sum(l => l.Count)}");
        Assert.True(o.pushed);
        // A stage that clears but logs an error on the way still fails the test.
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_short_line_away_from_the_goals_fails_the_stage(string file)
    {
        (StageSaver record, _) = Open(file);
        Vector3 start = Loader.GetComponentInChildren<StartObj>()!.Transform.Position;
        // One short line out of the start area towards the camera; further drags (if any) spent as short strokes beside it.
        List<Vector2[]> lines = StageCheck.uselessLines(new Vector2(start.X, start.Z), record.dragCount);
        PlayOutcome o = Player.play(lines);
        Assert.Equal(GAMESTATE.FAILED, o.state);
        // A fall leaves at least 2.2 s on the countdown, so an earlier end would mean the stage
        // failed without waiting out the last fall.
        Assert.True(o.pushToOutcomeSeconds >= 2.2f, $"{o.pushToOutcomeSeconds}");
    }
}
