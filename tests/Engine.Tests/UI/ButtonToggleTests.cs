/*
 * Drives buttons and toggles with scripted mouse input and checks what listeners, tints and state
 * report. Each test builds its own canvas and queues input, which takes effect only as Frames or
 * Flush runs the frames, so assertions come after those calls. Frames stops at a chosen moment,
 * such as mid-press, while Flush plays the queue out. Listeners append to local lists or counters,
 * which carry over between the steps of a test.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class ButtonToggleTests : UiTestBase
{
    [Fact]
    public void Clicks_reach_listeners_only_while_interactable()
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton(canvas, "play", Vector2.Zero, new Vector2(200, 80));
        var calls = new List<string>();
        // The list keeps order as well as count: the persistent listener is expected first, then
        // the one added at run time.
        button.OnClick.AddPersistentListener(() => calls.Add("wired"));
        button.OnClick.AddListener(() => calls.Add("sound"));
        Vector2 at = CenterOf(button);

        Input.Click(at);
        Flush();
        Assert.Equal(["wired", "sound"], calls);

        // Emptied so that the checks for silence see only the blocked clicks.
        calls.Clear();
        button.Interactable = false;
        Input.Click(at);
        Flush();
        Assert.Empty(calls);
        // Greyed: the disabled tint on the button's image.
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.Tint);

        // The button itself is switched on again, so only the group on its parent canvas can block
        // the click. CurrentState must then be Disabled although the button's own flag is true.
        button.Interactable = true;
        CanvasGroup group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Input.Click(at);
        Flush();
        Assert.Empty(calls);
        Assert.Equal(SelectableState.Disabled, button.CurrentState);

        group.Interactable = true;
        Input.Click(at);
        Flush();
        // One pair only: the clicks made while blocked are not replayed later.
        Assert.Equal(["wired", "sound"], calls);
        Assert.Equal(ColorBlock.Default.Highlighted, button.TargetGraphic!.Tint); // the mouse rests on it
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click_and_a_held_press_shows_the_pressed_tint()
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton(canvas, "b", Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Vector2 at = CenterOf(button);

        // Two equal points make a press that stays put; after two frames it is still held, and
        // Flush then plays the release that counts as the click.
        Input.MouseDrag([at, at]);
        Frames(2);
        Assert.True(button.IsPressed);
        Assert.Equal(ColorBlock.Default.Pressed, button.TargetGraphic!.Tint);
        Flush();
        Assert.Equal(1, clicks);

        // The button is 80 high, so 300 units up from its centre is far outside it.
        Input.MouseDrag([at, at + new Vector2(0, 300)]);
        Frames(2);
        Assert.False(button.IsPressed); // slid off: no longer shown pressed
        Flush();
        Assert.Equal(1, clicks);

        // Pressed elsewhere and released over the button: no click either.
        Input.MouseDrag([at + new Vector2(0, 300), at]);
        Flush();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hovering_the_mouse_tints_the_button()
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton(canvas, "b", Vector2.Zero, new Vector2(200, 80));
        Vector2 at = CenterOf(button);
        Input.Frame(f => f.MousePosition = at);
        Frames(1);
        Assert.True(button.IsHovered);
        Assert.Equal(ColorBlock.Default.Highlighted, button.TargetGraphic!.Tint);
        // The button sits in the middle of the canvas, so the screen origin is off it and the
        // hover ends.
        Input.Frame(f => f.MousePosition = Vector2.Zero);
        Frames(1);
        Assert.False(button.IsHovered);
        Assert.Equal(Color.White, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void A_button_label_passes_its_click_to_the_button()
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton(canvas, "b", Vector2.Zero, new Vector2(200, 80));
        Text label = RectTransform.Create("label", button.Transform).Stretch().GameObject.AddComponent<Text>();
        label.Value = "下一关";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Shows that the label really takes the hit; without this, the click could pass by landing
        // on the button directly.
        Assert.Same(label, UiSystem.Get().Raycast(CenterOf(button)));
        Input.Click(CenterOf(button));
        Flush();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_fire_on_real_changes_only_also_from_code()
    {
        Canvas canvas = NewCanvas();
        Image bg = NewImage(canvas, "sound", Vector2.Zero, new Vector2(120, 60));
        Toggle toggle = bg.GameObject.AddComponent<Toggle>();
        Image on = NewImage(bg, "on", Vector2.Zero, new Vector2(50, 50));
        Image off = NewImage(bg, "off", Vector2.Zero, new Vector2(50, 50));
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // A new toggle starts on, and the alphas show one graphic while hiding the other.
        Assert.True(toggle.IsOn);
        Assert.Equal((1f, 0f), (on.StateAlpha, off.StateAlpha));
        toggle.IsOn = true; // same value: nobody is told
        Assert.Empty(seen);
        toggle.IsOn = false; // from code, as the settings switches are set from stored values
        Assert.Equal([false], seen);
        Assert.Equal((0f, 1f), (on.StateAlpha, off.StateAlpha));

        // The toggle is off here, so the click turns it on and reports true.
        Input.Click(CenterOf(toggle));
        Flush();
        Assert.Equal([false, true], seen);

        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], seen);
        Assert.False(toggle.IsOn);

        // The toggle is off, so a click that got through would both turn it on and add a third
        // entry.
        toggle.Interactable = false;
        Input.Click(CenterOf(toggle));
        Flush();
        Assert.False(toggle.IsOn);
        Assert.Equal([false, true], seen);
    }
}
