namespace Tumbletrail.Engine;

/// <summary>
/// Who the running application is: its display name (the window title), the folder name its data and preferences
/// live under, its package identifier and its version. The application sets it through <see cref="EngineOptions"/>;
/// the engine itself names no application.
/// </summary>
public sealed record AppIdentity(string Name, string FolderName, string PackageIdentifier, string Version)
{
    /// <summary>What a runtime made without an identity (an engine test) is called.</summary>
    public static readonly AppIdentity Unnamed = new("Engine", "engine", "org.example.engine", "0.0.0");

    /// <summary>The environment variable that moves the data folder ("NAME_DATA_DIR" of the folder name).</summary>
    public string DataFolderVariable => FolderName.ToUpperInvariant().Replace('-', '_') + "_DATA_DIR";

    /// <summary>The log file in the data folder.</summary>
    public string LogFileName => FolderName + ".log";
}
