using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
