using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Where the template of each object kind is registered. "StageMgr" takes one template per kind from here, in
/// kind order; a kind left unregistered keeps the game in LOADING (every kind needs its pool).
/// </summary>
public static class StageTemplates
{
    private static readonly Dictionary<OBJ_TYPE, Template> ByKind = [];
    private static readonly object Gate = new();

    /// <summary>Registers (or replaces) the template of a kind.</summary>
    public static void register(OBJ_TYPE type, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Enum.IsDefined(type))
        {
            Debug.LogError($"cannot register template '{template.Name}' for unknown kind {(int)type}");
            return;
        }
        lock (Gate) ByKind[type] = template;
    }

    public static Template? get(OBJ_TYPE type)
    {
        lock (Gate) return ByKind.GetValueOrDefault(type);
    }

    public static int count
    {
        get { lock (Gate) return ByKind.Count; }
    }

    /// <summary>The registered templates in kind order.</summary>
    public static StageProp[] props()
    {
        lock (Gate) return ByKind.OrderBy(kv => (int)kv.Key).Select(kv => new StageProp(kv.Key, kv.Value)).ToArray();
    }

    /// <summary>Forgets every registration.</summary>
    public static void clear()
    {
        lock (Gate) ByKind.Clear();
    }
}
