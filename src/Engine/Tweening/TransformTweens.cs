using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Tween shortcuts for transforms. Every one targets the transform (so <see cref="Tween.Kill(object, bool)"/> on it
/// stops them) and starts without allocating.
/// </summary>
public static class TransformTweens
{
    // ---- moves ----

    /// <summary>Moves the world position.</summary>
    public static Tweener MoveTo(this Transform t, Vector3 to, float duration) =>
        Tween.To(t, static x => x.Position, static (x, v) => x.Position = v, to, duration);

    public static Tweener MoveXTo(this Transform t, float x, float duration) =>
        Tween.To(t, static o => o.Position.X, static (o, v) => o.Position = o.Position with { X = v }, x, duration);

    /// <summary>Moves the world height only; x and z stay free for anything else that moves them.</summary>
    public static Tweener MoveYTo(this Transform t, float y, float duration) =>
        Tween.To(t, static o => o.Position.Y, static (o, v) => o.Position = o.Position with { Y = v }, y, duration);

    public static Tweener MoveZTo(this Transform t, float z, float duration) =>
        Tween.To(t, static o => o.Position.Z, static (o, v) => o.Position = o.Position with { Z = v }, z, duration);

    public static Tweener LocalMoveTo(this Transform t, Vector3 to, float duration) =>
        Tween.To(t, static x => x.LocalPosition, static (x, v) => x.LocalPosition = v, to, duration);

    public static Tweener LocalMoveXTo(this Transform t, float x, float duration) =>
        Tween.To(t, static o => o.LocalPosition.X, static (o, v) => o.LocalPosition = o.LocalPosition with { X = v }, x, duration);

    public static Tweener LocalMoveYTo(this Transform t, float y, float duration) =>
        Tween.To(t, static o => o.LocalPosition.Y, static (o, v) => o.LocalPosition = o.LocalPosition with { Y = v }, y, duration);

    public static Tweener LocalMoveZTo(this Transform t, float z, float duration) =>
        Tween.To(t, static o => o.LocalPosition.Z, static (o, v) => o.LocalPosition = o.LocalPosition with { Z = v }, z, duration);

    // ---- rotations ----

    /// <summary>Turns the world rotation to Euler angles (degrees); see <see cref="RotateMode"/> for turns beyond 360.</summary>
    public static Tweener RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.ToEulerAngles(t, static x => x.EulerAngles, static (x, v) => x.EulerAngles = v, euler, duration, mode);

    /// <summary>Turns the world rotation the short way to <paramref name="rotation"/>.</summary>
    public static Tweener RotateTo(this Transform t, Quaternion rotation, float duration) =>
        Tween.To(t, static x => x.Rotation, static (x, v) => x.Rotation = v, rotation, duration);

    public static Tweener LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.ToEulerAngles(t, static x => x.LocalEulerAngles, static (x, v) => x.LocalEulerAngles = v, euler, duration, mode);

    public static Tweener LocalRotateTo(this Transform t, Quaternion rotation, float duration) =>
        Tween.To(t, static x => x.LocalRotation, static (x, v) => x.LocalRotation = v, rotation, duration);

    // ---- scale ----

    public static Tweener ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Tween.To(t, static x => x.LocalScale, static (x, v) => x.LocalScale = v, scale, duration);

    /// <summary>Scales uniformly to <paramref name="scale"/> on all three axes.</summary>
    public static Tweener ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);

    // ---- punches ----

    /// <summary>Punches the local position by <paramref name="punch"/>; it ends where it started.</summary>
    public static Tweener PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(t, static x => x.LocalPosition, static (x, v) => x.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler degrees about the transform's own axes; it ends on the start rotation.</summary>
    public static Tweener PunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.PunchRotation(t, static x => x.LocalRotation, static (x, v) => x.LocalRotation = v, punchEuler, duration, vibrato, elasticity);

    public static Tweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(t, static x => x.LocalScale, static (x, v) => x.LocalScale = v, punch, duration, vibrato, elasticity);

    // ---- blendable ----

    /// <summary>Moves the world position by <paramref name="by"/>, adding each frame's change, so several such moves add up.</summary>
    public static Tweener BlendableMoveBy(this Transform t, Vector3 by, float duration) =>
        Tween.BlendableBy(t, static (x, d) => x.Position += d, by, duration);

    public static Tweener BlendableLocalMoveBy(this Transform t, Vector3 by, float duration) =>
        Tween.BlendableBy(t, static (x, d) => x.LocalPosition += d, by, duration);

    /// <summary>Turns by Euler degrees about the transform's own axes, on top of whatever else turns it.</summary>
    public static Tweener BlendableLocalRotateBy(this Transform t, Vector3 euler, float duration) =>
        Tween.BlendableBy(t, static (x, d) => x.LocalRotation = x.LocalRotation * Quat.Euler(d), euler, duration);

    /// <summary>Turns by Euler degrees about the world axes, on top of whatever else turns it.</summary>
    public static Tweener BlendableRotateBy(this Transform t, Vector3 euler, float duration) =>
        Tween.BlendableBy(t, static (x, d) => x.Rotation = Quat.Euler(d) * x.Rotation, euler, duration);

    public static Tweener BlendableScaleBy(this Transform t, Vector3 by, float duration) =>
        Tween.BlendableBy(t, static (x, d) => x.LocalScale += d, by, duration);
}
