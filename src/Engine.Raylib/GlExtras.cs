using System.Runtime.InteropServices;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// The plain GL calls rlgl does not offer: a texture parameter it does not pass on (depth comparison for shadow
/// maps), an integer query (the window's sample count) and a flush. All are GL 1.x entry points that the system GL
/// library exports itself; where it cannot be found the callers go without (no shadows, post-process smoothing).
/// </summary>
internal static unsafe class GlExtras
{
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int Samples = 0x80A9;

    private static bool _loaded;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<void> _flush;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        foreach (string name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out IntPtr tp) && NativeLibrary.TryGetExport(lib, "glGetIntegerv", out IntPtr gi))
            {
                _texParameteri = (delegate* unmanaged<int, int, int, void>)tp;
                _getIntegerv = (delegate* unmanaged<int, int*, void>)gi;
                if (NativeLibrary.TryGetExport(lib, "glFlush", out IntPtr fl)) _flush = (delegate* unmanaged<void>)fl;
                return;
            }
        }
        Debug.LogWarning("the system GL library was not found: no shadows, and edges are smoothed by a post-process");
    }

    /// <summary>Sets a parameter of the 2D texture bound now; false when the call is not available.</summary>
    public static bool TexParameter(int name, int value)
    {
        Load();
        if (_texParameteri == null) return false;
        _texParameteri(0x0DE1 /* GL_TEXTURE_2D */, name, value);
        return true;
    }

    /// <summary>An integer state of the current context, or -1 when the call is not available.</summary>
    public static int GetInteger(int name)
    {
        Load();
        if (_getIntegerv == null) return -1;
        int v = -1;
        _getIntegerv(name, &v);
        return v;
    }

    /// <summary>Sends rlgl's pending vertices and hands everything drawn so far to the driver to work on, without
    /// waiting for it (a software renderer rasterises it on its threads meanwhile).</summary>
    public static void Flush()
    {
        Load();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (_flush != null) _flush();
    }
}
