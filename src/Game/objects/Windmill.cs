using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A windmill: anything that bumps into its tower sets its fan spinning.</summary>
public sealed class Windmill : ObjectBase
{
    private WindmillFan? _interactable;

    protected override void Awake() => _interactable = GetComponentInChildren<WindmillFan>(true);

    public override void initialize() { }

    protected override void OnCollisionEnter(Collision collision) => _interactable?.interact();
}
