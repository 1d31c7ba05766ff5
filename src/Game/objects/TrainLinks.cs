using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A train engine: waits until its crossing gate starts it, then runs to <see cref="destination"/> in
/// <see cref="duration"/> seconds (its cars, being children, ride along) and stays there.
/// </summary>
public class Train : ObjectBase
{
    public const float RUN_VOLUME = 0.5f;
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
        if (_rb != null) _rb.MoveTo(destination, duration);
        else Transform.MoveTo(destination, duration);
        WinningCondition.FAIL_COUNTDOWN += COUNTDOWN_SHARE * duration;
    }

    protected override void OnDisable()
    {
        isRunning = false;
        _rb?.KillTweens();
        Transform.KillTweens();
        _audioSource?.KillTweens();
    }
}

/// <summary>
/// A crossing gate: the first pusher (the pusher layer) that knocks it while its arm is down lifts the arm, which starts the
/// linked train.
/// </summary>
public class CrossingGate : ObjectBase
{
    public const int OPENER_LAYER = Layers.PUSHER;

    public int gateID = -1;
    public Train? linkedTrain;
    private OpenGate? _openGate;

    public OpenGate? openGate => _openGate;

    protected override void Awake() => _openGate = GetComponentInChildren<OpenGate>(true);

    public override void initialize() => _openGate?.reset();

    /// <summary>Starts the linked train; a gate starts its train at most once per placement.</summary>
    public void startTrain()
    {
        if (linkedTrain == null) return;
        Train train = linkedTrain;
        linkedTrain = null;
        train.startRunning();
    }

    protected override void OnCollisionEnter(Collision collision) => knockedBy(collision);

    /// <summary>A contact with the gate's post or (passed on by the arm) with its arm.</summary>
    internal void knockedBy(Collision collision)
    {
        if (collision.GameObject.Layer != OPENER_LAYER || _openGate == null || _openGate.isOpen) return;
        _openGate.interact();
    }
}

/// <summary>The arm of a crossing gate: lifting it plays "Gate" and starts the gate's train.</summary>
public sealed class OpenGate : Behaviour, IInteractable
{
    public static readonly Vector3 CLOSED_EULER = new(0f, 180f, 0f);
    public static readonly Vector3 OPEN_EULER = new(0f, 180f, 91f);

    private CrossingGate? _crossingGate;
    public bool isOpen;

    protected override void Awake() => _crossingGate = GetComponentInParent<CrossingGate>(true);

    public void interact()
    {
        GameAudio.play(SoundEvents.Gate);
        Transform.KillTweens();
        Transform.LocalRotateTo(OPEN_EULER, 1f).SetEase(Ease.OutBack);
        isOpen = true;
        _crossingGate?.startTrain();
    }

    /// <summary>Puts the arm down at once.</summary>
    public void reset()
    {
        isOpen = false;
        Transform.KillTweens();
        Transform.LocalRotation = Quat.Euler(CLOSED_EULER);
    }

    // The arm is the part a toppling domino usually meets; its contacts count as contacts with the gate.
    protected override void OnCollisionEnter(Collision collision) => _crossingGate?.knockedBy(collision);
}
