namespace Tumbletrail.Engine;

/// <summary>Data assets: registered by name, created on first load, and kept for the rest of the run.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> Factories = [];
    private static readonly Dictionary<string, object> Loaded = [];
    private static readonly object Gate = new();

    public static void Register<T>(string name, Func<T> factory) where T : class
    {
        lock (Gate)
        {
            Factories[name] = factory;
            Loaded.Remove(name);
        }
    }

    public static T? Load<T>(string name) where T : class
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(name, out object? existing)) return existing as T;
            if (!Factories.TryGetValue(name, out Func<object>? factory))
            {
                Debug.LogError($"no data asset named '{name}'");
                return null;
            }
            object created = factory();
            Loaded[name] = created;
            (created as DataAsset)?.CallOnLoad();
            return created as T;
        }
    }

    public static bool IsLoaded(string name)
    {
        lock (Gate) return Loaded.ContainsKey(name);
    }

    /// <summary>Forget every loaded instance (a new run starts from the designed values).</summary>
    internal static void ResetInstances()
    {
        lock (Gate) Loaded.Clear();
    }
}
