namespace Tumbletrail.Game;

/// <summary>The names of the game's sound events: the ones the built-in sound bank defines.</summary>
public static class SoundEvents
{
    public const string DominoFall = "DominoFall";
    public const string Pop = "Pop";
    public const string Gate = "Gate";
    public const string ArchThrough = "ArchThrough";
    public const string Rustle = "Rustle";
    public const string Break = "Break";
    public const string ObjectHit = "ObjectHit";
    public const string Gratz = "Gratz";
    public const string Button = "Button";
    /// <summary>A soft "no" for a stroke the game refuses.</summary>
    public const string Refuse = "Refuse";
    /// <summary>Looping clip for a running train's audio source.</summary>
    public const string TrainRun = "TrainRun";
    /// <summary>Looping clip for a fire's crackle audio source.</summary>
    public const string FireCrackle = "FireCrackle";

    public static IReadOnlyList<string> All { get; } =
        [DominoFall, Pop, Gate, ArchThrough, Rustle, Break, ObjectHit, Gratz, Button, Refuse, TrainRun, FireCrackle];
}
