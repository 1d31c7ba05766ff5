/*
 * Builds small scenes through the UiTestBase helpers and checks the draw commands that
 * UiSystem.BuildDrawList makes from them. A test changes the scene and builds again, because its
 * checks read the list returned by the latest build. Positions are screen pixels with y up from
 * the bottom-left, on a 720 by 1280 window unless the test calls Screen.Set, so an element placed
 * at zero is centred on (360, 640). Expected numbers are worked out from canvas units times the
 * canvas scale.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class DrawListTests : UiTestBase
{
    /// <summary>
    /// Reads the names in command order, so comparing the result checks both what is drawn and the
    /// back-to-front order. A command without a Source would throw here.
    /// </summary>
    private static List<string> Names(UiDrawList list)
    {
        var names = new List<string>();
        foreach (UiDrawCommand c in list.Commands) names.Add(c.Source!.Name);
        return names;
    }

    /// <summary>
    /// Canvases go by ascending sort order, and inside a canvas a parent comes before its children
    /// and they come before its next sibling.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sort_order_and_each_in_tree_order()
    {
        // The higher canvas is made first, so creation order alone would give the wrong list.
        Canvas top = NewCanvas("top", sortOrder: 5);
        NewImage(top, "popup", Vector2.Zero, new Vector2(10, 10));
        Canvas bottom = NewCanvas("bottom", sortOrder: 0);
        Image panel = NewImage(bottom, "panel", Vector2.Zero, new Vector2(10, 10));
        NewImage(panel, "icon", Vector2.Zero, new Vector2(10, 10));
        NewImage(bottom, "footer", Vector2.Zero, new Vector2(10, 10));
        // Shares order 5 with "top" but is made later, so "toast" has to follow "popup".
        Canvas tie = NewCanvas("tie", sortOrder: 5);
        NewImage(tie, "toast", Vector2.Zero, new Vector2(10, 10));

        UiDrawList list = UiSystem.Get().BuildDrawList();
        Assert.Equal(["panel", "icon", "footer", "popup", "toast"], Names(list));
        Assert.Equal([0, 0, 0, 5, 5], list.Commands.ToArray().Select(c => c.CanvasSortOrder));

        // Moving the panel moves its subtree: "icon" still comes straight after "panel", and both
        // now follow "footer".
        panel.Transform.SetAsLastSibling();
        Assert.Equal(["footer", "panel", "icon", "popup", "toast"], Names(UiSystem.Get().BuildDrawList()));
    }

    /// <summary>
    /// The steps run on one scene, and a switch is mostly restored before the next is tried, so an
    /// empty or shorter list can be put down to the one change just made.
    /// </summary>
    [Fact]
    public void Hidden_or_transparent_things_draw_nothing_and_group_alphas_multiply()
    {
        Canvas canvas = NewCanvas();
        Image outer = NewImage(canvas, "outer", Vector2.Zero, new Vector2(10, 10));
        Image inner = NewImage(outer, "inner", Vector2.Zero, new Vector2(10, 10));
        inner.Color = new Color(1, 0, 0, 0.8f);
        CanvasGroup g1 = outer.GameObject.AddComponent<CanvasGroup>();
        CanvasGroup g2 = inner.GameObject.AddComponent<CanvasGroup>();
        g1.Alpha = 0.5f;
        g2.Alpha = 0.5f;
        UiSystem ui = UiSystem.Get();

        UiDrawList list = ui.BuildDrawList();
        Assert.Equal(2, list.Count);
        Assert.Equal(0.5f, list[0].Color.A, 5);
        // The image's own alpha times both groups above it: 0.8 * 0.5 * 0.5 = 0.2. The outer image
        // is under g1 only, hence 0.5 before.
        Assert.Equal(0.2f, list[1].Color.A, 5);
        Assert.Equal(1f, list[1].Color.R);

        // A zero group alpha removes the child too, although the child's own colour and group are
        // not zero.
        g1.Alpha = 0;
        Assert.Equal(0, ui.BuildDrawList().Count);
        g1.Alpha = 1;
        // An image's own alpha reaches no further than that image, so "outer" stays.
        inner.Alpha = 0;
        Assert.Equal(["outer"], Names(ui.BuildDrawList()));
        inner.Alpha = 1;
        outer.GameObject.SetActive(false);
        Assert.Equal(0, ui.BuildDrawList().Count);
        outer.GameObject.SetActive(true);
        canvas.Enabled = false;
        Assert.Equal(0, ui.BuildDrawList().Count);
        canvas.Enabled = true;
        outer.Enabled = false; // only the outer image stops drawing
        Assert.Equal(["inner"], Names(ui.BuildDrawList()));
        // "outer" is still disabled, so the one command left to lose is that of "inner", which
        // inherits the zero scale.
        outer.Transform.LocalScale = Vector3.Zero; // a popup scaled to nothing
        Assert.Equal(0, ui.BuildDrawList().Count);
    }

    [Fact]
    public void Commands_carry_pixels_colours_sprites_text_and_clips()
    {
        Screen.Set(1080, 1920, 0); // 1.5 pixels per canvas unit
        Canvas canvas = NewCanvas();
        // In pixels the frame is 300 by 150 and its centre lies 100 * 1.5 = 150 right of the
        // screen's centre at (540, 960).
        Image frame = NewImage(canvas, "frame", new Vector2(100, 0), new Vector2(200, 100));
        frame.Sprite = new Sprite("ui/frame.png", 64, 64, new Vector4(8, 8, 8, 8));
        frame.Type = ImageType.Sliced;
        frame.GameObject.AddComponent<RectMask>();
        // Stretched over the frame with no margins, so the label's rectangle, the frame's
        // rectangle and the clip are the same.
        Text label = RectTransform.Create("label", frame.Transform).Stretch().GameObject.AddComponent<Text>();
        label.Value = "关卡1";
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;

        UiDrawList list = UiSystem.Get().BuildDrawList();
        Assert.Equal((1080, 1920), (list.ScreenWidth, list.ScreenHeight));
        UiDrawCommand f = list[0];
        Assert.Equal(UiDrawKind.SlicedImage, f.Kind);
        // The left edge is 540 + 150 - 150 = 540 and the bottom edge 960 - 75 = 885.
        AssertRect(new UiRect(540 + 150 - 150, 960 - 75, 300, 150), f.Rect);
        // Sprite borders scale with the canvas like other lengths: 8 * 1.5 = 12.
        Assert.Equal(new Vector4(12, 12, 12, 12), f.Border);
        Assert.Equal("ui/frame.png", f.Sprite!.TextureKey);
        Assert.False(f.HasClip); // a mask clips what is below it, not itself
        Assert.Equal(0, f.Rotation);

        UiDrawCommand t = list[1];
        Assert.Equal(UiDrawKind.Text, t.Kind);
        Assert.Equal("关卡1", t.Text);
        // The command holds the font size in pixels, 40 * 1.5 = 60, so a renderer must not apply
        // the canvas scale again.
        Assert.Equal(60, t.FontSize, 3);
        Assert.Equal(TextAnchor.MiddleCenter, t.Alignment);
        Assert.True(t.Wrap);
        Assert.True(t.HasClip);
        AssertRect(f.Rect, t.Clip);
        // Top-left form for drawing APIs with y down.
        AssertRect(new UiRect(540, 1920 - 960 - 75, 300, 150), t.Rect.ToTopLeft(1920));
    }

    /// <summary>
    /// A command keeps the unturned rectangle and gives the angle and the pivot beside it, leaving
    /// the turn to whatever draws it.
    /// </summary>
    [Fact]
    public void Turned_elements_report_their_angle_and_pivot()
    {
        Canvas canvas = NewCanvas();
        Image img = NewImage(canvas, "finger", Vector2.Zero, new Vector2(100, 40));
        // With the pivot at the middle of the left edge, that point sits on (360, 640) and the
        // rectangle runs right from it: x 360 to 460, y 620 to 660.
        img.RectTransform.Pivot = new Vector2(0, 0.5f);
        img.Transform.LocalRotation = Quat.Euler(0, 0, 30);
        UiDrawCommand c = UiSystem.Get().BuildDrawList()[0];
        Assert.Equal(30, c.Rotation, 3);
        Assert.Equal(new Vector2(360, 640), c.Pivot);
        AssertRect(new UiRect(360, 620, 100, 40), c.Rect);
        // The same pivot counted from the rectangle's top-left with y down: 0 across and half of
        // the height of 40 down.
        Assert.Equal(new Vector2(0, 20), c.PivotFromTopLeft);
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle()
    {
        Canvas canvas = NewCanvas();
        Image img = NewImage(canvas, "skin", Vector2.Zero, new Vector2(200, 100));
        img.Sprite = new Sprite("skins/a.png", 50, 50);
        img.PreserveAspect = true;
        UiDrawCommand c = UiSystem.Get().BuildDrawList()[0];
        Assert.Equal(UiDrawKind.Image, c.Kind);
        // The 50 by 50 sprite grows by the smaller of 200 / 50 = 4 and 100 / 50 = 2, giving 100 by
        // 100, centred in the element: 360 - 50 = 310 and 640 - 50 = 590.
        AssertRect(new UiRect(310, 590, 100, 100), c.Rect);
    }

    /// <summary>
    /// A sprite can be made from a live texture or from a texture key with a size. The first kind
    /// hands the same texture object on to the command, and the second has a null Texture.
    /// </summary>
    [Fact]
    public void A_picture_made_in_code_carries_its_texture_and_its_size()
    {
        Canvas canvas = NewCanvas();
        Image img = NewImage(canvas, "swatch", Vector2.Zero, new Vector2(10, 10));
        var tex = new Texture2D(40, 30) { Name = "swatch" };
        img.Sprite = new Sprite(tex);
        img.SetNativeSize();
        UiDrawCommand c = UiSystem.Get().BuildDrawList()[0];
        Assert.Equal(UiDrawKind.Image, c.Kind);
        Assert.Same(tex, c.Sprite!.Texture);
        // Without a given source rectangle the sprite covers the whole texture.
        Assert.Equal(new UiRect(0, 0, 40, 30), c.Sprite.Source);
        // SetNativeSize has replaced the 10 by 10 the image was made with.
        Assert.Equal(new Vector2(40, 30), RectTransform.Of(img.GameObject).SizeDelta);
        Assert.Null(new Sprite("skins/a.png", 50, 50).Texture);
    }

    /// <summary>
    /// Guards the per-frame path against garbage: building, hit testing and whole frames must
    /// allocate zero bytes on this thread after a few warm-up rounds.
    /// </summary>
    [Fact]
    public void Building_the_list_and_hit_testing_allocate_nothing_once_warm()
    {
        Canvas canvas = NewCanvas();
        for (int i = 0; i < 200; i++)
        {
            // Ten columns by twenty rows at a 20-unit pitch; i / 10 is an integer division, so it
            // gives the row. Groups and texts are sprinkled in so that those paths are measured
            // too.
            Image img = NewImage(canvas, $"i{i}", new Vector2(i % 10 * 20, i / 10 * 20), new Vector2(15, 15));
            if (i % 3 == 0) img.GameObject.AddComponent<CanvasGroup>().Alpha = 0.7f;
            if (i % 5 == 0)
            {
                Text t = RectTransform.Create("t", img.Transform).GameObject.AddComponent<Text>();
                t.Value = "X 3";
            }
        }
        UiSystem ui = UiSystem.Get();
        // One-off allocations of the first rounds must happen before the counter is read. The
        // point (400, 700) is 40 right of and 60 above the centre, which is on image i32, so the
        // hit path runs as well.
        for (int i = 0; i < 3; i++)
        {
            ui.BuildDrawList();
            ui.Raycast(new Vector2(400, 700));
        }
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = 0;
        for (int i = 0; i < 50; i++)
        {
            count += ui.BuildDrawList().Count;
            if (ui.Raycast(new Vector2(400, 700)) != null) count++;
        }
        // Read before the asserts, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows the loop did real work: 200 images over 50 builds give 10000, and texts and hits
        // must bring the sum above that.
        Assert.True(count > 50 * 200);

        // Whole frames with buttons, toggles and a hovering mouse: the UI's frame step allocates nothing either.
        NewButton(canvas, "b", Vector2.Zero, new Vector2(100, 100));
        NewImage(canvas, "t", new Vector2(0, 200), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        // Puts the mouse on the new button in the middle of the screen, so hover handling is part
        // of the measured frames.
        Input.Frame(f => f.MousePosition = new Vector2(360, 640));
        // The button and toggle are new, so they need warm-up frames of their own before the
        // second measurement.
        Frames(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Drawing and blocking are separate: the overlay draws only when its alpha is above zero, and
    /// it takes clicks for as long as its canvas is active.
    /// </summary>
    [Fact]
    public void The_fade_overlay_covers_everything_and_blocks_clicks_while_active()
    {
        Canvas screen = NewCanvas("screen", sortOrder: 100);
        Button button = NewButton(screen, "next", Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Image fade = FadeOverlay.Create("[PERSISTENT]TransitionFadeCanvas");
        // Create returns the image; the canvas to switch on and off is its parent object.
        GameObject fadeCanvas = fade.Transform.Parent!.GameObject;
        Assert.Equal(FadeOverlay.TopSortOrder, fadeCanvas.GetComponent<Canvas>()!.SortOrder);
        UiSystem ui = UiSystem.Get();

        Assert.Equal(["next"], Names(ui.BuildDrawList())); // transparent: draws nothing
        fade.Alpha = 0.4f;
        UiDrawList list = ui.BuildDrawList();
        // The overlay comes after a canvas of order 100, so it is painted over it.
        Assert.Equal(["next", "Fade"], Names(list));
        AssertRect(new UiRect(0, 0, 720, 1280), list[1].Rect);
        Assert.Equal(new Color(1, 1, 1, 0.4f), list[1].Color);

        Input.Click(CenterOf(button));
        Flush();
        Assert.Equal(0, clicks);
        // Deactivating the canvas is what lets clicks through again. The count goes from 0 to 1,
        // so the blocked click was dropped and not held back for later.
        fadeCanvas.SetActive(false);
        Input.Click(CenterOf(button));
        Flush();
        Assert.Equal(1, clicks);
    }
}
