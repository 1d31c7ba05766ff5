/*
 * Keeps one runtime's active canvases and layout groups and walks their object trees to find what
 * lies under a point and what to draw. Each frame Step places layouts, drops a dead focus, updates
 * the hover, routes fingers and then feeds keys to the focused field. Raycast and BuildDrawList
 * can also be called between steps, so both place layouts and collect the sorted root canvases
 * again. HitWalk and DrawWalk visit the tree in the same order, so the last graphic hit is the one
 * drawn on top. A finger's press and drag targets are chosen when it goes down and kept in its
 * pointer slot until release.
 */
using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// The UI's per-runtime system: keeps the active canvases, answers pointer hit tests (and gives the touch layer its
/// "over UI" answer), routes fingers to buttons, toggles, input fields and scrollers, feeds the focused input field
/// and builds the draw list. Runs each frame right after input.
/// </summary>
public sealed class UiSystem : IDisposable
{
    private const int MaxPointers = 10;

    private readonly IDisposable _hook;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<LayoutGroup> _layouts = [];
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    private readonly UiDrawList _drawList = new();
    /// <summary>
    /// Held in a field, like the keyboard delegate, so Dispose can tell whether the global slot
    /// still holds this system's own delegate.
    /// </summary>
    private readonly Func<Vector2, bool> _guiHitTest;
    private readonly Func<bool> _keyboardBlocked;
    /// <summary>
    /// Grows by one with each canvas registered; Before uses it to break ties between equal sort
    /// orders.
    /// </summary>
    private long _stamp;
    private InputField? _focused;
    /// <summary>
    /// Frame in which editing last ended. The keyboard stays blocked through that frame, so the key
    /// press that closes a field does not also reach other keyboard readers.
    /// </summary>
    private int _editEndedFrame = -1;

    // Hit test scratch (one walk at a time, main thread only).
    private Vector2 _hitPoint;
    private Graphic? _hit;

    /// <summary>
    /// One reusable slot per finger. Press and Drag may be different components, such as a button
    /// inside a scroller, and Cancelled marks a press that gave way to the other component's drag.
    /// </summary>
    private sealed class PointerState
    {
        public bool InUse;
        public readonly PointerEventData Data = new();
        public Component? Press;
        public IDragHandler? Drag;
        public bool Cancelled;
    }

    private UiSystem(EngineRuntime rt)
    {
        for (int i = 0; i < MaxPointers; i++) _pointers[i] = new PointerState();
        _guiHitTest = p => Raycast(p) != null;
        _keyboardBlocked = () => _focused != null || _editEndedFrame == Time.FrameCount;
        _hook = rt.AddHook(EnginePhase.AfterInput, 0, Step);
        InstallGlobals();
    }

    /// <summary>The current runtime's UI system, created on first use.</summary>
    public static UiSystem Get() => EngineRuntime.Require().GetService(rt => new UiSystem(rt));

    /// <summary>The current runtime's UI system if any UI exists.</summary>
    public static UiSystem? Find() => EngineRuntime.Current?.FindService<UiSystem>();

    /// <summary>Pixels a finger must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Canvases switched on, in the order they were switched on (nested ones included).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The input field being edited, if any.</summary>
    public InputField? FocusedField => _focused is { } f && f ? f : null;

    /// <summary>The button, toggle or field under the mouse.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>
    /// Registering twice keeps the first stamp. A canvas that is unregistered and registered again
    /// gets a newer one, so it moves above others of equal sort order.
    /// </summary>
    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableStamp = ++_stamp;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(LayoutGroup g)
    {
        if (!_layouts.Contains(g)) _layouts.Add(g);
    }

    internal void Unregister(LayoutGroup g) => _layouts.Remove(g);

    /// <summary>Places the children of every active layout group, outer groups first (their sizes feed inner ones).</summary>
    public void ApplyLayouts()
    {
        if (_layouts.Count == 0) return;
        // Insertion sort in place: it allocates nothing, is cheap when the list is already in
        // order, and keeps equal depths in their order because only strictly deeper groups shift.
        // Depths 2, 0, 1 become 0, 2, 1 and then 0, 1, 2.
        for (int i = 1; i < _layouts.Count; i++)
        {
            LayoutGroup g = _layouts[i];
            int d = g.Depth, j = i - 1;
            while (j >= 0 && _layouts[j].Depth > d)
            {
                _layouts[j + 1] = _layouts[j];
                j--;
            }
            _layouts[j + 1] = g;
        }
        for (int i = 0; i < _layouts.Count; i++)
        {
            try { _layouts[i].SetLayoutNow(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Runs again at every step, so this system takes the two global slots back if something else
    /// has set them since.
    /// </summary>
    private void InstallGlobals()
    {
        TouchInput.GuiHitTest = _guiHitTest;
        Input.KeyboardBlocked = _keyboardBlocked;
    }

    public void Dispose()
    {
        _hook.Dispose();
        // Clears the slot only while it still holds this system's delegate, so a successor's
        // delegate survives.
        if (TouchInput.GuiHitTest == _guiHitTest) TouchInput.GuiHitTest = null;
        if (Input.KeyboardBlocked == _keyboardBlocked) Input.KeyboardBlocked = null;
        _canvases.Clear();
        _roots.Clear();
        _layouts.Clear();
    }

    // ---- canvases in drawing order ----

    private void CollectRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            // Nested canvases are left out because the walk of their root reaches them; listing
            // them here would visit them twice.
            if (!c || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Searches from the back for the insertion place. Sort orders 5, 0, 5 give 0, then the
            // first 5, then the second, which has the later stamp.
            int at = _roots.Count;
            while (at > 0 && Before(c, _roots[at - 1])) at--;
            _roots.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableStamp < b.EnableStamp;

    /// <summary>The UI pieces of one object, found in one pass over its components.</summary>
    private struct Node
    {
        public RectTransform? Rect;
        public Graphic? Graphic;
        public CanvasGroup? Group;
        public Canvas? Canvas;
        public bool Mask;
        public InputField? Field;

        /// <summary>
        /// The first graphic, enabled group and input field win. Disabled groups and masks count as
        /// absent, but a disabled canvas is still recorded, because the walks need it to cut off
        /// its whole subtree.
        /// </summary>
        public static Node Of(GameObject go)
        {
            Node n = default;
            IReadOnlyList<Component> cs = go.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                switch (cs[i])
                {
                    case RectTransform rt: n.Rect = rt; break;
                    case Graphic g when n.Graphic == null: n.Graphic = g; break;
                    case CanvasGroup cg when cg.Enabled && n.Group == null: n.Group = cg; break;
                    case Canvas c: n.Canvas = c; break;
                    case RectMask m when m.Enabled: n.Mask = true; break;
                    case InputField f when n.Field == null: n.Field = f; break;
                }
            }
            return n;
        }
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target under a screen point (origin bottom-left), or null over nothing.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        ApplyLayouts(); // the touch layer asks before this frame's step has placed new cells
        CollectRoots();
        _hitPoint = screenPoint;
        _hit = null;
        // Every root is walked, back to front, without stopping at the first hit, since a later
        // match replaces an earlier one.
        for (int i = 0; i < _roots.Count; i++)
        {
            Canvas c = _roots[i];
            HitWalk(c.GameObject, c.RootLayout(), true, true);
        }
        Graphic? hit = _hit;
        _hit = null;
        return hit;
    }

    /// <summary>Whether a screen point is over a raycast target of an active canvas.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    private void HitWalk(GameObject go, in UiLayout parentLayout, bool blocks, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        Node n = Node.Of(go);
        if (!isRoot && n.Canvas != null && !n.Canvas.Enabled) return;
        // The root's layout arrives already computed. An object without a RectTransform passes its
        // parent's layout on to its children unchanged.
        UiLayout layout = isRoot ? parentLayout : n.Rect != null ? n.Rect.ChildLayout(parentLayout) : parentLayout;
        // A group that ignores its parents can turn blocking back on below one that turned it off,
        // so a false value here must not end the walk.
        if (n.Group != null) blocks = n.Group.IgnoreParentGroups ? n.Group.BlocksRaycasts : blocks && n.Group.BlocksRaycasts;
        // A point outside the mask rules out this object's own graphic and everything below it.
        if (n.Mask && n.Rect != null && !layout.ContainsScreenPoint(_hitPoint)) return;
        Graphic? g = n.Graphic;
        // ScreenToLocal fails when the map has no inverse, as with a scale of zero, and the
        // graphic then cannot be hit.
        if (blocks && g != null && g.Enabled && g.RaycastTarget && n.Rect != null
            && layout.ScreenToLocal(_hitPoint, out Vector2 local) && g.HitsLocalPoint(local, layout.Rect))
            _hit = g; // later in drawing order is on top
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) HitWalk(children[i].GameObject, layout, blocks, false);
    }

    /// <summary>
    /// Climbs from the hit graphic towards the root and returns the nearest enabled match, so a hit
    /// on a label can resolve to the button around it. A null hit gives null.
    /// </summary>
    private static T? FindHandler<T>(Graphic? hit) where T : class
    {
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T h && (cs[i] is not Behaviour b || b.Enabled)) return h;
        }
        return null;
    }

    /// <summary>
    /// Climbs like FindHandler but accepts either press interface. Route compares the result by
    /// reference to decide whether a finger is still over what it pressed.
    /// </summary>
    private static Component? FindPressTarget(Graphic? hit)
    {
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is IPointerDownHandler or IPointerClickHandler && (cs[i] is not Behaviour b || b.Enabled)) return cs[i];
        }
        return null;
    }

    // ---- the frame step ----

    private void Step()
    {
        InstallGlobals();
        ApplyLayouts();
        // Done before routing, so a field that was destroyed or switched off gets neither this
        // frame's fingers nor its keys as the focused field.
        if (_focused != null && (!_focused || !_focused.IsActiveAndEnabled)) LoseFocus();
        UpdateHover();
        IReadOnlyList<Finger> fingers = TouchInput.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            try { Route(fingers[i]); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Comes after the fingers, so a tap that moves the focus decides which field receives this
        // frame's keys.
        if (_focused != null)
        {
            try { _focused.ProcessKeyboard(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void UpdateHover()
    {
        Selectable? h = null;
        // Only a simulated mouse hovers. With real touches h stays null, which also ends any
        // earlier hover.
        if (Input.Touches.Count == 0 && TouchInput.SimulateWithMouse) h = FindHandler<Selectable>(Raycast(Input.MousePosition));
        if (h == Hovered) return;
        if (Hovered is { } old && old) old.SetHovered(false);
        Hovered = h;
        h?.SetHovered(true);
    }

    private PointerState? FindPointer(int finger)
    {
        foreach (PointerState p in _pointers)
            if (p.InUse && p.Data.FingerIndex == finger) return p;
        return null;
    }

    /// <summary>
    /// A finger that already holds a slot gets the same one back, so one finger index never
    /// occupies two.
    /// </summary>
    private PointerState? AcquirePointer(int finger)
    {
        PointerState? p = FindPointer(finger);
        if (p != null) return p;
        foreach (PointerState q in _pointers)
            if (!q.InUse)
            {
                q.InUse = true;
                q.Data.FingerIndex = finger;
                return q;
            }
        return null; // more fingers than anyone can use: ignore the extra ones
    }

    /// <summary>
    /// Null and objects that are not EngineObject count as live, so callers test for null
    /// separately. It is needed for interface-typed references, where a plain null test does not
    /// see a destroyed object.
    /// </summary>
    private static bool Live(object? o) => o is not EngineObject eo || eo;

    /// <summary>
    /// Handles one finger for one frame as down, held or released. A finger without a slot is
    /// ignored until its next down.
    /// </summary>
    private void Route(Finger f)
    {
        Vector2 pos = f.ScreenPosition;
        if (f.Down)
        {
            PointerState? p = AcquirePointer(f.Index);
            if (p == null) return;
            Graphic? hit = Raycast(pos);
            PointerEventData d = p.Data;
            // Both positions start at the press point, so the next frame's delta is measured from
            // there.
            d.Position = d.PressPosition = pos;
            d.Delta = Vector2.Zero;
            d.PressedGraphic = hit;
            d.Dragging = false;
            d.IsOverPressed = true;
            p.Press = FindPressTarget(hit);
            p.Drag = FindHandler<IDragHandler>(hit);
            p.Cancelled = false;
            // Pressing anything but the focused field ends editing, empty space included, and does
            // so before the new target hears of the press.
            if (_focused != null && !ReferenceEquals(p.Press, _focused)) LoseFocus();
            (p.Press as IPointerDownHandler)?.OnPointerDown(d);
            return;
        }
        PointerState? s = FindPointer(f.Index);
        if (s == null) return;
        PointerEventData e = s.Data;
        e.Delta = pos - e.Position;
        e.Position = pos;
        if (!Live(s.Press)) s.Press = null;
        if (!Live(s.Drag)) s.Drag = null;
        if (f.Set)
        {
            // Compares press targets, not graphics, so sliding from a button's label to its
            // background still counts as over it.
            if (s.Press != null && !s.Cancelled) e.IsOverPressed = ReferenceEquals(FindPressTarget(Raycast(pos)), s.Press);
            // Measures the straight distance from the press point, not the path travelled. With a
            // threshold of 10, a press at (100, 100) becomes a drag at (106, 108).
            if (!e.Dragging && s.Drag != null && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
            {
                e.Dragging = true;
                // When one component handles both press and drag, the press is kept, and it can
                // still be clicked on release.
                if (s.Press != null && !ReferenceEquals(s.Press, s.Drag))
                {
                    // The press became a scroll: release the button without a click.
                    s.Cancelled = true;
                    e.IsOverPressed = false;
                    (s.Press as IPointerUpHandler)?.OnPointerUp(e);
                }
                s.Drag.OnBeginDrag(e);
            }
            if (e.Dragging && s.Drag != null && e.Delta != Vector2.Zero) s.Drag.OnDrag(e);
            return;
        }
        // Released.
        try
        {
            // The order is end of drag, pointer up, then click. A cancelled press gets neither of
            // the last two here, as its pointer up was sent when the drag began.
            if (e.Dragging) s.Drag?.OnEndDrag(e);
            if (s.Press != null && !s.Cancelled)
            {
                bool over = ReferenceEquals(FindPressTarget(Raycast(pos)), s.Press);
                e.IsOverPressed = over;
                (s.Press as IPointerUpHandler)?.OnPointerUp(e);
                // Checked again because the pointer-up handler may have destroyed the target.
                if (over && Live(s.Press)) (s.Press as IPointerClickHandler)?.OnPointerClick(e);
            }
        }
        finally
        {
            // Frees the slot even if a handler throws; otherwise it would stay taken after the
            // finger has gone. The exception goes on to Step, which logs it.
            e.Dragging = false;
            e.PressedGraphic = null;
            s.Press = null;
            s.Drag = null;
            s.InUse = false;
        }
    }

    /// <summary>Whether any finger is pressing <paramref name="target"/> and still over it.</summary>
    internal bool IsPressing(Component target)
    {
        foreach (PointerState p in _pointers)
            if (p.InUse && !p.Cancelled && ReferenceEquals(p.Press, target) && p.Data.IsOverPressed) return true;
        return false;
    }

    // ---- focus ----

    internal void SetFocus(InputField field)
    {
        // Focusing the same field again does nothing; otherwise the old field is deactivated
        // before the new one is recorded.
        if (ReferenceEquals(_focused, field)) return;
        LoseFocus();
        _focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        // Ignores a field that does not hold the focus, so a late call cannot take it from
        // another.
        if (!ReferenceEquals(_focused, field)) return;
        _focused = null;
        _editEndedFrame = Time.FrameCount;
    }

    private void LoseFocus()
    {
        InputField? f = _focused;
        if (f == null) return;
        // A destroyed field is not called, but its focus is still cleared below.
        if (f) f.DeactivateInputField();
        _focused = null;
        _editEndedFrame = Time.FrameCount;
    }

    // ---- drawing ----

    /// <summary>Builds this frame's draw list (reused buffer; valid until the next build).</summary>
    public UiDrawList BuildDrawList()
    {
        ApplyLayouts();
        CollectRoots();
        _drawList.Begin();
        for (int i = 0; i < _roots.Count; i++)
        {
            Canvas c = _roots[i];
            // Set once per root, so commands from nested canvases carry the root's sort order.
            _drawList.CurrentSortOrder = c.SortOrder;
            DrawWalk(c.GameObject, c.RootLayout(), 1f, UiClip.None, true);
        }
        return _drawList;
    }

    private void DrawWalk(GameObject go, in UiLayout parentLayout, float alpha, UiClip clip, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        Node n = Node.Of(go);
        if (!isRoot && n.Canvas != null && !n.Canvas.Enabled) return;
        UiLayout layout = isRoot ? parentLayout : n.Rect != null ? n.Rect.ChildLayout(parentLayout) : parentLayout;
        // Nested groups multiply: 0.5 inside 0.5 draws at 0.25, while a group that ignores its
        // parents starts afresh from its own alpha.
        if (n.Group != null) alpha = n.Group.IgnoreParentGroups ? n.Group.Alpha : alpha * n.Group.Alpha;
        if (alpha <= 0) return; // nothing below can show (groups that ignore their parents are the rare exception)
        Graphic? g = n.Graphic;
        if (g != null && g.Enabled && n.Rect != null)
        {
            Color c = g.DrawColor;
            c = c with { A = c.A * alpha };
            if (c.A > 0)
            {
                // The count shows whether Emit added anything; without it, the check below could
                // drop another element's command.
                int before = _drawList.Count;
                g.Emit(_drawList, layout, c, clip);
                // Zero-sized (scaled to nothing) or clipped away: drop it.
                if (_drawList.Count > before)
                {
                    ref readonly UiDrawCommand last = ref _drawList[_drawList.Count - 1];
                    if (last.Rect.Width <= 0 || last.Rect.Height <= 0 || (last.HasClip && (last.Clip.Width <= 0 || last.Clip.Height <= 0)))
                        _drawList.RemoveLast();
                }
            }
        }
        // Applied after the object's own graphic, so a mask clips only what is below it. Nested
        // masks narrow each other: x from 0 to 100 with 50 to 150 leaves 50 to 100.
        if (n.Mask && n.Rect != null) clip = clip.Intersect(layout.ScreenBounds);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DrawWalk(children[i].GameObject, layout, alpha, clip, false);
        // Emitted after the children, so the caret lies on top of text drawn by a child object.
        if (n.Field != null && ReferenceEquals(n.Field, _focused)) n.Field.EmitCaret(_drawList, alpha, clip);
    }
}
