namespace Tumbletrail.Game;

/// <summary>Where the values of a finished fetch come from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing fetched now and nothing cached: the built-in defaults.</summary>
    Default,
    /// <summary>Nothing fetched now: the values an earlier run fetched.</summary>
    Cached,
    /// <summary>Fetched in this run.</summary>
    Remote,
}
