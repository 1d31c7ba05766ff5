using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>One skin of the catalogue. Field order is the progress file's member order.</summary>
public sealed class BallData
{
    /// <summary>The skin's identity and its display name; rewarded views are credited by it.</summary>
    public string id = "";
    /// <summary>The skin's picture on the skin screen.</summary>
    public Sprite? spr;
    /// <summary>Stage skin: the stage counter from which it unlocks. Ad skin: rewarded views still needed.</summary>
    public int count;
    public bool isAd;
    public DOMINO_SKIN skinId;
    public bool isUnlocked;

    public BallData() { }

    public BallData(BallData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        id = other.id;
        spr = other.spr;
        count = other.count;
        isAd = other.isAd;
        skinId = other.skinId;
        isUnlocked = other.isUnlocked;
    }

    /// <summary>Takes over the progress of an earlier entry: only what changes as the player plays.</summary>
    public void copyFrom(BallData previousBall)
    {
        ArgumentNullException.ThrowIfNull(previousBall);
        count = previousBall.count;
        isAd = previousBall.isAd;
        isUnlocked = previousBall.isUnlocked;
    }

    public override string ToString() => $"{id} ({(isAd ? "ad" : "stage")} {count}, {(isUnlocked ? "unlocked" : "locked")}, {skinId})";
}
