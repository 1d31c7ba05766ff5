using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A tree's foliage: shakes the whole tree and drops some leaves, never two shakes at once.</summary>
public sealed class TreeFaliage : Behaviour, IInteractable
{
    private Collider? _collider;
    private ParticleSystem? _ps;
    private Tweener _tweener;

    public bool isShaking => _tweener.IsActive;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _ps = GetComponent<ParticleSystem>();
    }

    protected override void OnEnable()
    {
        if (_collider != null) _collider.Enabled = true;
    }

    public void interact()
    {
        if (_tweener.IsActive) return;
        Transform? tree = Transform.Parent;
        if (tree == null) return;
        GameAudio.play(SoundEvents.Rustle);
        Vector3 punch = new(3f * Rng.Range(0.5f, 1f), 0f, 3f * Rng.Range(0.5f, 1f));
        _tweener = tree.PunchRotation(punch, 1f, 4, 1f).SetEase(Ease.InSine);
        _ps?.Emit(Rng.Range(10, 30));
    }

    // A tree returned mid-shake stands straight again when the loader places it.
    protected override void OnDisable() => _tweener.Kill();
}
