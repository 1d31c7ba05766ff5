/*
 * Checks that UI objects can go away or appear at awkward moments: during a press, while a field
 * is being edited, and inside a template build. Each test builds a small tree with the UiTestBase
 * helpers, scripts input, and steps frames by hand, because scripted input plays out over frames.
 * The asserts then look at the event callbacks, the keyboard block and the UiSystem draw list.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class UiLifetimeTests : UiTestBase
{
    [Fact]
    public void Destroying_a_pressed_button_or_its_canvas_mid_press_is_harmless()
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton(canvas, "b", Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Vector2 at = CenterOf(button);
        Input.MouseDrag([at, at, at]);
        // Steps two frames instead of calling Flush, so that the button goes in the middle of the
        // press. The Flush after Destroy plays what is left of the drag, and this must not count
        // as a click.
        Frames(2);
        EngineObject.Destroy(button.GameObject);
        Flush();
        Assert.Equal(0, clicks);
        Assert.Empty(Log.Messages(LogLevel.Error));

        EngineObject.Destroy(canvas.GameObject);
        Frames(1);
        Assert.Empty(UiSystem.Get().Canvases);
        Assert.Equal(0, UiSystem.Get().BuildDrawList().Count);
        Assert.False(TouchInput.PointOverGui(at));
    }

    [Fact]
    public void Hiding_a_focused_field_ends_its_edit_and_frees_the_keyboard()
    {
        Canvas canvas = NewCanvas();
        Image bg = NewImage(canvas, "field", Vector2.Zero, new Vector2(300, 60));
        RectTransform.Create("Text", bg.Transform).Stretch().GameObject.AddComponent<Text>();
        InputField field = bg.GameObject.AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // The click has to come before the typing, since it gives the field the focus that "5"
        // needs.
        Input.Click(CenterOf(field)).Type("5");
        Flush();
        Assert.True(Engine.Input.IsKeyboardBlocked);
        canvas.GameObject.SetActive(false);
        Frames(2);
        Assert.Equal(["5"], ended);
        Assert.False(field.IsFocused);
        Assert.False(Engine.Input.IsKeyboardBlocked);
    }

    [Fact]
    public void Canvases_switched_on_inside_a_build_join_after_it()
    {
        var template = new Template("screen", () =>
        {
            Canvas c = Canvas.Create("screen", 3);
            RectTransform.Create("panel", c.Transform).GameObject.AddComponent<Image>();
            return c.GameObject;
        });
        GameObject screen = template.Instantiate();
        UiDrawList list = UiSystem.Get().BuildDrawList();
        // The canvas holds one Image, so one draw item is expected, carrying the sort order 3
        // given inside the build.
        Assert.Equal(1, list.Count);
        Assert.Equal(3, list[0].CanvasSortOrder);
        screen.SetActive(false);
        // No frame is run after SetActive(false), so the draw list must leave the canvas out at
        // once.
        Assert.Equal(0, UiSystem.Get().BuildDrawList().Count);
    }
}
