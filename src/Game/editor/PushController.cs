using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Kept so scenes that carry it still build; it has nothing to do.</summary>
public sealed class PushController : Behaviour
{
}
