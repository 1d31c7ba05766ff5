namespace Tumbletrail.Game;

/// <summary>A campfire, out when placed and lit by the chain.</summary>
public sealed class CampFire : ObjectBase
{
    private LitFire? _litFire;

    protected override void Awake() => _litFire = GetComponentInChildren<LitFire>(true);

    public override void initialize() => _litFire?.putOffFire();
}
