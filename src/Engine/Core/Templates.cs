namespace Tumbletrail.Engine;

/// <summary>Templates registered by name, for code that loads them by name.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByName = [];

    public static Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        ByName[name] = t;
        return t;
    }

    public static Template? Get(string name) => ByName.GetValueOrDefault(name);
}
