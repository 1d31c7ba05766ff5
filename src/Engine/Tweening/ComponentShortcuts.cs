namespace Tumbletrail.Engine;

/// <summary>Tween shortcuts for cameras; the camera is the tween's target.</summary>
public static class ComponentShortcuts
{
    public static Tweener FieldOfViewTo(this Camera c, float to, float duration) =>
        Tween.To(c, static x => x.FieldOfView, static (x, v) => x.FieldOfView = v, to, duration);

    public static Tweener OrthoSizeTo(this Camera c, float to, float duration) =>
        Tween.To(c, static x => x.OrthographicSize, static (x, v) => x.OrthographicSize = v, to, duration);
}
