using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Puts a ball back where it started, turned at random, asleep and kinematic.</summary>
public sealed class InitialPositionSetter : Behaviour
{
    public Vector3 _initialPosition;
    private Rigidbody? _rb;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public void repositionBall()
    {
        Transform.Position = _initialPosition;
        Transform.Rotation = Quat.Euler(0f, Rng.Range(-180f, 180f), 0f);
        if (_rb == null) return;
        _rb.Sleep();
        _rb.IsKinematic = true;
    }
}
