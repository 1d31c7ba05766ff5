/*
 * Feeds generated bytes to the two stores and generated text to the input script parser, then
 * judges the outcome by the files on disk and the messages in the engine log. ReadsOrFallsBack
 * takes a delegate that opens a store and returns a reader of one key, and it counts the case as
 * read or refused. BothOutcomesSeen inspects those counts, so it has to run after the sampling.
 * The stores' inputs grow out of a valid document: a literal for the preferences, and one the
 * store saves itself for the protected store.
 */
using CsCheck;
using Tumbletrail.Engine.RaylibBackend;
using Tumbletrail.Tests.Properties;

namespace Tumbletrail.Engine.Tests.Properties;

/// <summary>
/// The engine's readers of outside data, for any file content: the preferences, the protected store and input scripts.
/// No exception escapes; a store either reads the file or starts from defaults with one warning and the file kept aside;
/// nothing else in the folder changes.
/// </summary>
public class StorePropertyTests : EngineTest
{
    private const string ValidPreferences = """{"count":7,"volume":0.25,"name":"关卡1","NOTIFY":1,"RVV":3}""";

    private string ValidProtected()
    {
        // The store writes the seed itself, so mutations start from a document it accepts.
        // Deleting the file afterwards leaves the text as the sole result.
        var store = new ProtectedStore(Path.Combine(DataFolder, "seed.json"));
        store.SetInt("SirTriesALot", 12);
        store.SetInt("YEGIm", 2);
        store.Save();
        string text = File.ReadAllText(store.Path);
        File.Delete(store.Path);
        return text;
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so the counts start at zero, and plain increments
    /// suffice because Check samples on one thread.
    /// </summary>
    private int _case, _read, _fellBack;

    /// <summary>The cases covered both outcomes, so the property said something about each.</summary>
    private void BothOutcomesSeen()
    {
        Assert.True(_read > 0, "no generated file was readable");
        Assert.True(_fellBack > 0, "no generated file was refused");
    }

    /// <summary>Writes the content to a store file in a folder of its own beside a bystander file, reads it, and checks the outcome.</summary>
    private void ReadsOrFallsBack(byte[] content, Func<string, Func<string, int>> open)
    {
        // A fresh folder per case keeps the file set aside by one case out of the next case's
        // counts.
        string folder = Path.Combine(DataFolder, "case" + _case++);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "store.json");
        File.WriteAllBytes(path, content);
        File.WriteAllText(Path.Combine(folder, "bystander.txt"), "untouched");
        var before = OutsideData.Snapshot(folder);
        // Cleared just before opening, so any warning found later belongs to this case.
        Log.Clear();

        Func<string, int> read = open(path); // must not throw
        // The reads come before the second snapshot, so a getter that wrote to disk would be
        // noticed too.
        foreach (string key in new[] { "count", "SirTriesALot", "YEGIm", "missing", "" }) read(key);

        var after = OutsideData.Snapshot(folder);
        string[] warnings = Log.Messages(LogLevel.Warning).ToArray();
        string[] aside = Directory.GetFiles(folder, "store.json.corrupt-*");
        if (warnings.Length == 0)
        {
            Assert.Equal(before, after); // read as it was
            _read++;
        }
        else
        {
            _fellBack++;
            string warning = Assert.Single(warnings);
            Assert.Contains("could not be read", warning);
            Assert.False(File.Exists(path));
            // The file set aside must hold the same bytes. Its entry and the store's are then
            // dropped from the snapshots, which must otherwise match.
            Assert.Equal(content, File.ReadAllBytes(Assert.Single(aside)));
            before.Remove("store.json");
            after.Remove(Path.GetFileName(aside[0]));
            Assert.Equal(before, after);
        }
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Preferences_read_any_file_or_start_from_defaults_with_one_warning()
    {
        OutsideData.BytesFor(ValidPreferences).Check(content => ReadsOrFallsBack(content, path =>
        {
            var store = new PreferencesStore(path);
            // Defaults mean an empty store: a key from a partly readable file must not survive.
            if (Log.Messages(LogLevel.Warning).Any()) Assert.False(store.HasKey("count"));
            // The sum is thrown away; what counts is that no getter throws when the value has
            // another type or is missing.
            return key => store.GetInt(key, -1) + (int)store.GetFloat(key) + store.GetString(key).Length;
        }));
        BothOutcomesSeen();
    }

    [Fact]
    public void The_protected_store_reads_any_file_or_starts_from_defaults_with_one_warning()
    {
        string valid = ValidProtected();
        OutsideData.BytesFor(valid).Check(content => ReadsOrFallsBack(content, path =>
        {
            var store = new ProtectedStore(path);
            if (Log.Messages(LogLevel.Warning).Any()) Assert.False(store.HasKey("SirTriesALot"));
            return key => store.GetInt(key, -1);
        }));
        BothOutcomesSeen();
    }

    [Fact]
    public void An_unchanged_store_file_reads_back_its_values()
    {
        string path = Path.Combine(DataFolder, "plain.json");
        File.WriteAllText(path, ValidPreferences);
        var plain = new PreferencesStore(path);
        Assert.Equal((7, 0.25f, "关卡1"), (plain.GetInt("count"), plain.GetFloat("volume"), plain.GetString("name")));
        string protectedPath = Path.Combine(DataFolder, "protected.json");
        File.WriteAllText(protectedPath, ValidProtected());
        Assert.Equal(12, new ProtectedStore(protectedPath).GetInt("SirTriesALot"));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_input_script_of_any_text_keeps_its_good_lines_and_warns_cleanly_about_the_rest()
    {
        const string valid = "10 key-down A\n20 key-up A\n";
        Gen.Select(OutsideData.AnyText.Array[0, 6], Gen.Bool).Check(t =>
        {
            (string[] junk, bool withValid) = t;
            Log.Clear();
            string text = (withValid ? valid : "") + string.Join('\n', junk);
            InputScript script = InputScript.Parse(text); // must not throw
            // At least two, because a junk line may happen to parse as an event.
            if (withValid) Assert.True(script.EventCount >= 2);
            int lines = text.Split('\n').Length;
            foreach (string w in Log.Messages(LogLevel.Warning))
            {
                // Singleline lets the dot match a line break, so a raw one in the excerpt reaches
                // the control character check below.
                var m = System.Text.RegularExpressions.Regex.Match(w, "^input script line ([0-9]+): cannot read '(.*)'$", System.Text.RegularExpressions.RegexOptions.Singleline);
                Assert.True(m.Success, w);
                Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), withValid ? 3 : 1, lines);
                Assert.DoesNotContain(w, char.IsControl);
                Assert.True(m.Groups[2].Value.Length <= InputScript.ExcerptLength + 1);
            }
        });
    }
}
