namespace Tumbletrail.Game;

/// <summary>An arch the chain runs through; its sparkle is an <see cref="EmitParticleOnce"/> on a child.</summary>
public sealed class Arch : ObjectBase
{
}
