/*
 * Checks how stage entries decode into train and gate settings, how gates and trains find each
 * other by id, and that the game and the editor turn one record into the same objects. The decoder
 * tests feed bare parameter arrays and count the logged warnings. The last test writes a record
 * with Item, builds it through the game's loader and then through the editor, and reduces both
 * results to Built values with Snapshot. Those lists are compared index by index, so both builders
 * must also create their children in the same order.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests;

/// <summary>The one decoder of stage entries, and the game's loader and the editor agreeing on what a record builds.</summary>
public sealed class StageDecoderTests : EditorTest
{
    /// <summary>
    /// Position and rotation stay at their defaults, so the result depends on the type and the
    /// parameters alone.
    /// </summary>
    private static StageObjectData With(OBJ_TYPE type, params int[] parameters) => new(default, default, type, parameters);

    /// <summary>
    /// Parameters are destination x, destination z, duration, cars and gate id, with lengths in
    /// thousandths. The duration gains half a second: 3000 gives 3 + 0.5 = 3.5, and a missing one
    /// still gives 0.5. Three values out of five leave two warnings, an empty array five. A gate id
    /// of -1 that is present decodes as unlinked without a warning.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4000, -2000, 3000, 2, 7 }, 4f, -2f, 3.5f, 2, 7, 0)]
    [InlineData(new[] { 0, 0, 0, -3, 5 }, 0f, 0f, 0.5f, 0, 5, 0)] // no negative car count
    [InlineData(new[] { 1500, 250, 2000 }, 1.5f, 0.25f, 2.5f, 0, StageRecordDecoder.UNLINKED, 2)]
    [InlineData(new int[0], 0f, 0f, 0.5f, 0, StageRecordDecoder.UNLINKED, 5)]
    [InlineData(new[] { 1, 2, 3, 0, -1 }, 0.001f, 0.002f, 0.503f, 0, StageRecordDecoder.UNLINKED, 0)]
    public void A_train_entry_decodes_with_missing_values_reported(int[] parameters, float x, float z, float duration, int cars, int gate, int warnings)
    {
        TrainParameters p = StageRecordDecoder.train(With(OBJ_TYPE.Train0, parameters));
        Assert.Equal(x, p.destinationX, 5);
        Assert.Equal(z, p.destinationZ, 5);
        Assert.Equal(duration, p.duration, 5);
        Assert.Equal(cars, p.cars);
        Assert.Equal(gate, p.gateID);
        // One warning is expected per missing parameter, so the count equals five minus the
        // array's length.
        Assert.Equal(warnings, Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Train0 has no parameter", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A stored -1 and a missing id decode to the same value; the warning is what tells them apart.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7 }, 7, 0)]
    [InlineData(new[] { -1 }, StageRecordDecoder.UNLINKED, 0)]
    [InlineData(new int[0], StageRecordDecoder.UNLINKED, 1)]
    public void A_gate_entry_decodes_its_id_and_a_missing_one_is_unlinked(int[] parameters, int id, int warnings)
    {
        Assert.Equal(id, StageRecordDecoder.gateID(With(OBJ_TYPE.CrossingGate, parameters)));
        Assert.Equal(warnings, Log.Count("CrossingGate has no parameter 0; using -1", LogLevel.Warning));
    }

    /// <summary>
    /// Letters give the kind and numbers the id. Expected pairs are "gate index-train index" within
    /// the sequence: in "G7 T8 G8 T7" gate 0 takes train 3 and gate 2 takes train 1, hence "0-3
    /// 2-1".
    /// </summary>
    [Theory]
    [InlineData("G7 T7", "0-1", 0)]
    [InlineData("T7 G7", "1-0", 0)]
    [InlineData("G-1 T-1", "", 0)] // both saved unlinked: they stay apart
    [InlineData("G7 T8 G8 T7", "0-3 2-1", 0)]
    [InlineData("T7 T7 G7", "2-0", 1)] // the first train keeps the id; the second stays unlinked
    [InlineData("G7 G7 T7", "0-2", 1)]
    public void Gates_and_trains_pair_by_id_in_either_order_and_unlinked_ones_never_pair(string sequence, string pairs, int duplicates)
    {
        var linker = new TrainGateLinker();
        var made = new List<ObjectBase>();
        foreach (string item in sequence.Split(' '))
        {
            int id = int.Parse(item[1..], System.Globalization.CultureInfo.InvariantCulture);
            var go = new GameObject(item);
            if (item[0] == 'G')
            {
                CrossingGate g = go.AddComponent<CrossingGate>();
                // The id is set before link is called, because the linker is handed nothing but
                // the component and has to match on the id it carries.
                g.gateID = id;
                linker.link(g);
                made.Add(g);
            }
            else
            {
                Train t = go.AddComponent<Train>();
                t.gateID = id;
                linker.link(t);
                made.Add(t);
            }
        }
        // Walks the objects in creation order and keeps the gates that got a train, so pairs come
        // out sorted by gate index whatever order the links were made in.
        string found = string.Join(" ", made.Select((o, i) => (o, i))
            .Where(x => x.o is CrossingGate { linkedTrain: not null })
            .Select(x => $"{x.i}-{made.IndexOf(((CrossingGate)x.o).linkedTrain!)}"));
        Assert.Equal(pairs, found);
        // Nothing may be left waiting, even for unlinked objects or a rejected duplicate: in "T7
        // T7 G7" the gate uses up the first train and the second was not queued behind it.
        Assert.Equal(0, linker.waitingCount);
        Assert.Equal(duplicates, Log.Messages(LogLevel.Warning).Count(m => m.Contains("is carried by two", StringComparison.Ordinal)));
    }

    /// <summary>What one built object is, everything the two builders must agree on.</summary>
    private sealed record Built(OBJ_TYPE Type, Vector3 Position, Quaternion Rotation, int GateId, int LinkedTo,
        Vector3 Destination, float Duration, int Tails, (Vector3 Position, Quaternion Rotation)[] Cars);

    /// <summary>
    /// Reads the direct children of the root that carry an ObjectBase, in child order. A link is
    /// stored as the train's index in that list, since object references from two separate builds
    /// could not be compared. Values are copied out, so a snapshot stays usable after its scene has
    /// changed.
    /// </summary>
    private static List<Built> Snapshot(Transform root)
    {
        List<ObjectBase> objects = root.Children.Select(c => c.GetComponent<ObjectBase>()).OfType<ObjectBase>().ToList();
        // Fields that don't apply get neutral values: gate id 0 for anything but a gate or train,
        // and a link of -1 for trains, scenery and gates without a partner. Cars are looked up
        // among the object's own children.
        return objects.Select(ob => new Built(ob.type, ob.Transform.Position, ob.Transform.Rotation,
            ob switch { CrossingGate g => g.gateID, Train t => t.gateID, _ => 0 },
            ob is CrossingGate { linkedTrain: { } lt } ? objects.IndexOf(lt) : -1,
            (ob as Train)?.destination ?? default, (ob as Train)?.duration ?? 0f, (ob as Train)?.numberOfTails ?? 0,
            ob.Transform.Children.Select(c => c.GetComponent<TrainTail>()).OfType<TrainTail>()
                .Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray())).ToList();
    }

    /// <summary>
    /// Writes integers as they are stored, in thousandths, so a rotY of 90000 is 90 degrees and an
    /// x of -1500 is -1.5. The type goes in as its number.
    /// </summary>
    private static string Item(OBJ_TYPE type, int x, int y, int z, int rotY, params int[] parameters) =>
        $"{{\"position\":{{\"x\":{x},\"y\":{y},\"z\":{z}}},\"rotation\":{{\"x\":0,\"y\":{rotY},\"z\":0}},\"type\":{(int)type},\"parameters\":[{string.Join(",", parameters)}]}}";

    [Fact]
    public void The_game_and_the_editor_build_one_record_into_the_same_poses_parameters_and_links()
    {
        // Later assertions use positions in this list: 2 is the train with gate id 7, 3 its gate,
        // 4 and 5 the unlinked gate and train, and 6 the gate with id 9 that no train carries.
        string record = Record(2,
            Item(OBJ_TYPE.START_POS, 0, 0, -3000, 0),
            Item(OBJ_TYPE.RedDomino, 250, 0, -1500, 30000),
            Item(OBJ_TYPE.Train0, -1500, 40, 1000, 90000, 3000, 1000, 2500, 2, 7),
            Item(OBJ_TYPE.CrossingGate, 500, 0, 1000, 180000, 7),
            Item(OBJ_TYPE.CrossingGate, -500, 0, -500, 0, -1),
            Item(OBJ_TYPE.Train0, 1500, 0, -1000, 45000, 1000, -1000, 1000, 1, -1),
            Item(OBJ_TYPE.CrossingGate, 1000, 0, 2000, 0, 9),
            Item(OBJ_TYPE.Tree1, -2000, 0, 0, 270000),
            Item(OBJ_TYPE.GOAL_OBJ, 0, 0, 3000, 0));

        // The stages and templates have to be in place before the scene is built, because the
        // loader builds from them.
        UseStages([new StageText("stage_000.json", record)], ContentTemplates.all());
        GameSceneParts game = GameScene.Build();
        Time.TimeScale = 0f; // no physics step moves what was built before it is looked at
        Frames(3);
        Time.TimeScale = 1f;
        List<Built> inGame = Snapshot(game.loader.Transform);

        Open();
        Directory.CreateDirectory(StageFolder);
        // The file has to exist before its name is typed and loaded, and it holds the very text
        // the game was given, so any difference comes from the builders.
        File.WriteAllText(Path.Combine(StageFolder, "same.json"), record);
        TypeFileName("same.json");
        Editor.loadFromFile();
        Frames(2);
        List<Built> inEditor = Snapshot(Editor.Transform);

        // A fixed count guards against two equally empty lists, which would pass the comparison
        // below.
        Assert.Equal(9, inGame.Count);
        Assert.Equal(inGame.Count, inEditor.Count);
        for (int i = 0; i < inGame.Count; i++)
        {
            Built g = inGame[i], e = inEditor[i];
            Assert.Equal(g.Type, e.Type);
            AssertNear(g.Position, e.Position);
            AssertSameTurn(g.Rotation, e.Rotation);
            Assert.Equal((g.GateId, g.LinkedTo, g.Tails), (e.GateId, e.LinkedTo, e.Tails));
            AssertNear(g.Destination, e.Destination);
            Assert.Equal(g.Duration, e.Duration, 5);
            Assert.Equal(g.Cars.Length, e.Cars.Length);
            for (int c = 0; c < g.Cars.Length; c++)
            {
                AssertNear(g.Cars[c].Position, e.Cars[c].Position);
                AssertSameTurn(g.Cars[c].Rotation, e.Cars[c].Rotation);
            }
        }

        // And what they agree on is the record: the first train runs at its own height and pairs with gate 7; the
        // gate and train saved unlinked stay so, and gate 9 has no partner.
        Built train = inEditor[2];
        AssertNear(new Vector3(3f, 0.04f, 1f), train.Destination);
        // 2500 thousandths plus the added half second gives 3.
        Assert.Equal(3f, train.Duration, 5);
        Assert.Equal(2, train.Cars.Length);
        AssertNear(new Vector3(-1.5f, 0.04f, 1f + 1.015f), train.Cars[0].Position); // turned 90°: behind is +z
        Assert.Equal(2, inEditor[3].LinkedTo);
        Assert.Equal(-1, inEditor[4].LinkedTo);
        Assert.Equal(-1, inEditor[6].LinkedTo);
        // The two builders word this warning differently, the game by stage number and the editor
        // by file name, so each is counted by its own text.
        Assert.Equal(1, Log.Count("gate id 9 has no partner on stage 0", LogLevel.Warning));
        Assert.Equal(1, Log.Count("gate id 9 has no partner in 'same.json'", LogLevel.Warning));
    }

    /// <summary>
    /// The tolerance of 0.0001 is a tenth of the smallest step a record can store, so a value off
    /// by one thousandth still fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the absolute dot product is used.
    /// The threshold lets through a difference of about half a degree.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");
}
