using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A ball the chain sets rolling; every bump into solid scenery keeps the stage alive a second longer.</summary>
public sealed class RollingBall : ObjectBase
{
    public const int EXTRA_TIME_LAYER = Layers.SOLID;
    public const float EXTRA_TIME = 1f;

    private Rigidbody? _rb;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public override void initialize()
    {
        if (_rb != null) _rb.IsKinematic = false;
    }

    protected override void OnDisable()
    {
        if (_rb != null) _rb.IsKinematic = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer == EXTRA_TIME_LAYER) WinningCondition.FAIL_COUNTDOWN += EXTRA_TIME;
    }
}
