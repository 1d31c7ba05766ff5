using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The editor's stage files: the objects under the editor root saved as a record, and a record read and built back
/// under the root, both through the decoder the game's loader builds stages with.
/// </summary>
public sealed class EditorStageFile
{
    public const string POPUP_EMPTY_NAME = "File name is empty please enter the file name.";
    public const string POPUP_OVERWRITE = "File name already exists, would you like to overwrite?";
    public const string POPUP_MISSING = "File name does not exist!";
    public const string POPUP_BAD_NAME = "File name must be a plain file name.";
    public const string POPUP_BROKEN = "The stage file could not be read; nothing was changed.";
    public const string POPUP_QUIT = "Quit the editor? Anything not saved will be lost.";
    public static readonly string POPUP_TOO_MANY =
        $"The stage holds more than {StageRecordDecoder.MAX_OBJECTS} objects and could not be loaded again; not saved. Remove some first.";

    private readonly InstantiateDomino _editor;
    private readonly TrainGateLinker _linker = new();
    private readonly Func<ObjectBase?> _newTail;
    private readonly Action<ObjectBase> _tailPlaced = static tail => tail.initialize();

    public EditorStageFile(InstantiateDomino editor)
    {
        _editor = editor;
        _newTail = () => _editor.getObj(OBJ_TYPE.Train1);
    }

    /// <summary>Saves under the typed name (".json" added when missing), asking first before a file is overwritten.</summary>
    public void save()
    {
        string typed = _editor.fileName;
        if (string.IsNullOrWhiteSpace(typed))
        {
            _editor.showPopup(POPUP_EMPTY_NAME);
            return;
        }
        StageSaver record = _editor.stageSaver;
        record.fileName = typed.Contains(".json", StringComparison.Ordinal) ? typed : typed + ".json";
        string path = record.path;
        if (path.Length == 0)
        {
            _editor.showPopup(POPUP_BAD_NAME);
            return;
        }
        if (refuseOversized(savedCount(_editor.Transform))) return;
        if (!File.Exists(path))
        {
            write(record);
            return;
        }
        if (_editor._popup is { } popup)
        {
            popup.onYes = () => write(record);
            popup.showPopup(POPUP_OVERWRITE);
        }
        else Debug.LogWarning(POPUP_OVERWRITE + " (no popup to ask; not saved)");
    }

    /// <summary>
    /// Writes every direct child of the editor root (an object being held among them) into the record, with the
    /// stage's environment, background and drag allowance, and starts writing the file.
    /// </summary>
    public void write(StageSaver record)
    {
        List<GameObject> placed = _editor._placedDominoes;
        placed.Clear();
        Transform root = _editor.Transform;
        for (int i = 0; i < root.ChildCount; i++) placed.Add(root.GetChild(i).GameObject);

        StageObjectData[] entries = entriesOf(placed);
        if (refuseOversized(entries.Length)) return;
        record.data = entries;
        record.environment = _editor.environment;
        record.backgroundColor = _editor.bgColor;
        record.dragCount = _editor._dcs?.dragCount ?? 1;
        try { Directory.CreateDirectory(StageSaver.stageFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"stage folder '{StageSaver.stageFolder}' cannot be made: {e.Message}; not saved");
            return;
        }
        _editor.lastSave = JsonSaver.saveToFile(record);
    }

    /// <summary>A stage the game and the editor would refuse to load is never written, so no file of an author's is lost to it.</summary>
    private bool refuseOversized(int count)
    {
        if (count <= StageRecordDecoder.MAX_OBJECTS) return false;
        Debug.LogWarning($"stage not saved: {count} objects, over the limit of {StageRecordDecoder.MAX_OBJECTS}");
        _editor.showPopup(POPUP_TOO_MANY);
        return true;
    }

    /// <summary>How many entries a save of the root's children writes (train cars are made again from their engine).</summary>
    private static int savedCount(Transform root)
    {
        int n = 0;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.GetComponent<ObjectBase>() is { type: not OBJ_TYPE.Train1 }) n++;
        return n;
    }

    /// <summary>
    /// One entry per stage object, in order. Train cars are never entries (loading makes them from their engine); a
    /// gate or train saved unlinked is reported and saved anyway.
    /// </summary>
    public static StageObjectData[] entriesOf(IReadOnlyList<GameObject> objects)
    {
        var entries = new List<StageObjectData>(objects.Count);
        foreach (GameObject go in objects)
        {
            ObjectBase? ob = go.GetComponent<ObjectBase>();
            if (ob == null)
            {
                Debug.LogWarning($"'{go.Name}' is not a stage object and was not saved");
                continue;
            }
            if (ob.type == OBJ_TYPE.Train1) continue;
            if (ob is CrossingGate { gateID: StageRecordDecoder.UNLINKED }) Debug.LogError("GATE ID IS NOT SET!");
            else if (ob is Train { gateID: StageRecordDecoder.UNLINKED }) Debug.LogError("GATE ID IS NOT SET ON TRAIN!");
            entries.Add(StageRecordDecoder.encode(ob));
        }
        return entries.ToArray();
    }

    /// <summary>
    /// Loads the file of the typed name (as typed) in place of everything under the editor root, then freezes time
    /// briefly. A missing or unreadable file changes nothing.
    /// </summary>
    public void load()
    {
        StageSaver record = _editor.stageSaver;
        record.fileName = _editor.fileName;
        string path = record.path;
        if (path.Length == 0 || !File.Exists(path))
        {
            _editor.showPopup(POPUP_MISSING);
            return;
        }
        // Read on its own: a broken file must not cost the stage on the floor, and keys a file lacks take the
        // record's defaults, not the previous stage's values.
        StageSaver read;
        try
        {
            read = StageRecordDecoder.readFile(path);
        }
        catch (Exception e) when (StageRecordDecoder.isReadError(e))
        {
            Debug.LogError($"stage file '{record.fileName}' could not be read and was not loaded: {e.Message}");
            _editor.showPopup(POPUP_BROKEN);
            return;
        }

        clearPlaced();
        record.Clone(read);
        Time.TimeScale = 0f;
        _linker.clear();
        StageObjectData[] data = read.data ?? [];
        Transform root = _editor.Transform;
        for (int i = 0; i < data.Length; i++)
        {
            ObjectBase? ob = _editor.getObj(data[i].type, data[i]);
            if (ob == null) continue;
            StageRecordDecoder.place(ob, data[i], root, _linker, _newTail, _tailPlaced);
            // A loaded object is a placed one that can be picked up again.
            _editor._placedDominoes.Add(ob.GameObject);
            InstantiateDomino.addPickSphere(ob.GameObject);
            if (ob is Train) InstantiateDomino.addTrainTarget(ob.GameObject, "TrainDummy");
        }
        if (_linker.waitingCount > 0) _linker.reportUnmatched($"in '{record.fileName}'");
        _editor.setBackgroundColor(read.backgroundColor);
        if (_editor._dcs != null) _editor._dcs.dragCount = read.dragCount;
        _editor.setEnvironment(read.environment ?? "");
        _editor.unfreezeSoon();
    }

    // Drops what is held and removes every placed object, before a stage is loaded in their place.
    private void clearPlaced()
    {
        _editor.dropHeld();
        List<GameObject> placed = _editor._placedDominoes;
        foreach (GameObject go in placed)
            if (go != null && go) EngineObject.Destroy(go);
        placed.Clear();
        // Objects still under the root that the list no longer knew of (a save had not refreshed it) go too.
        Transform root = _editor.Transform;
        for (int i = 0; i < root.ChildCount; i++) EngineObject.Destroy(root.GetChild(i).GameObject);
    }
}
