/*
 * Forwards static calls to one shared PreferencesStore, which is opened on first use or by Load.
 */
namespace Tumbletrail.Engine;

/// <summary>The plain preferences of the running game ("prefs.json" in the config folder).</summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    private static PreferencesStore? _store;

    /// <summary>
    /// The constructor reads the file, so the first access through Store does disk work.
    /// </summary>
    public static PreferencesStore Store => _store ??= new PreferencesStore(System.IO.Path.Combine(Application.ConfigPath, FileName));

    /// <summary>
    /// Replaces the instance: changes not yet saved in the earlier one are not carried over, and a
    /// caller still holding it keeps the old object.
    /// </summary>
    internal static void Load() => _store = new PreferencesStore(System.IO.Path.Combine(Application.ConfigPath, FileName));
    /// <summary>
    /// Goes through the field, not Store, so a flush before first use opens nothing.
    /// </summary>
    internal static void FlushIfDirty() => _store?.FlushIfDirty();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
