using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
