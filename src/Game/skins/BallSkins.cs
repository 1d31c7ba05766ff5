using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>One skin of the catalogue.</summary>
public sealed class BallData
{
    public string id = "";
    /// <summary>Stage skin: the stage counter from which it unlocks. Ad skin: rewarded views still needed.</summary>
    public int count;
    public bool isAd;
    public DOMINO_SKIN skinId;
    public bool isUnlocked;

    public BallData() { }

    public BallData(BallData other)
    {
        id = other.id;
        count = other.count;
        isAd = other.isAd;
        skinId = other.skinId;
        isUnlocked = other.isUnlocked;
    }
}

/// <summary>
/// The skin catalogue ("BallSkins"): the designed skins and a live copy carrying the player's progress.
/// </summary>
/// <remarks>The progress file, the equipped skin and rewarded-view credits join this with the skin work.</remarks>
public sealed class BallSkins : DataAsset
{
    public const string ASSET_NAME = "BallSkins";
    public const string NOTIFY_KEY = "NOTIFY";

    private static BallSkins? _instance;

    /// <summary>The catalogue as designed; never changed at run time.</summary>
    public readonly BallData[] skins;
    /// <summary>The live catalogue: one copy of each designed entry, same order.</summary>
    public BallData[] loadedSkins = [];
    public int isNotify;

    public BallSkins(BallData[] skins) => this.skins = skins ?? [];

    public static BallSkins? instance
    {
        get
        {
            if (_instance == null || !Resources.IsLoaded(ASSET_NAME)) _instance = Resources.Load<BallSkins>(ASSET_NAME);
            return _instance;
        }
    }

    protected override void OnLoad()
    {
        isNotify = PlayerPrefs.GetInt(NOTIFY_KEY, 0);
        loadedSkins = skins.Select(s => new BallData(s)).ToArray();
    }

    /// <summary>Unlocks every stage skin whose threshold the counter has reached; harmless to repeat.</summary>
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
    }
}
