namespace Tumbletrail.Game;

/// <summary>The one-entry buffer of the most recently parsed stage record.</summary>
public sealed class PreloadData
{
    /// <summary>The stage number held in <see cref="stageData"/>; −1 = none.</summary>
    public int stageNum = -1;

    /// <summary>Made once; every parsed stage is copied into it.</summary>
    public readonly GameDatabase.StageSaver stageData = new();

    public void reset() => stageNum = -1;
}
