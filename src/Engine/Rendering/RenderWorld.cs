/*
 * Keeps the live render objects of one runtime, reached through that runtime's services.
 * Components such as TextMesh3D and VideoPlayer add themselves in OnEnable and remove themselves
 * in OnDisable. Cameras stay sorted by the Depth they had when added and lights keep insertion
 * order, while the slot-based lists give up order for constant-time removal.
 */
namespace Tumbletrail.Engine;

/// <summary>Something a <see cref="RenderWorld"/> list holds: its slot makes removal O(1).</summary>
internal interface IRenderListed
{
    /// <summary>
    /// Index in the list, or -1 when in none. Implementers must start it at -1, since Add ignores
    /// an item whose slot is 0 or more.
    /// </summary>
    int RenderSlot { get; set; }
}

/// <summary>An unordered list with O(1) add and remove that allocates nothing once grown.</summary>
internal sealed class RenderList<T> where T : class, IRenderListed
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RenderSlot = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item)) return;
        // The last item fills the hole: removing B from A, B, C leaves A, C with C in slot 1. The
        // removed item's slot is cleared last because it may itself be the last item.
        T last = _items[--Count];
        _items[slot] = last;
        last.RenderSlot = slot;
        _items[Count] = null!;
        item.RenderSlot = -1;
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator(RenderList<T> list)
    {
        private int _i = -1;
        public readonly T Current => list._items[_i];
        public bool MoveNext() => ++_i < list.Count;
    }
}

/// <summary>Everything the renderer draws in one runtime: the live cameras, lights and renderers.</summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    internal readonly RenderList<MeshRenderer> MeshRenderers = new();
    internal readonly RenderList<LineRenderer> LineRenderers = new();
    internal readonly RenderList<ParticleSystem> ParticleSystems = new();
    internal readonly RenderList<TextMesh3D> Texts = new();
    internal readonly RenderList<VideoPlayer> VideoPlayers = new();

    public static RenderWorld Get() => EngineRuntime.Require().GetService(static _ => new RenderWorld());
    public static RenderWorld? Find() => EngineRuntime.Current?.FindService<RenderWorld>();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public int MeshRendererCount => MeshRenderers.Count;

    /// <summary>A full-screen colour drawn over everything (fades); alpha 0 draws nothing.</summary>
    public Color OverlayColor { get; set; } = Color.Clear;

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        // Goes before the first camera of greater Depth, so equal depths keep their order of
        // adding: 2 added to 0, 2, 5 lands third.
        int at = _cameras.FindIndex(x => x.Depth > c.Depth);
        if (at < 0) _cameras.Add(c);
        else _cameras.Insert(at, c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);
}
