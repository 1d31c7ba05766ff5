using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// What the loader put on the floor for the current stage, so that all of it goes back to the pools when the stage is
/// rebuilt or left. Slots are reused from the start on every build; the list never shrinks.
/// </summary>
/// <remarks>The drawn lines' dominoes and the fall subject join this list with the drawing work.</remarks>
public sealed class StagePlacement : Behaviour
{
    private readonly List<ObjectBase?> _placements = [];
    private int _objectIndex;

    public IReadOnlyList<ObjectBase?> placements => _placements;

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
        _objectIndex = 0;
    }
}
