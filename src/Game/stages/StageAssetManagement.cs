using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// All stage content: the stage records in stage-number order, one template per object kind, one pool per kind, and a
/// one-entry buffer with the last parsed record. A data asset ("StageMgr") that lives for the whole run.
/// </summary>
public sealed class StageAssetManagement : DataAsset
{
    public const string ASSET_NAME = "StageMgr";

    private static StageAssetManagement? _instance;

    private readonly StageProp[] _props;
    private readonly StageText[] _stages;
    private readonly Dictionary<OBJ_TYPE, ObjectPoolBase> _poolDict = [];
    private int _propsCount;
    private readonly PreloadData _preloadBuffer = new();

    public StageAssetManagement(StageProp[] props, StageText[] stages)
    {
        _props = props ?? [];
        _stages = stages ?? [];
    }

    /// <summary>Registers "StageMgr" with the shipped stages (assets/stages beside the executable) and the registered templates.</summary>
    public static void registerAsset() =>
        Resources.Register(ASSET_NAME, () => new StageAssetManagement(StageTemplates.props(), StageText.loadFolder(shippedStageFolder)));

    public static string shippedStageFolder => Path.Combine(Application.ContentPath, "assets", "stages");

    /// <summary>The registered asset, loaded by name on first use; none when "StageMgr" is missing or of another type.</summary>
    public static StageAssetManagement? instance
    {
        get
        {
            // A new engine run forgets loaded assets; an instance of an earlier run is not this run's.
            if (_instance == null || !Resources.IsLoaded(ASSET_NAME))
                _instance = Resources.Load<StageAssetManagement>(ASSET_NAME);
            return _instance;
        }
    }

    /// <summary>The number of stage records.</summary>
    public int maxStage => _stages.Length;

    public IReadOnlyList<StageProp> props => _props;
    public IReadOnlyList<StageText> stages => _stages;
    public PreloadData preloadBuffer => _preloadBuffer;
    public int poolCount => _poolDict.Count;
    public bool hasPool(OBJ_TYPE type) => _poolDict.ContainsKey(type);

    /// <summary>Builds the pools, preloads the current stage and lets the game leave LOADING once every kind has its pool.</summary>
    public void initialize()
    {
        _propsCount = Enum.GetValues<OBJ_TYPE>().Length;
        // Objects of earlier pools are not destroyed; they are just no longer reachable through a pool.
        _poolDict.Clear();
        _preloadBuffer.stageNum = -1;
        if (!loadObjects()) return;
        checkLoadCompleted();
    }

    /// <summary>One empty pool per template. A kind that comes twice stops the set-up (a kind has exactly one pool).</summary>
    public bool loadObjects()
    {
        for (int i = 0; i < _props.Length; i++)
        {
            StageProp p = _props[i];
            if (p.template == null)
            {
                Debug.LogError($"stage template {i} ({p.type}) is missing; stage set-up stopped");
                return false;
            }
            if (_poolDict.ContainsKey(p.type))
            {
                Debug.LogError($"a second template for kind {p.type} ('{p.template.Name}'): a kind can have only one pool; stage set-up stopped");
                return false;
            }
            _poolDict.Add(p.type, new ObjectPoolBase(p.type, p.template));
        }
        return true;
    }

    private void checkLoadCompleted()
    {
        if (_poolDict.Count < _propsCount) return;
        StageLoader.instance?.preloadStage(GameManager.currentStage);
        GameManager.setGameState(GameManager.GAMESTATE.TITLE);
    }

    /// <summary>The file name of a stage number's record (wrapped into the stage count), or null when there are no stages.</summary>
    public string? stageFileName(int stageNumber) => maxStage == 0 ? null : _stages[((stageNumber % maxStage) + maxStage) % maxStage].name;

    /// <summary>The record text of a stage number, wrapped into the stage count; none when there are no stages.</summary>
    private StageText? loadStageData(int stageNumber)
    {
        if (maxStage == 0)
        {
            Debug.LogError($"no stage records: stage {stageNumber} cannot be loaded");
            return null;
        }
        int index = stageNumber % maxStage;
        if (index < 0) index += maxStage;
        return _stages[index];
    }

    /// <summary>
    /// Parses a stage record into the buffer. A text that is not a valid record is logged once and passed over: the
    /// next readable stage's layout is played under its number, so a broken file never stalls the game in a loop of
    /// retries. With no readable stage at all the buffer stays empty.
    /// </summary>
    public void preloadStage(int stageNumber)
    {
        if (stageNumber == _preloadBuffer.stageNum)
        {
            Debug.LogWarning("its already loaded, why load again?");
            return;
        }
        _preloadBuffer.stageNum = -1;
        for (int step = 0; step < Math.Max(1, maxStage); step++)
        {
            int candidate = stageNumber + step;
            StageText? text = loadStageData(candidate);
            if (text == null) return;
            if (_brokenStages.Contains(text)) continue;
            if (!tryParse(text, candidate))
            {
                _brokenStages.Add(text);
                continue;
            }
            if (step > 0) Debug.LogWarning($"stage {stageNumber} cannot be read; the layout of '{text.name}' is played in its place");
            _preloadBuffer.stageNum = stageNumber;
            return;
        }
    }

    /// <summary>Stage texts found broken once: reported then, passed over after.</summary>
    private readonly HashSet<StageText> _brokenStages = [];

    private bool tryParse(StageText text, int stageNumber)
    {
        // Read on its own, so a text that fails halfway leaves the buffer's record as it was, and keys a text lacks
        // do not keep the values of the stage parsed before.
        StageSaver parsed;
        try
        {
            parsed = StageRecordDecoder.read(text.text);
        }
        catch (Exception e) when (StageRecordDecoder.isReadError(e))
        {
            Debug.LogError($"stage {stageNumber} ('{text.name}') is not a valid stage record and was not loaded: {e.Message}");
            return false;
        }
        _preloadBuffer.stageData.Clone(parsed);
        _preloadBuffer.stageData.fileName = parsed.fileName;
        return true;
    }

    /// <summary>The buffered record of the stage, or none (and a preload started) when the buffer holds another.</summary>
    public StageSaver? getPreloadedStage(int stageNumber)
    {
        if (_preloadBuffer.stageNum == stageNumber)
        {
            Debug.Log("loaded buffer from text resource: " + stageNumber);
            return _preloadBuffer.stageData;
        }
        Debug.LogWarning("There is no preloaded stage or is not loaded yet, attempting to load now");
        preloadStage(stageNumber);
        return null;
    }

    /// <summary>Rents an object of the kind from its pool; none (with an error) for a kind without a pool.</summary>
    public ObjectBase? getProp(OBJ_TYPE type)
    {
        if (!_poolDict.TryGetValue(type, out ObjectPoolBase? pool))
        {
            Debug.LogError($"there is no pool for kind {type}");
            return null;
        }
        try
        {
            return pool.Rent();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Gives an object back to the pool of its kind, which deactivates it.</summary>
    public void returnProp(ObjectBase prop)
    {
        if (prop == null) return;
        if (!_poolDict.TryGetValue(prop.type, out ObjectPoolBase? pool))
        {
            Debug.LogError($"there is no pool for kind {prop.type}; '{prop.Name}' was not returned");
            return;
        }
        pool.Return(prop);
    }

    /// <summary>How many returned instances the kind's pool holds (for tools and tests).</summary>
    public int pooledCount(OBJ_TYPE type) => _poolDict.TryGetValue(type, out ObjectPoolBase? pool) ? pool.Count : 0;
}
