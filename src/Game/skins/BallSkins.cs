using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The skin catalogue ("BallSkins"): the designed skins, a live copy carrying the player's progress, the equipped
/// skin and the new-skin flag. Loading it merges the progress file in and hands the equipped set to the dominoes.
/// </summary>
public sealed class BallSkins : DataAsset
{
    public const string ASSET_NAME = "BallSkins";
    public const string NOTIFY_KEY = "NOTIFY";
    /// <summary>The equipped skin's index, in the protected store.</summary>
    public const string SKIN_INDEX_KEY = "YEGIm";

    private static BallSkins? _instance;

    /// <summary>Greater than 0 while a skin unlocked by the stage counter waits to be announced.</summary>
    public int isNotify;
    /// <summary>The catalogue as designed; never changed at run time.</summary>
    public readonly BallData[] skins;
    /// <summary>The live catalogue: one copy of each designed entry, same order and length.</summary>
    public BallData[] loadedSkins = [];
    /// <summary>Index of the equipped skin into both arrays.</summary>
    public int currentSkinIndex;
    private BallSaver? _ballSaver;

    public BallSkins(BallData[] skins) => this.skins = skins ?? [];

    /// <summary>Registers the designed catalogue under its asset name.</summary>
    public static void registerAsset() => Resources.Register(ASSET_NAME, static () => new BallSkins(DesignedSkins.catalogue()));

    /// <summary>The registered catalogue, loaded by name on first use; none when "BallSkins" is missing or of another type.</summary>
    public static BallSkins? instance
    {
        get
        {
            // A new engine run forgets loaded assets; the catalogue of an earlier run is not this run's.
            if (_instance == null || !Resources.IsLoaded(ASSET_NAME))
            {
                _instance = null;
                _instance = Resources.Load<BallSkins>(ASSET_NAME);
            }
            return _instance;
        }
    }

    /// <summary>The designed entry of the equipped skin; none for an empty catalogue.</summary>
    public BallData? currentSkinData => (uint)currentSkinIndex < (uint)skins.Length ? skins[currentSkinIndex] : null;

    /// <summary>The progress file's keeper; none until the catalogue has loaded.</summary>
    public BallSaver? ballSaver => _ballSaver;

    protected override void OnLoad()
    {
        if (ReferenceEquals(_instance, this))
        {
            Debug.LogError("BallSkins instance already exists!");
            return;
        }
        _instance = this;
        isNotify = PlayerPrefs.GetInt(NOTIFY_KEY, 0);
        loadedSkins = new BallData[skins.Length];
        for (int i = 0; i < skins.Length; i++) loadedSkins[i] = new BallData(skins[i]);

        currentSkinIndex = ProtectedPrefs.GetInt(SKIN_INDEX_KEY, 0);
        if (skins.Length > 0 && (uint)currentSkinIndex >= (uint)skins.Length)
        {
            // The catalogue shrank under a stored choice: the first skin is equipped instead.
            Debug.LogWarning($"equipped skin {currentSkinIndex} is not in the catalogue of {skins.Length}; equipping skin 0");
            currentSkinIndex = 0;
        }
        if (currentSkinData is { } equipped) DominoHelper.CURRENT_SKIN = equipped.skinId;

        _ballSaver ??= new BallSaver(loadedSkins);
    }

    /// <summary>Runs the load hook again, as a second enable of the asset would (it only reports the duplicate).</summary>
    internal void enableAgain() => OnLoad();

    /// <summary>Credits one rewarded view to the skin <paramref name="id"/>; at zero views left it unlocks. The file is saved either way.</summary>
    public void progressSkin(string id, int count)
    {
        Debug.Log("reduce stuff by " + count);
        for (int i = 0; i < loadedSkins.Length; i++)
        {
            BallData live = loadedSkins[i];
            if (live.id != id) continue;
            live.count--;
            if (live.count <= 0) live.isUnlocked = true;
            break;
        }
        _ballSaver?.saveToFile(loadedSkins);
    }

    /// <summary>Unlocks every stage skin whose designed threshold the counter has reached; harmless to repeat.</summary>
    public void progressSkin(int stageCount)
    {
        for (int i = 0; i < loadedSkins.Length && i < skins.Length; i++)
        {
            BallData live = loadedSkins[i];
            if (live.isAd || live.isUnlocked || stageCount < skins[i].count) continue;
            live.isUnlocked = true;
            isNotify = 1;
            PlayerPrefs.SetInt(NOTIFY_KEY, 1);
        }
        if (isNotify > 0) _ballSaver?.saveToFile(loadedSkins);
    }
}
