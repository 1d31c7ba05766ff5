using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>An obstacle that stands up for 1.32 s, sinks into the floor, stays down 1.32 s and rises; one cycle is 3.3 s.</summary>
public sealed class PoppingObs : ObjectBase
{
    public const float HOLD = 0.66f, MOVE_TIME = 0.33f, DOWN_HEIGHT = -0.175f;

    private Rigidbody? _rb;
    private Sequence _sequence;

    public Sequence sequence => _sequence;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public override void initialize()
    {
        _sequence.Kill();
        Vector3 p = Transform.Position with { Y = 0f };
        Transform.Position = p;
        if (_rb == null) return;
        _rb.Position = p;
        // Yoyo: every second pass plays backwards, so the two holds meet and the obstacle rises again.
        _sequence = Tween.Sequence()
            .AppendInterval(HOLD)
            .Append(_rb.MoveYTo(DOWN_HEIGHT, MOVE_TIME).SetEase(Ease.Linear))
            .AppendInterval(HOLD)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this);
    }

    protected override void OnDisable() => _sequence.Kill();
}
