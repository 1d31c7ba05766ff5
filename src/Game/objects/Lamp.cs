namespace Tumbletrail.Game;

/// <summary>A lamp, dark when placed and lit by the chain.</summary>
public sealed class Lamp : ObjectBase
{
    private LitFire? _litFire;

    protected override void Awake() => _litFire = GetComponentInChildren<LitFire>(true);

    public override void initialize() => _litFire?.putOffFire();
}
