namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>A rectangle in desktop pixels (a window's client area, a monitor).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int CenterX => X + Width / 2;
    public int CenterY => Y + Height / 2;

    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    public long Overlap(WindowRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was last time (size, position, fullscreen), kept in the preferences, and how to bring it back
/// onto a monitor that is still there.
/// </summary>
public static class WindowPlacement
{
    public const string X_KEY = "window.x", Y_KEY = "window.y", WIDTH_KEY = "window.width", HEIGHT_KEY = "window.height";
    public const string FULLSCREEN_KEY = "window.fullscreen";

    /// <summary>The saved windowed rectangle and fullscreen switch, or null when none (or a broken one) was saved.</summary>
    public static (WindowRect Rect, bool Fullscreen)? Load()
    {
        if (!PlayerPrefs.HasKey(WIDTH_KEY) || !PlayerPrefs.HasKey(HEIGHT_KEY)) return null;
        var r = new WindowRect(PlayerPrefs.GetInt(X_KEY, int.MinValue), PlayerPrefs.GetInt(Y_KEY, int.MinValue),
            PlayerPrefs.GetInt(WIDTH_KEY), PlayerPrefs.GetInt(HEIGHT_KEY));
        if (r.Width <= 0 || r.Height <= 0 || r.X == int.MinValue || r.Y == int.MinValue)
        {
            Debug.LogWarning($"the saved window placement {r} is unusable; the window opens at its default place");
            return null;
        }
        return (r, PlayerPrefs.GetInt(FULLSCREEN_KEY, 0) == 1);
    }

    public static void Save(WindowRect windowed, bool fullscreen)
    {
        PlayerPrefs.SetInt(X_KEY, windowed.X);
        PlayerPrefs.SetInt(Y_KEY, windowed.Y);
        PlayerPrefs.SetInt(WIDTH_KEY, windowed.Width);
        PlayerPrefs.SetInt(HEIGHT_KEY, windowed.Height);
        PlayerPrefs.SetInt(FULLSCREEN_KEY, fullscreen ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Brings a saved rectangle onto the monitors there are now: it stays on the monitor that holds its centre (or,
    /// failing that, the one it overlaps most), no larger than that monitor and wholly inside it; a rectangle on no
    /// monitor is centred on the first. With no monitor known it is kept as it was.
    /// </summary>
    public static WindowRect Clamp(WindowRect saved, IReadOnlyList<WindowRect> monitors, int minWidth = 1, int minHeight = 1)
    {
        if (monitors.Count == 0) return saved;
        int best = -1;
        for (int i = 0; i < monitors.Count && best < 0; i++)
            if (monitors[i].Contains(saved.CenterX, saved.CenterY)) best = i;
        if (best < 0)
        {
            long most = 0;
            for (int i = 0; i < monitors.Count; i++)
            {
                long o = monitors[i].Overlap(saved);
                if (o > most) (most, best) = (o, i);
            }
        }
        bool lost = best < 0;
        WindowRect m = monitors[lost ? 0 : best];
        int w = Math.Clamp(saved.Width, Math.Min(minWidth, m.Width), m.Width);
        int h = Math.Clamp(saved.Height, Math.Min(minHeight, m.Height), m.Height);
        if (lost) return new WindowRect(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h);
        return new WindowRect(Math.Clamp(saved.X, m.X, m.X + m.Width - w), Math.Clamp(saved.Y, m.Y, m.Y + m.Height - h), w, h);
    }
}
