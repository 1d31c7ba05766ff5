using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A pile of pieces held still (kinematic) inside one intact shape; woken, the shape goes and the pieces fall apart.
/// </summary>
public sealed class BreakRigidbodies : Behaviour, IInteractable
{
    private readonly Dictionary<Rigidbody, (Vector3 position, Quaternion rotation)> _rigidBodies = new();
    private Collider? _collider;

    public bool isBroken => _collider != null && !_collider.Enabled;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        foreach (Rigidbody rb in GetComponentsInChildren<Rigidbody>(true))
            _rigidBodies[rb] = (rb.Transform.LocalPosition, rb.Transform.LocalRotation);
    }

    public void interact()
    {
        breakBodies();
        GameAudio.play(SoundEvents.Break);
    }

    public void breakBodies()
    {
        if (_collider != null) _collider.Enabled = false;
        foreach (Rigidbody rb in _rigidBodies.Keys) rb.IsKinematic = false;
    }

    public void resetBodies()
    {
        if (_collider != null) _collider.Enabled = true;
        foreach ((Rigidbody rb, (Vector3 position, Quaternion rotation) pose) in _rigidBodies)
        {
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            rb.IsKinematic = true;
            rb.Transform.LocalPosition = pose.position;
            rb.Transform.LocalRotation = pose.rotation;
        }
    }
}
