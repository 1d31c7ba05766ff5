/*
 * Prepares damaged, oversized or leftover files and checks what the engine does with them and what
 * it logs. The store tests shut the runtime down, write files by hand and call Restart, because
 * the checks happen at start. The log test drives a FileLogSink directly, and the script test
 * parses a string and reads the warnings from Log.
 */
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Platform;

/// <summary>Oversized stores, leftovers of interrupted saves, logs that grow without end, and script warnings.</summary>
public class FileHygieneTests : EngineTest
{
    // A file each store would read happily, were it not so long.
    private static void WriteHugeStore(string path, bool protectedStore, int bytes) => File.WriteAllText(path, protectedStore
        ? "{\"s\":\"" + Convert.ToBase64String(new byte[32]) + "\",\"e\":{\"pad\":\"" + new string('x', bytes) + "\"}}"
        : "{\"pad\":\"" + new string('x', bytes) + "\",\"kept\":1}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_oversized_store_is_refused_unread_kept_aside_and_starts_from_defaults(bool protectedStore)
    {
        string path = protectedStore ? ProtectedPrefs.Store.Path : PlayerPrefs.Store.Path;
        Runtime.Dispose();
        // The padding alone is one over the limit, so the file is too long whatever the JSON
        // around it adds.
        WriteHugeStore(path, protectedStore, PreferencesStore.MaxFileBytes + 1);
        long size = new FileInfo(path).Length;

        Restart();
        // The plain file does contain "kept", so getting the default back shows its content wasn't
        // used.
        Assert.Equal(-1, PlayerPrefs.GetInt("kept", -1));
        string warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.Contains($"over the limit of {PreferencesStore.MaxFileBytes}", warning);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"));
        Assert.Equal(size, new FileInfo(aside).Length);
    }

    [Fact]
    public void Leftovers_of_interrupted_saves_are_removed_at_the_next_start_and_the_stores_are_whole()
    {
        PlayerPrefs.SetInt("kept", 4);
        Runtime.Dispose();
        string config = Path.GetDirectoryName(PlayerPrefs.Store.Path)!;
        // One leftover lies beside the preferences and two in the data folder itself, so both
        // places must be swept.
        string[] leftovers = [PlayerPrefs.Store.Path + ".tmp", Path.Combine(DataFolder, "WeLoveKrill.tmp"), Path.Combine(DataFolder, "remote-config.json.tmp")];
        foreach (string f in leftovers) File.WriteAllText(f, "{\"half");
        string nested = Path.Combine(DataFolder, "elsewhere");
        Directory.CreateDirectory(nested);
        File.WriteAllText(Path.Combine(nested, "mine.tmp"), "not ours to remove");

        Restart();
        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        // The sweep must not descend into folders that aren't the engine's stores.
        Assert.True(File.Exists(Path.Combine(nested, "mine.tmp")));
        Assert.Equal(4, PlayerPrefs.GetInt("kept"));
        Assert.Contains("removed 3 unfinished temporary file(s) left by an interrupted save", Log.Messages(LogLevel.Info));
        Assert.Empty(Directory.GetFiles(config, "*.corrupt-*"));
    }

    [Fact]
    public void The_log_file_rotates_at_its_size_keeping_two_old_files()
    {
        string log = Path.Combine(DataFolder, "rotating.log");
        File.WriteAllText(log + ".2", "oldest");
        File.WriteAllText(log + ".1", "older");
        File.WriteAllText(log, new string('a', (int)FileLogSink.RotateBytes)); // full already: rotated on opening
        using (var sink = new FileLogSink(log))
        {
            // Opening shifted every file by one: "older" moved to .2, replacing "oldest", and the
            // full log became .1.
            Assert.Equal("older", File.ReadAllText(log + ".2"));
            Assert.Equal(FileLogSink.RotateBytes, new FileInfo(log + ".1").Length);
            Assert.False(File.Exists(log + ".3"));
            string line = new('b', 1000);
            // Ten lines more than would fill the file, so the limit is passed once during writing.
            for (int i = 0; i < FileLogSink.RotateBytes / 1000 + 10; i++) sink.Write(LogLevel.Info, line); // and again while writing
            sink.Write(LogLevel.Warning, "after the turn");
        }
        // The file of a's has moved on from .1 to .2, which shows exactly one further turn.
        Assert.StartsWith("a", File.ReadAllText(log + ".2"));
        // A line is written whole, so the file may pass the limit by about one line; 2000 leaves
        // room for 1000 characters and their prefix.
        Assert.InRange(new FileInfo(log + ".1").Length, FileLogSink.RotateBytes, FileLogSink.RotateBytes + 2000);
        Assert.EndsWith("[warn] after the turn\n", File.ReadAllText(log));
        Assert.False(File.Exists(log + ".3"));
    }

    [Fact]
    public void Input_script_warnings_name_the_line_and_quote_a_clean_short_excerpt()
    {
        string longLine = "click " + new string('x', 200);
        InputScript script = InputScript.Parse("10 key-down A\n\u001b[31mjunk\u0007 here\r\n# a comment\n" + longLine + "\n");
        Assert.Equal(1, script.EventCount);
        string[] warnings = Log.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        // Escape and bell each become '?', while the carriage return of the line ending is
        // dropped.
        Assert.Equal("input script line 2: cannot read '?[31mjunk? here'", warnings[0]);
        Assert.Equal($"input script line 4: cannot read '{longLine[..InputScript.ExcerptLength]}…'", warnings[1]);
        Assert.All(warnings, w => Assert.DoesNotContain(w, char.IsControl));
    }
}
