/*
 * Exercises a carousel built from a scroller, which turns drags and scroll calls into a position
 * counted in items, and a view, which places one cell per item from that position. Build joins
 * them: the scroller's value changes drive the view, and its selection changes go into a list the
 * tests read. Cells record what the view hands them and report taps through a shared context.
 * Input is queued first and plays out as frames run, so the frame counts decide which phase of a
 * drag or scroll is checked.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class CarouselTests : UiTestBase
{
    /// <summary>
    /// Shared by the view and its cells: cells add their index on a tap, and tests read it through
    /// view.Context.
    /// </summary>
    public sealed class Ctx
    {
        public readonly List<int> Tapped = [];
    }

    public sealed class SkinCell : CarouselCell<string, Ctx>
    {
        public string? Shown;
        /// <summary>
        /// NaN until the view first places the cell, so a cell that was never placed cannot match
        /// an expected position.
        /// </summary>
        public float LastPosition = float.NaN;

        public override void UpdateContent(string item)
        {
            Shown = item;
            // A cell can be given content more than once; without the removal, listeners would
            // pile up and one tap would add the index several times.
            GetComponent<Button>()!.OnClick.RemoveAllListeners();
            GetComponent<Button>()!.OnClick.AddListener(() => Context.Tapped.Add(Index));
        }

        public override void UpdatePosition(float position) => LastPosition = position;
    }

    public sealed class SkinView : CarouselView<string, Ctx> { }

    /// <summary>
    /// The factory must add a Button, because SkinCell looks it up without a null check whenever it
    /// gets content.
    /// </summary>
    private static readonly Template Cell = new("cell", () =>
    {
        RectTransform rt = RectTransform.Create("cell");
        rt.SizeDelta = new Vector2(100, 100);
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>();
        rt.GameObject.AddComponent<SkinCell>();
        return rt.GameObject;
    });

    /// <summary>
    /// Returns a carousel resting on item 0 with an empty selection list, so tests see only the
    /// selections they cause.
    /// </summary>
    private (CarouselScroller Scroller, SkinView View, List<int> Selected) Build(int items = 5)
    {
        Canvas canvas = NewCanvas();
        Image viewport = NewImage(canvas, "viewport", Vector2.Zero, new Vector2(600, 200));
        viewport.Color = Color.Clear; // invisible, but catches drags between cells
        viewport.GameObject.AddComponent<RectMask>();
        CarouselScroller scroller = viewport.GameObject.AddComponent<CarouselScroller>();
        SkinView view = viewport.GameObject.AddComponent<SkinView>();
        view.CellTemplate = Cell;
        // One item per fifth of the viewport: the finger and the cells move together.
        scroller.ScrollSensitivity = 1 / view.CellInterval;
        // Carries the scroller's position to the cells; it is connected before JumpTo so that the
        // jump can reach them too.
        scroller.OnValueChanged.AddListener(view.UpdatePosition);
        var selected = new List<int>();
        scroller.OnSelectionChanged.AddListener(selected.Add);
        view.UpdateContents(Enumerable.Range(0, items).Select(i => $"skin{i}").ToList());
        scroller.ItemCount = items;
        scroller.JumpTo(0);
        selected.Clear();
        return (scroller, view, selected);
    }

    /// <summary>
    /// The pointer rests at the end point before release, so no speed is left and the result
    /// depends on distance alone, not on a flick.
    /// </summary>
    private static IEnumerable<Vector2> DragThenHold(Vector2 from, Vector2 to, int moveFrames = 12, int holdFrames = 30) =>
        ScriptedInput.Line(from, to, moveFrames).Concat(Enumerable.Repeat(to, holdFrames));

    [Fact]
    public void Dragging_past_half_an_item_snaps_to_the_next_and_selects_it_once()
    {
        (CarouselScroller scroller, SkinView view, List<int> selected) = Build();
        var centre = new Vector2(360, 640);
        // One item is 120 units; 70 to the left is past half of it.
        Input.MouseDrag(DragThenHold(centre, centre - new Vector2(70, 0)));
        // Stops one frame short of the end of the queue, while the button is still held.
        Frames(Input.PendingFrames - 1);
        Assert.Equal(70 / 120f, scroller.Position, 4); // held: follows the finger
        Assert.True(scroller.IsDragging);
        Assert.Empty(selected);
        // One frame for the release and 60 for the snap: 70 / 120 is about 0.58, which rounds to
        // item 1.
        Frames(61);
        Assert.Equal(1f, scroller.Position);
        Assert.Equal([1], selected);
        Assert.Equal(1, scroller.SelectedIndex);
        Assert.Empty(view.Context.Tapped); // the press on cell 0 turned into a drag: no tap

        // Less than half an item springs back and selects nothing new.
        Input.MouseDrag(DragThenHold(centre, centre - new Vector2(50, 0)));
        Flush();
        Frames(60);
        Assert.Equal(1f, scroller.Position);
        Assert.Equal([1], selected);
    }

    [Fact]
    public void A_flick_coasts_then_snaps_onto_an_item()
    {
        (CarouselScroller scroller, _, List<int> selected) = Build(8);
        var centre = new Vector2(360, 640);
        // 90 units in 4 frames with no hold, so the pointer is still moving at release; the drag
        // itself covers at most 0.75 of an item.
        Input.MouseDrag(ScriptedInput.Line(centre, centre - new Vector2(90, 0), 4));
        Flush();
        float released = scroller.Position;
        Frames(120);
        Assert.True(scroller.Position > released + 0.3f, $"coasted from {released} to {scroller.Position}");
        Assert.Equal(MathF.Round(scroller.Position), scroller.Position);
        // Only the item it lands on is reported, not those passed on the way.
        Assert.Equal([(int)scroller.Position], selected);
    }

    [Fact]
    public void Dragging_past_the_first_item_springs_back()
    {
        (CarouselScroller scroller, _, List<int> selected) = Build();
        var centre = new Vector2(360, 640);
        Input.MouseDrag(DragThenHold(centre, centre + new Vector2(200, 0)));
        Frames(Input.PendingFrames);
        // The finger travels 200 / 120, about 1.67 items, yet the position must stay within one
        // item of the start: the pull past the edge is damped.
        Assert.InRange(scroller.Position, -1f, -0.05f);
        Flush();
        Frames(60);
        Assert.Equal(0f, scroller.Position);
        // Item 0 was already selected, so returning to it tells nobody.
        Assert.Empty(selected);
    }

    [Fact]
    public void Scrolling_to_an_item_reaches_it_in_the_given_time_with_the_ease()
    {
        (CarouselScroller scroller, _, List<int> selected) = Build();
        Frames(1);
        int done = 0;
        scroller.ScrollTo(3, 0.35f, t => t * t, () => done++);
        Assert.Equal([3], selected); // selected as the scroll starts
        Frames(10);
        // The ease squares the time share: 3 * (10 / 21)^2 is about 0.68, where a linear scroll
        // would be at 1.43.
        Assert.Equal(3 * MathF.Pow(10 / 21f, 2), scroller.Position, 2);
        Frames(10);
        Assert.NotEqual(3f, scroller.Position);
        Frames(1); // 21 frames of 1/60 s = 0.35 s
        Assert.Equal(3f, scroller.Position);
        Assert.Equal(1, done);
        // Extra frames show that arriving neither selects again nor calls the callback twice.
        Frames(30);
        Assert.Equal(3f, scroller.Position);
        Assert.Equal([3], selected);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Cells_get_their_items_and_a_zero_to_one_place_and_hide_outside()
    {
        (CarouselScroller scroller, SkinView view, _) = Build();
        view.CellInterval = 0.3f;
        // A cell's place is 0.5 + (index - position) * 0.3, so at position 2 the five cells fall
        // at -0.1, 0.2, 0.5, 0.8 and 1.1. Those outside 0 to 1 are hidden but keep their content.
        scroller.JumpTo(2);
        var cells = view.Cells.Cast<SkinCell>().ToList();
        Assert.Equal(["skin0", "skin1", "skin2", "skin3", "skin4"], cells.Select(c => c.Shown));
        Assert.False(cells[0].GameObject.ActiveSelf); // at -0.1
        Assert.False(cells[4].GameObject.ActiveSelf); // at 1.1
        Assert.Equal(0.2f, cells[1].LastPosition, 4);
        Assert.Equal(0.5f, cells[2].LastPosition, 4);
        Assert.Equal(0.8f, cells[3].LastPosition, 4);
        // Placed across the viewport: the selected cell in the middle, neighbours 0.3 of its width away.
        Assert.Equal(new Vector2(360, 640), CenterOf(cells[2]));
        Assert.Equal(360 + 0.3f * 600, CenterOf(cells[3]).X, 2);

        // Cell 0 moves to 0.5 - 0.3 = 0.2, back inside the range, and must be shown again.
        scroller.JumpTo(1);
        Assert.True(cells[0].GameObject.ActiveSelf);
        Assert.Equal(0.2f, cells[0].LastPosition, 4);
        Assert.Equal(0.2f, cells[0].CurrentPosition, 4);

        // Fewer items: extra cells go.
        view.UpdateContents(["a", "b"]);
        Frames(1);
        Assert.Equal(2, view.Cells.Count);
        // Looks in the object tree as well as the view's list, to catch a cell dropped from the
        // list but left under the view.
        Assert.Equal(2, view.GetComponentsInChildren<SkinCell>(true).Length);
    }

    [Fact]
    public void Tapping_a_cell_reports_its_index()
    {
        (_, SkinView view, _) = Build();
        // With the default interval cells are 120 units apart, so this is the centre of cell 1,
        // which spans 430 to 530.
        Input.Click(new Vector2(360 + 120, 640));
        Flush();
        Assert.Equal([1], view.Context.Tapped);
    }
}
