using System.Numerics;

namespace Tumbletrail.Game;

/// <summary>
/// A recorded solution of a shipped stage: the finger path of each line, as world x and z on the floor. The JSON form
/// is {"stage":"stage_NNN.json","lines":[[[x,z],…],…]}.
/// </summary>
public sealed class StageSolution
{
    public string stage { get; set; } = "";
    public float[][][] lines { get; set; } = [];

    /// <summary>Each line as world floor points (x, z).</summary>
    public IEnumerable<Vector2[]> paths => lines.Select(l => l.Select(p => new Vector2(p[0], p[1])).ToArray());
}
