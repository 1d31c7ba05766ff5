/*
 * Supplies the value side of a tween: arithmetic per value type, easing, and a pooled tween that
 * reads a start value and writes interpolated ones. Rent takes an instance from the pool of its
 * closed generic type, and one of the Configure overloads stores delegates and end value without
 * reading anything. Startup then fixes start, end and change, which RenderPass depends on, and
 * RenderPass turns pass time into eased progress, a value and a write. Once the tween is dead, the
 * manager's compaction calls Recycle, which clears the instance and pushes it back.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tumbletrail.Engine;

/// <summary>Arithmetic a tweened value type needs.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// The progress can leave 0..1, since eases may overshoot, so implementations must extrapolate:
    /// 10 to 20 at 1.1 gives 21 for floats.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Sub(T to, T from);
    /// <summary>
    /// Repeats a change a whole number of times; incremental loops use it to find where a later
    /// pass begins.
    /// </summary>
    static abstract T Scale(T change, int times);
    static abstract T Zero { get; }
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float to, float from) => to - from;
    public static float Scale(float change, int times) => change * times;
    public static float Zero => 0f;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 to, Vector2 from) => to - from;
    public static Vector2 Scale(Vector2 change, int times) => change * times;
    public static Vector2 Zero => Vector2.Zero;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 to, Vector3 from) => to - from;
    public static Vector3 Scale(Vector3 change, int times) => change * times;
    public static Vector3 Zero => Vector3.Zero;
}

internal struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Sub(Vector4 to, Vector4 from) => to - from;
    public static Vector4 Scale(Vector4 change, int times) => change * times;
    public static Vector4 Zero => Vector4.Zero;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Add(Color a, Color b) => a + b;
    /// <summary>
    /// Built channel by channel, alpha included, so a change can hold negative channels when the
    /// target is darker or more transparent.
    /// </summary>
    public static Color Sub(Color to, Color from) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public static Color Scale(Color change, int times) => change * times;
    public static Color Zero => new(0, 0, 0, 0);
}

/// <summary>Rotations: spherical interpolation; "adding" a change applies it in the rotation's own frame.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    /// <summary>
    /// The change stands on the right, matching Sub: from * (inverse(from) * to) gives back to.
    /// Swapping the operands in only one of the two would break that round trip.
    /// </summary>
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    public static Quaternion Sub(Quaternion to, Quaternion from) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    /// <summary>
    /// Multiplies the rotation's angle about its axis instead of multiplying components. A 90
    /// degree change has a half angle of 45 degrees, so three times gives 2 * 45 * 3 = 270 degrees
    /// about the same axis.
    /// </summary>
    public static Quaternion Scale(Quaternion change, int times)
    {
        if (times == 0) return Quaternion.Identity;
        Quaternion q = Quaternion.Normalize(change);
        // q and -q are the same rotation; the one with non-negative W has a half angle of at most
        // 90 degrees, so the short way round is repeated.
        if (q.W < 0) q = -q;
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sin(half);
        // With almost no rotation the axis is undefined and the division below would blow up, so
        // the change counts as none.
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * times);
    }

    public static Quaternion Zero => Quaternion.Identity;
}

/// <summary>Reads and writes a value on a target through delegates that take the target, so no closure is needed.</summary>
internal abstract class Accessor<T>
{
    public abstract T Get(object target, Delegate getter);
    public abstract void Set(object target, Delegate setter, T value);
}

/// <summary>
/// Unsafe.As checks nothing at run time, so the target and delegates passed in must really have the
/// types TTarget and T. The generic Configure guarantees this by picking the accessor with the same
/// type arguments as its delegates.
/// </summary>
internal sealed class Accessor<TTarget, T> : Accessor<T> where TTarget : class
{
    public static readonly Accessor<TTarget, T> Instance = new();

    public override T Get(object target, Delegate getter) =>
        Unsafe.As<Func<TTarget, T>>(getter)(Unsafe.As<TTarget>(target));

    public override void Set(object target, Delegate setter, T value) =>
        Unsafe.As<Action<TTarget, T>>(setter)(Unsafe.As<TTarget>(target), value);
}

/// <summary>How a value tween turns its eased progress into writes.</summary>
internal enum ValueMode : byte
{
    /// <summary>Writes the interpolated value.</summary>
    Absolute,
    /// <summary>Writes only each frame's change (the setter adds it), so several such tweens on one value add up.</summary>
    Blendable,
    /// <summary>Colours: replaces only the alpha of whatever colour the getter returns.</summary>
    AlphaOnly,
}

/// <summary>Base of value tweens: the ease and the relative flag, common to every value type.</summary>
internal abstract class TweenerBase : TweenCore
{
    internal float TweenDuration;
    internal Ease Ease = EaseFunctions.DefaultEase;
    internal float Overshoot = EaseFunctions.DefaultOvershoot;
    internal Func<float, float>? CustomEase;
    internal bool Relative;

    internal override float Duration => TweenDuration;

    /// <summary>
    /// Maps time within a pass to progress; a zero duration counts as finished. Odd yoyo passes run
    /// mirrored: with duration 2, time 0.5 in pass 1 gives 0.25, turned into 0.75 before easing.
    /// </summary>
    protected float EasedProgress(int pass, float to)
    {
        float t = TweenDuration > 0f ? to / TweenDuration : 1f;
        if (LoopType == LoopType.Yoyo && (pass & 1) == 1) t = 1f - t;
        if (CustomEase != null)
        {
            // A curve that throws is logged and dropped, and control falls through to the built-in
            // ease for this same frame, so the tween carries on.
            try { return CustomEase(Mathf.Clamp01(t)); }
            catch (Exception e)
            {
                Debug.LogException(e);
                CustomEase = null;
            }
        }
        return EaseFunctions.Evaluate(Ease, t, Overshoot);
    }

    protected void ResetTweener()
    {
        ResetBase();
        TweenDuration = 0;
        Ease = EaseFunctions.DefaultEase;
        Overshoot = EaseFunctions.DefaultOvershoot;
        CustomEase = null;
        Relative = false;
    }
}

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
internal sealed class TweenerCore<T, TMath> : TweenerBase where T : struct where TMath : struct, ITweenMath<T>
{
    /// <summary>
    /// Static in a generic type, so each pair of T and TMath has its own pool.
    /// </summary>
    private static readonly Stack<TweenerCore<T, TMath>> Pool = new();

    private Func<T>? _getter;
    private Action<T>? _setter;
    private Accessor<T>? _accessor;
    private object? _accessTarget;
    private Delegate? _targetGetter, _targetSetter;

    internal ValueMode Mode;
    /// <summary>Adjusts the end value once the start is known (shortest-way angles).</summary>
    internal Func<T, T, T>? EndAdjust;
    private T _endInput;
    private T _start, _end, _change;
    private T _lastBlend;

    internal static TweenerCore<T, TMath> Rent(TweenManager manager)
    {
        // Reclaiming may push dead instances of this type back, which is why the count is read
        // again on the next line. It does nothing while the manager is busy, and then a new
        // instance is made.
        if (Pool.Count == 0) manager.ReclaimDead();
        TweenerCore<T, TMath> core = Pool.Count > 0 ? Pool.Pop() : new TweenerCore<T, TMath>();
        core.Activate(manager);
        return core;
    }

    internal void Configure(Func<T>? getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endInput = end;
        TweenDuration = duration;
    }

    /// <summary>
    /// Also sets Target, so the manager can find the tween by its object and kill it once that
    /// object is destroyed.
    /// </summary>
    internal void Configure<TTarget>(TTarget target, Func<TTarget, T>? getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
    {
        _accessor = Accessor<TTarget, T>.Instance;
        _accessTarget = target;
        _targetGetter = getter;
        _targetSetter = setter;
        _endInput = end;
        TweenDuration = duration;
        Target = target;
    }

    /// <summary>
    /// Without a getter the start reads as the type's zero, which for rotations is the identity.
    /// </summary>
    private T GetValue()
    {
        if (_accessor != null)
            return _targetGetter != null ? _accessor.Get(_accessTarget!, _targetGetter) : TMath.Zero;
        return _getter != null ? _getter() : TMath.Zero;
    }

    private void SetValue(T value)
    {
        if (_accessor != null) _accessor.Set(_accessTarget!, _targetSetter!, value);
        else _setter!(value);
    }

    protected override void Startup()
    {
        if (Mode == ValueMode.Blendable)
        {
            // The value itself is never read: the tween runs an offset from zero and hands out its changes.
            _start = TMath.Zero;
            // Relative and EndAdjust play no part here, because the end input is already an offset
            // from zero.
            _end = _endInput;
            _lastBlend = TMath.Zero;
        }
        else
        {
            _start = GetValue();
            // The relative end is resolved first, so EndAdjust sees the actual start and end; the
            // change is taken after both.
            _end = Relative ? TMath.Add(_start, _endInput) : _endInput;
            if (EndAdjust != null) _end = EndAdjust(_start, _end);
        }
        _change = TMath.Sub(_end, _start);
    }

    protected override void RenderPass(int pass, float from, float to, bool fireCallbacks)
    {
        float e = EasedProgress(pass, to);
        T value;
        if (LoopType == LoopType.Incremental && pass > 0)
        {
            // Each pass starts where the previous one ended: from 0 to 10, pass 2 starts at 20 and
            // runs to 30.
            T passStart = TMath.Add(_start, TMath.Scale(_change, pass));
            value = TMath.Lerp(passStart, TMath.Add(passStart, _change), e);
        }
        else value = TMath.Lerp(_start, _end, e);

        switch (Mode)
        {
            case ValueMode.Blendable:
                // Only the difference since the last write goes out: values 3 then 5 write 3 and
                // 2, and a yoyo's way back writes negative changes.
                T delta = TMath.Sub(value, _lastBlend);
                _lastBlend = value;
                SetValue(delta);
                break;
            case ValueMode.AlphaOnly:
                // The type check is what makes reinterpreting T as Color valid. The colour is read
                // afresh on each render, so changes made elsewhere to its other channels survive.
                if (typeof(T) == typeof(Color))
                {
                    T read = GetValue();
                    Color current = Unsafe.As<T, Color>(ref read);
                    Color target = Unsafe.As<T, Color>(ref value);
                    Color written = current.WithAlpha(target.A);
                    SetValue(Unsafe.As<Color, T>(ref written));
                }
                else SetValue(value);
                break;
            default:
                SetValue(value);
                break;
        }
    }

    /// <summary>
    /// Every field must return to its default, or the next renter would inherit it; clearing the
    /// references also stops the pool from keeping targets and delegates alive. The push comes
    /// last, when the instance is ready for reuse.
    /// </summary>
    internal override void Recycle()
    {
        ResetTweener();
        _getter = null;
        _setter = null;
        _accessor = null;
        _accessTarget = null;
        _targetGetter = _targetSetter = null;
        Mode = ValueMode.Absolute;
        EndAdjust = null;
        _endInput = _start = _end = _change = _lastBlend = default;
        Pool.Push(this);
    }
}
