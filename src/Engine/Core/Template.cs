/*
 * Wraps a build delegate that makes an object tree on each Instantiate call. The public overloads
 * funnel into the internal one, which applies the optional settings inside the runtime's build
 * scope.
 */
namespace Tumbletrail.Engine;

/// <summary>A named builder of an object tree (the engine's prefab).</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null, null, true);

    public GameObject Instantiate(Transform? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Instantiate(parent, position, rotation, null, true);

    internal GameObject Instantiate(Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation,
        System.Numerics.Vector3? scale, bool active)
    {
        EngineRuntime rt = EngineRuntime.Require();
        GameObject go;
        using (rt.BeginBuild())
        {
            go = _build();
            go.Template = this;
            if (!active) go.SetActive(false);
            // Parenting comes before the pose: it keeps the local values, and the world position
            // and rotation set below are then converted through the new parent. Scale is taken as
            // local.
            if (parent != null) go.Transform.SetParent(parent, false);
            if (scale is { } s) go.Transform.LocalScale = s;
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
        }
        return go;
    }

    public override string ToString() => Name;
}
