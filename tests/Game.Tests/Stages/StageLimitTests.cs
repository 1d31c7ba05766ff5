/*
 * Checks that stage text exceeding the decoder's limits is turned down with one clear error while
 * the game carries on, and that a train of the greatest allowed length still builds at a
 * reasonable cost. Oversized records go through the running game, an oversized file goes straight
 * to the decoder, and the cost is measured by counting the physics shapes made while a loaded
 * stage is built again.
 */
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests;

/// <summary>Stage records beyond what the game builds, and the cost of long trains.</summary>
public sealed class StageLimitTests : LoopTest
{
    /// <summary>
    /// The car count is the fourth parameter, index 3, which is the index the error messages name;
    /// the last value is the gate id.
    /// </summary>
    private static string Train(int cars) => EntryWith(OBJ_TYPE.Train0, 0, 0, 1000, 0, 1000, cars, 3);

    /// <summary>
    /// Limits are inclusive, so one more is the smallest refused value: 65 cars, 5001 objects. The
    /// last row appends spaces, which JSON permits after a value, so length is its sole problem.
    /// </summary>
    public static TheoryData<string, string> OverLimit => new()
    {
        { Record(1, Train(StageRecordDecoder.MAX_CARS + 1)), $"data[0].parameters[3] (cars of a train) is 65, over the limit of {StageRecordDecoder.MAX_CARS}" },
        { Record(1, StartAt(0, -2.5f), Train(int.MaxValue)), $"data[1].parameters[3] (cars of a train) is {int.MaxValue}, over the limit of {StageRecordDecoder.MAX_CARS}" },
        { Record(1, Enumerable.Repeat(Entry(OBJ_TYPE.Grass1, 0, 0), StageRecordDecoder.MAX_OBJECTS + 1).ToArray()), $"data holds 5001 objects, over the limit of {StageRecordDecoder.MAX_OBJECTS}" },
        { Record(1, StartAt(0, -2.5f)) + new string(' ', StageRecordDecoder.MAX_TEXT_LENGTH), $"characters long, over the limit of {StageRecordDecoder.MAX_TEXT_LENGTH}" },
    };

    [Theory]
    [MemberData(nameof(OverLimit))]
    public void A_record_beyond_a_limit_is_refused_with_one_error_and_the_next_layout_is_played(string record, string problem)
    {
        // The refused record is stage 0 and allows one drag; the fallback allows two, which is how
        // the assertions tell which layout was played.
        Start(record, Record(2, StartAt(0, -2.5f), GoalAt(0, 3)));
        Frames(10);

        string error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith("stage 0 ('stage_000.json') is not a valid stage record", error);
        Assert.Contains(problem, error);
        Assert.Equal(GameManager.GAMESTATE.TITLE, CurrentState);
        Assert.Equal(2, DragPointsRecorder.MAX_DRAG_COUNT); // the next stage's layout
        Assert.Empty(Loader.GetComponentsInChildren<Train>());
    }

    [Fact]
    public void A_train_at_the_limit_is_built_and_the_editor_refuses_an_oversized_file_unread()
    {
        Assert.Equal(StageRecordDecoder.MAX_CARS, StageRecordDecoder.read(Record(1, Train(StageRecordDecoder.MAX_CARS))).data![0].parameters[3]);
        string file = System.IO.Path.Combine(DataFolder, "huge.json");
        // Setting the length gives the file its size without any record text in it. An error about
        // bytes instead of bad JSON therefore shows that the size is checked before the content.
        using (FileStream f = File.Create(file)) f.SetLength(StageRecordDecoder.MAX_TEXT_LENGTH + 1L);
        var e = Assert.Throws<StageLimitException>(() => StageRecordDecoder.readFile(file));
        Assert.Equal($"the file is {StageRecordDecoder.MAX_TEXT_LENGTH + 1L} bytes long, over the limit of {StageRecordDecoder.MAX_TEXT_LENGTH}", e.Message);
        Assert.True(StageRecordDecoder.isReadError(e));
    }

    [Fact]
    public void Building_and_clearing_a_long_train_builds_each_shape_a_bounded_number_of_times()
    {
        UseStages([new StageText("stage_000.json", Record(1, Train(StageRecordDecoder.MAX_CARS)))], ContentTemplates.all());
        Scene = GameScene.Build();
        Frames(3);
        Train train = Loader.GetComponentInChildren<Train>()!;
        int cars = train.Transform.Children.Count(c => c.GetComponent<TrainTail>() != null);
        Assert.Equal(StageRecordDecoder.MAX_CARS, cars);
        int colliders = train.GetComponentsInChildren<Collider>().Length;

        // Cars hang on the engine's body: rebuilt once per car, the shapes built would grow with the square of the cars.
        PhysicsWorld world = PhysicsWorld.For()!;
        // Taken after the first build, so the difference covers just the clearing and rebuilding
        // below.
        long before = world.ShapesBuilt;
        Loader.instantiateLoadedStage();
        Frames(1);
        long built = world.ShapesBuilt - before;
        // The lower bound proves the train was really rebuilt; the upper one keeps the cost
        // linear. With one shape per car, rebuilding all of them at each of 64 cars would make 1 +
        // 2 + ... + 64 = 2080 shapes, against 192 allowed.
        Assert.InRange(built, colliders, 3L * colliders);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
