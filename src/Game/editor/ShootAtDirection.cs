using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The ball of the test shooter: a shot sets its velocity along the pulled-back direction.</summary>
public sealed class ShootAtDirection : Behaviour
{
    public float _shootForce = 1f;
    private Rigidbody? _rb;

    public Rigidbody? body => _rb;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public void onTouchBegan()
    {
        if (_rb != null) _rb.Velocity = Vector3.Zero;
    }

    public void onTouchEnded(Vector2 screenDelta, float scale)
    {
        // A zero delta has no direction; normalising it would fill the body with NaN.
        if (_rb == null || screenDelta.LengthSquared() < 1e-12f) return;
        _rb.IsKinematic = false;
        Vector2 d = Vector2.Normalize(screenDelta);
        _rb.AddForce(new Vector3(d.X, 0f, d.Y) * (_shootForce * scale), ForceMode.VelocityChange);
    }
}
