/*
 * Pins down the text form of a stage record, the way it is read over an existing object, and how
 * it is saved to and loaded from the stage folder. Text tests call JsonSaver directly; file tests
 * first point the static StageSaver.stageFolder at the test's own data folder and set it back to
 * null in a finally block, since it would otherwise carry over into later tests. A second class
 * covers the conversion between world units and the integer thousandths that records store.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class StageRecordTests : GameTest
{
    /// <summary>
    /// The exact text matters, key order included: whole colour values keep their ".0", lengths and
    /// angles are integers in thousandths, and the type is a number.
    /// </summary>
    private const string Example =
        "{\"fileName\":\"stage1.json\",\"backgroundColor\":{\"r\":1.0,\"g\":1.0,\"b\":1.0,\"a\":1.0},\"environment\":\"Spring\",\"data\":[{\"position\":{\"x\":1500,\"y\":0,\"z\":-200},\"rotation\":{\"x\":0,\"y\":90000,\"z\":0},\"type\":0,\"parameters\":[]}],\"dragCount\":3}";

    /// <summary>
    /// Builds a new record per call, so a test may change its copy. World values go through the
    /// conversion: 1.5 becomes 1500, -0.2 becomes -200 and 90 degrees becomes 90000. Parameters are
    /// not given and must come out as an empty array.
    /// </summary>
    private static StageSaver ExampleRecord() => new()
    {
        fileName = "stage1.json",
        backgroundColor = Color.White,
        environment = "Spring",
        data =
        [
            new StageObjectData(SerializableVector3Int.fromVector3(new Vector3(1.5f, 0f, -0.2f)),
                SerializableVector3Int.fromVector3(new Vector3(0f, 90f, 0f)), OBJ_TYPE.RedDomino),
        ],
        dragCount = 3,
    };

    [Fact]
    public void A_record_built_in_code_writes_the_example_text_byte_for_byte_and_reads_it_back()
    {
        Assert.Equal(Example, JsonSaver.toJson(ExampleRecord()));

        var read = new StageSaver();
        JsonSaver.fromJsonOverwrite(Example, read);
        Assert.Equal("stage1.json", read.fileName);
        Assert.Equal(Color.White, read.backgroundColor);
        Assert.Equal("Spring", read.environment);
        Assert.Equal(3, read.dragCount);
        StageObjectData e = Assert.Single(read.data!);
        Assert.Equal(new SerializableVector3Int(1500, 0, -200), e.position);
        Assert.Equal(new SerializableVector3Int(0, 90000, 0), e.rotation);
        Assert.Equal(OBJ_TYPE.RedDomino, e.type);
        Assert.Empty(e.parameters);
        // Writing the record that was read must give the same text again, so reading loses nothing
        // that writing needs.
        Assert.Equal(Example, JsonSaver.toJson(read));
    }

    [Fact]
    public void Absent_strings_and_arrays_are_written_empty_and_fractions_round_trip()
    {
        // File name and environment are left unset to show that they are written as empty strings
        // rather than null. One third has no exact decimal form, so it tests that enough digits
        // are written to restore the same float.
        var r = new StageSaver
        {
            backgroundColor = new Color(0.1f, 0.25f, 1f / 3f, 0f),
            data = [new StageObjectData { type = OBJ_TYPE.Train0 }],
        };
        string text = JsonSaver.toJson(r);
        Assert.StartsWith("{\"fileName\":\"\",\"backgroundColor\":{\"r\":0.1,\"g\":0.25,\"b\":0.33333334,\"a\":0.0},\"environment\":\"\",", text);
        Assert.Contains("\"type\":25,\"parameters\":[]}],\"dragCount\":0}", text);
        Assert.Equal("{\"fileName\":\"\",\"backgroundColor\":{\"r\":0.0,\"g\":0.0,\"b\":0.0,\"a\":0.0},\"environment\":\"\",\"data\":[],\"dragCount\":0}",
            JsonSaver.toJson(new StageSaver()));

        var back = new StageSaver();
        JsonSaver.fromJsonOverwrite(text, back);
        Assert.Equal(r.backgroundColor, back.backgroundColor); // same 32-bit values
    }

    [Fact]
    public void Reading_overwrites_only_the_keys_present_and_ignores_unknown_ones()
    {
        // Each field starts with a value that differs from its default, so a reader that reset
        // absent keys would be noticed.
        var r = new StageSaver { fileName = "keep.json", environment = "Winter", dragCount = 4, data = [new StageObjectData()] };
        // The unknown key holds an array with an object inside, which the reader has to skip as a
        // whole to reach the data key behind it.
        JsonSaver.fromJsonOverwrite("{\"environment\":\"Desert\",\"somethingElse\":[1,2,{\"x\":3}],\"data\":[]}", r);
        Assert.Equal(4, r.dragCount);
        Assert.Equal("keep.json", r.fileName);
        Assert.Equal("Desert", r.environment);
        Assert.Empty(r.data!); // a record whose data is empty is a stage with no objects
    }

    /// <summary>
    /// Covers broken syntax, a root that is an array or null, a value of the wrong type, and empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"dragCount\":\"many\"}")]
    [InlineData("")]
    public void Text_that_is_not_a_record_fails_in_the_reader(string text)
    {
        // Assert.Throws accepts the exact exception type and not a subclass, so the reader must
        // throw JsonException itself.
        Assert.Throws<JsonException>(() => JsonSaver.fromJsonOverwrite(text, new StageSaver()));
    }

    [Fact]
    public void Clone_copies_all_but_the_file_name_and_shares_the_object_array()
    {
        StageSaver orig = ExampleRecord();
        var copy = new StageSaver { fileName = "mine.json" };
        copy.Clone(orig);
        Assert.Equal("mine.json", copy.fileName);
        Assert.Equal(orig.backgroundColor, copy.backgroundColor);
        Assert.Equal("Spring", copy.environment);
        Assert.Equal(3, copy.dragCount);
        // The array is shared, not copied: replacing an element through one record shows in the
        // other.
        Assert.Same(orig.data, copy.data);
    }

    [Fact]
    public async Task Saving_writes_ascii_with_question_marks_and_reading_back_gives_them()
    {
        StageSaver.stageFolder = DataFolder;
        try
        {
            StageSaver r = ExampleRecord();
            // The accented name is used unchanged for the file on disk, while the text inside the
            // file has a question mark in its place.
            r.fileName = "caf\u00e9.json";
            // Two characters outside ASCII become two question marks, one for each.
            r.environment = "\u51ac\u5929Winter";
            await JsonSaver.saveToFile(r);
            Assert.True(Log.Contains("save complete", LogLevel.Info));

            byte[] bytes = File.ReadAllBytes(Path.Combine(DataFolder, "caf\u00e9.json"));
            Assert.All(bytes, b => Assert.True(b < 128));
            string text = Encoding.ASCII.GetString(bytes);
            Assert.Contains("\"fileName\":\"caf?.json\"", text);
            Assert.Contains("\"environment\":\"??Winter\"", text);

            // The original name is needed to find the file. Reading then overwrites it with the
            // name stored in the text, so afterwards the record is called "caf?.json".
            var back = new StageSaver { fileName = r.fileName };
            Assert.True(JsonSaver.tryReadFromFile(back));
            Assert.Equal("caf?.json", back.fileName);
            Assert.Equal("??Winter", back.environment);
        }
        finally
        {
            StageSaver.stageFolder = null!;
        }
    }

    [Fact]
    public async Task Saving_over_a_longer_file_cuts_it_to_the_new_text()
    {
        StageSaver.stageFolder = DataFolder;
        try
        {
            string file = Path.Combine(DataFolder, "stage1.json");
            // The old content is far longer than the new text, so any leftover tail would make the
            // comparison below fail.
            File.WriteAllText(file, new string('x', 5000));
            await JsonSaver.saveToFile(ExampleRecord());
            Assert.Equal(Example, File.ReadAllText(file));
            Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp")); // written aside, then moved over the old file
        }
        finally
        {
            StageSaver.stageFolder = null!;
        }
    }

    [Fact]
    public async Task Loading_a_missing_file_saves_the_record_as_it_is_and_leaves_it_unchanged()
    {
        StageSaver.stageFolder = DataFolder;
        try
        {
            var r = new StageSaver { fileName = "new.json", dragCount = 2, environment = "Fall" };
            // Trying to read a missing file reports false without throwing; loadJsonFile is what
            // goes on to save the record.
            Assert.False(JsonSaver.tryReadFromFile(r));
            JsonSaver.loadJsonFile(r);
            Assert.True(Log.Contains("data file does not exits, saving with default values", LogLevel.Info));
            string file = Path.Combine(DataFolder, "new.json");
            // loadJsonFile returns nothing to await, so the test waits up to five seconds for the
            // log line that marks the end of the save before it opens the file.
            Assert.True(SpinWait.SpinUntil(() => Log.Contains("save complete"), 5000));
            await Task.Yield();
            Assert.Equal(2, r.dragCount);
            Assert.Equal("Fall", r.environment);
            Assert.Contains("\"dragCount\":2", File.ReadAllText(file));

            // Now the file exists: loading reads it over the record.
            File.WriteAllText(file, "{\"dragCount\":7}");
            JsonSaver.loadJsonFile(r);
            Assert.Equal(7, r.dragCount);
            Assert.Equal("Fall", r.environment);
        }
        finally
        {
            StageSaver.stageFolder = null!;
        }
    }

    [Fact]
    public void The_path_names_the_file_inside_the_stage_folder()
    {
        StageSaver.stageFolder = DataFolder;
        try
        {
            Assert.Equal(Path.Combine(DataFolder, "stage_012.json"), new StageSaver { fileName = "stage_012.json" }.path);
            Assert.Empty(Log.Messages(LogLevel.Error));
        }
        finally
        {
            StageSaver.stageFolder = null!;
        }
        // With the folder set back to null, the path falls back to "stages" under the
        // application's persistent data path.
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "stages", "a.json"), new StageSaver { fileName = "a.json" }.path);
    }

    /// <summary>
    /// Names with either kind of slash, a drive prefix or a bare parent reference are refused, as
    /// are empty and null ones. A plain subfolder counts too, although it would stay below the
    /// stage folder.
    /// </summary>
    [Theory]
    [InlineData("../evil.json")]
    [InlineData("..")]
    [InlineData("sub/stage.json")]
    [InlineData("sub\\stage.json")]
    [InlineData("/etc/passwd")]
    [InlineData("C:stage.json")]
    [InlineData("")]
    [InlineData(null)]
    public async Task A_file_name_that_would_leave_the_stage_folder_is_refused(string? name)
    {
        // The stage folder sits one level below the data folder, so a file written through
        // "../evil.json" would still land where the recursive search below finds it.
        StageSaver.stageFolder = Path.Combine(DataFolder, "stages");
        Directory.CreateDirectory(StageSaver.stageFolder);
        try
        {
            var r = new StageSaver { fileName = name };
            // An empty path is the sign of refusal. Saving and reading with such a record must
            // then do nothing and report failure without throwing.
            Assert.Equal("", r.path);
            Assert.True(Log.Contains("refusing stage file name", LogLevel.Error));

            await JsonSaver.saveToFile(r);
            Assert.False(Log.Contains("save complete"));
            Assert.Empty(Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories));
            Assert.False(JsonSaver.tryReadFromFile(r));
        }
        finally
        {
            StageSaver.stageFolder = null!;
        }
    }
}

/// <summary>
/// Covers the conversion of floats in world units to integer thousandths and back, which needs no
/// running game and so no base class.
/// </summary>
public sealed class SerializableVector3IntTests
{
    /// <summary>
    /// Cutting differs from rounding and from flooring: 2.9999 gives 2999 rather than 3000, and
    /// -0.0015 is -1.5 thousandths and gives -1 rather than -2.
    /// </summary>
    [Theory]
    [InlineData(0.0004f, 0f, -0.0004f, 0, 0, 0)]
    [InlineData(2.9999f, 0f, 0f, 2999, 0, 0)]
    [InlineData(1.2345f, -0.0015f, 0.0009f, 1234, -1, 0)]
    [InlineData(1.5f, 0f, -0.2f, 1500, 0, -200)]
    [InlineData(-2.0009f, 90f, 359.9999f, -2000, 90000, 359999)]
    public void From_a_world_vector_the_fraction_of_thousandths_is_cut_toward_zero(float x, float y, float z, int ex, int ey, int ez)
    {
        Assert.Equal(new SerializableVector3Int(ex, ey, ez), SerializableVector3Int.fromVector3(new Vector3(x, y, z)));
    }

    [Fact]
    public void To_a_world_vector_and_text()
    {
        Assert.Equal(new Vector3(0.001f, 0.002f, 0.003f), new SerializableVector3Int(1, 2, 3).toVector3());
        // The expected value is written as a multiplication by 0.001f because vectors compare
        // exactly, and a division by 1000 could differ in the last bit. The cast must agree with
        // toVector3.
        Assert.Equal(new Vector3(1500 * 0.001f, 0, -200 * 0.001f), (Vector3)new SerializableVector3Int(1500, 0, -200));
        Assert.Equal("[100, 0, -250]", new SerializableVector3Int(100, 0, -250).ToString());
    }

    /// <summary>
    /// Scaled by 1000, 1e12 is far beyond the int range and stops at its end. NaN has no nearest
    /// integer and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(1e12f, int.MaxValue)]
    [InlineData(-1e12f, int.MinValue)]
    public void Values_outside_the_int_range_clamp_instead_of_wrapping(float v, int expected)
    {
        Assert.Equal(expected, SerializableVector3Int.toThousandths(v));
    }
}
