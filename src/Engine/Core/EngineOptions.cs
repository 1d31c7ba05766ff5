
namespace Tumbletrail.Engine;

public sealed class EngineOptions
{
    /// <summary>Folder for saves, logs and caches; null picks the platform default.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Folder for preferences; null puts them beside the data (under "config") when a data folder is given, else the platform default.</summary>
    public string? ConfigFolder { get; init; }
    public IInputSource? Input { get; init; }
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
    public float ScreenDpi { get; init; }
    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; }
    /// <summary>The application's name, folder, package identifier and version (see <see cref="Application.Identity"/>).</summary>
    public AppIdentity Identity { get; init; } = AppIdentity.Unnamed;
    public int? RandomSeed { get; init; }
}
