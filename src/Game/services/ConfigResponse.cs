namespace Tumbletrail.Game;

/// <summary>The answer of one fetch.</summary>
public sealed class ConfigResponse(ConfigOrigin origin)
{
    public ConfigOrigin requestOrigin { get; } = origin;
}
