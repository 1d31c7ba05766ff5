/*
 * Supplies the engine's number, rotation, colour and random helpers. Mathf holds the scalar
 * functions that the others lean on for degree conversion and clamping, and Quat builds and
 * compares System.Numerics quaternions from angles in degrees. Color is an immutable value whose
 * operators work channel by channel without clamping. Only Rng keeps state: one shared generator
 * that InitState replaces.
 */
using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>Float helpers in degrees and the usual game-math shapes.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, far too small to serve as a tolerance by itself; Approximately
    /// scales it.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;

    /// <summary>
    /// With min above max this does not throw, unlike Math.Clamp.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of dividing by zero. Reversed ends work: from 20 to 10, the value
    /// 15 gives 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Lands exactly on the target once it is within reach, so repeated steps do not overshoot; a
    /// negative maxDelta moves away from it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// The tolerance grows with the larger value, about one part in a million. The tiny floor makes
    /// 0 equal to 0, as the comparison is strict.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    /// <summary>
    /// Floor makes negatives wrap upwards: Repeat(-1, 3) gives 2. The clamp catches rounding that
    /// would leave the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        // One full cycle is twice the length: t = 5 with length 3 gives 3 - |5 - 3| = 1, already
        // on the way back.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }
    /// <summary>
    /// The shortest signed turn, above -180 and up to 180: from 350 to 10 is 20, and from 10 to 350
    /// is 340 - 360 = -20.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    /// <summary>
    /// Zero counts as positive, unlike MathF.Sign, which returns 0 for it.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
}

/// <summary>Quaternion helpers with angles in degrees.</summary>
public static class Quat
{
    /// <summary>Rotation applying z, then x, then y (degrees) about the world axes.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>The z-x-y Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The rotated axes hold the angles: forward's y is minus the sine of the pitch, its x and
        // z give the yaw, and the y parts of right and up give the roll.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        // Rounding can push the sine just past 1, where Asin would return NaN.
        float sx = Math.Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        float w = deg % 360f;
        if (w < 0) w += 360f;
        // Snaps values a hair under a full turn to 0, so a tiny negative angle does not read as
        // nearly 360.
        return w >= 359.9999f ? 0f : w;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // A near-zero axis cannot be normalised, so it means no rotation.
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
    }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // True when up is zero or parallel to forward. The X axis then stands in unless forward
        // leans at least 0.9 along it, in which case Z does, so the new cross product cannot
        // vanish too.
        if (r.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, Vector3.Cross(r, f));
            if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // The rows are the images of the x, y and z axes, as System.Numerics multiplies row
        // vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have a vanishing cross product, so a half turn about any perpendicular
        // axis is used; Y replaces X when the vector lies along X.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Normalising (cross, 1 + dot) gives the half angle without trigonometry: at 90 degrees
        // both parts have length 1, so w becomes 0.707, the cosine of 45.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value is needed because q and -q are the same rotation; the cap keeps Acos
        // from returning NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Avoids dividing by zero below. Otherwise a 90 degree gap with a 30 degree limit slerps
        // by one third, and a larger limit stops at the target.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha as well, so White * 0.5f is also half transparent.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>From "#RRGGBB", "RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"bad colour '{hex}'");
        // Reads the two digits of channel i; a non-hex digit throws FormatException. "#FF8000"
        // gives 1, 128/255 and 0, with alpha 1.
        byte Part(int i) => byte.Parse(s.AsSpan(i * 2, 2), System.Globalization.NumberStyles.HexNumber);
        return new Color(Part(0) / 255f, Part(1) / 255f, Part(2) / 255f, s.Length == 8 ? Part(3) / 255f : 1f);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Vector4 ToVector4() => new(R, G, B, A);
}

/// <summary>The game's shared random source; seedable so tests and recorded solutions replay.</summary>
public static class Rng
{
    private static Random _random = new();

    /// <summary>
    /// The same seed replays the same values only if the draws come in the same order, as all
    /// callers share this generator.
    /// </summary>
    public static void InitState(int seed) => _random = new Random(seed);

    /// <summary>An int in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>
    /// The narrowing to float can round a draw just under 1 up to 1.
    /// </summary>
    public static float Value => (float)_random.NextDouble();
}
