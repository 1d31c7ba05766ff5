namespace Tumbletrail.Game;

/// <summary>The library's app handle, handed out once its dependencies are available.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp() { }
}
