using System.Collections;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Turns the preloaded stage record into a populated scene. One per process: it survives scene loads and removes any
/// copy a reloaded scene brings.
/// </summary>
/// <remarks>
/// So far this builds the record's objects (rent, place, parent, initialise, arm dominoes) and tears them down again.
/// Train and gate linking, the background tint, the environment lights, the drag allowance, tutorials and the rows of
/// drawn dominoes are added with the loader's own work.
/// </remarks>
public sealed class StageLoader : Behaviour
{
    private static StageLoader? _instance;
    private static EngineRuntime? _instanceRuntime;

    private StagePlacement? _stagePlacement;
    private readonly StageSaver _stageData = new();
    private int _stageNumber = -1;

    /// <summary>The registered loader of this engine run, or none.</summary>
    public static StageLoader? instance =>
        _instance is { IsDestroyed: false } && ReferenceEquals(_instanceRuntime, EngineRuntime.Current) ? _instance : null;

    public int stageNumber => _stageNumber;

    /// <summary>The record being shown (the loader's own copy).</summary>
    public StageSaver stageData => _stageData;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        _instanceRuntime = EngineRuntime.Current;
        GameObject.DontDestroyOnLoad(GameObject);
        _stagePlacement = GetComponent<StagePlacement>() ?? GameObject.AddComponent<StagePlacement>();
        StageAssetManagement? assets = StageAssetManagement.instance;
        if (assets == null) Debug.LogError("no stage assets (\"StageMgr\"): stages cannot be built");
        else assets.initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            _instanceRuntime = null;
        }
    }

    public void preloadStage(int stageNumber)
    {
        Debug.Log("preloading stage: " + stageNumber);
        StageAssetManagement.instance?.preloadStage(stageNumber);
    }

    public void startTryLoadCurrentStage() => StartCoroutine(tryLoadCurrentStage());

    private IEnumerator tryLoadCurrentStage()
    {
        while (!loadStage(GameManager.currentStage, true))
            yield return new WaitForFrames(2);
    }

    /// <summary>Takes the preloaded record of the stage; false (and a preload started) when it is not ready yet.</summary>
    public bool loadStage(int stageNumber, bool loadInstantly = false)
    {
        if (stageNumber < 0) stageNumber = GameManager.currentStage;
        if (stageNumber == _stageNumber)
        {
            Debug.Log("restart same stage: " + stageNumber);
            instantiateLoadedStage();
            return true;
        }
        StageSaver? record = StageAssetManagement.instance?.getPreloadedStage(stageNumber);
        if (record == null)
        {
            Debug.LogWarning(string.Format("Failed to retrieve preloaded data: {0}", stageNumber));
            return false;
        }
        Debug.Log("instantiating preloaded stage: " + stageNumber);
        _stageData.Clone(record);
        _stageNumber = stageNumber;
        if (loadInstantly) instantiateLoadedStage();
        return true;
    }

    /// <summary>Tears down the previous build and builds the loaded record's objects.</summary>
    public void instantiateLoadedStage()
    {
        StagePlacement placement = _stagePlacement ??= GetComponent<StagePlacement>() ?? GameObject.AddComponent<StagePlacement>();
        placement.cleanUpPlacementList();
        StageAssetManagement? assets = StageAssetManagement.instance;
        StageObjectData[]? entries = _stageData.data;
        if (assets == null || entries == null) return;
        for (int i = 0; i < entries.Length; i++)
        {
            StageObjectData entry = entries[i];
            ObjectBase? ob = assets.getProp(entry.type);
            if (ob == null) continue;
            ob.Transform.Position = entry.position.toVector3();
            ob.Transform.Rotation = Quat.Euler(entry.rotation.toVector3());
            ob.Transform.SetParent(Transform, true);
            ob.initialize();
            if (ob is Domino domino) domino.lateCollider();
            placement.tryAddToPlacement(ob);
        }
    }

    /// <summary>Gives every placed object back to its pool (before a scene switch).</summary>
    public void cleanUp() => _stagePlacement?.cleanUpPlacementList();

    public void addObject(ObjectBase go) => _stagePlacement?.tryAddToPlacement(go);
}
