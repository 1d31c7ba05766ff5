using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Clacks ("ObjectHit") on every contact, except during the fade between stages; silent in the editor scene.</summary>
public sealed class HitSoundOnCollision : Behaviour
{
    public const string EDITOR_SCENE = "_DominoEditScene";

    private bool _removed;

    protected override void Awake()
    {
        if (EngineRuntime.Current is not { IsDisposed: false } || SceneManager.ActiveScene?.Name != EDITOR_SCENE) return;
        // The removal lands at the end of the frame; contacts before then stay silent too.
        _removed = true;
        Destroy(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_removed || TransitionFade.fadingNow) return;
        GameAudio.play(SoundEvents.ObjectHit);
    }
}
