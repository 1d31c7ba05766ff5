using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A pile of pieces held still (kinematic) inside one intact shape; woken, the shape goes and the pieces fall apart.
/// </summary>
public sealed class BreakRigidbodies : Behaviour, IInteractable
{
    private RestingPoses? _rigidBodies;
    private Collider? _collider;

    public bool isBroken => _collider != null && !_collider.Enabled;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _rigidBodies = new RestingPoses(this);
    }

    public void interact()
    {
        breakBodies();
        GameAudio.play(SoundEvents.Break);
    }

    public void breakBodies()
    {
        if (_collider != null) _collider.Enabled = false;
        foreach (Rigidbody rb in _rigidBodies?.bodies ?? []) rb.IsKinematic = false;
    }

    public void resetBodies()
    {
        if (_collider != null) _collider.Enabled = true;
        _rigidBodies?.restore();
    }
}
