/*
 * Collisions go straight to the TreeFaliage found in Awake, which ignores them while a shake is
 * still running.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A tree: a bump into its trunk shakes its foliage.</summary>
public sealed class TreeObstacle : ObjectBase
{
    private TreeFaliage? _interactable;
    private Collider? _collider;

    protected override void Awake()
    {
        _interactable = GetComponentInChildren<TreeFaliage>(true);
        _collider = GetComponent<Collider>();
    }

    public override void initialize()
    {
        if (_collider != null) _collider.Enabled = true;
    }

    /// <summary>
    /// The collision is not inspected, so a body on any layer counts; without foliage nothing
    /// happens.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => _interactable?.interact();
}
