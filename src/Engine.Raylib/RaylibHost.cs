using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// The window: opens it, runs the engine loop at the display's pace, renders the main camera's view, then the
/// overlays (the UI), then the full-screen overlay colour, and quits on close, Esc or <see cref="Application.Quit"/>.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly UiFont _font;
    private readonly List<IOverlayDrawer> _overlays = [];
    private bool _disposed;
    // The window's place while it is not fullscreen (what fullscreen returns to, and what is remembered).
    private WindowRect _windowed;

    private RaylibHost(RaylibHostOptions options)
    {
        Options = options;
        // A dense screen gets a finer font atlas, so text drawn at its real pixel size stays crisp.
        _font = UiFont.Load(Application.ContentPath, Raylib.GetWindowScaleDPI().X);
        Renderer = new SceneRenderer(_gpu, _font) { Naive = options.NaiveRendering, Shadows = options.Shadows, SmoothEdges = options.SmoothEdges };
        Drawing = new Drawing2D(_gpu, _font);
        TextMetrics.Measurer = (text, size) => _font.Measure(text, size, 0);
    }

    public RaylibHostOptions Options { get; }
    public SceneRenderer Renderer { get; }
    public Drawing2D Drawing { get; }
    public IAudioBackend? Audio { get; set; }
    public int FrameCount { get; private set; }
    internal GpuResources Gpu => _gpu;
    /// <summary>Called after each frame is presented (benchmarks read the timings here).</summary>
    public Action<FrameStats>? FrameFinished { get; set; }
    /// <summary>Asked every frame for a file to write this frame's picture to (none: no screenshot).</summary>
    public Func<string?>? ScreenshotRequest { get; set; }

    /// <summary>
    /// Opens the window, or explains in one line why not (no display). The window draws the scene only: the caller adds
    /// its overlays (<see cref="AddOverlay"/>) and sets <see cref="Audio"/>, which <see cref="Run"/> starts.
    /// </summary>
    public static RaylibHost? TryOpen(RaylibHostOptions options, out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display found (DISPLAY is not set): run with --headless, or under a virtual screen such as xvfb-run";
            return null;
        }
        // The checking connection stays open until the window has its own: a virtual screen whose last client leaves
        // resets itself, and a window opened during that reset finds no display.
        using XConnection? x = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? XConnection.Open(out error)
            : null;
        if (error != null) return null;
        try
        {
            // High-DPI: a framebuffer at the screen's real density, so lines and the font atlas (loaded to match) stay sharp.
            ConfigFlags flags = (options.Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.HighDpiWindow;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.TargetFps == 0) flags &= ~ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            // A window layer that fails here ends the process with one error line (see WindowOpenWatch).
            WindowOpenWatch.Run(() => Raylib.InitWindow(options.Width, options.Height, options.Title ?? Application.Identity.Name));
            Raylib.SetTraceLogLevel(options.RaylibLogLevel);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            error = $"cannot load the window library ({e.Message}); install the desktop libraries or run with --headless";
            return null;
        }
        if (!Raylib.IsWindowReady())
        {
            error = "cannot open a window on this display: run with --headless, or under a virtual screen such as xvfb-run";
            return null;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.IconPath != null) SetIcon(options.IconPath);
        WindowRect? placed = options.RememberPlacement && options.OpenAtSavedPlacement ? RestorePlacement() : null;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc goes through the engine's input instead (see QuitOnEscape)
        Raylib.SetTargetFPS(options.TargetFps);
        RaylibInput.ClearQueued();
        if (!GlfwButtonHook.TryInstall(out string? why)) Debug.Log($"mouse buttons are read once per frame ({why})");
        return new RaylibHost(options) { _windowed = placed ?? CurrentRect() };
    }

    private const int MinWidth = 180, MinHeight = 320;

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"no window icon at {path}");
            return;
        }
        Raylib_cs.Image icon = Raylib.LoadImage(path);
        if (icon.Width <= 0)
        {
            Debug.LogWarning($"cannot read the window icon {path}");
            return;
        }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8); // the format window icons must have
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static List<WindowRect> Monitors()
    {
        var list = new List<WindowRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    private static WindowRect CurrentRect()
    {
        System.Numerics.Vector2 p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowRect? RestorePlacement()
    {
        if (WindowPlacement.Load() is not { } saved) return null;
        WindowRect r = WindowPlacement.Clamp(saved.Rect, Monitors(), MinWidth, MinHeight);
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
        if (saved.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Debug.Log($"window placed at {r.X},{r.Y} {r.Width}x{r.Height}{(saved.Fullscreen ? ", fullscreen" : "")}");
        return r;
    }

    /// <summary>Switches borderless fullscreen on the window's monitor, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) _windowed = CurrentRect();
        Raylib.ToggleBorderlessWindowed();
        Debug.Log(IsFullscreen ? "fullscreen on" : "fullscreen off");
    }

    /// <summary>
    /// A connection to the X server, opened before the window to ask whether there is one (raylib crashes when it
    /// cannot reach the server) and held while the window opens.
    /// </summary>
    private sealed unsafe class XConnection : IDisposable
    {
        private readonly IntPtr _lib, _display;
        private readonly delegate* unmanaged<IntPtr, int> _close;

        private XConnection(IntPtr lib, IntPtr display, delegate* unmanaged<IntPtr, int> close)
        {
            _lib = lib;
            _display = display;
            _close = close;
        }

        public static XConnection? Open(out string? error)
        {
            error = null;
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
            {
                error = "cannot load libX11 (install the desktop libraries), or run with --headless";
                return null;
            }
            delegate* unmanaged<byte*, IntPtr> open;
            delegate* unmanaged<IntPtr, int> close;
            try
            {
                open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
                close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            }
            catch (EntryPointNotFoundException)
            {
                NativeLibrary.Free(lib);
                error = "cannot use libX11 (install the desktop libraries), or run with --headless";
                return null;
            }
            IntPtr d = open(null);
            if (d == IntPtr.Zero)
            {
                NativeLibrary.Free(lib);
                error = $"cannot connect to the display '{display}': run with --headless, or under a virtual screen such as xvfb-run";
                return null;
            }
            return new XConnection(lib, d, close);
        }

        public void Dispose()
        {
            _close(_display);
            NativeLibrary.Free(_lib);
        }
    }

    /// <summary>Adds a drawer to the overlay pass (kept in ascending order).</summary>
    public void AddOverlay(IOverlayDrawer drawer)
    {
        if (_overlays.Contains(drawer)) return;
        int at = _overlays.FindIndex(d => d.Order > drawer.Order);
        if (at < 0) _overlays.Add(drawer);
        else _overlays.Insert(at, drawer);
    }

    public void RemoveOverlay(IOverlayDrawer drawer) => _overlays.Remove(drawer);


    /// <summary>Runs frames until the window closes, Esc, <see cref="Application.Quit"/> or <see cref="RaylibHostOptions.MaxFrames"/>.</summary>
    public void Run(EngineRuntime runtime)
    {
        runtime.InputSource = new RaylibInput();
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), -1);
        if (Audio != null)
        {
            try { Audio.Initialise(runtime); }
            catch (Exception e)
            {
                Debug.LogWarning($"audio could not start: {e.Message}; running silent");
                Audio = null;
            }
        }
        var clock = new Stopwatch();
        int fps = Options.TargetFps;
        // Focus is reported only once the window has had it: a display without a window manager never gives it.
        bool focusSeen = false;
        while (!Raylib.WindowShouldClose() && !Application.IsQuitting)
        {
            clock.Restart();
            // A minimised window is away too, whatever the desktop says of its focus.
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            focusSeen |= focused;
            if (focusSeen) Application.SetFocused(focused);
            // The game may ask for its own frame rate; benchmarks (0) always run flat out.
            int wanted = Options.TargetFps == 0 ? 0 : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Options.TargetFps;
            if (wanted != fps) Raylib.SetTargetFPS(fps = wanted);
            Options.InputScript?.Play(FrameCount);
            float dt = FrameCount == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
            runtime.Tick(dt);
            if (Audio != null)
            {
                try { Audio.Update(dt); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (Options.FullscreenKeys && (Input.GetKeyDown(KeyCode.F11)
                    || ((Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt))
                        && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))))
                ToggleFullscreen();
            if (!IsFullscreen) _windowed = CurrentRect();
            bool last = (Options.MaxFrames > 0 && FrameCount + 1 >= Options.MaxFrames)
                        || (Options.QuitOnEscape && Input.GetKeyDown(KeyCode.Escape));
            DrawFrame(last && Options.ScreenshotPath != null ? Options.ScreenshotPath : ScreenshotRequest?.Invoke());
            FrameCount++;
            FrameFinished?.Invoke(new FrameStats(clock.Elapsed.TotalMilliseconds, Renderer.DrawCalls + Drawing.DrawCalls));
            if (last) break;
        }
        if (Options.RememberPlacement) WindowPlacement.Save(_windowed, IsFullscreen);
    }

    private void DrawFrame(string? screenshot)
    {
        RenderWorld? world = RenderWorld.Find();
        Camera? cam = Camera.Main;
        Raylib.BeginDrawing();
        Drawing.BeginFrame();
        if (cam == null || cam.ClearFlags == CameraClearFlags.SolidColor)
            Raylib.ClearBackground(cam != null ? ToRl(cam.BackgroundColor) : new Raylib_cs.Color(0, 0, 0, 255));
        if (world != null && cam != null) Renderer.Render(world, cam);
        if (world != null) Renderer.UpdateVideos(world);
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].Draw(Drawing); }
            catch (Exception e) { Debug.LogException(e); }
        }
        Drawing.BeginFrame(); // drops clips an overlay left open
        if (world != null) Drawing.FillScreen(world.OverlayColor);
        if (screenshot != null) WriteScreenshot(screenshot);
        Raylib.EndDrawing();
        _gpu.EndFrame();
    }

    private static Raylib_cs.Color ToRl(Color c) =>
        new(SceneRenderer.ToByte(c.R), SceneRenderer.ToByte(c.G), SceneRenderer.ToByte(c.B), (byte)255);

    /// <summary>Reads the frame being drawn and writes it as PNG (before the buffers swap; raylib's own screenshot ignores folders).</summary>
    private static void WriteScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Debug.Log($"screenshot written: {full}");
            else Debug.LogError($"cannot write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"cannot write the screenshot {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Audio != null)
        {
            try { Audio.Dispose(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        TextMetrics.Measurer = null;
        // The UI drawer measured with this window's font; fall back to the estimate once it is gone.
        if (Text.Measurer is UiOverlayDrawer) Text.Measurer = new ApproximateTextMeasurer();
        Renderer.Dispose();
        _font.Dispose();
        _gpu.Dispose();
        Raylib.CloseWindow();
        GlfwButtonHook.Forget();
        RaylibInput.ClearQueued();
    }
}
