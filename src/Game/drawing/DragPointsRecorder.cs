using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Turns finger drags on the floor into evenly spaced points and owns the stage's drag counters.
/// </summary>
/// <remarks>
/// For now only the counters and the two callback lists the screens listen to; the recording itself comes with the
/// drawing work, which replaces this file.
/// </remarks>
public sealed class DragPointsRecorder : Behaviour
{
    /// <summary>Lines the player may still draw in this stage.</summary>
    public static int CURRENT_DRAG_COUNT;

    /// <summary>The stage's allowance.</summary>
    public static int MAX_DRAG_COUNT;

    /// <summary>Run when a line spends the last drag.</summary>
    public readonly UIEvent onEndCallback = new();

    /// <summary>Run after every line that spends a drag.</summary>
    public readonly UIEvent onUpCallback = new();
}
