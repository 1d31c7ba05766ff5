using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The game's physics layers, by bit number: the one place a layer number is written. Classes that name a layer for
/// their own use keep their name as an alias of an entry here.
/// </summary>
public static class Layers
{
    /// <summary>The editor's train selection targets.</summary>
    public const int TRAIN_SELECT = 1;
    /// <summary>The editor's pick spheres, one on every placed object.</summary>
    public const int PICK = 5;
    /// <summary>Bodies that open crossing gates and topple piles: dominoes, the rolling ball.</summary>
    public const int PUSHER = 8;
    /// <summary>Dominoes' fall sensors: they only ever need to meet the floor.</summary>
    public const int FALL_SENSOR = 9;
    /// <summary>
    /// Solid scenery: a line may not start on it and its dominoes stop at it; contacts with it give a rolling ball
    /// extra time; the editor's overlap test.
    /// </summary>
    public const int SOLID = 16;
    /// <summary>Props woken by falling dominoes and by reached goals.</summary>
    public const int WAKE_ALL = 23;
    /// <summary>The start area every first line begins on.</summary>
    public const int START = 26;
    /// <summary>Props woken by falling dominoes only (the camera's zoom triggers among them).</summary>
    public const int WAKE_DOMINO = 27;
    /// <summary>Flat decorations a line may not start on.</summary>
    public const int FLAT = 30;
    public const int FLOOR = 31;

    /// <summary>Everything a falling domino wakes.</summary>
    public const int WAKE_MASK = (1 << WAKE_ALL) | (1 << WAKE_DOMINO);

    /// <summary>
    /// Keeps fall sensors out of every pair but the floor's: a long line's sensors overlap their neighbours, and all
    /// those pairs would be tracked (and grow the broad phase's tables) each step for nothing.
    /// </summary>
    public static void configureCollisions()
    {
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(FALL_SENSOR, layer, layer != FLOOR);
    }
}
