using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The fan of a windmill: once woken it turns 160° a second about its own z until its object is disabled.</summary>
public sealed class WindmillFan : Behaviour, IInteractable
{
    public const float DEGREES_PER_SECOND = 160f;

    public Transform? _fanTransform;
    private Tweener _rotationTween;

    public bool isSpinning => _rotationTween.IsActive;

    protected override void Awake() => _fanTransform ??= Transform;

    /// <summary>Starts the spin again from the current angle; a fan already turning keeps its speed.</summary>
    public void interact()
    {
        _rotationTween.Kill();
        if (_fanTransform == null) return;
        _rotationTween = _fanTransform.BlendableLocalRotateBy(new Vector3(0f, 0f, -DEGREES_PER_SECOND), 1f)
            .SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable() => _rotationTween.Kill();
}
