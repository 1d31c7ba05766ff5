using System.Numerics;
using GameDatabase;
using R3;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// What the loader put on the floor for the current stage, so that all of it goes back to the pools when the stage is
/// rebuilt or left: the record's objects (with train cars) in slots that are reused from the start on every build, and
/// the dominoes of each drawn line under its drag index. Owns the subject on which falling dominoes report.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable",
    Justification = "A component lives until it is destroyed; the subject goes with it and holds no unmanaged resource.")]
public sealed class StagePlacement : Behaviour
{
    private readonly List<ObjectBase?> _placements = [];
    private readonly Dictionary<int, List<Domino>> _draggedDominos = [];
    // Emptied lists are kept for the next lines, so drawing a line allocates no new list after the first stage.
    private readonly Stack<List<Domino>> _spareLists = new();
    private int _objectIndex;
    private Domino? _firstDomino;

    /// <summary>Fall positions of dominoes; the fail countdown listens.</summary>
    public readonly Subject<Vector3> onFall = new();

    public IReadOnlyList<ObjectBase?> placements => _placements;
    public IReadOnlyDictionary<int, List<Domino>> draggedDominos => _draggedDominos;

    public void tryAddToPlacement(ObjectBase go)
    {
        if (_objectIndex < _placements.Count) _placements[_objectIndex] = go;
        else _placements.Add(go);
        _objectIndex++;
    }

    public void cleanUpPlacementList()
    {
        StageAssetManagement? assets = StageAssetManagement.instance;
        int count = _placements.Count;
        // A train's cars leave its body one by one: its shapes are rebuilt once at the end, not once per car.
        using ShapeRebuildScope rebuilds = Physics.DeferShapeRebuilds();
        for (int i = 0; i < count; i++)
        {
            ObjectBase? ob = _placements[i];
            if (ob == null) continue;
            if (!ob.IsDestroyed)
            {
                ob.Transform.SetParent(null, true);
                assets?.returnProp(ob);
            }
            _placements[i] = null;
        }
        foreach (List<Domino> list in _draggedDominos.Values)
        {
            returnAll(assets, list);
            _spareLists.Push(list);
        }
        _draggedDominos.Clear();
        _objectIndex = 0;
        _firstDomino = null;
    }

    public void addDomino(int index, Domino domino)
    {
        _firstDomino ??= domino;
        if (!_draggedDominos.TryGetValue(index, out List<Domino>? list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Domino>(64);
            _draggedDominos.Add(index, list);
        }
        list.Add(domino);
    }

    /// <summary>Undo of one line: its dominoes go back to their pools. False when that line placed nothing.</summary>
    public bool removePlacedDomino(int index)
    {
        if (!_draggedDominos.TryGetValue(index, out List<Domino>? list))
        {
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "dictionary does not contain the key {0}", index));
            return false;
        }
        returnAll(StageAssetManagement.instance, list);
        _draggedDominos.Remove(index);
        _spareLists.Push(list);
        if (_draggedDominos.Count == 0) _firstDomino = null;
        return true;
    }

    private static void returnAll(StageAssetManagement? assets, List<Domino> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Domino d = list[i];
            if (d != null && !d.IsDestroyed)
            {
                // A domino still rising must not finish its pop-up (and initialise) in the pool.
                d.Transform.KillTweens();
                assets?.returnProp(d);
            }
        }
        list.Clear();
    }

    public Domino? getFirstDomino() => _firstDomino;

    /// <summary>Tells the first start marker of the stage that the chain starts.</summary>
    public void invokeStartPos()
    {
        for (int i = 0; i < _placements.Count; i++)
        {
            ObjectBase? ob = _placements[i];
            if (ob == null || ob.type != OBJ_TYPE.START_POS) continue;
            ob.GetComponent<IInteractable>()?.interact();
            return;
        }
    }

    /// <summary>Arms the fall sensor of every drawn domino.</summary>
    public void enableDominos()
    {
        foreach (List<Domino> list in _draggedDominos.Values)
            for (int i = 0; i < list.Count; i++)
                list[i].lateCollider();
    }

    protected override void OnDestroy() => onFall.Dispose();
}
