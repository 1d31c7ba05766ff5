namespace Tumbletrail.Engine;

/// <summary>How an Euler-angle rotation tween reads its end value.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes its shortest way (at most 180 degrees) to the end angle.</summary>
    Fast,
    /// <summary>The angles are interpolated as given, so (0, 720, 0) from 0 spins twice.</summary>
    FastBeyond360,
}
