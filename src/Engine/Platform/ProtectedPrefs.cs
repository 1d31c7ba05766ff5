/*
 * Forwards static calls to one shared ProtectedStore, opened on first use or by Load.
 */
namespace Tumbletrail.Engine;

/// <summary>The protected preferences of the running game ("protected.json" in the config folder).</summary>
public static class ProtectedPrefs
{
    public const string FileName = "protected.json";
    private static ProtectedStore? _store;

    public static ProtectedStore Store => _store ??= new ProtectedStore(System.IO.Path.Combine(Application.ConfigPath, FileName));

    /// <summary>
    /// Reads the file anew into a fresh store; unsaved changes in the earlier one are not carried
    /// over.
    /// </summary>
    internal static void Load() => _store = new ProtectedStore(System.IO.Path.Combine(Application.ConfigPath, FileName));
    /// <summary>
    /// Uses the field so that flushing does not itself open a store.
    /// </summary>
    internal static void FlushIfDirty() => _store?.FlushIfDirty();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
