using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A domino: a solid collider and rigid body on its own object and a fall sensor on a child. Frozen while pooled,
/// solid once initialised, armed by <see cref="lateCollider"/>.
/// </summary>
public sealed class Domino : ObjectBase
{
    private Collider? _collider;
    private Rigidbody? _rb;
    private DominoHitDetection? _dhd;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _rb = GetComponent<Rigidbody>();
        _dhd = GetComponentInChildren<DominoHitDetection>(true);
    }

    protected override void OnEnable() => resetState();

    protected override void OnDisable() => resetState();

    private void resetState()
    {
        if (_rb != null)
        {
            _rb.FreezeWhenSettled = false;
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
            _rb.IsKinematic = true;
            _rb.Sleep();
        }
        if (_collider != null) _collider.Enabled = false;
        _dhd?.enableCollider(false);
    }

    public override void initialize()
    {
        if (_collider != null) _collider.Enabled = true;
        if (_rb != null)
        {
            _rb.IsKinematic = false;
            _rb.Sleep();
        }
        _dhd?.enableCollider(false);
    }

    /// <summary>Arms the fall sensor.</summary>
    public void lateCollider() => _dhd?.enableCollider(true);
}
