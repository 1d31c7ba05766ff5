namespace Tumbletrail.Game;

/// <summary>A stump with an axe: scenery that does nothing.</summary>
public sealed class TreeWithAx : ObjectBase
{
}
