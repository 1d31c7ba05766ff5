/*
 * Puts plain files where the engine expects folders and starts it again. A bad preferences folder
 * is recoverable: the file is renamed aside and the start goes on. A bad data folder is not, and
 * must end in a DataFolderException.
 */
namespace Tumbletrail.Engine.Tests.Platform;

/// <summary>The data folder and its files when the machine works against the game: files in place of folders.</summary>
public class DataFolderFaultTests : EngineTest
{
    [Fact]
    public void A_file_in_place_of_the_preferences_folder_is_set_aside_and_the_preferences_work()
    {
        // The runtime must be down before its folder is replaced.
        Runtime.Dispose();
        string config = Path.Combine(DataFolder, "config");
        Directory.Delete(config, true);
        File.WriteAllText(config, "not a folder");

        Restart();
        Assert.True(Directory.Exists(config));
        string aside = Assert.Single(Directory.GetFiles(DataFolder, "config.corrupt-*"));
        Assert.Equal("not a folder", File.ReadAllText(aside));
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains(config, StringComparison.Ordinal) && m.Contains(aside, StringComparison.Ordinal));
        PlayerPrefs.SetInt("kept", 3);
        // A second restart proves the value reached the disk.
        Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("kept"));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_lies_under_one_stops_the_start_with_one_line()
    {
        Runtime.Dispose();
        string file = Path.Combine(DataFolder, "plain-file");
        File.WriteAllText(file, "x");
        // The folder is itself a file, or would lie beneath one.
        foreach (string folder in new[] { file, Path.Combine(file, "below") })
        {
            var e = Assert.Throws<DataFolderException>(() => EngineRuntime.Create(new EngineOptions { DataFolder = folder }));
            Assert.Contains(folder, e.Message);
            Assert.DoesNotContain('\n', e.Message);
            // A failed start leaves no half-built runtime behind.
            Assert.Null(EngineRuntime.Current);
        }
        Assert.Equal("x", File.ReadAllText(file));
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder });
    }
}
