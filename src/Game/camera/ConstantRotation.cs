using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Turns its object at 30 degrees per second about the world vertical axis.</summary>
public sealed class ConstantRotation : Behaviour
{
    protected override void Update() => Transform.Rotate(Vector3.UnitY, 30f * Time.DeltaTime, Space.World);
}
