using System.Numerics;

namespace Tumbletrail.Game;

/// <summary>
/// The rectangle of floor that every shipped stage keeps its start, goals and solution lines inside, so that one camera
/// pose frames every stage at any window shape. World units, on the floor plane (x right, z away from the player).
/// </summary>
public static class PlayArea
{
    public const float MIN_X = -1.8f;
    public const float MAX_X = 1.8f;
    public const float MIN_Z = -3.0f;
    public const float MAX_Z = 3.0f;

    public static float Width => MAX_X - MIN_X;
    public static float Depth => MAX_Z - MIN_Z;

    /// <summary>The middle of the area on the floor (y = 0).</summary>
    public static Vector3 Center => new((MIN_X + MAX_X) * 0.5f, 0f, (MIN_Z + MAX_Z) * 0.5f);

    /// <summary>Whether a floor point (x, z) lies inside the area, edges included.</summary>
    public static bool Contains(float x, float z) => x >= MIN_X && x <= MAX_X && z >= MIN_Z && z <= MAX_Z;
}
