using R3;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The one game state and the persistent stage counter. A data asset ("GameMgr") loaded on first use; its load runs
/// the counter's start-up repair.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable",
    Justification = "A data asset of one runtime: its observable state is dropped with the runtime's assets, never disposed early.")]
public sealed class GameManager : DataAsset
{
    public enum GAMESTATE
    {
        LOADING = 0,
        TITLE = 1,
        PLAY = 2,
        CLEARED = 3,
        FAILED = 4,
        SETTINGS = 5,
        BALL = 6,
        RETRY = 7,
    }

    public const string ASSET_NAME = "GameMgr";
    public const string STAGE_KEY = "SirTriesALot";
    public const string STAGE_COUNT_KEY = "NeedForUpdate";

    private static GameManager? _instance;

    /// <summary>
    /// The observable state: a new subscriber hears the current value at once, an equal assignment notifies nobody,
    /// and notifications run synchronously in subscription order.
    /// </summary>
    public readonly ReactiveProperty<GAMESTATE> gameState = new(GAMESTATE.LOADING);

    private int _currentStage;

    public static void registerAsset()
    {
        // A state handler that throws must not silence the others or go unseen: R3 hands such errors here.
        ObservableSystem.RegisterUnhandledExceptionHandler(Debug.LogException);
        Resources.Register(ASSET_NAME, () => new GameManager());
    }

    /// <summary>The registered manager, loaded by name on first use; none when "GameMgr" is missing or of another type.</summary>
    public static GameManager? instance
    {
        get
        {
            // A new engine run forgets loaded assets; the manager of an earlier run is not this run's.
            if (_instance == null || !Resources.IsLoaded(ASSET_NAME))
            {
                _instance = null;
                _instance = Resources.Load<GameManager>(ASSET_NAME);
            }
            return _instance;
        }
    }

    private static int maxStage => StageAssetManagement.instance?.maxStage ?? 0;

    /// <summary>The raw stored counter (not wrapped).</summary>
    public static int rawStage => instance?._currentStage ?? 0;

    /// <summary>The stage number every other part uses: the raw counter modulo the number of stages (the raw counter when there are none).</summary>
    public static int currentStage => wrap(rawStage);

    public static int nextStage => wrap(rawStage + 1);

    private static int wrap(int counter)
    {
        int max = maxStage;
        return max == 0 ? counter : counter % max;
    }

    public static GAMESTATE state
    {
        set => setGameState(value);
    }

    public static void setGameState(GAMESTATE state)
    {
        GameManager? gm = instance;
        if (gm == null)
        {
            Debug.LogError($"no game manager: cannot set the state {state}");
            return;
        }
        gm.gameState.Value = state;
    }

    /// <summary>Subscribes a handler; it runs at once with the current state. Tie the handle to the subscriber's lifetime.</summary>
    public static IDisposable onGameStateChange(Action<GAMESTATE> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        GameManager? gm = instance;
        if (gm == null)
        {
            Debug.LogError("no game manager: cannot watch the game state");
            return Disposable.Empty;
        }
        return gm.gameState.Subscribe(handler);
    }

    /// <summary>Moves on to the next stage: offers the stage skins, advances and stores the counter, returns it.</summary>
    public static int proceedStage()
    {
        GameManager? gm = instance;
        if (gm == null)
        {
            Debug.LogError("no game manager: cannot advance the stage");
            return 0;
        }
        unlockStageSkin();
        gm._currentStage = nextStage;
        ProtectedPrefs.SetInt(STAGE_KEY, gm._currentStage);
        return gm._currentStage;
    }

    /// <summary>Every tenth stage counter (0 included) unlocks the skins earned by stage count.</summary>
    public static void unlockStageSkin()
    {
        int counter = rawStage;
        if (counter % 10 != 0) return;
        BallSkins.instance?.progressSkin(counter);
    }

    protected override void OnLoad()
    {
        if (ReferenceEquals(_instance, this))
        {
            Debug.LogError("GameManager instance already exists!");
            return;
        }
        _instance = this;
        Application.TargetFrameRate = 60;
        Debug.Log("Instantiating Game Manager");

        int max = maxStage;
        int recorded = ProtectedPrefs.GetInt(STAGE_COUNT_KEY, max);
        _currentStage = ProtectedPrefs.GetInt(STAGE_KEY, 0);
        // An update that added stages: a counter beyond what the previous build knew is put back to just after it.
        if (recorded < max && recorded < _currentStage)
        {
            _currentStage = recorded + 1;
            ProtectedPrefs.SetInt(STAGE_KEY, _currentStage);
        }
        ProtectedPrefs.SetInt(STAGE_COUNT_KEY, max);
    }

    /// <summary>Runs the load hook again, as a second enable of the asset would (it only reports the duplicate).</summary>
    internal void enableAgain() => OnLoad();
}
