using System.Globalization;
using System.Numerics;

namespace GameDatabase;

/// <summary>
/// A position or rotation stored in thousandths (of a world unit or of a degree), so stage files hold exact integers.
/// </summary>
public struct SerializableVector3Int : IEquatable<SerializableVector3Int>
{
    public int x;
    public int y;
    public int z;

    public SerializableVector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>The world vector: each component times 0.001 in single precision.</summary>
    public readonly Vector3 toVector3() => new(x * 0.001f, y * 0.001f, z * 0.001f);

    /// <summary>From a world vector: times 1000 in single precision, the fraction cut off toward zero.</summary>
    public static SerializableVector3Int fromVector3(Vector3 v) => new(toThousandths(v.X), toThousandths(v.Y), toThousandths(v.Z));

    /// <summary>Single-precision product truncated toward zero; values beyond the int range (or NaN) are clamped rather than wrapped.</summary>
    public static int toThousandths(float value)
    {
        float scaled = value * 1000f;
        if (float.IsNaN(scaled)) return 0;
        if (scaled >= int.MaxValue) return int.MaxValue;
        if (scaled <= int.MinValue) return int.MinValue;
        return (int)scaled;
    }

    public static implicit operator Vector3(SerializableVector3Int v) => v.toVector3();
    public static implicit operator SerializableVector3Int(Vector3 v) => fromVector3(v);

    public readonly override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);

    public readonly bool Equals(SerializableVector3Int other) => x == other.x && y == other.y && z == other.z;
    public readonly override bool Equals(object? obj) => obj is SerializableVector3Int o && Equals(o);
    public readonly override int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(SerializableVector3Int a, SerializableVector3Int b) => a.Equals(b);
    public static bool operator !=(SerializableVector3Int a, SerializableVector3Int b) => !a.Equals(b);
}
