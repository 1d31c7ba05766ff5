using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Turns finger drags into a scroll position measured in items (0 = first item centred), with inertia, a rubber band
/// past the ends, snapping to the nearest item and animated scrolls to an item. Every position change is reported
/// through <see cref="OnValueChanged"/> (route it to a <see cref="CarouselView{TItem,TContext}"/>), and the item that
/// becomes selected through <see cref="OnSelectionChanged"/>, once per change. Put it on the viewport object, with a
/// raycast target (an image, transparent if need be) so that drags over gaps reach it; cells must lie below it so
/// that drags starting on them reach it too. Runs on real (unscaled) time.
/// </summary>
public sealed class CarouselScroller : Behaviour, IDragHandler
{
    private float _position;
    private float _velocity;
    private float _prevPosition;
    private int _itemCount;
    private bool _dragging;
    private float _dragStartPosition;
    private float _dragStartPointer;
    private bool _autoScrolling;
    private float _autoFrom, _autoTo, _autoStart, _autoDuration;
    private Func<float, float>? _autoEase;
    private Action? _autoDone;

    public RectAxis Axis { get; set; } = RectAxis.Horizontal;
    /// <summary>Items moved by a drag across the whole viewport.</summary>
    public float ScrollSensitivity { get; set; } = 1;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.03f;
    public bool SnapEnabled { get; set; } = true;
    /// <summary>Coasting slower than this (items per second) snaps to the nearest item.</summary>
    public float SnapVelocityThreshold { get; set; } = 0.5f;
    public float SnapDuration { get; set; } = 0.3f;
    public Func<float, float> SnapEase { get; set; } = EaseOutCubic;
    public UIEvent<float> OnValueChanged { get; } = new();
    public UIEvent<int> OnSelectionChanged { get; } = new();

    /// <summary>The reported selection; -1 until an item is selected.</summary>
    public int SelectedIndex { get; private set; } = -1;

    public float Position => _position;
    public float Velocity => _velocity;
    public bool IsDragging => _dragging;
    public bool IsScrolling => _autoScrolling;

    public int ItemCount
    {
        get => _itemCount;
        set
        {
            _itemCount = Math.Max(0, value);
            if (!_dragging && !_autoScrolling && _itemCount > 0 && (_position < 0 || _position > _itemCount - 1))
                SetPosition(Mathf.Clamp(_position, 0, _itemCount - 1));
        }
    }

    /// <summary>Viewport length along the scroll axis, in its own units.</summary>
    public float ViewportSize
    {
        get
        {
            UiRect r = RectTransform.Of(GameObject).Rect;
            return Axis == RectAxis.Horizontal ? r.Width : r.Height;
        }
    }

    public static float EaseOutCubic(float t)
    {
        float u = 1 - t;
        return 1 - u * u * u;
    }

    /// <summary>Scrolls to <paramref name="index"/> over <paramref name="duration"/> real seconds (at once if 0) and selects it.</summary>
    public void ScrollTo(int index, float duration, Func<float, float>? ease = null, Action? onComplete = null)
    {
        if (_itemCount <= 0) return;
        index = Math.Clamp(index, 0, _itemCount - 1);
        _velocity = 0;
        _dragging = false;
        if (!(duration > 0))
        {
            _autoScrolling = false;
            SetPosition(index);
            Select(index);
            onComplete?.Invoke();
            return;
        }
        _autoScrolling = true;
        _autoFrom = _position;
        _autoTo = index;
        _autoStart = Time.UnscaledTime;
        _autoDuration = duration;
        _autoEase = ease;
        _autoDone = onComplete;
        Select(index);
    }

    /// <summary>Moves to an item at once.</summary>
    public void JumpTo(int index) => ScrollTo(index, 0);

    private void Select(int index)
    {
        if (index == SelectedIndex) return;
        SelectedIndex = index;
        OnSelectionChanged.Invoke(index);
    }

    private void SetPosition(float p)
    {
        if (!float.IsFinite(p)) return;
        _position = p;
        OnValueChanged.Invoke(p);
    }

    private float PointerAlongAxis(Vector2 screen)
    {
        if (!RectTransform.Of(GameObject).ScreenPointToLocalPoint(screen, out Vector2 local)) return 0;
        return Axis == RectAxis.Horizontal ? -local.X : local.Y;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (_itemCount <= 0) return;
        _autoScrolling = false;
        _dragging = true;
        _velocity = 0;
        _dragStartPosition = _position;
        // Measured from the press point, so the threshold the finger travelled before the drag began is not lost.
        _dragStartPointer = PointerAlongAxis(e.PressPosition);
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        float size = ViewportSize;
        if (size <= 0) return;
        float delta = (PointerAlongAxis(e.Position) - _dragStartPointer) / size * ScrollSensitivity;
        float p = _dragStartPosition + delta;
        float max = _itemCount - 1;
        if (p < 0) p = -Rubber(-p);
        else if (p > max) p = max + Rubber(p - max);
        SetPosition(p);
    }

    // Overshoot shrinks the further it goes (never past one sensitivity's worth), so a drag past the end feels like a band.
    private float Rubber(float overshoot)
    {
        float k = ScrollSensitivity > 0 ? ScrollSensitivity : 1;
        return (1 - 1 / (overshoot * 0.55f / k + 1)) * k;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_itemCount <= 0) return;
        if (_autoScrolling)
        {
            float t = _autoDuration > 0 ? (Time.UnscaledTime - _autoStart) / _autoDuration : 1;
            if (t >= 1 - 1e-4f)
            {
                _autoScrolling = false;
                SetPosition(_autoTo);
                Action? done = _autoDone;
                _autoDone = null;
                done?.Invoke();
            }
            else
            {
                float k = _autoEase?.Invoke(Mathf.Clamp01(t)) ?? t;
                SetPosition(_autoFrom + (_autoTo - _autoFrom) * k);
            }
        }
        else if (_dragging)
        {
            if (dt > 0)
            {
                float v = (_position - _prevPosition) / dt;
                _velocity += (v - _velocity) * Mathf.Clamp01(dt * 10);
            }
        }
        else
        {
            float max = _itemCount - 1;
            if (_position < 0 || _position > max)
            {
                // Released past an end: spring back to it.
                ScrollTo(_position < 0 ? 0 : _itemCount - 1, SnapDuration, SnapEase);
            }
            else if (Inertia && _velocity != 0 && dt > 0)
            {
                _velocity *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(_velocity) < 1e-3f) _velocity = 0;
                float p = _position + _velocity * dt;
                if (p < 0 || p > max)
                {
                    p = Mathf.Clamp(p, 0, max);
                    _velocity = 0;
                }
                SetPosition(p);
                if (SnapEnabled && MathF.Abs(_velocity) < SnapVelocityThreshold) SnapToNearest();
            }
            else
            {
                _velocity = 0;
                if (SnapEnabled) SnapToNearest();
            }
        }
        _prevPosition = _position;
    }

    private void SnapToNearest()
    {
        int nearest = Math.Clamp((int)MathF.Round(_position), 0, _itemCount - 1);
        if (MathF.Abs(_position - nearest) < 1e-4f)
        {
            if (_position != nearest) SetPosition(nearest);
            Select(nearest);
            return;
        }
        ScrollTo(nearest, SnapDuration, SnapEase);
    }
}

/// <summary>
/// One cell of a <see cref="CarouselView{TItem,TContext}"/>: told its item and, whenever the scroll moves, its place
/// across the visible range (0 at the leading edge, 1 at the trailing edge; the selected item sits at the view's offset).
/// </summary>
public abstract class CarouselCell<TItem, TContext> : Behaviour where TContext : class, new()
{
    /// <summary>The item index this cell shows.</summary>
    public int Index { get; internal set; } = -1;
    public TContext Context { get; internal set; } = null!;
    public float CurrentPosition { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public abstract void UpdateContent(TItem item);

    /// <summary>Called with the cell's place across the visible range each time the scroll moves.</summary>
    public virtual void UpdatePosition(float position) { }

    internal void SetPosition(float position)
    {
        CurrentPosition = position;
        UpdatePosition(position);
    }
}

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
