using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Rendering;

public class WindowPlacementTests : EngineTest
{
    private static readonly WindowRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, 720, 900, 100, 100, 720, 900)]      // fits where it is
    [InlineData(2000, 50, 720, 900, 2000, 50, 720, 900)]      // on the second monitor, kept there
    [InlineData(1500, 100, 720, 900, 1200, 100, 720, 900)]    // centre on the first: pushed wholly inside it
    [InlineData(1800, 100, 720, 900, 1920, 100, 720, 900)]    // centre on the second: pushed inside that one
    [InlineData(2500, 200, 720, 1280, 2480, 0, 720, 1024)]    // taller than its monitor: cut to it
    [InlineData(9000, 9000, 720, 900, 600, 90, 720, 900)]     // its monitor is gone: centred on the first
    [InlineData(-3000, 100, 4000, 4000, 0, 0, 1920, 1080)]    // larger than every monitor and half off them
    public void A_saved_place_is_brought_onto_a_monitor_that_exists(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new WindowRect(ex, ey, ew, eh), WindowPlacement.Clamp(new WindowRect(x, y, w, h), TwoMonitors, 180, 320));

    [Fact]
    public void The_placement_is_kept_in_the_preferences_and_a_broken_one_is_ignored_with_a_warning()
    {
        Assert.Null(WindowPlacement.Load());
        WindowPlacement.Save(new WindowRect(10, 20, 800, 600), fullscreen: true);
        Restart();
        Assert.Equal((new WindowRect(10, 20, 800, 600), true), WindowPlacement.Load());
        PlayerPrefs.SetInt(WindowPlacement.WIDTH_KEY, -5);
        Assert.Null(WindowPlacement.Load());
        Assert.True(Log.Contains("unusable", LogLevel.Warning));
    }
}
