using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// A carousel: one cell per item built from <see cref="CellTemplate"/> under <see cref="CellContainer"/>, placed along
/// a scroll position (in items). Item i sits at (i − position) × <see cref="CellInterval"/> + <see cref="ScrollOffset"/>
/// across the visible range; cells outside 0..1 are deactivated. Unless <see cref="PlaceCells"/> is off, the view
/// also moves each cell's anchored position along the axis across the container; cells may add their own look.
/// </summary>
public abstract class CarouselView<TItem, TContext> : Behaviour where TContext : class, new()
{
    private readonly List<CarouselCell<TItem, TContext>> _cells = [];
    private IReadOnlyList<TItem> _items = [];
    private float _position;

    public Template? CellTemplate { get; set; }
    /// <summary>Parent of the cells; this object's rectangle unless set.</summary>
    public RectTransform? CellContainer { get; set; }
    public RectAxis Axis { get; set; } = RectAxis.Horizontal;
    public float CellInterval { get; set; } = 0.2f;
    public float ScrollOffset { get; set; } = 0.5f;
    public bool PlaceCells { get; set; } = true;

    public TContext Context { get; } = new();
    public IReadOnlyList<TItem> Items => _items;
    public IReadOnlyList<CarouselCell<TItem, TContext>> Cells => _cells;
    public float CurrentPosition => _position;

    /// <summary>Gives the view its items: cells are made or removed to match, each told its item, then placed.</summary>
    public virtual void UpdateContents(IReadOnlyList<TItem> items)
    {
        _items = items ?? [];
        Transform parent = (CellContainer ?? RectTransform.Of(GameObject)).Transform;
        while (_cells.Count > _items.Count)
        {
            CarouselCell<TItem, TContext> last = _cells[^1];
            _cells.RemoveAt(_cells.Count - 1);
            if (last) Destroy(last.GameObject);
        }
        while (_cells.Count < _items.Count)
        {
            if (CellTemplate == null)
            {
                Debug.LogError($"carousel '{Name}': no cell template");
                break;
            }
            GameObject go = CellTemplate.Instantiate(parent);
            CarouselCell<TItem, TContext>? cell = go.GetComponent<CarouselCell<TItem, TContext>>();
            if (cell == null)
            {
                Debug.LogError($"carousel '{Name}': template '{CellTemplate.Name}' has no {typeof(CarouselCell<TItem, TContext>).Name}");
                DestroyImmediate(go);
                break;
            }
            _cells.Add(cell);
        }
        for (int i = 0; i < _cells.Count; i++)
        {
            CarouselCell<TItem, TContext> c = _cells[i];
            c.Index = i;
            c.Context = Context;
            c.UpdateContent(_items[i]);
        }
        UpdatePosition(_position);
    }

    /// <summary>Has every cell take its item again (after the items changed in place).</summary>
    public void RefreshContents()
    {
        for (int i = 0; i < _cells.Count && i < _items.Count; i++)
            if (_cells[i]) _cells[i].UpdateContent(_items[i]);
    }

    /// <summary>Places the cells for a scroll position (route the scroller's position reports here).</summary>
    public virtual void UpdatePosition(float position)
    {
        if (!float.IsFinite(position)) return;
        _position = position;
        float size = 0;
        if (PlaceCells)
        {
            UiRect r = (CellContainer ?? RectTransform.Of(GameObject)).Rect;
            size = Axis == RectAxis.Horizontal ? r.Width : r.Height;
        }
        for (int i = 0; i < _cells.Count; i++)
        {
            CarouselCell<TItem, TContext> c = _cells[i];
            if (!c) continue;
            float p = (i - position) * CellInterval + ScrollOffset;
            bool visible = p >= -1e-4f && p <= 1 + 1e-4f;
            if (c.GameObject.ActiveSelf != visible) c.GameObject.SetActive(visible);
            if (!visible) continue;
            if (PlaceCells)
            {
                RectTransform rt = c.RectTransform;
                rt.AnchoredPosition = Axis == RectAxis.Horizontal
                    ? new Vector2((p - 0.5f) * size, rt.AnchoredPosition.Y)
                    : new Vector2(rt.AnchoredPosition.X, (0.5f - p) * size);
            }
            c.SetPosition(p);
        }
    }
}
