using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A domino: a solid body with a fall sensor on a child. Frozen and not colliding while pooled or popping up, a
/// sleeping dynamic body once initialised, able to report its fall once armed by <see cref="lateCollider"/>.
/// </summary>
public sealed class Domino : ObjectBase
{
    private Collider? _collider;
    private Rigidbody? _rb;
    private DominoHitDetection? _dhd;
    private Vector3 _templateScale = Vector3.One;

    protected override void Awake()
    {
        _templateScale = Transform.LocalScale;
        _collider = GetComponent<Collider>();
        _rb = GetComponent<Rigidbody>();
        _dhd = GetComponentInChildren<DominoHitDetection>(true);
    }

    protected override void OnEnable() => resetState();

    protected override void OnDisable() => resetState();

    // The same reset on rent and on return: whatever the last stage did to the body is undone.
    private void resetState()
    {
        // A drawn domino taken back mid-pop keeps the size it had reached; the stage that rents it next may place it
        // as one of its own, which the loader does not scale.
        Transform.LocalScale = _templateScale;
        if (_rb != null)
        {
            _rb.FreezeWhenSettled = false;
            _rb.IsKinematic = true;
            _rb.Velocity = default;
            _rb.AngularVelocity = default;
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
            _rb.FreezeWhenSettled = false;
            _rb.IsKinematic = false;
            _rb.Sleep();
        }
        _dhd?.enableCollider(false);
    }

    /// <summary>Arms the fall sensor.</summary>
    public void lateCollider() => _dhd?.enableCollider(true);
}
