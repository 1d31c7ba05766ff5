namespace Tumbletrail.Game;

/// <summary>A snowman that bursts into its snowballs; whole again whenever it is placed or returned.</summary>
public sealed class SnowMan : ObjectBase
{
    private BreakRigidbodies? _breakRigidBodies;

    protected override void Awake() => _breakRigidBodies = GetComponentInChildren<BreakRigidbodies>(true);

    public override void initialize() => _breakRigidBodies?.resetBodies();

    protected override void OnDisable() => _breakRigidBodies?.resetBodies();
}
