using System.Collections;
using System.Numerics;
using GameDatabase;
using R3;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Turns the preloaded stage record into a populated scene and each drawn line into a row of dominoes. One per
/// process: it survives scene loads and removes any copy a reloaded scene brings. The placement list, the background
/// tint, the environment lights and the fail countdown sit on the same object.
/// </summary>
public sealed class StageLoader : Behaviour
{
    public const int BLOCK_LAYER_A = Layers.FLAT;
    public const int BLOCK_LAYER_B = Layers.SOLID;
    public const float BLOCK_RADIUS_A = 0.015f;
    public const float BLOCK_RADIUS_B = 0.02f;
    public const float RISE_START_HEIGHT = -0.5f;
    public const float RISE_HEIGHT = 0.1f;
    public const float PER_DOMINO_DELAY = 0.025f;
    public const float PUSH_BASE_DELAY = 1.15f;
    /// <summary>How long a drawn domino takes to rise; the longest of its pop-up tweens.</summary>
    public const float RISE_TIME = 0.7f;
    /// <summary>
    /// The scale a drawn domino starts rising from: as good as nothing, yet a size its colliders can still be built at,
    /// so they do not drop out of the physics (with a warning) for every domino of a line.
    /// </summary>
    public const float POP_START_SCALE = 1e-4f;

    private static readonly RuntimeLocal<StageLoader> _instance = new();

    /// <summary>Tutorial overlays; entry i shows only on stage i.</summary>
    public GameObject?[] _tutorials = [];

    private readonly TrainGateLinker _trainLinker = new();
    // Made once, so building a stage makes no delegates per train.
    private Func<ObjectBase?>? _rentCar;
    private Action<ObjectBase>? _carPlaced;
    private StagePlacement? _stagePlacement;
    private ChangeMaterialTint? _cmt;
    private BGMToggler? _bgmToggler;
    private WinningCondition? _winningCondition;
    private readonly StageSaver _stageData = new();
    private int _stageNumber = -1;
    private Coroutine? _delayedInvoke;
    // Game time at which the last domino drawn on this build has risen.
    private float _riseEnd = float.NegativeInfinity;

    /// <summary>The registered loader of this engine run, or none.</summary>
    public static StageLoader? instance => _instance.Value;

    public int stageNumber => _stageNumber;

    /// <summary>The record being shown (the loader's own copy).</summary>
    public StageSaver stageData => _stageData;

    /// <summary>Fall positions of dominoes (the placement list's subject).</summary>
    public Subject<Vector3> onFall => placement.onFall;

    public StagePlacement stagePlacement => placement;

    /// <summary>Whether a push of the first domino is scheduled and has not happened yet.</summary>
    public bool isPushPending => _delayedInvoke is { IsRunning: true };

    private StagePlacement placement => _stagePlacement ??= GetComponent<StagePlacement>() ?? GameObject.AddComponent<StagePlacement>();

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        _instance.Value = this;
        GameObject.DontDestroyOnLoad(GameObject);
        _cmt = GetComponent<ChangeMaterialTint>();
        _bgmToggler = GetComponent<BGMToggler>();
        _winningCondition = GetComponent<WinningCondition>();
        _ = placement;
        StageAssetManagement? assets = StageAssetManagement.instance;
        if (assets == null) Debug.LogError("no stage assets (\"StageMgr\"): stages cannot be built");
        else assets.initialize();
    }

    protected override void OnDestroy() => _instance.Clear(this);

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
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to retrieve preloaded data: {0}", stageNumber));
            return false;
        }
        Debug.Log("instantiating preloaded stage: " + stageNumber);
        _stageData.Clone(record);
        _stageNumber = stageNumber;
        if (loadInstantly) instantiateLoadedStage();
        return true;
    }

    /// <summary>Tears down the previous build and builds the loaded record into the scene.</summary>
    public void instantiateLoadedStage()
    {
        StagePlacement place = placement;
        place.cleanUpPlacementList();
        _trainLinker.clear();
        EndObj.endObjCount = 0;
        StageAssetManagement? assets = StageAssetManagement.instance;
        StageObjectData[]? entries = _stageData.data;
        if (assets != null && entries != null)
        {
            for (int i = 0; i < entries.Length; i++)
            {
                ObjectBase? ob = assets.getProp(entries[i].type);
                if (ob == null) continue;
                StageRecordDecoder.place(ob, entries[i], Transform, _trainLinker, _rentCar ??= rentCar, _carPlaced ??= addObject);
                ob.initialize();
                if (ob is Domino domino) domino.lateCollider();
                place.tryAddToPlacement(ob);
            }
        }
        if (_trainLinker.waitingCount > 0) _trainLinker.reportUnmatched($"on stage {_stageNumber}");

        _cmt?.setTint(_stageData.backgroundColor);
        _bgmToggler?.changeBgm(_stageData.environment ?? "");

        int n = Math.Max(_stageData.dragCount, 1);
        DragPointsRecorder.CURRENT_DRAG_COUNT = n;
        DragPointsRecorder.MAX_DRAG_COUNT = n;

        for (int i = 0; i < _tutorials.Length; i++)
            _tutorials[i]?.SetActive(i == _stageNumber);

        if (_delayedInvoke != null)
        {
            StopCoroutine(_delayedInvoke);
            _delayedInvoke = null;
        }
        _riseEnd = float.NegativeInfinity;
    }

    private static ObjectBase? rentCar() => StageAssetManagement.instance?.getProp(OBJ_TYPE.Train1);

    /// <summary>Pops up the dominoes of one drawn line, stopping at the first point on a blocking object.</summary>
    public void setupDragDominos(IReadOnlyList<Vector3> dragPoints)
    {
        StageAssetManagement? assets = StageAssetManagement.instance;
        StagePlacement place = placement;
        Collider[] buffer = DominoHitDetection.INTERACTABLES;
        int count = dragPoints.Count;
        for (int i = 0; i < count && assets != null; i++)
        {
            Vector3 p = dragPoints[i];
            if (Physics.OverlapSphereNonAlloc(p, BLOCK_RADIUS_A, buffer, 1 << BLOCK_LAYER_A) > 0
                || Physics.OverlapSphereNonAlloc(p, BLOCK_RADIUS_B, buffer, 1 << BLOCK_LAYER_B) > 0)
                break;
            if (assets.getProp(DominoHelper.getRandomDomino()) is not Domino domino) continue;
            Transform t = domino.Transform;
            t.LocalScale = new Vector3(POP_START_SCALE);
            t.Position = new Vector3(p.X, RISE_START_HEIGHT, p.Z);
            float delay = i * PER_DOMINO_DELAY;
            t.MoveYTo(RISE_HEIGHT, RISE_TIME).SetEase(Ease.OutBack).SetDelay(delay);
            t.ScaleTo(1.2f, 0.4f).SetEase(Ease.OutBack).SetDelay(delay).OnComplete(() =>
            {
                GameAudio.play(SoundEvents.Pop);
                t.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).OnComplete(domino.initialize);
            });
            Vector3 dir = i == 0 ? (count > 1 ? dragPoints[1] - dragPoints[0] : Vector3.UnitZ) : p - dragPoints[i - 1];
            dir.Y = 0f;
            if (dir.LengthSquared() > 1e-12f) t.Rotation = Quat.LookRotation(dir, Vector3.UnitY);
            place.addDomino(DragPointsRecorder.CURRENT_DRAG_COUNT, domino);
            _riseEnd = Math.Max(_riseEnd, Time.Elapsed + delay + RISE_TIME);
        }
        if (DragPointsRecorder.CURRENT_DRAG_COUNT <= 0)
        {
            float wait = count * PER_DOMINO_DELAY + PUSH_BASE_DELAY;
            // A long earlier line may still be rising after a quick short last one: its dominoes would still be
            // frozen at the push, and popping up after it would disarm their sensors. Give them the same margin a
            // line's own last domino gets.
            wait = Math.Max(wait, _riseEnd + PUSH_BASE_DELAY + PER_DOMINO_DELAY - RISE_TIME - Time.Elapsed);
            _delayedInvoke = StartCoroutine(delayedInvoke(wait));
        }
    }

    private IEnumerator delayedInvoke(float duration)
    {
        yield return new WaitForSeconds(duration);
        StagePlacement place = placement;
        place.invokeStartPos();
        place.enableDominos();
        Domino? first = place.getFirstDomino();
        Rigidbody? rb = first != null ? first.GetComponent<Rigidbody>() : null;
        if (rb != null)
            rb.AddForceAtPosition(first!.Transform.Forward * 2f, rb.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        _delayedInvoke = null;
        _winningCondition ??= GetComponent<WinningCondition>();
        _winningCondition?.startCountdown();
    }

    /// <summary>Gives every placed object back to its pool (before a scene switch).</summary>
    public void cleanUp() => placement.cleanUpPlacementList();

    public void addObject(ObjectBase go) => placement.tryAddToPlacement(go);

    /// <summary>Removes the dominoes of the line drawn under this drag index; false when it placed none.</summary>
    public bool undoDrag(int index) => placement.removePlacedDomino(index);
}
