/*
 * Drives the stage editor's saving and loading the way a user does: Open starts a fresh editor,
 * palette buttons, clicks and keys place objects, and a typed file name precedes each save or
 * load. Saved files are read back with ReadRecord and compared as integers, which hold thousandths
 * of a unit for positions and thousandths of a degree for angles. Round trips load such a file
 * into an editor and save it under another name. Saving may still be running when saveToFile
 * returns, so tests wait for it before reading the file, and loading gets a few frames.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public class EditorFileTests : EditorTest
{
    /// <summary>
    /// The file name is left out on purpose, because a round trip saves under a new one. Objects
    /// are compared index by index, so their order in the record must survive too.
    /// </summary>
    private static void AssertSameLayout(StageSaver expected, StageSaver actual)
    {
        Assert.Equal(expected.backgroundColor, actual.backgroundColor);
        Assert.Equal(expected.environment, actual.environment);
        Assert.Equal(expected.dragCount, actual.dragCount);
        StageObjectData[] e = expected.data!, a = actual.data!;
        Assert.Equal(e.Length, a.Length);
        for (int i = 0; i < e.Length; i++)
        {
            Assert.Equal(e[i].type, a[i].type);
            Assert.Equal(e[i].position, a[i].position);
            // Angles come back as the same turn, written in [0, 360).
            Assert.Equal(Wrap(e[i].rotation), Wrap(a[i].rotation));
            Assert.Equal(e[i].parameters, a[i].parameters);
        }
    }

    private static SerializableVector3Int Wrap(SerializableVector3Int r)
    {
        // The remainder in C# keeps the sign, so one % is not enough: -30000 stays -30000, plus
        // 360000 gives 330000. The second % brings positive angles back, as 90000 + 360000 =
        // 450000 becomes 90000 again.
        static int w(int v) => ((v % 360000) + 360000) % 360000;
        return new SerializableVector3Int(w(r.x), w(r.y), w(r.z));
    }

    private GameObject Spawn(OBJ_TYPE type, float x, float z)
    {
        // Single fails if no palette entry, or more than one, has a template named after the kind.
        Scene.palette.Single(p => p._objectToSpawn!.Name == type.ToString()).onClick();
        // The held object has to be fetched before the click, because placing it lets go of it.
        GameObject go = Editor.currentHolder!;
        ClickAt(x, z);
        // Catches a refused placement here and not later as a missing entry in the file.
        Assert.False(Editor.isPlacing);
        return go;
    }

    [Fact]
    public void A_saved_stage_is_written_with_its_objects_and_loads_back_the_same()
    {
        Open();
        // Objects land 0.1 above the typed height: -0.1 saves the start position with y = 0, and
        // the 0 typed below saves the dominoes with y = 100.
        Scene.heightField.Text = "-0.1";
        // Hits just short of a grid line snap up onto it.
        Spawn(OBJ_TYPE.START_POS, -0.02f, -1.02f);
        Scene.heightField.Text = "0";
        Press(KeyCode.Q);
        MoveTo(0.18f, 0.28f);
        // One wheel step of -1 turns the held domino by -30 degrees, which is saved as 330000.
        Wheel(-1f);
        ClickAt(0.18f, 0.28f);
        PlaceDomino(0.48f, 0.48f);
        Scene.swatches.Single(s => s._environment == "Fall").onClick();
        // A fresh editor starts at one drag, so two increases give the 3 expected in the file.
        Scene.dragCount.increaseDragCount();
        Scene.dragCount.increaseDragCount();
        // Typed without an extension; the saved record and its file are both called mine.json.
        TypeFileName("mine");
        SaveAndWait();

        string path = Path.Combine(StageFolder, "mine.json");
        StageSaver saved = ReadRecord(path);
        Assert.Equal("mine.json", saved.fileName);
        Assert.Equal("Fall", saved.environment);
        Assert.Equal(3, saved.dragCount);
        // The swatch click sets the environment and the background colour together.
        Assert.Equal(EditorScene.SWATCHES[1].Color, saved.backgroundColor);
        Assert.Equal(3, saved.data!.Length);
        Assert.Equal(OBJ_TYPE.START_POS, saved.data[0].type);
        Assert.Equal(new SerializableVector3Int(0, 0, -1000), saved.data[0].position);
        Assert.Equal(new SerializableVector3Int(200, 100, 300), saved.data[1].position);
        Assert.Equal(330000, saved.data[1].rotation.y);
        Assert.Equal(new SerializableVector3Int(500, 100, 500), saved.data[2].position);
        Assert.All(saved.data, d => Assert.Empty(d.parameters));
        // The text is what the game's loader reads: the same keys in the same order as a shipped record.
        string text = File.ReadAllText(path);
        Assert.StartsWith("{\"fileName\":\"mine.json\",\"backgroundColor\":{\"r\":", text);
        Assert.Contains("\"data\":[{\"position\":{\"x\":0,\"y\":0,\"z\":-1000},\"rotation\":{\"x\":0,\"y\":0,\"z\":0},\"type\":71,\"parameters\":[]}", text);

        // A fresh editor loads it: the objects stand where they were and saving again writes the same record.
        Open();
        // The default of 1 is checked first, so the 3 found after loading must come from the file.
        Assert.Equal(1, Scene.dragCount.dragCount);
        TypeFileName("mine.json");
        Editor.loadFromFile();
        Frames(12);
        // Loading must leave time running at normal speed.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(3, Editor._placedDominoes.Count);
        Assert.Equal(3, Scene.dragCount.dragCount);
        Assert.Equal("Fall", Editor.environment);
        Assert.All(Editor._placedDominoes, go => Assert.NotNull(go.Transform.Find("dummy")));
        Assert.Equal(new Vector3(0.5f, 0.1f, 0.5f), Editor._placedDominoes[2].Transform.Position);
        TypeFileName("again");
        SaveAndWait();
        StageSaver again = ReadRecord(Path.Combine(StageFolder, "again.json"));
        AssertSameLayout(saved, again);
    }

    public static TheoryData<string> ShippedStages()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the order of the cases independent of the machine's culture. Only
        // file names are passed on, since the test joins them to two different folders.
        foreach (string f in Directory.GetFiles(StageAssetManagement.shippedStageFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_shipped_stage_loaded_and_saved_again_keeps_its_layout(string file)
    {
        Open();
        Directory.CreateDirectory(StageFolder);
        // The test works on a copy in its own stage folder, so the shipped file is only read.
        File.Copy(Path.Combine(StageAssetManagement.shippedStageFolder, file), Path.Combine(StageFolder, file));
        TypeFileName(file);
        Editor.loadFromFile();
        Frames(12);
        // Checked before saving, so an error logged while loading is not mistaken for one from the
        // save.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        TypeFileName("resaved.json");
        SaveAndWait();

        StageSaver shipped = ReadRecord(Path.Combine(StageAssetManagement.shippedStageFolder, file));
        StageSaver resaved = ReadRecord(Path.Combine(StageFolder, "resaved.json"));
        AssertSameLayout(shipped, resaved);
        Assert.Equal("resaved.json", resaved.fileName);
    }

    [Fact]
    public void A_save_cut_short_leaves_nothing_behind_once_the_editor_opens_again()
    {
        Directory.CreateDirectory(StageFolder);
        File.WriteAllText(Path.Combine(StageFolder, "kept.json"), Record(2));
        // The leftover follows the pattern of target name, 32 hex digits and .tmp; opening the
        // editor must remove it and leave kept.json as it was.
        string leftover = Path.Combine(StageFolder, "kept.json." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(leftover, "{\"fileName\":\"ke");
        Open();
        Assert.False(File.Exists(leftover));
        Assert.Equal(Record(2), File.ReadAllText(Path.Combine(StageFolder, "kept.json")));
    }

    [Fact]
    public void Gates_and_trains_are_saved_with_their_parameters_and_linked_again_on_loading()
    {
        Open();
        GameObject gate3 = Spawn(OBJ_TYPE.CrossingGate, -1f, 0.5f);
        GameObject gate4 = Spawn(OBJ_TYPE.CrossingGate, 1f, 0.5f);
        GameObject trainGo = Spawn(OBJ_TYPE.Train0, 0f, 1.5f);
        Assert.NotNull(trainGo.GetComponentInChildren<TrainIsSpecial>());
        // A train from the palette has its marker under this exact spelling, while a loaded
        // train's is called TrainDummy, so a search by name depends on where the train came from.
        Assert.Equal("TrainDUmmy", trainGo.GetComponentInChildren<TrainIsSpecial>()!.Name);
        gate3.GetComponent<CrossingGate>()!.gateID = 3;
        gate4.GetComponent<CrossingGate>()!.gateID = 4;
        Train train = trainGo.GetComponent<Train>()!;
        train.gateID = 3;
        train.numberOfTails = 2;
        train.destination = new Vector3(2.5f, 0f, 1.5f);
        train.duration = 2.25f;
        TypeFileName("trains.json");
        SaveAndWait();

        // A train's parameters are destination x, destination z, duration less half a second,
        // number of tails and gate id. Here that is 2.5, 1.5, 2.25 - 0.5 = 1.75, 2 and 3, the
        // first three stored in thousandths. A gate stores only its id.
        StageSaver saved = ReadRecord(Path.Combine(StageFolder, "trains.json"));
        Assert.Equal(3, saved.data!.Length);
        Assert.Equal([3], saved.data[0].parameters);
        Assert.Equal([4], saved.data[1].parameters);
        // Stored without the half second the loaders add back.
        Assert.Equal([2500, 1500, 1750, 2, 3], saved.data[2].parameters);

        Open();
        TypeFileName("trains.json");
        Editor.loadFromFile();
        Frames(12);
        Train loaded = Editor._placedDominoes.Select(g => g.GetComponent<Train>()).Single(t => t != null)!;
        CrossingGate[] gates = Editor._placedDominoes.Select(g => g.GetComponent<CrossingGate>()).Where(g => g != null).ToArray()!;
        // The stored 1.75 plus the half second gives 2.25 again.
        Assert.Equal(2.25f, loaded.duration, 4);
        Assert.Equal(2, loaded.numberOfTails);
        Assert.Equal("TrainDummy", loaded.GetComponentInChildren<TrainIsSpecial>()!.Name);
        TrainTail[] tails = loaded.GetComponentsInChildren<TrainTail>();
        Assert.Equal(2, tails.Length);
        // Cars trail against the train's local right axis; the dot product measures how far back
        // each one is, whatever way the train faces. The second car follows the first by 0.59.
        Vector3 behind = -loaded.Transform.Right;
        Assert.Equal(1.015f, Vector3.Dot(tails[0].Transform.Position - loaded.Transform.Position, behind), 3);
        Assert.Equal(1.605f, Vector3.Dot(tails[1].Transform.Position - loaded.Transform.Position, behind), 3);
        Assert.Same(loaded, gates.Single(g => g.gateID == 3).linkedTrain);
        // No train names gate 4, so it stays unlinked.
        Assert.Null(gates.Single(g => g.gateID == 4).linkedTrain);

        // Tails are never entries of their own, and the duration stays put over another save.
        TypeFileName("trains2.json");
        SaveAndWait();
        // If the half second were added on loading but not taken off on saving, the duration would
        // grow with each round trip and this comparison would fail.
        AssertSameLayout(saved, ReadRecord(Path.Combine(StageFolder, "trains2.json")));
    }

    [Fact]
    public void Copies_painted_by_right_click_keep_the_train_route_and_cars_but_start_unlinked()
    {
        Open();
        Scene.palette.Single(p => p._objectToSpawn!.Name == nameof(OBJ_TYPE.CrossingGate)).onClick();
        Editor.currentHolder!.GetComponent<CrossingGate>()!.gateID = 7;
        // The right button places the held object and leaves a copy in hand, while the left button
        // places and ends. The first gate keeps id 7 and the copy starts at -1, so two gates don't
        // share an id.
        ClickAt(-1f, 0.5f, button: 1);
        ClickAt(1f, 0.5f);

        Scene.palette.Single(p => p._objectToSpawn!.Name == nameof(OBJ_TYPE.Train0)).onClick();
        Train train = Editor.currentHolder!.GetComponent<Train>()!;
        // The route is set before the right click so that the copy can take it over; only the gate
        // id is expected to be reset.
        train.destination = new Vector3(2.5f, 0f, 1.5f);
        train.duration = 2.25f;
        train.numberOfTails = 2;
        train.gateID = 7;
        ClickAt(0f, 1.5f, button: 1);
        Train copy = Editor.currentHolder!.GetComponent<Train>()!;
        Assert.NotSame(train, copy);
        ClickAt(0f, -1.5f);

        TypeFileName("copies.json");
        SaveAndWait();
        StageSaver saved = ReadRecord(Path.Combine(StageFolder, "copies.json"));
        Assert.Equal([OBJ_TYPE.CrossingGate, OBJ_TYPE.CrossingGate, OBJ_TYPE.Train0, OBJ_TYPE.Train0], saved.data!.Select(d => d.type));
        Assert.Equal([7], saved.data![0].parameters);
        Assert.Equal([-1], saved.data[1].parameters);
        Assert.Equal([2500, 1500, 1750, 2, 7], saved.data[2].parameters);
        // Same route, duration and cars as the train before, but -1 for the gate, which is also
        // what logs the error checked below.
        Assert.Equal([2500, 1500, 1750, 2, -1], saved.data[3].parameters);
        Assert.True(Log.Contains("GATE ID IS NOT SET ON TRAIN!", LogLevel.Error));
    }

    [Fact]
    public void A_gate_loaded_after_its_train_is_linked_like_one_loaded_before()
    {
        Open();
        Directory.CreateDirectory(StageFolder);
        // The records are written by hand to control their order; 22 is CrossingGate and 25 is
        // Train0.
        string gate(int id, int x) => $"{{\"position\":{{\"x\":{x},\"y\":0,\"z\":0}},\"rotation\":{{\"x\":0,\"y\":0,\"z\":0}},\"type\":22,\"parameters\":[{id}]}}";
        string train(int id, int x) => $"{{\"position\":{{\"x\":{x},\"y\":0,\"z\":2000}},\"rotation\":{{\"x\":0,\"y\":0,\"z\":0}},\"type\":25,\"parameters\":[3000,2000,1000,0,{id}]}}";
        // One file holds both orders: gate 7 comes before its train and gate 8 after. Linking only
        // when a train is created, or only when a gate is, would leave one pair apart.
        File.WriteAllText(Path.Combine(StageFolder, "order.json"), Record(1, gate(7, -1000), train(7, -1000), train(8, 1000), gate(8, 1000)));
        TypeFileName("order.json");
        Editor.loadFromFile();
        Frames(2);
        CrossingGate[] gates = Editor._placedDominoes.Select(g => g.GetComponent<CrossingGate>()).Where(g => g != null).ToArray()!;
        Assert.Equal(2, gates.Length);
        foreach (CrossingGate g in gates)
        {
            Assert.NotNull(g.linkedTrain);
            // Comparing ids also catches a gate linked to the wrong train.
            Assert.Equal(g.gateID, g.linkedTrain!.gateID);
        }
    }

    [Fact]
    public void A_stage_over_the_object_limit_is_not_saved_so_no_file_becomes_unloadable()
    {
        Open();
        Directory.CreateDirectory(StageFolder);
        // A 100 x 50 grid of dominoes: exactly as many objects as a stage may hold.
        string[] grid = Enumerable.Range(0, StageRecordDecoder.MAX_OBJECTS)
            .Select(i => Entry(OBJ_TYPE.RedDomino, (i % 100 - 50) * 300, (i / 100 - 25) * 300)).ToArray();
        // Index i becomes column i % 100 and row i / 100 by integer division, 300 apart. The last
        // index, 4999, gives x = (99 - 50) * 300 = 14700 and z = (49 - 25) * 300 = 7200, so no two
        // dominoes share a place.
        File.WriteAllText(Path.Combine(StageFolder, "full.json"), Record(1, grid));
        TypeFileName("full.json");
        Editor.loadFromFile();
        Frames(2);
        // The limit is inclusive: exactly MAX_OBJECTS must load, and below also save.
        Assert.Equal(StageRecordDecoder.MAX_OBJECTS, Editor._placedDominoes.Count);

        TypeFileName("copy");
        SaveAndWait();
        Assert.Equal(StageRecordDecoder.MAX_OBJECTS, ReadRecord(Path.Combine(StageFolder, "copy.json")).data!.Length);

        // One more and neither a new file nor the one already there is written.
        PlaceDomino(0.05f, 0.05f);
        // The whole text is kept, so even a partial rewrite of the existing file would be noticed.
        string before = File.ReadAllText(Path.Combine(StageFolder, "copy.json"));
        TypeFileName("over");
        Editor.saveToFile();
        WaitForSave();
        Assert.Equal(EditorStageFile.POPUP_TOO_MANY, Scene.popup.message);
        Assert.False(File.Exists(Path.Combine(StageFolder, "over.json")));
        TypeFileName("copy");
        Editor.saveToFile();
        WaitForSave();
        Assert.Equal(before, File.ReadAllText(Path.Combine(StageFolder, "copy.json")));
        Assert.True(Log.Contains("stage not saved: 5001 objects, over the limit of 5000", LogLevel.Warning));
    }

    [Fact]
    public void A_broken_stage_file_is_logged_and_the_stage_on_the_floor_stays()
    {
        Open();
        GameObject d = PlaceDomino(0f, 0f);
        Directory.CreateDirectory(StageFolder);
        // The text breaks off in the middle of the first object.
        File.WriteAllText(Path.Combine(StageFolder, "broken.json"), "{\"fileName\":\"broken.json\",\"data\":[{\"position\":");
        TypeFileName("broken.json");
        Editor.loadFromFile();
        Frames(2);
        Assert.True(Log.Contains("could not be read", LogLevel.Error));
        // The very same domino must still be listed and alive, so the record has to be read
        // successfully before the floor is cleared.
        Assert.Equal([d], Editor._placedDominoes);
        Assert.False(d.IsDestroyed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(EditorStageFile.POPUP_BROKEN, Scene.popup.message);
    }

    [Fact]
    public void A_record_with_an_unknown_kind_or_missing_parameters_loads_what_it_can()
    {
        Open();
        Directory.CreateDirectory(StageFolder);
        string unknown = "{\"position\":{\"x\":0,\"y\":0,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0},\"type\":999,\"parameters\":[]}";
        // Leaves out the rotation as well as the parameters.
        string bareGate = "{\"position\":{\"x\":500,\"y\":0,\"z\":0},\"type\":22}";
        File.WriteAllText(Path.Combine(StageFolder, "odd.json"), Record(2, Entry(OBJ_TYPE.START_POS, 0, -1000), unknown, bareGate));
        TypeFileName("odd.json");
        Editor.loadFromFile();
        Frames(2);
        Assert.True(Log.Contains("no editor template for kind 999", LogLevel.Warning));
        // Two of the three entries remain: the unknown kind is skipped without a gap, which puts
        // the gate at index 1.
        Assert.Equal(2, Editor._placedDominoes.Count);
        // A gate without its id is an unlinked gate, not gate 0.
        Assert.Equal(StageRecordDecoder.UNLINKED, Editor._placedDominoes[1].GetComponent<CrossingGate>()!.gateID);
        Assert.True(Log.Contains("CrossingGate has no parameter 0; using -1", LogLevel.Warning));
        Assert.Equal(2, Scene.dragCount.dragCount);
    }

    [Fact]
    public void Names_are_checked_before_saving_and_loading()
    {
        Open();
        PlaceDomino(0f, 0f);
        // A name made of blanks counts as empty.
        TypeFileName("   ");
        Editor.saveToFile();
        Assert.Equal(EditorStageFile.POPUP_EMPTY_NAME, Scene.popup.message);

        // The extension is added on saving only, so the name without it is not found again.
        TypeFileName("plain");
        SaveAndWait();
        Assert.True(File.Exists(Path.Combine(StageFolder, "plain.json")));
        TypeFileName("plain");
        Editor.loadFromFile();
        Assert.Equal(EditorStageFile.POPUP_MISSING, Scene.popup.message);
        // A failed load leaves the placed domino on the floor.
        Assert.Single(Editor._placedDominoes);

        // A name that leaves the stage folder is refused, for saving and for loading.
        TypeFileName("../escape");
        Editor.saveToFile();
        Assert.Equal(EditorStageFile.POPUP_BAD_NAME, Scene.popup.message);
        // The typed path would lead out of the stage folder, so the check looks in the data
        // folder.
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape.json")));
        TypeFileName("../stages/plain.json");
        Editor.loadFromFile();
        // Loading answers a refused name with the missing-file popup, unlike saving, which has its
        // own message for it.
        Assert.Equal(EditorStageFile.POPUP_MISSING, Scene.popup.message);
    }

    [Fact]
    public void Overwriting_asks_first_and_yes_only_answers_once_the_popup_is_open()
    {
        Open();
        PlaceDomino(0f, 0f);
        TypeFileName("same.json");
        SaveAndWait();
        string path = Path.Combine(StageFolder, "same.json");
        Assert.Single(ReadRecord(path).data!);

        // A second domino makes the new record differ from the old one, so the entry count, 1 or
        // 2, shows whether the overwrite has happened.
        PlaceDomino(0.5f, 0f);
        Editor.saveToFile();
        Assert.Equal(EditorStageFile.POPUP_OVERWRITE, Scene.popup.message);
        // The pending save waits in onYes until the popup is answered.
        Assert.NotNull(Scene.popup.onYes);
        // Yes during the opening tween does nothing.
        Scene.popup._yesBtn!.Press();
        Frames(1);
        Assert.Single(ReadRecord(path).data!);
        // Thirty frames let the opening tween finish; from then on Yes is accepted.
        Frames(30);
        Assert.True(Scene.popup.isOpen);
        ClickUi(Scene.popup._yesBtn);
        WaitForSave();
        Assert.Equal(2, ReadRecord(path).data!.Length);
        // The callback is dropped once used, so it can't run a second time.
        Assert.Null(Scene.popup.onYes);

        // After a No, a later popup's Yes does not run the earlier save.
        PlaceDomino(1f, 0f);
        Editor.saveToFile();
        Frames(30);
        ClickUi(Scene.popup._noBtn!);
        Assert.Null(Scene.popup.onYes);
        Frames(30);
        // This popup brings no callback of its own. Three dominoes are on the floor by now, so a
        // leftover save would raise the file's count from 2 to 3.
        Scene.popup.showPopup("something else");
        Frames(30);
        ClickUi(Scene.popup._yesBtn);
        Frames(5);
        Assert.Equal(2, ReadRecord(path).data!.Length);
    }

    [Fact]
    public void An_object_held_while_saving_is_saved_where_it_waits()
    {
        Open();
        PlaceDomino(0f, 0f);
        // Pointing above the horizon: the new domino never meets the floor.
        Input.Frame(f => f.MousePosition = new Vector2(360, 100_000));
        // The pointer is already off the floor when the domino is created, so it stays at its
        // waiting place of -100 on each axis, saved as -100000.
        Press(KeyCode.Q);
        TypeFileName("held.json");
        SaveAndWait();
        StageSaver saved = ReadRecord(Path.Combine(StageFolder, "held.json"));
        // A held object is already part of the placed list, which is why the save includes it.
        Assert.Equal(2, saved.data!.Length);
        Assert.Equal(new SerializableVector3Int(-100000, -100000, -100000), saved.data[1].position);

        // Dropped afterwards, it leaves the list, so one undo takes the placed domino.
        Press(KeyCode.Space);
        Assert.Single(Editor._placedDominoes);
        Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Empty(Editor._placedDominoes);
    }
}
