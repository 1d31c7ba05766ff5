using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tumbletrail.Engine;

/// <summary>
/// Instance data as GPU instancing wants it: the world matrix transposed (translation in M14, M24, M34, the layout
/// of OpenGL-style backends), with the instance's colour in the bottom row (M41..M44), which a transform never uses.
/// The lit shader reads the colour from there and puts (0, 0, 0, 1) back before using the matrix.
/// </summary>
public static class InstanceLayout
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(ref Matrix4x4 dst, in Matrix4x4 world, Color color)
    {
        dst = Matrix4x4.Transpose(world);
        dst.M41 = color.R;
        dst.M42 = color.G;
        dst.M43 = color.B;
        dst.M44 = color.A;
    }

    public static Color ReadColor(in Matrix4x4 m) => new(m.M41, m.M42, m.M43, m.M44);

    /// <summary>The world matrix (row-vector convention) back from instance data.</summary>
    public static Matrix4x4 ReadWorld(in Matrix4x4 m)
    {
        Matrix4x4 t = m;
        t.M41 = 0;
        t.M42 = 0;
        t.M43 = 0;
        t.M44 = 1;
        return Matrix4x4.Transpose(t);
    }
}
