namespace Tumbletrail.Engine;

/// <summary>Scene-wide lighting that is not a light: the ambient colour.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientLight = new(0.36f, 0.38f, 0.44f);

    public static Color AmbientLight { get; set; } = DefaultAmbientLight;

    internal static void Reset() => AmbientLight = DefaultAmbientLight;
}
