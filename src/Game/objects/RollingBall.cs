using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A ball the chain sets rolling; every bump into solid scenery keeps the stage alive a second longer.</summary>
public sealed class RollingBall : ObjectBase
{
    public const int EXTRA_TIME_LAYER = Layers.SOLID;
    public const float EXTRA_TIME = 1f;
    public const int PUSHER_LAYER = Layers.PUSHER;
    /// <summary>How fast the first knock from the chain sends the ball off (world units a second).</summary>
    public const float KICK = 1.5f;

    private Rigidbody? _rb;
    private bool _rolling;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public override void initialize()
    {
        _rolling = false;
        if (_rb != null) _rb.IsKinematic = false;
    }

    protected override void OnDisable()
    {
        if (_rb != null) _rb.IsKinematic = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer == EXTRA_TIME_LAYER) WinningCondition.FAIL_COUNTDOWN += EXTRA_TIME;
        else if (collision.GameObject.Layer == PUSHER_LAYER && !_rolling) setRolling(collision);
    }

    /// <summary>
    /// A falling domino only leans on a resting ball (its push goes through the ball's centre and the sleeping ball
    /// takes no notice), so the first knock from the chain sets it rolling at <see cref="KICK"/>: the way the knocking
    /// body moves (a domino falls along its facing), or else away from the point of contact.
    /// </summary>
    private void setRolling(Collision knock)
    {
        if (_rb == null || _rb.IsKinematic) return;
        Transform by = knock.GameObject.Transform;
        Vector3 away = knock.GameObject.GetComponent<Domino>() != null ? by.Forward : Transform.Position - knock.ContactPoint;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-8f) return;
        _rolling = true;
        _rb.WakeUp();
        _rb.AddForce(Vector3.Normalize(away) * KICK, ForceMode.VelocityChange);
    }
}
