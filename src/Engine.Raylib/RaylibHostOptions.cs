using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    /// <summary>The window's title (null: the application's name from its identity).</summary>
    public string? Title { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>Frames per second to wait for (0 = as fast as possible, for benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Write the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Scripted input to play into the window (see <see cref="InputScript"/>).</summary>
    public InputScript? InputScript { get; init; }
    /// <summary>Draw every renderer with its own draw call (the comparison for instancing).</summary>
    public bool NaiveRendering { get; init; }
    /// <summary>raylib's own log lines at this level and above reach the console.</summary>
    public TraceLogLevel RaylibLogLevel { get; init; } = TraceLogLevel.Warning;
    /// <summary>Esc closes the window (read through the engine's input, so scripted keys count too).</summary>
    public bool QuitOnEscape { get; init; } = true;
    /// <summary>F11 and Alt+Enter switch borderless fullscreen.</summary>
    public bool FullscreenKeys { get; init; } = true;
    /// <summary>Bring back the window's size, position and fullscreen state from the preferences, and keep them there.</summary>
    public bool RememberPlacement { get; init; }
    /// <summary>With <see cref="RememberPlacement"/>: open at the saved placement. Off when a size was asked for, which wins.</summary>
    public bool OpenAtSavedPlacement { get; init; } = true;
    /// <summary>A PNG for the window's icon (none: the desktop's default).</summary>
    public string? IconPath { get; init; }
    /// <summary>4× multisampling (smooth edges; costly on software GL).</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Smooth 3D edges with a post-process when the window has no multisampling.</summary>
    public bool SmoothEdges { get; init; } = true;
    /// <summary>Shadows from the main directional light (see <see cref="SceneRenderer.Shadows"/>).</summary>
    public bool Shadows { get; init; } = true;
}
