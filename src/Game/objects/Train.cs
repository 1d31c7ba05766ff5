using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A train engine: waits until its crossing gate starts it, then runs to <see cref="destination"/> in
/// <see cref="duration"/> seconds (its cars, being children, ride along) and stays there, its running sound fading out.
/// </summary>
public class Train : ObjectBase
{
    public const float RUN_VOLUME = 0.5f;
    /// <summary>How long the running sound takes to die away once the train has arrived.</summary>
    public const float STOP_FADE_SECONDS = 1f;
    /// <summary>The share of the run that is added to the fail countdown, so the stage waits for the train.</summary>
    public const float COUNTDOWN_SHARE = 0.8f;

    public Vector3 destination;
    public float duration;
    /// <summary>How many cars the stage editor hangs behind the engine.</summary>
    public int numberOfTails;
    public int gateID = -1;
    private Rigidbody? _rb;
    private AudioSource? _audioSource;

    public bool isRunning { get; private set; }

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _audioSource = GetComponent<AudioSource>();
    }

    public override void initialize() => isRunning = false;

    public void startRunning()
    {
        isRunning = true;
        if (_audioSource != null && SoundToggle.isOn)
        {
            _audioSource.KillTweens();
            _audioSource.Volume = 0f;
            _audioSource.Play();
            _audioSource.VolumeTo(RUN_VOLUME, 1f).SetEase(Ease.InSine);
        }
        Tweener run = _rb != null ? _rb.MoveTo(destination, duration) : Transform.MoveTo(destination, duration);
        run.OnComplete(arrive);
        WinningCondition.FAIL_COUNTDOWN += COUNTDOWN_SHARE * duration;
    }

    // Parked: the engine falls silent instead of looping on until the next stage.
    private void arrive()
    {
        if (_audioSource == null || !_audioSource.IsPlaying) return;
        AudioSource hum = _audioSource;
        hum.KillTweens();
        hum.VolumeTo(0f, STOP_FADE_SECONDS).SetEase(Ease.OutSine).OnComplete(hum.Stop);
    }

    protected override void OnDisable()
    {
        isRunning = false;
        _rb?.KillTweens();
        Transform.KillTweens();
        _audioSource?.KillTweens();
    }
}
