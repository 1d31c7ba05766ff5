/*
 * Checks how mouse button events that arrive together are spread over frames, from the raw touch
 * callbacks up to buttons and toggles. Events queued in one scripted frame are played one per
 * frame, so the number of frames run must cover them all. The last test gives the same press both
 * as an event and as held state, and expects a single press.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

/// <summary>A press and release that reach the input source between two frames still go down and up.</summary>
public class ClickWithinFrameTests : UiTestBase
{
    [Fact]
    public void The_click_goes_down_on_one_frame_and_up_on_the_next_where_it_was_pressed()
    {
        var seen = new List<string>();
        TouchInput.OnFingerDown += f => seen.Add($"down {f.ScreenPosition.X},{f.ScreenPosition.Y} frame {Time.FrameCount}");
        TouchInput.OnFingerUp += f => seen.Add($"up {f.ScreenPosition.X},{f.ScreenPosition.Y} frame {Time.FrameCount}");
        Input.ClickWithinFrame(new Vector2(40, 60));
        // Taken before any frame runs, so it names the frame in which the press is due.
        int first = Time.FrameCount + 1;
        Frames(1);
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(40, 60), Engine.Input.MousePosition);
        Frames(1);
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Frames(1);
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.Equal([$"down 40,60 frame {first}", $"up 40,60 frame {first + 1}"], seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_of_several_quick_clicks_fires_the_button_and_flips_the_toggle(int clicks)
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton(canvas, "next", new Vector2(0, 200), new Vector2(200, 80));
        int fired = 0;
        button.OnClick.AddListener(() => fired++);
        Toggle toggle = NewImage(canvas, "switch", new Vector2(0, -200), new Vector2(120, 60)).GameObject.AddComponent<Toggle>();
        // A toggle starts on; from off, one click must leave it on.
        toggle.IsOn = false;
        Vector2 buttonAt = CenterOf(button), toggleAt = CenterOf(toggle);

        // All the clicks on the button arrive between the same two frames.
        Input.Frame(f =>
        {
            for (int i = 0; i < clicks; i++)
            {
                f.ButtonEvents.Add(new ButtonEvent(0, true, buttonAt));
                f.ButtonEvents.Add(new ButtonEvent(0, false, buttonAt));
            }
        });
        // Every press and every release needs its own frame, plus one to spare: three clicks give
        // six events and seven frames.
        Frames(2 * clicks + 1);
        Assert.Equal(clicks, fired);

        Input.ClickWithinFrame(toggleAt);
        Flush();
        Frames(1);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_held_press_reported_by_events_and_by_state_is_one_press()
    {
        var downs = 0;
        TouchInput.OnFingerDown += _ => downs++;
        var at = new Vector2(10, 10);
        // Five frames in all: the press, three idle frames in which the button state stays down,
        // and the release. The steps below stop after frames 1, 4 and 5 to see down, held and up.
        Input.Frame(f => { f.MousePosition = at; f.MouseButtons[0] = true; f.ButtonEvents.Add(new ButtonEvent(0, true, at)); })
            .Idle(3)
            .Frame(f => { f.MouseButtons[0] = false; f.ButtonEvents.Add(new ButtonEvent(0, false, at)); });
        Frames(1);
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Frames(3);
        Assert.True(Engine.Input.GetMouseButton(0));
        Frames(1);
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Frames(2);
        Assert.False(Engine.Input.GetMouseButton(0));
        // Counting the event and the state separately would give 2.
        Assert.Equal(1, downs);
    }
}
