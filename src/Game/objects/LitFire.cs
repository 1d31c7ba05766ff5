using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The part of a fire or lamp the chain lights: a trigger the falling dominoes find, the flame "FIRE" and the
/// crackle. Lit once; its trigger goes off so later queries pass it by.
/// </summary>
public sealed class LitFire : Behaviour, IInteractable
{
    private GameObject? _fireFX;
    private Collider? _triggerCollider;
    private AudioSource? _crackSoundSource;

    public bool isLit => _fireFX != null && _fireFX.ActiveSelf;

    protected override void Awake()
    {
        foreach (Transform t in GetComponentsInChildren<Transform>(true))
            if (t != Transform && t.GameObject.Name == "FIRE") { _fireFX = t.GameObject; break; }
        _triggerCollider = GetComponent<Collider>();
        _crackSoundSource = GetComponentInChildren<AudioSource>(true);
    }

    public void interact() => startFire();

    public void putOffFire()
    {
        _fireFX?.SetActive(false);
        if (_triggerCollider != null) _triggerCollider.Enabled = true;
    }

    public void startFire()
    {
        _fireFX?.SetActive(true);
        if (_triggerCollider != null) _triggerCollider.Enabled = false;
        if (SoundToggle.isOn) _crackSoundSource?.Play();
    }

    protected override void OnDisable() => _crackSoundSource?.Stop();
}
