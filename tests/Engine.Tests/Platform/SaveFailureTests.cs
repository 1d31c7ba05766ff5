namespace Tumbletrail.Engine.Tests.Platform;

/// <summary>Stores that cannot be written: reported once, kept in memory, retried less and less often.</summary>
public class SaveFailureTests : EngineTest
{
    [Fact]
    public void A_store_that_cannot_be_saved_is_reported_once_and_saved_after_a_backed_off_retry()
    {
        // A folder where each store's temporary file goes makes every save fail the same way.
        string[] blocked = [PlayerPrefs.Store.Path + ".tmp", ProtectedPrefs.Store.Path + ".tmp"];
        foreach (string b in blocked) Directory.CreateDirectory(b);
        File.Delete(PlayerPrefs.Store.Path);

        for (int f = 0; f < 600; f++) // ten seconds of changes every frame
        {
            PlayerPrefs.SetInt("frame", f);
            ProtectedPrefs.SetInt("frame", f);
            Frames(1);
        }
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count());
        Assert.Single(Log.Messages(LogLevel.Error), m => m.StartsWith($"could not save preferences to '{PlayerPrefs.Store.Path}'", StringComparison.Ordinal));
        Assert.True(PlayerPrefs.Store.SaveFailing && ProtectedPrefs.Store.SaveFailing);
        Assert.Equal(599, PlayerPrefs.GetInt("frame")); // kept in memory
        Assert.Equal(599, ProtectedPrefs.GetInt("frame"));

        foreach (string b in blocked) Directory.Delete(b);
        // Retries came 1, 3 and 7 s in; the next waits 8 s more, until 15 s.
        Frames(4 * 60);
        Assert.False(File.Exists(PlayerPrefs.Store.Path));
        Frames(2 * 60);
        Assert.Contains("\"frame\": 599", File.ReadAllText(PlayerPrefs.Store.Path));
        Assert.False(PlayerPrefs.Store.SaveFailing || ProtectedPrefs.Store.SaveFailing);
        Assert.Single(Log.Messages(LogLevel.Info), m => m == $"saved preferences to '{PlayerPrefs.Store.Path}' again");
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count());
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PlayerPrefs.Store.Path)!, "*.tmp"));
    }

    [Fact]
    public void A_new_reason_is_reported_again_and_an_explicit_save_is_tried_at_once()
    {
        var failures = new SaveFailures("the test store");
        failures.Failed(new IOException("disk full"));
        failures.Failed(new IOException("disk full"));
        Assert.False(failures.ReadyToRetry);
        failures.Failed(new IOException("read-only"));
        Assert.Equal(["could not save the test store: disk full; the values are kept in memory and saving is retried",
            "could not save the test store: read-only"], Log.Messages(LogLevel.Error));

        string blocked = PlayerPrefs.Store.Path + ".tmp";
        Directory.CreateDirectory(blocked);
        PlayerPrefs.SetInt("x", 1);
        PlayerPrefs.Save();
        Assert.True(PlayerPrefs.Store.SaveFailing);
        Directory.Delete(blocked);
        PlayerPrefs.Save(); // asked for by the game: not held back by the wait
        Assert.False(PlayerPrefs.Store.SaveFailing);
        Assert.Contains("\"x\": 1", File.ReadAllText(PlayerPrefs.Store.Path));
    }
}
