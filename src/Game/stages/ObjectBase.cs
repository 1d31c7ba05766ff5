using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Base of every object a stage can hold. Objects come from their kind's pool and live on across stages, so each one
/// puts itself back into its starting state in <see cref="initialize"/> and in its enable and disable hooks.
/// </summary>
public abstract class ObjectBase : Behaviour
{
    /// <summary>The object's kind, set on its template.</summary>
    public OBJ_TYPE type;

    /// <summary>Puts the object into its starting state for a new stage; called once it has been placed.</summary>
    public virtual void initialize() { }
}

/// <summary>Stage objects that react when the chain (a falling domino or a reached goal) reaches them.</summary>
public interface IInteractable
{
    void interact();
}

/// <summary>The pool of one object kind: new instances are copies of the kind's template that survive scene loads.</summary>
public sealed class ObjectPoolBase : ObjectPool<ObjectBase>
{
    public readonly OBJ_TYPE type;
    public readonly Template prototype;

    public ObjectPoolBase(OBJ_TYPE type, Template prototype)
    {
        this.type = type;
        this.prototype = prototype ?? throw new ArgumentNullException(nameof(prototype));
    }

    protected override ObjectBase CreateInstance()
    {
        GameObject copy = prototype.Instantiate();
        ObjectBase? ob = copy.GetComponent<ObjectBase>();
        if (ob == null)
        {
            EngineObject.DestroyImmediate(copy);
            throw new InvalidOperationException($"template '{prototype.Name}' of kind {type} has no ObjectBase component");
        }
        if (ob.type != type)
            Debug.LogError($"template '{prototype.Name}' carries kind {ob.type} but serves the pool of {type}");
        GameObject.DontDestroyOnLoad(copy);
        return ob;
    }
}

/// <summary>The one-entry buffer of the most recently parsed stage record.</summary>
public sealed class PreloadData
{
    /// <summary>The stage number held in <see cref="stageData"/>; −1 = none.</summary>
    public int stageNum = -1;

    /// <summary>Made once; every parsed stage is copied into it.</summary>
    public readonly GameDatabase.StageSaver stageData = new();

    public void reset() => stageNum = -1;
}

/// <summary>A stage record as shipped: its name (the file it came from) and its JSON text.</summary>
public sealed class StageText
{
    public StageText(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public readonly string name;
    public readonly string text;

    public override string ToString() => name;

    /// <summary>
    /// The "*.json" files of a folder in file-name order (ordinal), which is stage-number order for names like
    /// "stage_000.json". A missing folder or an unreadable file is logged and skipped.
    /// </summary>
    public static StageText[] loadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Debug.LogError($"stage folder '{folder}' does not exist; no stages are available");
            return [];
        }
        string[] files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<StageText>(files.Length);
        foreach (string f in files)
        {
            try { list.Add(new StageText(Path.GetFileName(f), File.ReadAllText(f))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"stage file '{f}' could not be read: {e.Message}");
            }
        }
        return list.ToArray();
    }
}
