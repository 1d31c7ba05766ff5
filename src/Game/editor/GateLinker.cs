using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Marks the gate-linking part of the train panel.</summary>
public sealed class GateLinker : Behaviour
{
}
