/*
 * Placing the obstacle takes its present position as home and starts an endless loop of body
 * moves, which disabling it kills.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>An obstacle that slides 0.6 to its left and back, pausing 0.15 s at each end; one cycle is 2.45 s.</summary>
public sealed class HorizontalMoveObs : ObjectBase
{
    public const float DISTANCE = 0.6f, MOVE_TIME = 1f, PAUSE = 0.15f;

    private Rigidbody? _rb;
    private Sequence _sequence;

    public Sequence sequence => _sequence;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public override void initialize()
    {
        // An earlier loop must end first, or two would drive the same body.
        _sequence.Kill();
        if (_rb == null) return;
        Vector3 home = Transform.Position;
        Vector3 away = home - DISTANCE * Transform.Right;
        // 3 × 0.15 + 2 × 1 = 2.45 s. The last pause runs into the first of the next pass, so the
        // stop at home lasts 0.3 s.
        _sequence = Tween.Sequence()
            .AppendInterval(PAUSE)
            .Append(_rb.MoveTo(away, MOVE_TIME).SetEase(Ease.InSine))
            .AppendInterval(PAUSE)
            .Append(_rb.MoveTo(home, MOVE_TIME).SetEase(Ease.InSine))
            .AppendInterval(PAUSE)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }

    protected override void OnDisable() => _sequence.Kill();
}
