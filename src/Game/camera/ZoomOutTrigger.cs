using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A zoom-out woken by the chain: a collider under the camera on a layer the fall and goal queries search. It fires
/// once (its collider goes off) until the camera is reset.
/// </summary>
public abstract class ZoomOutTrigger : Behaviour, IInteractable
{
    protected SirMovesALot? _cameraMovement;
    protected Collider? _collider;

    public Collider? triggerCollider => _collider;

    protected override void Awake()
    {
        _cameraMovement = GetComponentInParent<SirMovesALot>();
        _collider = GetComponent<Collider>();
    }

    public virtual void interact()
    {
        if (_collider != null) _collider.Enabled = false;
        zoomOut();
    }

    public virtual void zoomOut() { }

    public void reset()
    {
        if (_cameraMovement != null)
        {
            if (_cameraMovement.cameraComponent != null) Tween.Kill(_cameraMovement.cameraComponent);
            _cameraMovement.Transform.KillTweens();
        }
        if (_collider != null) _collider.Enabled = true;
    }
}
