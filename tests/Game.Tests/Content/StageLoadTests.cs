/*
 * Starts the game scene with the real templates, once with the shipped stages and once with a
 * generated one. The templates and stages are handed over with UseStages before BuildGameScene,
 * which needs them to fill the pools and build the first stage. Both tests end by requiring an
 * error-free log.
 */
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Content;

/// <summary>The game's start-up with the real templates of all 96 kinds and the shipped stages.</summary>
public sealed class StageLoadTests : GameCoreTest
{
    private static string ShippedStages()
    {
        // Climbs from the build output folder to the root. The solution file must be beside the
        // assets folder, so a copy of the stages in the output is not taken by mistake.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets", "stages");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Tumbletrail.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/stages of the repository");
    }

    [Fact]
    public void Start_up_reaches_title_with_every_pool_and_builds_the_first_shipped_stage_from_real_templates()
    {
        StageText[] stages = StageText.loadFolder(ShippedStages());
        Assert.True(stages.Length >= 3);
        UseStages(stages, ContentTemplates.all());

        (StageLoader loader, _, _, _) = BuildGameScene();
        Assert.Equal(GameManager.GAMESTATE.TITLE, State);
        Assert.Equal(96, Assets.poolCount);
        Frames(3);

        StageSaver record = new();
        JsonSaver.fromJsonOverwrite(stages[0].text, record);
        ObjectBase[] built = loader.GetComponentsInChildren<ObjectBase>();
        // Compares in order, so a missing, extra or swapped object fails.
        Assert.Equal(record.data!.Select(e => e.type), built.Select(o => o.type));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_kind_can_be_rented_returned_and_rented_again_from_its_pool()
    {
        UseStages(Stages(1), ContentTemplates.all());
        BuildGameScene();
        foreach (OBJ_TYPE kind in Enum.GetValues<OBJ_TYPE>())
        {
            ObjectBase a = Assets.getProp(kind)!;
            Assert.Equal(kind, a.type);
            a.initialize();
            Assets.returnProp(a);
            Assert.False(a.GameObject.ActiveSelf);
            // Getting the same instance back shows that the pool reused the returned prop instead
            // of making a new one.
            Assert.Same(a, Assets.getProp(kind));
        }
        Frames(5);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
