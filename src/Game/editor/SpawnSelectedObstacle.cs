using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>One palette button: a click starts holding a new copy of its template.</summary>
public sealed class SpawnSelectedObstacle : Behaviour
{
    public Template? _objectToSpawn;
    public InstantiateDomino? _editorMain;

    protected override void Awake() => _editorMain ??= GameObject.FindObjectOfType<InstantiateDomino>();

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick);

    public void onClick()
    {
        if (_editorMain != null && _objectToSpawn != null) _editorMain.getNewObstacle(_objectToSpawn);
    }
}
