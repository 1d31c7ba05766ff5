using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tumbletrail.Engine;

/// <summary>Facts about the running application and the machine it runs on.</summary>
public static class Application
{
    private static string? _dataPath, _configPath;
    private static AppIdentity _identity = AppIdentity.Unnamed;
    private static string? _deviceId;

    public static int TargetFrameRate { get; set; } = -1;
    public static bool IsQuitting { get; private set; }
    public static event Action? Quitting;

    /// <summary>Whether the app has the user's focus (in the foreground).</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised with the new value when the app gains (true) or loses (false) the user's focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Opens http and https addresses in the desktop's browser; tests replace it to see what would open.</summary>
    public static Action<Uri> UrlLauncher { get; set; } = LaunchWithDesktop;

    internal static void Configure(EngineOptions options)
    {
        _identity = options.Identity;
        _dataPath = ResolveDataFolder(options.DataFolder);
        _configPath = options.ConfigFolder
            ?? (options.DataFolder != null || Environment.GetEnvironmentVariable(_identity.DataFolderVariable) is { Length: > 0 }
                ? Path.Combine(_dataPath, "config")
                : Path.Combine(XdgFolder("XDG_CONFIG_HOME", ".config"), _identity.FolderName));
        _deviceId = null;
        IsQuitting = false;
        Quitting = null;
        TargetFrameRate = -1;
        UrlLauncher = LaunchWithDesktop;
        IsFocused = true;
        FocusChanged = null;
    }

    /// <summary>The backend reports the window's focus here (tests too); listeners hear only real changes.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        Action<bool>? listeners = FocusChanged;
        if (listeners == null) return;
        foreach (Action<bool> l in listeners.GetInvocationList().Cast<Action<bool>>())
        {
            try { l(focused); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// The command line's folder wins, then the identity's environment variable, then $XDG_DATA_HOME/FOLDER (for the
    /// given identity, or the running one).
    /// </summary>
    public static string ResolveDataFolder(string? commandLine, AppIdentity? identity = null)
    {
        identity ??= _identity;
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        string? env = Environment.GetEnvironmentVariable(identity.DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return Path.Combine(XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), identity.FolderName);
    }

    private static string XdgFolder(string variable, string homeRelative)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v)) return v;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative);
    }

    public static string PersistentDataPath
    {
        get
        {
            string p = _dataPath ?? ResolveDataFolder(null);
            TryCreateFolder(p);
            return p;
        }
    }

    public static string ConfigPath
    {
        get
        {
            string p = _configPath ?? Path.Combine(PersistentDataPath, "config");
            TryCreateFolder(p);
            return p;
        }
    }

    // The folders were checked at start; if one vanished since, the read or write that follows reports it.
    private static void TryCreateFolder(string p)
    {
        try { Directory.CreateDirectory(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes sure the data folder is a usable folder. Throws <see cref="DataFolderException"/> when it is a file or
    /// cannot be created: without it nothing could be saved, so the game does not start.
    /// </summary>
    internal static void PrepareDataFolder()
    {
        string p = _dataPath ?? ResolveDataFolder(null);
        if (File.Exists(p)) throw new DataFolderException($"the data folder '{p}' is a file, not a folder");
        try { Directory.CreateDirectory(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"cannot use the data folder '{p}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Makes sure the preferences folder is a folder. A file in its place is damage, treated like a damaged store:
    /// it is moved aside with a warning and the folder made. Throws <see cref="DataFolderException"/> when that fails.
    /// </summary>
    internal static void PrepareConfigFolder()
    {
        string p = _configPath ?? Path.Combine(_dataPath ?? ResolveDataFolder(null), "config");
        if (File.Exists(p))
        {
            string? aside = SafeFile.MoveAside(p);
            if (aside == null) throw new DataFolderException($"the preferences folder '{p}' is a file and cannot be moved aside");
            Debug.LogWarning($"the preferences folder '{p}' was a file; it is kept as '{aside}' and the preferences start from defaults");
        }
        try { Directory.CreateDirectory(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"cannot use the preferences folder '{p}': {e.Message}", e);
        }
    }

    /// <summary>Folder of the executable, where shipped content and settings live.</summary>
    public static string ContentPath => AppContext.BaseDirectory;

    /// <summary>The running application's identity, as its runtime was created with.</summary>
    public static AppIdentity Identity => _identity;

    /// <summary>The package identifier (store pages and reports name the game by it).</summary>
    public static string Identifier => _identity.PackageIdentifier;

    /// <summary>The application's version, for the player to see.</summary>
    public static string Version => _identity.Version;

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop
        : RuntimePlatform.LinuxDesktop;

    public static bool IsMobilePlatform => false;

    /// <summary>Stable per machine and per game, but never the raw machine id: a digest of it with the package identifier.</summary>
    public static string DeviceUniqueIdentifier => _deviceId ??= ComputeDeviceId();

    private static string ComputeDeviceId()
    {
        string? machine = null;
        foreach (string p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(p)) { machine = File.ReadAllText(p).Trim(); break; }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (string.IsNullOrEmpty(machine))
        {
            // No machine id: keep a random one in the data folder so the value stays stable.
            string file = Path.Combine(PersistentDataPath, "device.id");
            try
            {
                if (File.Exists(file)) machine = File.ReadAllText(file).Trim();
                if (string.IsNullOrEmpty(machine))
                {
                    machine = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
                    File.WriteAllText(file, machine);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                machine = Environment.MachineName;
            }
        }
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(_identity.FolderName + "-device:" + _identity.PackageIdentifier + ":" + machine));
        return Convert.ToHexString(digest, 0, 16).ToLowerInvariant();
    }

    /// <summary>Two-letter region of the user's locale ("US" when the locale names none).</summary>
    public static string RegionCode
    {
        get
        {
            try
            {
                string r = RegionInfo.CurrentRegion.TwoLetterISORegionName;
                return r.Length == 2 && r != "IV" ? r : "US";
            }
            catch (Exception) { return "US"; }
        }
    }

    /// <summary>Desktops have no advertising id: the callback is told so at once (id "", tracking off, an error text).</summary>
    public static bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> callback)
    {
        callback("", false, "advertising identifier is not available on this platform");
        return false;
    }

    /// <summary>Opens an http or https address; anything else is refused with a warning. No shell is involved.</summary>
    public static bool OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"refusing to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            UrlLauncher(uri);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    private static void LaunchWithDesktop(Uri uri)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using Process? p = Process.Start(psi);
    }

    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
