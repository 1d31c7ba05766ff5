/*
 * Checks what the engine keeps and resolves outside the scene: plain and protected preferences,
 * data and config folders, the log file, web links, focus events and device ids. The tests work on
 * static classes such as PlayerPrefs and Application, whose state follows the current Runtime, so
 * ending one runtime and creating another stands for closing and reopening the program. Restart
 * does both steps with the usual options. Tests that need other options call Dispose, then
 * EngineRuntime.Create, and store the result in Runtime so that the shared helpers keep working.
 */
namespace Tumbletrail.Engine.Tests.Core;

public class PlatformTests : EngineTest
{
    [Fact]
    public void Preferences_survive_a_restart()
    {
        PlayerPrefs.SetInt("count", 7);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("name", "关卡1");
        ProtectedPrefs.SetInt("SirTriesALot", 42);
        Frames(1); // flushed at the end of the frame
        Restart();
        Assert.Equal(7, PlayerPrefs.GetInt("count"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("关卡1", PlayerPrefs.GetString("name"));
        Assert.Equal(42, ProtectedPrefs.GetInt("SirTriesALot"));
        Assert.True(PlayerPrefs.HasKey("count"));
        PlayerPrefs.DeleteKey("count");
        Assert.False(PlayerPrefs.HasKey("count"));
        // After the delete the caller's default comes back, neither the old 7 nor a stored zero.
        Assert.Equal(-1, PlayerPrefs.GetInt("count", -1));
    }

    [Fact]
    public void Saved_without_a_frame_when_the_runtime_ends()
    {
        PlayerPrefs.SetInt("quick", 1);
        // There was no frame and no Save call, so the value can reach the disk only through the
        // shutdown inside Restart.
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("quick"));
    }

    /// <summary>
    /// The second case is well-formed JSON with an array at its root, so a successful parse is not
    /// enough: the store must also reject a shape that has no named values.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_corrupt_preferences_file_falls_back_to_defaults_and_is_kept_aside(string content)
    {
        string path = PlayerPrefs.Store.Path;
        // The runtime ends before the file is overwritten, because a shutdown saves preferences
        // and could write over the planted content.
        Runtime.Dispose();
        File.WriteAllText(path, content);
        Restart();
        Assert.Equal(5, PlayerPrefs.GetInt("anything", 5));
        Assert.True(Log.Contains("could not be read", LogLevel.Warning));
        // The unreadable file is kept beside the original under the same name plus a .corrupt-
        // suffix. Exactly one such copy may exist, with its content unchanged.
        string[] aside = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The store must stay usable after the fallback, so a new key has to reach the original
        // path again.
        PlayerPrefs.SetInt("fresh", 1);
        PlayerPrefs.Save();
        Assert.Contains("fresh", File.ReadAllText(path));
    }

    [Fact]
    public void Protected_store_hides_keys_and_values_and_rejects_edits()
    {
        ProtectedPrefs.SetInt("SirTriesALot", 12345);
        // Saved explicitly because the file is read straight away, with no frame in between to
        // flush it.
        ProtectedPrefs.Save();
        string path = ProtectedPrefs.Store.Path;
        string text = File.ReadAllText(path);
        Assert.DoesNotContain("SirTriesALot", text);
        Assert.DoesNotContain("12345", text);

        // Flip one character of the stored value: the entry must read as missing, not as garbage.
        var store = new ProtectedStore(path);
        // A separate store reads the untouched file first, so the -1 below can only come from the
        // edit.
        Assert.Equal(12345, store.GetInt("SirTriesALot"));
        // The last colon and quote in the file open the last stored value, and adding 2 skips both
        // to reach its first character. This depends on the file having no space after the colon.
        int valueStart = text.LastIndexOf(":\"", StringComparison.Ordinal) + 2;
        char c = text[valueStart];
        // Choosing B when the character is already A guarantees a real change, while the length
        // and the JSON syntax stay intact.
        string edited = text[..valueStart] + (c == 'A' ? 'B' : 'A') + text[(valueStart + 1)..];
        File.WriteAllText(path, edited);
        Assert.Equal(-1, new ProtectedStore(path).GetInt("SirTriesALot", -1));
    }

    [Fact]
    public void Data_folder_comes_from_the_command_line_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath(DataFolder), Application.PersistentDataPath);
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block; otherwise later tests could resolve a different folder.
        string? old = Environment.GetEnvironmentVariable(Application.Identity.DataFolderVariable);
        try
        {
            Environment.SetEnvironmentVariable(Application.Identity.DataFolderVariable, "/tmp/tt-env");
            // Null means no folder on the command line, so the variable decides. The next call
            // shows that an explicit folder wins even while the variable is set.
            Assert.Equal("/tmp/tt-env", Application.ResolveDataFolder(null));
            Assert.Equal("/tmp/tt-cli", Application.ResolveDataFolder("/tmp/tt-cli"));
            Environment.SetEnvironmentVariable(Application.Identity.DataFolderVariable, null);
            Assert.EndsWith(Path.Combine("", Application.Identity.FolderName), Application.ResolveDataFolder(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Application.Identity.DataFolderVariable, old);
        }
    }

    [Fact]
    public void The_identity_given_at_creation_names_the_folders_the_log_and_the_package()
    {
        var id = new AppIdentity("Pebble Run", "pebble-run", "org.example.pebble", "3.1.4");
        // The variable is named after the identity, in upper case with an underscore between the
        // words, followed by _DATA_DIR.
        Assert.Equal("PEBBLE_RUN_DATA_DIR", id.DataFolderVariable);
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Known values for both XDG variables let the expected folders below be written out in
            // full.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/tt-xdg-config");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/tt-xdg-data");
            Runtime.Dispose();
            Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, LogToFile = true, Identity = id });
            Assert.Same(id, Application.Identity);
            Assert.Equal(("org.example.pebble", "3.1.4"), (Application.Identifier, Application.Version));
            Debug.Log("named run");
            // The log is read while its runtime is still running, so a line must reach the disk
            // without waiting for shutdown.
            Assert.Contains("named run", File.ReadAllText(Path.Combine(DataFolder, "pebble-run.log")));
            // The DataFolder option of the running runtime plays no part here: with a null
            // argument and no variable set, the result is XDG_DATA_HOME plus the identity's folder
            // name.
            Assert.Equal("/tmp/tt-xdg-data/pebble-run", Application.ResolveDataFolder(null));
            Runtime.Dispose();
            // Without a data folder the preferences go to the desktop's config folder, under the identity's name.
            Runtime = EngineRuntime.Create(new EngineOptions { Identity = id });
            Assert.Equal("/tmp/tt-xdg-config/pebble-run", Application.ConfigPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldXdg);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            // The XDG variables are restored first, so the next runtime cannot pick up the
            // temporary paths. If a Create call above threw, this runtime is already disposed, so
            // Dispose must accept a second call.
            Runtime.Dispose();
            Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder });
        }
        Assert.Equal(AppIdentity.Unnamed, Application.Identity);
    }

    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData("", false)]
    public void OpenURL_only_opens_web_addresses(string url, bool opens)
    {
        var opened = new List<Uri>();
        // A list stands in for the browser, so its count shows whether the address got as far as
        // the launcher, and OpenURL's result must agree with it.
        Application.UrlLauncher = opened.Add;
        Assert.Equal(opens, Application.OpenURL(url));
        Assert.Equal(opens ? 1 : 0, opened.Count);
        if (!opens) Assert.True(Log.Contains("refusing to open", LogLevel.Warning));
    }

    [Fact]
    public void Focus_changes_reach_every_listener_once_per_change_and_a_new_run_starts_focused()
    {
        var heard = new List<bool>();
        // The failing listener is registered first, so heard fills up only if its exception is
        // caught and the remaining listeners are still called.
        Application.FocusChanged += _ => throw new InvalidOperationException("listener fault");
        Application.FocusChanged += heard.Add;
        Application.SetFocused(true); // already focused: no change
        Application.SetFocused(false);
        Application.SetFocused(false);
        Application.SetFocused(true);
        // Four calls make two real changes, since the first and third repeat the current state.
        // The failing listener throws once per change, hence two logged errors.
        Assert.Equal([false, true], heard);
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m.Contains("listener fault")));

        // This change is the third entry in heard. It also leaves the focus off, so IsFocused can
        // be true after the restart only if the new run reset it.
        Application.SetFocused(false);
        Restart();
        Assert.True(Application.IsFocused);
        Application.SetFocused(false);
        Assert.Equal([false, true, false], heard); // the old run's listeners are gone
    }

    [Fact]
    public void Device_id_is_stable_and_not_the_raw_machine_id()
    {
        string id = Application.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Restart();
        Assert.Equal(id, Application.DeviceUniqueIdentifier);
        // On Linux the machine id is itself 32 lowercase hex digits, so the pattern above would
        // accept the raw id; this comparison rules it out.
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(id, File.ReadAllText("/etc/machine-id"));
    }

    [Fact]
    public void Advertising_id_is_refused_at_once_on_desktop()
    {
        string? error = null;
        bool answered = false;
        Application.RequestAdvertisingIdentifierAsync((id, tracking, err) =>
        {
            answered = true;
            Assert.Equal("", id);
            Assert.False(tracking);
            error = err;
        });
        // No frame has run since the request, so the callback must have been called inside it.
        Assert.True(answered);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(2, Application.RegionCode.Length);
    }

    [Fact]
    public void Log_file_sink_writes_to_the_data_folder()
    {
        Runtime.Dispose();
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, LogToFile = true });
        Debug.LogWarning("written to file");
        // Ending the runtime before reading makes sure the log file is complete.
        Runtime.Dispose();
        string text = File.ReadAllText(Path.Combine(DataFolder, Application.Identity.LogFileName));
        Assert.Contains("[warn] written to file", text);
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder });
    }
}
