/*
 * Keeps the ordered list of a scene's root objects, and sets each added object's RootScene to
 * point back at it.
 */
namespace Tumbletrail.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        go.RootScene = this;
        _roots.Add(go);
    }

    /// <summary>
    /// Leaves go.RootScene unchanged, so a move calls this first and then AddRoot on the new scene,
    /// which overwrites it.
    /// </summary>
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
    internal List<GameObject> Roots => _roots;

    public override string ToString() => Name;
}
