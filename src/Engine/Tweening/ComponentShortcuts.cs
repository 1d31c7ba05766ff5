using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>Tween shortcuts for cameras, rigid bodies and audio sources; the component is the tween's target.</summary>
public static class ComponentShortcuts
{
    public static Tweener FieldOfViewTo(this Camera c, float to, float duration) =>
        Tween.To(c, static x => x.FieldOfView, static (x, v) => x.FieldOfView = v, to, duration);

    public static Tweener OrthoSizeTo(this Camera c, float to, float duration) =>
        Tween.To(c, static x => x.OrthographicSize, static (x, v) => x.OrthographicSize = v, to, duration);

    /// <summary>Moves a body through <see cref="Rigidbody.MovePosition"/>, so a kinematic body pushes what it meets.</summary>
    public static Tweener MoveTo(this Rigidbody rb, Vector3 to, float duration) =>
        Tween.To(rb, static x => x.Position, static (x, v) => x.MovePosition(v), to, duration);

    /// <summary>Moves a body's world height only, through <see cref="Rigidbody.MovePosition"/>.</summary>
    public static Tweener MoveYTo(this Rigidbody rb, float y, float duration) =>
        Tween.To(rb, static x => x.Position.Y, static (x, v) => x.MovePosition(x.Position with { Y = v }), y, duration);

    public static Tweener VolumeTo(this AudioSource a, float to, float duration) =>
        Tween.To(a, static x => x.Volume, static (x, v) => x.Volume = v, to, duration);
}
