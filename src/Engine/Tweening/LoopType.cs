namespace Tumbletrail.Engine;

/// <summary>How a looping tween starts each pass after the first.</summary>
public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Every second pass runs backwards in time on the same curve.</summary>
    Yoyo,
    /// <summary>Each pass continues from where the previous one ended (sequences treat it as restart).</summary>
    Incremental,
}
