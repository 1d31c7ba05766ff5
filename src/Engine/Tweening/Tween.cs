using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Entry point of the tween engine. Tweens belong to the current runtime and are stepped once per frame after Update.
/// Each value type has two forms: plain getter/setter delegates, and a target form whose delegates take the target
/// (pass static lambdas there and starting a tween allocates nothing); the target form also sets the tween's target.
/// Without a runtime every call logs an error and returns an inactive handle.
/// Timing: a tween started before the tween step of a frame (in Update, a routine, a physics callback) already moves
/// by that frame's time; one started by a tween callback waits for the next frame. Start values are read when the
/// delay ends (inside a sequence: when the sequence reaches the tween).
/// </summary>
public static class Tween
{
    private static readonly RuntimeLocal<TweenManager> _manager = new();

    internal static TweenManager? Manager
    {
        get
        {
            if (_manager.Value is { IsDisposed: false } m) return m;
            EngineRuntime? rt = EngineRuntime.Current;
            if (rt == null || rt.IsDisposed) return null;
            return _manager.Value = rt.GetService(static r => new TweenManager(r));
        }
    }

    private static TweenManager? RequireManager()
    {
        TweenManager? m = Manager;
        if (m == null) Debug.LogError("a tween was started without an engine runtime; it is ignored");
        return m;
    }

    private static float SafeDuration(float duration)
    {
        if (duration >= 0f && float.IsFinite(duration)) return duration;
        Debug.LogWarning($"a tween duration of {duration} s is not allowed; using 0");
        return 0f;
    }

    // ---- value tweens ----

    private static Tweener Make<T, TMath>(Func<T>? getter, Action<T>? setter, T end, float duration, ValueMode mode = ValueMode.Absolute)
        where T : struct where TMath : struct, ITweenMath<T>
    {
        if (setter == null || (getter == null && mode != ValueMode.Blendable))
        {
            Debug.LogError("a tween needs a getter and a setter; it is ignored");
            return default;
        }
        if (RequireManager() is not { } m) return default;
        TweenerCore<T, TMath> core = TweenerCore<T, TMath>.Rent(m);
        core.Configure(getter, setter, end, SafeDuration(duration));
        core.Mode = mode;
        return new Tweener(core);
    }

    private static Tweener Make<TTarget, T, TMath>(TTarget target, Func<TTarget, T>? getter, Action<TTarget, T>? setter, T end, float duration,
        ValueMode mode = ValueMode.Absolute)
        where TTarget : class where T : struct where TMath : struct, ITweenMath<T>
    {
        if (target == null || setter == null || (getter == null && mode != ValueMode.Blendable))
        {
            Debug.LogError("a tween needs a target, a getter and a setter; it is ignored");
            return default;
        }
        if (RequireManager() is not { } m) return default;
        TweenerCore<T, TMath> core = TweenerCore<T, TMath>.Rent(m);
        core.Configure(target, getter, setter, end, SafeDuration(duration));
        core.Mode = mode;
        return new Tweener(core);
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make<float, FloatMath>(getter, setter, end, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make<Vector2, Vector2Math>(getter, setter, end, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make<Vector3, Vector3Math>(getter, setter, end, duration);

    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Make<Vector4, Vector4Math>(getter, setter, end, duration);

    /// <summary>A rotation by spherical interpolation (the short way round).</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Make<Quaternion, QuaternionMath>(getter, setter, end, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make<Color, ColorMath>(getter, setter, end, duration);

    public static Tweener To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration)
        where TTarget : class => Make<TTarget, float, FloatMath>(target, getter, setter, end, duration);

    public static Tweener To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration)
        where TTarget : class => Make<TTarget, Vector2, Vector2Math>(target, getter, setter, end, duration);

    public static Tweener To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration)
        where TTarget : class => Make<TTarget, Vector3, Vector3Math>(target, getter, setter, end, duration);

    public static Tweener To<TTarget>(TTarget target, Func<TTarget, Vector4> getter, Action<TTarget, Vector4> setter, Vector4 end, float duration)
        where TTarget : class => Make<TTarget, Vector4, Vector4Math>(target, getter, setter, end, duration);

    public static Tweener To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion end, float duration)
        where TTarget : class => Make<TTarget, Quaternion, QuaternionMath>(target, getter, setter, end, duration);

    public static Tweener To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration)
        where TTarget : class => Make<TTarget, Color, ColorMath>(target, getter, setter, end, duration);

    /// <summary>Fades only the alpha of a colour; red, green and blue are read back each frame and left as they are.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Make<Color, ColorMath>(getter, setter, new Color(0, 0, 0, endAlpha), duration, ValueMode.AlphaOnly);

    public static Tweener ToAlpha<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, float endAlpha, float duration)
        where TTarget : class => Make<TTarget, Color, ColorMath>(target, getter, setter, new Color(0, 0, 0, endAlpha), duration, ValueMode.AlphaOnly);

    // ---- Euler rotations ----

    private static readonly Func<Vector3, Vector3, Vector3> ShortestAngles = static (start, end) =>
        start + new Vector3(Mathf.DeltaAngle(start.X, end.X), Mathf.DeltaAngle(start.Y, end.Y), Mathf.DeltaAngle(start.Z, end.Z));

    /// <summary>
    /// Euler angles (degrees) interpolated axis by axis: <see cref="RotateMode.Fast"/> takes each axis the short way,
    /// <see cref="RotateMode.FastBeyond360"/> turns through every degree given (0 to 720 spins twice).
    /// </summary>
    public static Tweener ToEulerAngles(Func<Vector3> getter, Action<Vector3> setter, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        Tweener t = Make<Vector3, Vector3Math>(getter, setter, endEuler, duration);
        if (mode == RotateMode.Fast && t.Live is TweenerCore<Vector3, Vector3Math> core) core.EndAdjust = ShortestAngles;
        return t;
    }

    public static Tweener ToEulerAngles<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 endEuler,
        float duration, RotateMode mode = RotateMode.Fast) where TTarget : class
    {
        Tweener t = Make<TTarget, Vector3, Vector3Math>(target, getter, setter, endEuler, duration);
        if (mode == RotateMode.Fast && t.Live is TweenerCore<Vector3, Vector3Math> core) core.EndAdjust = ShortestAngles;
        return t;
    }

    // ---- blendable ----

    /// <summary>
    /// Runs an offset from 0 to <paramref name="by"/> and hands each frame's change to <paramref name="add"/>, which
    /// adds it to the value. Several such tweens on one value add up.
    /// </summary>
    public static Tweener BlendableBy(Action<float> add, float by, float duration) =>
        Make<float, FloatMath>(null, add, by, duration, ValueMode.Blendable);

    public static Tweener BlendableBy(Action<Vector2> add, Vector2 by, float duration) =>
        Make<Vector2, Vector2Math>(null, add, by, duration, ValueMode.Blendable);

    public static Tweener BlendableBy(Action<Vector3> add, Vector3 by, float duration) =>
        Make<Vector3, Vector3Math>(null, add, by, duration, ValueMode.Blendable);

    public static Tweener BlendableBy(Action<Color> add, Color by, float duration) =>
        Make<Color, ColorMath>(null, add, by, duration, ValueMode.Blendable);

    public static Tweener BlendableBy<TTarget>(TTarget target, Action<TTarget, float> add, float by, float duration) where TTarget : class =>
        Make<TTarget, float, FloatMath>(target, null, add, by, duration, ValueMode.Blendable);

    public static Tweener BlendableBy<TTarget>(TTarget target, Action<TTarget, Vector2> add, Vector2 by, float duration) where TTarget : class =>
        Make<TTarget, Vector2, Vector2Math>(target, null, add, by, duration, ValueMode.Blendable);

    public static Tweener BlendableBy<TTarget>(TTarget target, Action<TTarget, Vector3> add, Vector3 by, float duration) where TTarget : class =>
        Make<TTarget, Vector3, Vector3Math>(target, null, add, by, duration, ValueMode.Blendable);

    public static Tweener BlendableBy<TTarget>(TTarget target, Action<TTarget, Color> add, Color by, float duration) where TTarget : class =>
        Make<TTarget, Color, ColorMath>(target, null, add, by, duration, ValueMode.Blendable);

    // ---- punches ----

    /// <summary>
    /// Punches a vector (position, scale…): swings to start + <paramref name="punch"/>, back past the start by
    /// <paramref name="elasticity"/> (0..1), <paramref name="vibrato"/> swings per second, ending exactly at the start.
    /// </summary>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (getter == null || setter == null) return InvalidPunch();
        if (MakePunch(punch, duration, vibrato, elasticity) is not { } core) return default;
        core.Bind(getter, setter);
        return new Tweener(core);
    }

    public static Tweener Punch<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) where TTarget : class
    {
        if (target == null || getter == null || setter == null) return InvalidPunch();
        if (MakePunch(punch, duration, vibrato, elasticity) is not { } core) return default;
        core.Bind(target, getter, setter);
        return new Tweener(core);
    }

    /// <summary>Punches a rotation by Euler degrees applied in the rotation's own frame; it ends on the start rotation.</summary>
    public static Tweener PunchRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchEuler, float duration, int vibrato = 10,
        float elasticity = 1f)
    {
        if (getter == null || setter == null) return InvalidPunch();
        if (MakePunch(punchEuler, duration, vibrato, elasticity) is not { } core) return default;
        core.Bind(getter, setter);
        return new Tweener(core);
    }

    public static Tweener PunchRotation<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Vector3 punchEuler,
        float duration, int vibrato = 10, float elasticity = 1f) where TTarget : class
    {
        if (target == null || getter == null || setter == null) return InvalidPunch();
        if (MakePunch(punchEuler, duration, vibrato, elasticity) is not { } core) return default;
        core.Bind(target, getter, setter);
        return new Tweener(core);
    }

    private static Tweener InvalidPunch()
    {
        Debug.LogError("a punch needs a target, a getter and a setter; it is ignored");
        return default;
    }

    private static PunchCore? MakePunch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (RequireManager() is not { } m) return null;
        if (!float.IsFinite(punch.X) || !float.IsFinite(punch.Y) || !float.IsFinite(punch.Z))
        {
            Debug.LogWarning("a punch of a non-finite size is not allowed; using zero");
            punch = Vector3.Zero;
        }
        PunchCore core = PunchCore.Rent(m);
        core.SetShape(punch, SafeDuration(duration), vibrato, float.IsFinite(elasticity) ? elasticity : 1f);
        return core;
    }

    // ---- sequences and calls ----

    /// <summary>A new, empty sequence; build it before the next frame.</summary>
    public static Sequence Sequence()
    {
        if (RequireManager() is not { } m) return default;
        return new Sequence(SequenceCore.Rent(m));
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a sequence holding one callback).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false) =>
        Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(unscaled);

    // ---- by target ----

    /// <summary>Kills every top-level tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object? target, bool complete = false) =>
        target == null || Manager is not { } m ? 0 : m.Kill(target, complete);

    public static int KillAll(bool complete = false) => Manager is { } m ? m.KillAll(complete) : 0;

    /// <summary>Completes every tween of the target that can complete (endless loops cannot).</summary>
    public static int Complete(object? target) => target == null || Manager is not { } m ? 0 : m.Complete(target);

    public static int Pause(object? target) => target == null || Manager is not { } m ? 0 : m.SetPaused(target, true);

    public static int Play(object? target) => target == null || Manager is not { } m ? 0 : m.SetPaused(target, false);

    /// <summary>Whether any live tween has this target.</summary>
    public static bool IsTweening(object? target) => target != null && Manager is { } m && m.IsTweening(target);

    /// <summary>Live top-level tweens and sequences.</summary>
    public static int ActiveCount => Manager?.ActiveCount ?? 0;
}
