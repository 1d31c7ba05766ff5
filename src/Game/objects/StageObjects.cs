using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The behaviour of all scenery that does nothing.</summary>
public sealed class StaticObject : ObjectBase
{
}
