using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// A punch: the value swings to start + punch, back past the start (by <c>elasticity</c>), and so on with shrinking
/// swings, <c>vibrato</c> per second, ending exactly at the start. Each swing gets the tween's ease, and later swings
/// take longer, so the motion dies down smoothly.
/// </summary>
internal sealed class PunchCore : TweenerBase
{
    private static readonly Stack<PunchCore> Pool = new();

    /// <summary>Adds the offset to a position or scale; for rotations the offset is Euler degrees in the object's own frame.</summary>
    internal bool IsRotation;

    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;
    private Func<Quaternion>? _rotGetter;
    private Action<Quaternion>? _rotSetter;
    private object? _accessTarget;
    private Accessor<Vector3>? _accessor;
    private Accessor<Quaternion>? _rotAccessor;
    private Delegate? _targetGetter, _targetSetter;

    private Vector3 _punch;
    private int _segments;
    private float _elasticity;
    private Vector3 _start;
    private Quaternion _startRotation = Quaternion.Identity;

    internal static PunchCore Rent(TweenManager manager)
    {
        if (Pool.Count == 0) manager.ReclaimDead();
        PunchCore core = Pool.Count > 0 ? Pool.Pop() : new PunchCore();
        core.Activate(manager);
        return core;
    }

    internal void SetShape(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _punch = punch;
        TweenDuration = duration;
        _elasticity = Mathf.Clamp01(elasticity);
        // At least two swings: out and back home.
        _segments = Math.Max(2, (int)(Math.Max(vibrato, 0) * duration));
        if (_segments > 1000) _segments = 1000;
    }

    internal void Bind(Func<Vector3> getter, Action<Vector3> setter)
    {
        _getter = getter;
        _setter = setter;
    }

    internal void Bind(Func<Quaternion> getter, Action<Quaternion> setter)
    {
        _rotGetter = getter;
        _rotSetter = setter;
        IsRotation = true;
    }

    internal void Bind<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter) where TTarget : class
    {
        _accessor = Accessor<TTarget, Vector3>.Instance;
        _accessTarget = target;
        _targetGetter = getter;
        _targetSetter = setter;
        Target = target;
    }

    internal void Bind<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter) where TTarget : class
    {
        _rotAccessor = Accessor<TTarget, Quaternion>.Instance;
        _accessTarget = target;
        _targetGetter = getter;
        _targetSetter = setter;
        Target = target;
        IsRotation = true;
    }

    protected override void Startup()
    {
        if (IsRotation)
            _startRotation = _rotAccessor != null ? _rotAccessor.Get(_accessTarget!, _targetGetter!) : _rotGetter!();
        else
            _start = _accessor != null ? _accessor.Get(_accessTarget!, _targetGetter!) : _getter!();
    }

    /// <summary>Where swing <paramref name="i"/> ends, as a multiple of the punch vector.</summary>
    private float SwingEnd(int i)
    {
        if (i >= _segments - 1) return 0f;
        if (i == 0) return 1f;
        float magnitude = 1f - (float)i / _segments;
        return (i & 1) == 1 ? -MathF.Min(1f, magnitude * _elasticity) : magnitude;
    }

    /// <summary>The punch offset at <paramref name="time"/> seconds into a pass.</summary>
    internal Vector3 OffsetAt(int pass, float time)
    {
        float d = TweenDuration;
        if (d <= 0f) return Vector3.Zero;
        float t = Mathf.Clamp(time, 0f, d);
        if (LoopType == LoopType.Yoyo && (pass & 1) == 1) t = d - t;
        if (t >= d) return Vector3.Zero;
        // Swing i lasts (i + 1) parts of n(n + 1)/2, so it starts after i(i + 1)/2 parts.
        int n = _segments;
        float part = d / (n * (n + 1) * 0.5f);
        int seg = 0;
        float segStart = 0f;
        while (seg < n - 1 && segStart + (seg + 1) * part <= t)
        {
            segStart += (seg + 1) * part;
            seg++;
        }
        float segLength = (seg + 1) * part;
        float u = segLength > 0f ? (t - segStart) / segLength : 1f;
        float e = CustomEase != null ? CustomEase(Mathf.Clamp01(u)) : EaseFunctions.Evaluate(Ease, u, Overshoot);
        float fromK = seg == 0 ? 0f : SwingEnd(seg - 1);
        float toK = SwingEnd(seg);
        return _punch * (fromK + (toK - fromK) * e);
    }

    protected override void RenderPass(int pass, float from, float to, bool fireCallbacks)
    {
        Vector3 offset = OffsetAt(pass, to);
        if (IsRotation)
        {
            // At rest the offset is exactly zero and the start rotation is written back untouched.
            Quaternion q = offset == Vector3.Zero ? _startRotation : _startRotation * Quat.Euler(offset);
            if (_rotAccessor != null) _rotAccessor.Set(_accessTarget!, _targetSetter!, q);
            else _rotSetter!(q);
        }
        else
        {
            Vector3 v = _start + offset;
            if (_accessor != null) _accessor.Set(_accessTarget!, _targetSetter!, v);
            else _setter!(v);
        }
    }

    internal override void Recycle()
    {
        ResetTweener();
        IsRotation = false;
        _getter = null;
        _setter = null;
        _rotGetter = null;
        _rotSetter = null;
        _accessTarget = null;
        _accessor = null;
        _rotAccessor = null;
        _targetGetter = _targetSetter = null;
        _punch = _start = Vector3.Zero;
        _startRotation = Quaternion.Identity;
        _segments = 2;
        _elasticity = 1f;
        Pool.Push(this);
    }
}
