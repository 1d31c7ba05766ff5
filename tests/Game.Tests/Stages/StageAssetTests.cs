/*
 * Checks how stage texts become playable records, how stage objects are pooled, and whether the
 * shipped stage files are sound. Tests with made-up stages call UseStages first and then drive
 * Assets: preloadStage parses into the single preloadBuffer, getPreloadedStage answers from it,
 * and initialize builds one pool per kind, preloads the current stage and lets the game leave
 * LOADING. The shipped-stage tests read the real JSON files and build the game scene from them.
 * Templates registered in StageTemplates are shared static state, so tests that add them clear
 * them in a finally block.
 */
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Stages made by Numbered are told apart by dragCount: text i holds i + 1, so a dragCount of 6
/// proves that text 5 was parsed.
/// </summary>
public sealed class StageAssetTests : GameCoreTest
{
    /// <summary>n records; record i allows i + 1 drags.</summary>
    private static StageText[] Numbered(int n) =>
        Enumerable.Range(0, n).Select(i => new StageText($"stage_{i:000}.json", Record(i + 1))).ToArray();

    [Fact]
    public void Preloading_the_buffered_stage_again_warns_and_does_not_parse()
    {
        UseStages(Numbered(8));
        Assets.preloadStage(5);
        Assert.Equal(5, Assets.preloadBuffer.stageNum);
        Assert.Equal(6, Assets.preloadBuffer.stageData.dragCount);

        // The value 99 marks the buffered record; parsing the text again would bring back 6.
        Assets.preloadBuffer.stageData.dragCount = 99;
        Assets.preloadStage(5);
        Assert.Equal(1, Log.Count("its already loaded, why load again?", LogLevel.Warning));
        Assert.Equal(99, Assets.preloadBuffer.stageData.dragCount);
    }

    /// <summary>
    /// A miss returns null but fills the buffer on the way, so a caller gets the stage by asking a
    /// second time.
    /// </summary>
    [Fact]
    public void Asking_for_a_stage_the_buffer_does_not_hold_preloads_it_for_the_next_ask()
    {
        UseStages(Numbered(8));
        Assets.preloadStage(5);
        Assert.Null(Assets.getPreloadedStage(6));
        Assert.Equal(1, Log.Count("There is no preloaded stage or is not loaded yet, attempting to load now", LogLevel.Warning));

        StageSaver? six = Assets.getPreloadedStage(6);
        // The buffer's own record is handed out, not a copy, so a change made by the caller also
        // changes the buffer.
        Assert.Same(Assets.preloadBuffer.stageData, six);
        Assert.Equal(7, six!.dragCount);
        Assert.Equal(1, Log.Count("loaded buffer from text resource: 6", LogLevel.Info));
    }

    /// <summary>
    /// Worked cases: 125 leaves 5 after 120, 7 of 7 returns to 0, and -2 of 7 gives 5. The C#
    /// remainder of -2 by 7 is -2, so the negative case needs a correction on top of it.
    /// </summary>
    [Theory]
    [InlineData(125, 120, 5)]
    [InlineData(7, 7, 0)]
    [InlineData(3, 7, 3)]
    [InlineData(-2, 7, 5)]
    public void Stage_numbers_wrap_into_the_stage_count(int asked, int stages, int textIndex)
    {
        UseStages(Numbered(stages));
        Assets.preloadStage(asked);
        // The buffer keeps the number that was asked for, not the wrapped one, because later asks
        // are compared with it.
        Assert.Equal(asked, Assets.preloadBuffer.stageNum);
        Assert.Equal(textIndex + 1, Assets.preloadBuffer.stageData.dragCount);
    }

    [Fact]
    public void Keys_a_stage_text_lacks_take_the_record_defaults_not_the_values_of_the_stage_parsed_before()
    {
        // Stage a fills in an environment and a goal while stage b has only dragCount, so any
        // value left over from the first parse would show up in the second record.
        UseStages(
        [
            new StageText("a.json", Record(2, Entry(OBJ_TYPE.GOAL_OBJ, 0, 3000)).Replace("Spring", "Winter")),
            new StageText("b.json", "{\"dragCount\":5}"),
        ]);
        Assets.preloadStage(0);
        Assets.preloadStage(1);
        Assert.Null(Assets.preloadBuffer.stageData.environment);
        Assert.Null(Assets.preloadBuffer.stageData.data); // not stage a's goal
        Assert.Equal(default, Assets.preloadBuffer.stageData.backgroundColor);
        Assert.Equal(5, Assets.preloadBuffer.stageData.dragCount);
    }

    [Fact]
    public void A_malformed_stage_text_is_reported_once_by_name_and_the_next_readable_stage_is_played_in_its_place()
    {
        UseStages(
        [
            new StageText("stage_000.json", Record(2)),
            new StageText("stage_001.json", "{\"dragCount\":3,"),
            new StageText("stage_002.json", Record(3)),
        ]);
        Assets.preloadStage(0);
        Assets.preloadStage(1);
        Assert.Equal(1, Assets.preloadBuffer.stageNum);
        Assert.Equal(3, Assets.preloadBuffer.stageData.dragCount); // stage 2's layout, not a half-parsed stage 1
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("stage 1") && m.Contains("stage_001.json"));
        // The replacement layout is filed under the number asked for, so stage 1 is found although
        // its content comes from stage 2.
        Assert.NotNull(Assets.getPreloadedStage(1));

        // Met again later it is passed over quietly: one error for the run, not one per attempt.
        Assets.preloadStage(0);
        // With three stages, 4 wraps to 1, which leads back to the broken text by a different
        // number.
        Assets.preloadStage(4); // stage 1 again, by the wrap
        Assert.Equal(3, Assets.preloadBuffer.stageData.dragCount);
        Assert.Single(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void With_no_readable_stage_the_buffer_stays_empty_without_an_exception()
    {
        // One text is not JSON at all; the other parses, but its root is an array instead of a
        // record.
        UseStages([new StageText("stage_000.json", "not json"), new StageText("stage_001.json", "[1]")]);
        Assets.preloadStage(0);
        // A stageNum of -1 marks an empty buffer.
        Assert.Equal(-1, Assets.preloadBuffer.stageNum);
        Assert.Null(Assets.getPreloadedStage(1));
        // There is one error per broken text; asking for stage 1 above tries again without adding
        // a third.
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// Copies return in first-in, first-out order: a goes back before b and is rented again before
    /// it. Renting also activates a copy and returning it switches it off.
    /// </summary>
    [Fact]
    public void Pools_rent_new_copies_when_empty_and_reuse_the_earliest_returned_first()
    {
        Assets.initialize();
        ObjectBase a = Assets.getProp(OBJ_TYPE.Tree1)!;
        ObjectBase b = Assets.getProp(OBJ_TYPE.Tree1)!;
        Assert.NotSame(a, b);
        Assert.Equal(OBJ_TYPE.Tree1, a.type);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Null(a.Transform.Parent);

        Assets.returnProp(a);
        Assets.returnProp(b);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(2, Assets.pooledCount(OBJ_TYPE.Tree1));

        Assert.Same(a, Assets.getProp(OBJ_TYPE.Tree1));
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Same(b, Assets.getProp(OBJ_TYPE.Tree1));
        // Both idle copies are rented by now, so the pool has to make a new one.
        Assert.NotSame(a, Assets.getProp(OBJ_TYPE.Tree1));
        // Only idle copies are counted, so rented ones do not appear here.
        Assert.Equal(0, Assets.pooledCount(OBJ_TYPE.Tree1));
    }

    /// <summary>
    /// Covers a copy in use as well as an idle one, since a scene change must destroy neither.
    /// </summary>
    [Fact]
    public void Pooled_objects_live_across_scene_loads()
    {
        SceneManager.Register("pool-test-scene", () => _ = new GameObject("scenery"));
        Assets.initialize();
        ObjectBase rented = Assets.getProp(OBJ_TYPE.RedDomino)!;
        ObjectBase pooled = Assets.getProp(OBJ_TYPE.Bench)!;
        Assets.returnProp(pooled);

        SceneManager.LoadScene("pool-test-scene");
        // The frames give the scene change time to take effect before the objects are checked.
        Frames(2);
        Assert.False(rented.IsDestroyed);
        Assert.False(pooled.IsDestroyed);
        Assert.Same(pooled, Assets.getProp(OBJ_TYPE.Bench));
    }

    [Fact]
    public void The_game_leaves_loading_only_once_every_kind_has_its_pool()
    {
        // Leaving out one kind gives 95 pools out of 96, which is enough to hold the game in
        // LOADING.
        UseStages(Stages(2), AllProps().Where(p => p.type != OBJ_TYPE.TapeDomino2).ToArray());
        Assets.initialize();
        Assert.Equal(95, Assets.poolCount);
        Assert.Equal(GAMESTATE.LOADING, State);

        UseStages(Stages(2));
        Assets.initialize();
        Assert.Equal(96, Assets.poolCount);
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.All(Enum.GetValues<OBJ_TYPE>(), t => Assert.True(Assets.hasPool(t)));
    }

    [Fact]
    public void A_kind_with_two_templates_stops_the_set_up_with_an_error()
    {
        StageProp[] props = AllProps();
        props[40] = new StageProp(OBJ_TYPE.Bench, KindTemplate(OBJ_TYPE.Bench)); // Box's slot now holds a second Bench
        UseStages(Stages(2), props);
        Assets.initialize();
        // Pools are built in slot order: slots 0 to 39 succeed and slot 40 repeats Bench, so the
        // set-up stops with 40 pools and the game stays in LOADING.
        Assert.Equal(40, Assets.poolCount);
        Assert.Equal(GAMESTATE.LOADING, State);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("Bench") && m.Contains("only one pool"));
    }

    [Fact]
    public void Set_up_preloads_the_current_stage_through_the_loader_and_pools_are_rebuilt_each_time()
    {
        UseStages(Numbered(5));
        ProtectedPrefs.SetInt(STAGE_COUNT_KEY, 5);
        // The stage counter has to be stored before the loader exists, because creating the loader
        // runs the set-up that reads it.
        ProtectedPrefs.SetInt(STAGE_KEY, 3);
        var loader = new GameObject("loader").AddComponent<StageLoader>(); // its creation runs the set-up
        Assert.Same(loader, StageLoader.instance);
        Assert.True(Log.Contains("preloading stage: 3", LogLevel.Info));
        Assert.Equal(3, Assets.preloadBuffer.stageNum);
        Assert.Equal(GAMESTATE.TITLE, State);

        ObjectBase old = Assets.getProp(OBJ_TYPE.Bench)!;
        Assets.returnProp(old);
        Assets.initialize();
        Assert.Equal(3, Assets.preloadBuffer.stageNum); // preloaded again after the buffer was cleared
        Assert.NotSame(old, Assets.getProp(OBJ_TYPE.Bench)); // the new pool does not know the old copy
        // Rebuilding the pools forgets the idle copies but does not destroy them.
        Assert.False(old.IsDestroyed);
    }

    [Fact]
    public void Kinds_without_a_pool_and_templates_without_a_stage_object_are_refused_without_throwing()
    {
        // This template yields an object without an ObjectBase component, so a pool for it has
        // nothing it can hand out.
        var bare = new Template("bare", () => new GameObject("bare"));
        StageProp[] props = AllProps();
        // Indexing by the enum value relies on AllProps listing the kinds in enum order.
        props[(int)OBJ_TYPE.Bench] = new StageProp(OBJ_TYPE.Bench, bare);
        UseStages(Stages(1), props.Where(p => p.type != OBJ_TYPE.Tent).ToArray());
        Assets.initialize();

        // Two different causes give the same null: Tent has no pool at all, while Bench has one
        // whose template is unusable. The logged error tells them apart, and callers of getProp
        // must expect null.
        Assert.Null(Assets.getProp(OBJ_TYPE.Tent));
        Assert.True(Log.Contains("there is no pool for kind Tent", LogLevel.Error));
        Assert.Null(Assets.getProp(OBJ_TYPE.Bench));
        Assert.True(Log.Contains("has no ObjectBase", LogLevel.Error));
    }

    [Fact]
    public void The_default_asset_takes_the_registered_templates_in_kind_order_and_the_shipped_stages()
    {
        try
        {
            // Registering in reverse shows that the kind order comes from the asset and not from
            // the order of registration.
            foreach (StageProp p in AllProps().Reverse()) StageTemplates.register(p.type, p.template);
            StageAssetManagement.registerAsset();
            Assert.Equal(Enum.GetValues<OBJ_TYPE>(), Assets.props.Select(p => p.type));
            Assert.True(Assets.maxStage >= 3);
            string[] names = Assets.stages.Select(s => s.name).ToArray();
            // Ordinal order matches stage order because the numbers in the names are zero-padded:
            // "stage_010" sorts after "stage_009".
            Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
            Assert.Equal("stage_000.json", names[0]);
        }
        finally
        {
            // The registry is static, so templates left here would reach later tests.
            StageTemplates.clear();
        }
    }
}

public sealed class ShippedStageTests : GameCoreTest
{
    /// <summary>
    /// Gives one row per file name, so a failure names the stage at fault. The list is sorted
    /// because Directory.GetFiles promises no order.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(StageAssetManagement.shippedStageFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void At_least_three_stages_ship()
    {
        Assert.True(ShippedFiles().Count >= 3);
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_stage_is_a_well_formed_record_that_fits_the_floor(string file)
    {
        string text = File.ReadAllText(Path.Combine(StageAssetManagement.shippedStageFolder, file));
        var record = new StageSaver();
        JsonSaver.fromJsonOverwrite(text, record);
        // Reading a file and writing it back must give the same text. An unknown key, extra
        // whitespace or a different key order in a hand-edited stage therefore fails, even when
        // the values are right.
        Assert.Equal(text, JsonSaver.toJson(record)); // the exact compact form
        Assert.Equal(file, record.fileName);
        Assert.True(record.dragCount >= 1);
        Assert.Contains(record.environment, new[] { "Spring", "Fall", "Winter", "Desert" });
        // A stage needs exactly one start, at least one goal and at least one object that is
        // neither.
        Assert.Single(record.data!, e => e.type == OBJ_TYPE.START_POS);
        Assert.Contains(record.data!, e => e.type == OBJ_TYPE.GOAL_OBJ);
        Assert.Contains(record.data!, e => e.type is not (OBJ_TYPE.START_POS or OBJ_TYPE.GOAL_OBJ));
        foreach (StageObjectData e in record.data!)
        {
            Assert.True(Enum.IsDefined(e.type));
            // Positions are whole thousandths, as the 0.001 scaling below shows: the floor runs
            // from -3 to 3 in x and from -5 to 5 in z.
            Assert.InRange(e.position.x, -3000, 3000);
            Assert.InRange(e.position.z, -5000, 5000);
            Assert.NotEqual(OBJ_TYPE.Train1, e.type);
        }
        StageObjectData start = record.data!.First(e => e.type == OBJ_TYPE.START_POS);
        // Starts and goals lie in the one play area the camera frames; no goal sits on the start pad.
        Assert.True(PlayArea.Contains(start.position.x * 0.001f, start.position.z * 0.001f));
        Assert.All(record.data!.Where(e => e.type == OBJ_TYPE.GOAL_OBJ), g =>
        {
            Assert.True(PlayArea.Contains(g.position.x * 0.001f, g.position.z * 0.001f), $"goal {g.position}");
            // The distance is measured on the floor in stored units, so a goal must be more than
            // 1.0 from the start. An offset of 600 by 800 gives exactly 1000 and fails.
            Assert.True(System.Numerics.Vector2.Distance(new(g.position.x, g.position.z), new(start.position.x, start.position.z)) > 1000f, $"goal {g.position}");
        });
    }

    [Fact]
    public void The_game_scene_reaches_title_with_the_shipped_stages_and_builds_the_first_one()
    {
        try
        {
            // The templates must be registered before the asset is built from them, and the asset
            // before the scene that uses it.
            foreach (StageProp p in AllProps()) StageTemplates.register(p.type, p.template);
            StageAssetManagement.registerAsset();
            (StageLoader loader, _, DragController drag, _) = BuildGameScene();
            Frames(10);

            Assert.Equal(GAMESTATE.TITLE, State);
            Assert.Equal(0, loader.stageNumber);
            // Exactly one subscription is expected: none would leave dragging dead, and two would
            // handle each drag twice.
            Assert.Equal(1, drag.subscriptionCount);
            var built = loader.GetComponentsInChildren<ObjectBase>().Select(o => o.type).ToArray();
            // Compares the sequences, so the loader must create one object for each record entry,
            // in the record's order, the start and goals included.
            Assert.Equal(Assets.preloadBuffer.stageData.data!.Select(d => d.type), built);
            Assert.Empty(Log.Messages(LogLevel.Error));
        }
        finally
        {
            StageTemplates.clear();
        }
    }
}
