/*
 * Drives InputField through scripted clicks, typing and key presses, and checks its text, its
 * events and the keyboard focus. Input calls queue up in the order written, and Flush or Frames
 * then runs the frames that deliver them. UiSystem holds the focused field, and while there is
 * one, the engine's keyboard counts as blocked for scene scripts. Plain Input is the scripted
 * driver from the test base, while Engine.Input is the engine's own state.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class InputFieldTests : UiTestBase
{
    /// <summary>
    /// Plays a scene script with a keyboard shortcut: it counts Backspace presses that arrive while
    /// the keyboard is not blocked.
    /// </summary>
    private sealed class Shortcut : Behaviour
    {
        public int Fired;

        protected internal override void Update()
        {
            if (!Engine.Input.IsKeyboardBlocked && Engine.Input.GetKeyDown(KeyCode.Backspace)) Fired++;
        }
    }

    /// <summary>
    /// Builds a background with a stretched label and puts the field on it. The label has to exist
    /// before the field is added, because the field finds its text component among its children.
    /// Texts passed to OnEndEdit collect in the returned list.
    /// </summary>
    private (InputField Field, List<string> Ended) NewField(Canvas canvas, Vector2 pos)
    {
        Image bg = NewImage(canvas, "field", pos, new Vector2(300, 60));
        Text label = RectTransform.Create("Text", bg.Transform).Stretch().GameObject.AddComponent<Text>();
        label.Alignment = TextAnchor.MiddleLeft;
        InputField field = bg.GameObject.AddComponent<InputField>();
        Assert.Same(label, field.TextComponent);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        return (field, ended);
    }

    [Fact]
    public void Typing_backspace_and_enter_end_the_edit_with_the_text()
    {
        Canvas canvas = NewCanvas();
        (InputField field, List<string> ended) = NewField(canvas, Vector2.Zero);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        Input.Click(CenterOf(field)).Type("0.05").KeyPress(KeyCode.Backspace).KeyPress(KeyCode.Return);
        Flush();
        Assert.Equal(["0.0"], ended);
        Assert.Equal("0.0", field.Text);
        Assert.Equal("0.0", field.TextComponent!.Value);
        Assert.False(field.IsFocused);
        // One change per typed character and one for the Backspace; the click and Return add none.
        Assert.Equal(["0", "0.", "0.0", "0.05", "0.0"], changes);
    }

    /// <summary>
    /// Compares the shortcut's count without focus, with focus and after editing has ended.
    /// </summary>
    [Fact]
    public void Focus_blocks_scene_shortcuts()
    {
        Canvas canvas = NewCanvas();
        (InputField field, _) = NewField(canvas, Vector2.Zero);
        Shortcut shortcut = new GameObject("editor").AddComponent<Shortcut>();

        Input.KeyPress(KeyCode.Backspace);
        Flush();
        Assert.Equal(1, shortcut.Fired);

        // The click gives the field focus first, so the Backspace goes to the field and the count
        // stays at 1.
        Input.Click(CenterOf(field)).KeyPress(KeyCode.Backspace);
        Flush();
        Assert.True(field.IsFocused);
        Assert.True(Engine.Input.IsKeyboardBlocked);
        Assert.Equal(1, shortcut.Fired);

        // Enter ends editing; the Enter itself does not leak to the scene that frame.
        Input.KeyPress(KeyCode.Return);
        // Only one frame, to catch the moment when focus is already gone but the keyboard is still
        // blocked.
        Frames(1);
        Assert.False(field.IsFocused);
        Assert.True(Engine.Input.IsKeyboardBlocked);
        Frames(2);
        Assert.False(Engine.Input.IsKeyboardBlocked);
        Input.KeyPress(KeyCode.Backspace);
        Flush();
        Assert.Equal(2, shortcut.Fired);
    }

    [Fact]
    public void A_press_elsewhere_ends_editing_and_moves_focus()
    {
        Canvas canvas = NewCanvas();
        (InputField x, List<string> xEnded) = NewField(canvas, new Vector2(0, 100));
        (InputField y, List<string> yEnded) = NewField(canvas, new Vector2(0, -100));

        // The press on the second field both ends the first edit with "12" and moves the focus, so
        // the "3" lands in the second field.
        Input.Click(CenterOf(x)).Type("12").Click(CenterOf(y)).Type("3");
        Flush();
        Assert.Equal(["12"], xEnded);
        Assert.True(y.IsFocused);
        Assert.Same(y, UiSystem.Get().FocusedField);

        Input.Click(new Vector2(20, 20)); // over nothing
        Flush();
        Assert.Equal(["3"], yEnded);
        Assert.Null(UiSystem.Get().FocusedField);
        Assert.False(Engine.Input.IsKeyboardBlocked);
    }

    [Fact]
    public void The_caret_moves_with_left_and_right_and_edits_happen_there()
    {
        Canvas canvas = NewCanvas();
        (InputField field, List<string> ended) = NewField(canvas, Vector2.Zero);
        field.Text = "ac";
        // Starting from "ac" with the caret at the end: Left and "b" give "abc", Right and "d"
        // give "abcd". Two Lefts put the caret after "b", Backspace leaves "acd", and the last
        // typing goes in after "a". KeypadEnter ends the edit as Return does.
        Input.Click(CenterOf(field)).KeyPress(KeyCode.LeftArrow).Type("b").KeyPress(KeyCode.RightArrow)
            .Type("d").KeyPress(KeyCode.LeftArrow).KeyPress(KeyCode.LeftArrow).KeyPress(KeyCode.Backspace)
            .Type("关卡").KeyPress(KeyCode.KeypadEnter);
        Flush();
        Assert.Equal(["a关卡cd"], ended);
    }

    [Fact]
    public void Escape_restores_the_text_and_number_fields_refuse_other_characters()
    {
        Canvas canvas = NewCanvas();
        (InputField field, List<string> ended) = NewField(canvas, Vector2.Zero);
        field.Text = "1.5";
        field.ContentType = InputContentType.DecimalNumber;
        // Escape still raises OnEndEdit, but with the text from before the edit.
        Input.Click(CenterOf(field)).Type("x.2-").KeyPress(KeyCode.Escape);
        Flush();
        Assert.Equal(["1.5"], ended);

        // "-" is accepted at the start and "a" is refused, giving "-1.5". At the end "7" is
        // accepted, but a second point is not, giving "-1.57".
        Input.Click(CenterOf(field)).KeyPress(KeyCode.Home).Type("-a").KeyPress(KeyCode.End).Type("7.").KeyPress(KeyCode.Return);
        Flush();
        Assert.Equal(["1.5", "-1.57"], ended);
    }

    [Fact]
    public void A_focused_field_draws_a_caret_after_its_text()
    {
        Canvas canvas = NewCanvas();
        (InputField field, _) = NewField(canvas, Vector2.Zero);
        field.Text = "ab";
        UiSystem ui = UiSystem.Get();
        Assert.Equal(2, ui.BuildDrawList().Count); // background and text
        // Focus adds one command, the caret, after the background and the text, so it is painted
        // on top.
        Input.Click(CenterOf(field));
        Flush();
        UiDrawList list = ui.BuildDrawList();
        Assert.Equal(3, list.Count);
        ref readonly UiDrawCommand caret = ref list[2];
        Assert.Equal(UiDrawKind.Rect, caret.Kind);
        // Left-aligned: the caret sits after the two characters, measured from the field's left edge.
        float textWidth = Text.Measurer.MeasureWidth("ab", field.TextComponent!.FontSize);
        // The field is 300 wide around x 360, so its left edge is at 360 - 150 = 210, and the
        // label has no margin.
        Assert.Equal(360 - 150 + textWidth, caret.Rect.Center.X, 2);
    }
}
