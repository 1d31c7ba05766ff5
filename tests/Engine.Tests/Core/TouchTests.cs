/*
 * Checks how scripted mouse, touch and key input becomes finger events and key states. A test
 * queues input frames on Input and then plays them with Frames, one per engine frame. The
 * constructor's listeners turn finger events into text lines in _events, so order and values can
 * be compared together. xUnit builds a new instance for each test, so that list starts empty.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Core;

public class TouchTests : EngineTest
{
    private readonly List<string> _events = [];

    public TouchTests()
    {
        TouchInput.OnFingerDown += f => _events.Add($"down {f.ScreenPosition.X},{f.ScreenPosition.Y} gui={f.StartedOverGui}");
        TouchInput.OnFingerUpdate += f => _events.Add($"update {f.ScreenPosition.X},{f.ScreenPosition.Y} d={f.ScreenDelta.X} swipe={f.SwipeScreenDelta.X} gui={f.StartedOverGui}");
        TouchInput.OnFingerUp += f => _events.Add($"up {f.ScreenPosition.X},{f.ScreenPosition.Y}");
    }

    [Fact]
    public void Scripted_mouse_finger_gives_down_updates_and_up()
    {
        // Three points take four frames: the first gives a down and an update at the same place,
        // the next two give an update each, and the up follows a frame later at the last point.
        Input.MouseDrag([new(100, 200), new(110, 200), new(130, 200)]);
        Frames(4);
        Assert.Equal([
            "down 100,200 gui=False",
            "update 100,200 d=0 swipe=0 gui=False",
            "update 110,200 d=10 swipe=10 gui=False",
            "update 130,200 d=20 swipe=30 gui=False",
            "up 130,200",
        ], _events);
        Frames(1);
        Assert.Empty(TouchInput.Fingers);
    }

    [Fact]
    public void Started_over_gui_is_fixed_at_down_while_is_over_gui_follows_the_finger()
    {
        // Everything left of x = 50 counts as GUI. The points 10, 100 and 20 therefore give true,
        // false, true for IsOverGui, while StartedOverGui keeps the answer from the first point.
        TouchInput.GuiHitTest = p => p.X < 50;
        Finger? seen = null;
        var overNow = new List<bool>();
        TouchInput.OnFingerUpdate += f => { seen = f; overNow.Add(f.IsOverGui); };
        Input.MouseDrag([new(10, 10), new(100, 10), new(20, 10)]);
        Frames(3);
        Assert.NotNull(seen);
        Assert.All(_events.Where(e => e.StartsWith("update", StringComparison.Ordinal)), e => Assert.EndsWith("gui=True", e));
        Assert.Equal([true, false, true], overNow);
    }

    /// <summary>
    /// The factor is 200 / dpi: 400 gives 0.5 and 100 gives 2. A density of 0 means unknown and
    /// leaves the deltas unscaled.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(400f, 0.5f)]
    [InlineData(100f, 2f)]
    public void Scaled_deltas_use_200_over_the_screen_density(float dpi, float factor)
    {
        Runtime.Dispose();
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, Input = Input, ScreenDpi = dpi });
        Vector2 scaled = default, swipe = default;
        TouchInput.OnFingerUpdate += f => { scaled = f.ScaledDelta; swipe = f.SwipeScaledDelta; };
        Input.TouchDrag(3, [new(0, 0), new(10, 0), new(30, 40)]);
        Frames(3);
        // The last step goes from (10, 0) to (30, 40), a delta of (20, 40), while the swipe is
        // measured from the start at (0, 0). At 400 dpi they become (10, 20) and (15, 20).
        Assert.Equal(new Vector2(20, 40) * factor, scaled);
        Assert.Equal(new Vector2(30, 40) * factor, swipe);
    }

    [Fact]
    public void A_density_reported_in_one_run_does_not_carry_into_the_next()
    {
        Input.Frame(f => f.ScreenDpi = 800);
        Frames(2);
        Assert.Equal(800, Screen.Dpi);
        // The new run gets a fresh script, so an 800 seen afterwards could only have leaked from
        // the old run.
        Restart(new ScriptedInput());
        Frames(2);
        Assert.Equal(0, Screen.Dpi);
    }

    [Fact]
    public void Two_touch_points_are_two_fingers()
    {
        var downs = new List<int>();
        TouchInput.OnFingerDown += f => downs.Add(f.Index);
        Input.Frame(f => { f.Touches.Add(new(1, new(5, 5))); f.Touches.Add(new(2, new(50, 50))); })
             .Frame(f => f.Touches.Clear());
        // Only the first of the two queued frames is played, so both fingers are still down when
        // they are counted.
        Frames(1);
        Assert.Equal([1, 2], downs);
        Assert.Equal(2, TouchInput.Fingers.Count);
    }

    [Fact]
    public void Keys_report_down_held_and_up_frames()
    {
        var states = new List<(bool down, bool held, bool up)>();
        // Idle keeps the previous state, so Space stays held in the second frame without a new
        // press.
        Input.Frame(f => f.Keys[(int)KeyCode.Space] = true).Idle().Frame(f => f.Keys[(int)KeyCode.Space] = false);
        for (int i = 0; i < 3; i++)
        {
            Frames(1);
            states.Add((Engine.Input.GetKeyDown(KeyCode.Space), Engine.Input.GetKey(KeyCode.Space), Engine.Input.GetKeyUp(KeyCode.Space)));
        }
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)], states);
    }
}
