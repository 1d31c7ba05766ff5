namespace Tumbletrail.Game;

/// <summary>The progress file's root: one entry per skin, in catalogue order.</summary>
public sealed class BallDataArray
{
    public BallData[] ballArray = [];
}
