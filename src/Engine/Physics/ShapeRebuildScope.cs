namespace Tumbletrail.Engine;

/// <summary>The scope of <see cref="Physics.DeferShapeRebuilds"/>; a struct, so opening one allocates nothing.</summary>
public readonly struct ShapeRebuildScope : IDisposable
{
    private readonly PhysicsWorld? _world;

    internal ShapeRebuildScope(PhysicsWorld? world)
    {
        _world = world;
        world?.BeginDeferredRebuilds();
    }

    public void Dispose() => _world?.EndDeferredRebuilds();
}
