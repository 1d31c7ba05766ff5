using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Hears every mouse button press and release as the desktop delivers it. raylib keeps only the buttons' state at
/// each frame, so a press and release that arrive between two frames (a touchpad's tap-to-click) leave no trace in
/// it. raylib links its window library in without exporting it; on Linux the library's symbol table still names the
/// window library's functions, so the hook finds the button callback setter there, checks the address against an
/// exported function, and chains its own callback in front of raylib's. Where any step fails the game runs on
/// raylib's per-frame state as before.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private static delegate* unmanaged<IntPtr, int, int, int, void> _previous;
    private static bool _installed;

    public static bool IsInstalled => _installed;

    /// <summary>Installs the hook on the current window (after it opened); says in one line why not when it cannot.</summary>
    public static bool TryInstall(out string? why)
    {
        why = null;
        if (_installed) return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "button events are read per frame on this platform";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr lib))
            {
                why = "raylib's library was not found";
                return false;
            }
            IntPtr initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            if (!Dl.TryAddress(initWindow, out string? file, out IntPtr fileBase) || file == null)
            {
                why = "raylib's library file is unknown";
                return false;
            }
            Dictionary<string, ulong> symbols = ElfSymbols.Read(file, ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]);
            if (symbols.Count < 3)
            {
                why = "raylib's library does not name its window functions";
                return false;
            }
            // The symbol table must agree with the loader on an exported function, or its addresses mean nothing.
            if ((nint)fileBase + (nint)symbols["InitWindow"] != initWindow)
            {
                why = "raylib's symbol table does not match the loaded library";
                return false;
            }
            var getContext = (delegate* unmanaged<IntPtr>)((nint)fileBase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)
                ((nint)fileBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            IntPtr window = getContext();
            if (window == IntPtr.Zero)
            {
                why = "no window is open";
                return false;
            }
            _previous = setCallback(window, &OnButton);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException
                                      or DllNotFoundException or InvalidDataException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The window closed: its callbacks went with it.</summary>
    public static void Forget()
    {
        _installed = false;
        _previous = null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // 1 press, 0 release (a future repeat action is passed on untouched).
        if (button is >= 0 and < 3 && action is 0 or 1)
        {
            System.Numerics.Vector2 m = Raylib.GetMousePosition();
            RaylibInput.QueueButton(new ButtonEvent(button, action == 1, new(m.X, Raylib.GetScreenHeight() - m.Y)));
        }
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static class Dl
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct DlInfo
        {
            public IntPtr FileName, FileBase, SymbolName, SymbolAddress;
        }

        [DllImport("libc.so.6", EntryPoint = "dladdr")]
        private static extern int DlAddrLibc(IntPtr address, out DlInfo info);

        [DllImport("libdl.so.2", EntryPoint = "dladdr")]
        private static extern int DlAddrLibdl(IntPtr address, out DlInfo info);

        public static bool TryAddress(IntPtr address, out string? file, out IntPtr fileBase)
        {
            DlInfo info;
            int ok;
            try { ok = DlAddrLibc(address, out info); }
            catch (EntryPointNotFoundException) { ok = DlAddrLibdl(address, out info); } // glibc before 2.34
            file = ok != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;
            fileBase = ok != 0 ? info.FileBase : IntPtr.Zero;
            return ok != 0;
        }
    }

    /// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static class ElfSymbols
    {
        private const int SymbolTableType = 2, SymbolSize = 24;

        public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
        {
            var found = new Dictionary<string, ulong>();
            byte[] f = File.ReadAllBytes(path);
            if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            ulong sectionsAt = U64(f, 0x28);
            int sectionSize = U16(f, 0x3A), sectionCount = U16(f, 0x3C);
            for (int i = 0; i < sectionCount; i++)
            {
                int sh = checked((int)sectionsAt + i * sectionSize);
                if (U32(f, sh + 4) != SymbolTableType) continue;
                int at = checked((int)U64(f, sh + 0x18)), size = checked((int)U64(f, sh + 0x20));
                int link = checked((int)U32(f, sh + 0x28));
                int strings = checked((int)U64(f, checked((int)sectionsAt + link * sectionSize) + 0x18));
                for (int s = at; s + SymbolSize <= at + size && found.Count < names.Count; s += SymbolSize)
                {
                    ulong value = U64(f, s + 8);
                    if (value == 0) continue;
                    string name = CString(f, strings + (int)U32(f, s));
                    if (names.Contains(name)) found.TryAdd(name, value);
                }
            }
            return found;
        }

        private static ushort U16(byte[] f, int at) => BitConverter.ToUInt16(f, at);
        private static uint U32(byte[] f, int at) => BitConverter.ToUInt32(f, at);
        private static ulong U64(byte[] f, int at) => BitConverter.ToUInt64(f, at);

        private static string CString(byte[] f, int at)
        {
            if ((uint)at >= (uint)f.Length) throw new InvalidDataException("a symbol name lies outside the file");
            int end = Array.IndexOf(f, (byte)0, at);
            return Encoding.ASCII.GetString(f, at, (end < 0 ? f.Length : end) - at);
        }
    }
}
