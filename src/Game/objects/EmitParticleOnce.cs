using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A one-shot burst: the first wake-up after each enable plays "ArchThrough" and bursts every particle system.</summary>
public sealed class EmitParticleOnce : Behaviour, IInteractable
{
    public int emissionCount = 15;
    private ParticleSystem[] _particelSystems = [];
    private bool _hasActivated;

    public bool hasActivated => _hasActivated;

    protected override void Awake() => _particelSystems = GetComponentsInChildren<ParticleSystem>(true);

    protected override void OnEnable() => _hasActivated = false;

    public void interact()
    {
        if (_hasActivated) return;
        _hasActivated = true;
        GameAudio.play(SoundEvents.ArchThrough);
        for (int i = 0; i < _particelSystems.Length; i++) _particelSystems[i].Emit(emissionCount);
    }
}
