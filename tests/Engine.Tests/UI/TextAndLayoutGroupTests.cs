/*
 * Covers two kinds of arranging: UiTextLayout, which breaks text into lines and places them in a
 * rectangle, and LayoutGroup, which places child rectangles in a row or column. The text tests
 * call the layout directly with a measurer of fixed character width, so the results do not hang on
 * a font. The group tests need a canvas and read ScreenRect after the layout has run, either by
 * building the draw list or through SetLayoutNow. A last test places a marker on a screen point.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class TextAndLayoutGroupTests : UiTestBase
{
    /// <summary>Every character 10 pixels wide at any size, so expected breaks are easy to read.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Counts chars and ignores the font size; a wide character is 10 as well, so a width of 40
        /// holds four of either kind.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 10;
    }

    /// <summary>
    /// BreakLines gives start and length within the text, not strings, so the pieces are cut out
    /// here to compare them. Spaces and line breaks at a break belong to neither line.
    /// </summary>
    private static List<string> Lines(string text, float width)
    {
        var lines = new List<UiTextLine>();
        UiTextLayout.BreakLines(text, width, 20, new FixedMeasurer(), lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToList();
    }

    /// <summary>
    /// A line may fill the width exactly, as "x3 次" does with 4 * 10 = 40. In that text "x" would
    /// still fit on the first line, but the run "x3" is kept whole and moves down. A word too long
    /// for a line is cut, and "\r\n" is one break.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60, new[] { "hello", "world" })]
    [InlineData("hello world", 200, new[] { "hello world" })]
    [InlineData("a  b", 20, new[] { "a", "b" })]
    [InlineData("abcdefgh", 30, new[] { "abc", "def", "gh" })]
    [InlineData("看广告x3 次", 40, new[] { "看广告", "x3 次" })]
    [InlineData("通关通关通关", 40, new[] { "通关通关", "通关" })]
    [InlineData("Start\r\nEnd\nX", 1000, new[] { "Start", "End", "X" })]
    public void Lines_break_at_spaces_between_wide_characters_and_at_line_breaks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Lines_are_placed_by_alignment_and_truncated_to_the_height()
    {
        var cmd = new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Text = "aa bb cc", FontSize = 20, LineSpacing = 1, Wrap = true,
            Rect = new UiRect(100, 100, 40, 50), Alignment = TextAnchor.MiddleCenter,
        };
        var lines = new List<UiTextLine>();
        // "aa bb" needs 50 of the 40 available, so each word gets a line. Centred, a 20-wide line
        // starts at 100 + 10 = 110, and the first top is at 150 + 5 = 155.
        Assert.Equal(3, UiTextLayout.Layout(cmd, new FixedMeasurer(), lines));
        // Three 20-pixel lines centred in a 50-pixel box overhang it by 5 at the top and the bottom.
        Assert.Equal(new UiTextLine(0, 2, 110, 155, 20), lines[0]);
        Assert.Equal(new UiTextLine(6, 2, 110, 115, 20), lines[2]);

        cmd.ClipVertical = true;
        cmd.Alignment = TextAnchor.UpperRight;
        // Only whole lines are kept, and two of 20 fit into 50. Right-aligned they start at 140 -
        // 20 = 120, with tops at 150 and 130. The list is used again, and the new lines replace
        // the old.
        Assert.Equal(2, UiTextLayout.Layout(cmd, new FixedMeasurer(), lines));
        Assert.Equal(new UiTextLine(0, 2, 120, 150, 20), lines[0]);
        Assert.Equal(new UiTextLine(3, 2, 120, 130, 20), lines[1]);
    }

    [Fact]
    public void A_row_layout_lines_up_the_active_children()
    {
        Canvas canvas = NewCanvas();
        RectTransform bar = RectTransform.Create("fillGroup", canvas.Transform);
        bar.SizeDelta = new Vector2(400, 60);
        LayoutGroup row = bar.GameObject.AddComponent<LayoutGroup>();
        row.Spacing = 10;
        row.Padding = new RectOffset(5, 5, 5, 5);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            RectTransform c = RectTransform.Create($"cell{i}", bar);
            c.SizeDelta = new Vector2(50, 24);
            cells.Add(c);
        }
        // An inactive child must take neither a place nor a gap in the row.
        cells[1].GameObject.SetActive(false);
        UiSystem.Get().BuildDrawList(); // layouts apply before drawing
        // The bar spans x 160..560 and y 610..670 on screen.
        AssertRect(new UiRect(165, 628, 50, 24), cells[0].ScreenRect);
        // Padding 5, one cell of 50 and one gap of 10: 160 + 65 = 225. The height of 24 is centred
        // on 640, hence 628.
        AssertRect(new UiRect(225, 628, 50, 24), cells[2].ScreenRect);

        // The inner width is 400 - 10 = 390; less one gap of 10 it is shared by two cells, 190
        // each. Filling across makes them as high as the inner 50.
        row.ChildForceExpand = true;
        row.ChildFillAcross = true;
        row.SetLayoutNow();
        AssertRect(new UiRect(165, 615, 190, 50), cells[0].ScreenRect);
        AssertRect(new UiRect(365, 615, 190, 50), cells[2].ScreenRect);

        // Filling across is still on and now sets the width, 390. Without expansion the cells keep
        // the height of 50 from the previous layout, not their first 24, and stack down from 670 -
        // 5 = 665.
        row.Axis = RectAxis.Vertical;
        row.ChildForceExpand = false;
        row.ChildAlignment = TextAnchor.UpperCenter;
        row.SetLayoutNow();
        AssertRect(new UiRect(165, 665 - 50, 390, 50), cells[0].ScreenRect);
        AssertRect(new UiRect(165, 665 - 110, 390, 50), cells[2].ScreenRect);
    }

    [Fact]
    public void A_marker_can_be_put_on_a_screen_point_under_any_scale()
    {
        Screen.Set(1080, 1920, 0);
        Canvas canvas = NewCanvas();
        RectTransform panel = RectTransform.Create("panel", canvas.Transform).Stretch();
        RectTransform marker = RectTransform.Create("startMarker", panel);
        // Anchored to the bottom-right corner at scale 1.5, so neither the origin nor the unit
        // matches screen pixels. Reaching (300, 450) takes an anchored position of (-520, 300).
        marker.AnchorMin = marker.AnchorMax = new Vector2(1, 0);
        marker.SetScreenPosition(new Vector2(300, 450));
        Assert.Equal(300, marker.ScreenPosition.X, 3);
        Assert.Equal(450, marker.ScreenPosition.Y, 3);
        // The pivot is central by default, so the rectangle's centre is the same point.
        Assert.Equal(300, marker.ScreenRect.Center.X, 3);
    }
}
