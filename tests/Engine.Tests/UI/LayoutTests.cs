/*
 * Checks how RectTransform and Canvas turn anchors, pivots, offsets, sizes and transforms into
 * screen rectangles. The canvas picks a scale from the window and its reference size, a child is
 * placed within its parent's rectangle, and ScreenRect gives the result in pixels with y up.
 * Expected values are canvas units times that scale. The rest covers conversion back from screen
 * points, searches through a subtree and sizes taken from sprites.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class LayoutTests : UiTestBase
{
    /// <summary>
    /// The third size has other proportions than the reference, so it shows that the height has no
    /// say in the scale: 540 / 720 = 0.75, even though the window is 1280 high.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(540, 1280)]
    public void Anchored_layouts_follow_the_window_size(int w, int h)
    {
        Screen.Set(w, h, 0);
        Canvas canvas = NewCanvas(); // matches width by default
        // The expected scale. With 1080 pixels it is 1.5, so the first corner box lands at (15,
        // 30) and is 150 by 75.
        float s = w / 720f;

        // Bottom-left corner anchor, pivot at the corner.
        RectTransform corner = RectTransform.Create("corner", canvas.Transform)
            .Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50));
        AssertRect(new UiRect(10 * s, 20 * s, 100 * s, 50 * s), corner.ScreenRect);

        // Top-right anchor, pivot at its top-right: hangs from the screen's top-right corner.
        RectTransform topRight = RectTransform.Create("topRight", canvas.Transform)
            .Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(60, 40));
        // The right edge is 5 units in from the screen's and the box is 60 wide, so its left edge
        // is 65 units in; the vertical sum is 5 + 40 = 45.
        AssertRect(new UiRect(w - 65 * s, h - 45 * s, 60 * s, 40 * s), topRight.ScreenRect);

        // Stretched with 30-unit margins.
        RectTransform panel = RectTransform.Create("panel", canvas.Transform).Stretch();
        // Offsets are measured from the anchors with y up, so a margin is positive at the
        // bottom-left and negative at the top-right.
        panel.OffsetMin = new Vector2(30, 30);
        panel.OffsetMax = new Vector2(-30, -30);
        AssertRect(new UiRect(30 * s, 30 * s, w - 60 * s, h - 60 * s), panel.ScreenRect);

        // A centred child of the panel stays at the screen's centre.
        RectTransform centred = RectTransform.Create("centred", panel);
        centred.SizeDelta = new Vector2(200, 80);
        Vector2 c = centred.ScreenRect.Center;
        Assert.Equal(w / 2f, c.X, 3);
        Assert.Equal(h / 2f, c.Y, 3);
        Assert.Equal(200 * s, centred.ScreenRect.Width, 3);

        // A child anchored to the panel's middle half, horizontally.
        RectTransform band = RectTransform.Create("band", panel)
            .Set(new Vector2(0.25f, 0), new Vector2(0.75f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        float pw = w - 60 * s;
        // With a zero size delta the anchors alone set the size. At 720 wide the panel is 660, so
        // the band starts at 30 + 165 = 195 and is 330 wide.
        AssertRect(new UiRect(30 * s + pw * 0.25f, 30 * s, pw * 0.5f, h - 60 * s), band.ScreenRect);
    }

    [Fact]
    public void Resizing_the_window_relays_out_the_same_objects()
    {
        Canvas canvas = NewCanvas();
        RectTransform centred = RectTransform.Create("c", canvas.Transform);
        Assert.Equal(new Vector2(360, 640), centred.ScreenRect.Center);
        // Nothing is touched on the objects: the next read of ScreenRect already uses the new
        // window. The scale becomes 2, so the default width of 100 units shows as 200 pixels.
        Screen.Set(1440, 2560, 0);
        Assert.Equal(new Vector2(720, 1280), centred.ScreenRect.Center);
        Assert.Equal(200, centred.ScreenRect.Width, 3);
    }

    /// <summary>
    /// A window of 1440 by 1280 is twice the reference width and exactly its height. Match 0 takes
    /// the 2, match 1 takes the 1, and 0.5 gives their geometric mean, the square root of 2, not
    /// the average of 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1440, 1280, 2f)]
    [InlineData(1f, 1440, 1280, 1f)]
    [InlineData(0.5f, 1440, 1280, 1.41421f)]
    [InlineData(1f, 360, 640, 0.5f)]
    public void The_scaler_matches_width_height_or_between(float match, int w, int h, float expected)
    {
        Screen.Set(w, h, 0);
        Canvas canvas = NewCanvas();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.CurrentScale, 4);
        // The canvas size is in units, so it is the window divided by the scale; the range allows
        // for the rounded 1.41421.
        Assert.InRange(canvas.Size.X, w / expected - 0.05f, w / expected + 0.05f);
        Assert.Equal(w, canvas.RectTransform.ScreenRect.Width, 2);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_reference()
    {
        Screen.Set(1080, 1920, 0);
        Canvas canvas = NewCanvas();
        // The scale by width would be 1.5 here and would put the marker at (450, 600).
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        RectTransform marker = RectTransform.Create("m", canvas.Transform)
            .Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(300, 400), new Vector2(10, 10));
        // Anchored positions are screen pixels from the bottom-left: what projected world points need.
        Assert.Equal(new Vector2(300, 400), marker.ScreenRect.Center);
    }

    [Fact]
    public void Scale_and_rotation_come_from_the_transform_about_the_pivot()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = RectTransform.Create("r", canvas.Transform);
        rt.SizeDelta = new Vector2(100, 50);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubling about the central pivot grows the box evenly: 360 - 100 = 260 and 640 - 50 =
        // 590.
        AssertRect(new UiRect(260, 590, 200, 100), rt.ScreenRect);

        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalRotation = Quat.Euler(0, 0, 90);
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        // A quarter turn counter-clockwise takes the bottom-left corner (-50, -25) to (25, -50).
        Assert.Equal(360 + 25, corners[0].X, 3);
        Assert.Equal(640 - 50, corners[0].Y, 3);
        // ScreenRect is the upright box around the turned corners, so width and height have
        // changed places.
        AssertRect(new UiRect(335, 590, 50, 100), rt.ScreenRect);

        // Scaling a parent scales its children.
        RectTransform child = RectTransform.Create("child", rt);
        rt.Transform.LocalRotation = Quaternion.Identity;
        rt.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(0, child.ScreenRect.Width, 3);
    }

    [Fact]
    public void Points_and_vectors_convert_between_screen_and_local_units()
    {
        Screen.Set(1440, 2560, 0);
        Canvas canvas = NewCanvas();
        RectTransform rt = RectTransform.Create("r", canvas.Transform);
        // At scale 2 the point is 40 pixels right of and 20 below the centre, so 20 and -10 units.
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(720 + 40, 1280 - 20), out Vector2 local));
        Assert.Equal(new Vector2(20, -10), local);
        // The default width of 100 units is 200 pixels, so the edge is 100 pixels from the centre,
        // between the two points tested.
        Assert.True(rt.ContainsScreenPoint(new Vector2(720 + 99, 1280)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(720 + 101, 1280)));
        // A vector has no origin, so only the scale applies: 100 / 2 = 50.
        Assert.Equal(new Vector2(50, 0), rt.ScreenVectorToLocal(new Vector2(100, 0)));
    }

    [Fact]
    public void Offsets_and_axis_sizes_keep_the_other_edges()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = RectTransform.Create("r", canvas.Transform).Stretch();
        // Lowers the top edge by 100 and leaves the bottom in place: 1280 - 100 = 1180 high.
        rt.OffsetMax = new Vector2(0, -100);
        Assert.Equal(1180, rt.Rect.Height, 3);
        Assert.Equal(0, rt.ScreenRect.Y, 3);
        // The anchors stay stretched over 720 units, so the size delta has to make up the
        // difference to 300.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300, rt.Rect.Width, 3);

        // Bad values from a runaway tween are refused rather than spread through the tree.
        rt.AnchoredPosition = new Vector2(float.NaN, 0);
        Assert.True(float.IsFinite(rt.ScreenRect.X));
    }

    [Fact]
    public void Graphics_in_a_subtree_are_found_inactive_ones_included()
    {
        Canvas canvas = NewCanvas();
        Image a = NewImage(canvas, "a", Vector2.Zero, new Vector2(10, 10));
        Image b = NewImage(a, "b", Vector2.Zero, new Vector2(10, 10));
        Text t = RectTransform.Create("t", b.Transform).GameObject.AddComponent<Text>();
        // Also makes the text below it inactive, so the plain search finds "a" alone. Passing true
        // brings both back, in tree order and starting with the object itself.
        b.GameObject.SetActive(false);
        Assert.Equal(new Graphic[] { a, b, t }, a.GetComponentsInChildren<Graphic>(true));
        Assert.Equal(new Graphic[] { a }, a.GetComponentsInChildren<Graphic>());
        Assert.Same(t, canvas.GetComponentInChildren<Text>(true));
    }

    [Fact]
    public void Native_size_comes_from_the_sprite()
    {
        Canvas canvas = NewCanvas();
        Image img = RectTransform.Create("i", canvas.Transform).GameObject.AddComponent<Image>();
        img.Sprite = new Sprite("skins/ball.png", 128, 64);
        img.SetNativeSize();
        // The sprite's 128 by 64 pixels become the size in units, at scale 1 and around the
        // screen's centre.
        AssertRect(new UiRect(360 - 64, 640 - 32, 128, 64), img.RectTransform.ScreenRect);

        // With no sprite there is no size to take, so the call logs a warning and does not throw.
        img.Sprite = null;
        img.SetNativeSize();
        Assert.True(Log.Contains("no sprite", LogLevel.Warning));
    }
}
