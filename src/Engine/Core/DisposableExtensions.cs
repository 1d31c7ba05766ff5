/*
 * Ties a disposable to a GameObject by registering it there, or disposes it at once if the target
 * is already destroyed. The same instance is returned for chaining.
 */
namespace Tumbletrail.Engine;

public static class DisposableExtensions
{
    /// <summary>Disposes the subscription when the component's object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        // The component is checked first, so a destroyed one never reaches the GameObject getter,
        // which throws when unattached.
        if (component.IsDestroyed || component.GameObject.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        component.GameObject.AddDisposable(disposable);
        return disposable;
    }

    public static T AddTo<T>(this T disposable, GameObject gameObject) where T : IDisposable
    {
        if (gameObject.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        gameObject.AddDisposable(disposable);
        return disposable;
    }
}
