/*
 * Checks which graphic UiSystem.Raycast returns for a screen point, and null where there is none.
 * The topmost hit is the one drawn last, so sort order, tree order, groups, masks and nested
 * canvases are tried in turn by changing a scene and casting again. Points are pixels from the
 * bottom-left of a 720 by 1280 window, with (360, 640) as the centre. One test goes through
 * TouchInput instead, to check what a finger reports about the UI below it.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class HitTestTests : UiTestBase
{
    /// <summary>
    /// The steps build on each other: what is switched off stays off, so a later cast reaches a
    /// layer further down. Keep their order when adding one.
    /// </summary>
    [Fact]
    public void The_topmost_raycast_target_wins()
    {
        Canvas back = NewCanvas("back", sortOrder: 0);
        Image panel = NewImage(back, "panel", Vector2.Zero, new Vector2(400, 400));
        Image later = NewImage(back, "later", Vector2.Zero, new Vector2(100, 100));
        // Covers 95 to 145 units right of the centre. That is inside the panel but clear of
        // "later", which ends at 50, so the second cast compares child with parent only.
        Image child = NewImage(panel, "child", new Vector2(120, 0), new Vector2(50, 50));
        UiSystem ui = UiSystem.Get();
        var centre = new Vector2(360, 640);

        // Later siblings draw over earlier ones; children over their parents.
        Assert.Same(later, ui.Raycast(centre));
        Assert.Same(child, ui.Raycast(centre + new Vector2(120, 0)));
        Assert.Same(panel, ui.Raycast(centre + new Vector2(-150, 150)));

        // A canvas with a higher sort order is on top; lowering its order puts it below again.
        Canvas front = NewCanvas("front", sortOrder: 10);
        Image cover = NewImage(front, "cover", Vector2.Zero, new Vector2(60, 60));
        Assert.Same(cover, ui.Raycast(centre));
        // Now below "back", which has order 0, so "later" is hit again.
        front.SortOrder = -1;
        Assert.Same(later, ui.Raycast(centre));

        // Elements that are not raycast targets, inactive or switched off let the hit through.
        later.RaycastTarget = false;
        Assert.Same(panel, ui.Raycast(centre));
        child.GameObject.SetActive(false);
        Assert.Same(panel, ui.Raycast(centre + new Vector2(120, 0)));
        panel.Enabled = false;
        // "later" is no target, "child" is inactive and "panel" is disabled, so the hit falls
        // through the whole canvas to "cover" at order -1.
        Assert.Same(cover, ui.Raycast(centre));
        back.Enabled = false;
        front.Enabled = false;
        Assert.Null(ui.Raycast(centre));
    }

    /// <summary>
    /// A group's BlocksRaycasts applies to its own object and to those below it.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_lets_hits_through()
    {
        Canvas canvas = NewCanvas();
        Image below = NewImage(canvas, "below", Vector2.Zero, new Vector2(300, 300));
        Image overlay = NewImage(canvas, "overlay", Vector2.Zero, new Vector2(300, 300));
        Image badge = NewImage(overlay, "badge", Vector2.Zero, new Vector2(20, 20));
        CanvasGroup group = overlay.GameObject.AddComponent<CanvasGroup>();
        UiSystem ui = UiSystem.Get();
        var centre = new Vector2(360, 640);
        Assert.Same(badge, ui.Raycast(centre));

        group.BlocksRaycasts = false;
        // Both "badge" and "overlay" let the point through, though only "overlay" carries the
        // group.
        Assert.Same(below, ui.Raycast(centre));

        // Transparent but blocking still blocks (an invisible panel is a common click shield).
        group.BlocksRaycasts = true;
        group.Alpha = 0;
        Assert.Same(badge, ui.Raycast(centre));

        // A disabled group has no effect.
        group.BlocksRaycasts = false;
        // BlocksRaycasts is still false here, so the hit on "badge" can only come from the group
        // being ignored.
        group.Enabled = false;
        Assert.Same(badge, ui.Raycast(centre));
    }

    /// <summary>
    /// StartedOverGui is fixed when the finger goes down, while IsOverGui follows the finger.
    /// </summary>
    [Fact]
    public void The_touch_layer_knows_when_a_finger_is_over_ui()
    {
        Canvas canvas = NewCanvas();
        NewImage(canvas, "button", Vector2.Zero, new Vector2(100, 100));
        Frames(1);
        var onUi = new Vector2(360, 640);
        var offUi = new Vector2(100, 100);
        Assert.True(TouchInput.PointOverGui(onUi));
        Assert.False(TouchInput.PointOverGui(offUi));

        var started = new List<(bool Started, bool Now)>();
        TouchInput.OnFingerUpdate += f => started.Add((f.StartedOverGui, f.IsOverGui));
        // Finger 3 starts on the button and slides off it; finger 4 stays off the UI throughout.
        // Two points a drag give two updates a finger, four in total.
        Input.TouchDrag(3, [onUi, offUi]).TouchDrag(4, [offUi, offUi]);
        Flush();
        Assert.Equal([(true, true), (true, false), (false, false), (false, false)], started);
    }

    /// <summary>
    /// The viewport spans x 260 to 460 and its child x 60 to 660. The point at 450 is in both; the
    /// one at 610 is on the child but outside the mask, so it hits nothing.
    /// </summary>
    [Fact]
    public void Masks_clip_hits_to_their_rectangle()
    {
        Canvas canvas = NewCanvas();
        Image viewport = NewImage(canvas, "viewport", Vector2.Zero, new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask>();
        Image inside = NewImage(viewport, "wide", Vector2.Zero, new Vector2(600, 50));
        UiSystem ui = UiSystem.Get();
        Assert.Same(inside, ui.Raycast(new Vector2(360 + 90, 640)));
        Assert.Null(ui.Raycast(new Vector2(360 + 250, 640)));
    }

    [Fact]
    public void Nested_canvases_switch_their_subtree_off()
    {
        Canvas root = NewCanvas();
        RectTransform panelRt = RectTransform.Create("panel", root.Transform);
        Canvas panel = panelRt.GameObject.AddComponent<Canvas>();
        Image img = NewImage(panel, "img", Vector2.Zero, new Vector2(50, 50));
        UiSystem ui = UiSystem.Get();
        Assert.False(panel.IsRootCanvas);
        Assert.Same(root, panel.RootCanvas);
        Assert.Same(img, ui.Raycast(new Vector2(360, 640)));
        // The root stays enabled, but the image belongs to the nested canvas, so it drops out of
        // both hit testing and drawing.
        panel.Enabled = false;
        Assert.Null(ui.Raycast(new Vector2(360, 640)));
        Assert.Equal(0, ui.BuildDrawList().Count);
    }
}
