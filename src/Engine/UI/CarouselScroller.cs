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
