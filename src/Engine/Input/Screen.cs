namespace Tumbletrail.Engine;

/// <summary>Screen size in pixels and density in dots per inch (0 when unknown).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 720;
    public static int Height { get; private set; } = 1280;
    public static float Dpi { get; private set; }

    public static void Set(int width, int height, float dpi)
    {
        if (width > 0) Width = width;
        if (height > 0) Height = height;
        if (dpi >= 0) Dpi = dpi;
    }
}
