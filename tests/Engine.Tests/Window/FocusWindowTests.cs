/*
 * Moves the keyboard focus between the game window and the root window with xdotool and follows
 * the game's reaction through its log file. The steps must keep their order: wait for the title,
 * give focus, take it away, give it back, with a log line awaited after each of the last two.
 */
namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The game in the real window stands still while another window has the focus.</summary>
public class FocusWindowTests : EngineTest
{
    [WindowFact]
    public void Losing_the_focus_pauses_the_game_and_getting_it_back_resumes_it()
    {
        string log = Path.Combine(DataFolder, "tumbletrail.log");
        bool WaitFor(string text)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 60)
            {
                // A log that does not exist yet counts as "not there yet", and polling goes on for
                // up to 60 seconds.
                if (File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(100);
            }
            return false;
        }
        bool away = false, back = false;
        Xdotool.WithApp(DataFolder, ["--frames", "100000"], window =>
        {
            // The game scene (and what pauses it) comes in after the start-up splash.
            Assert.True(WaitFor("TITLE"), "the title never came");
            // Focus is given first so that taking it away is a real change.
            Xdotool.Run("windowfocus", "--sync", window);
            Thread.Sleep(300);
            Xdotool.Run("windowfocus", Xdotool.RootWindow);
            away = WaitFor("window away: the game is paused");
            Xdotool.Run("windowfocus", "--sync", window);
            back = WaitFor("window back: the game goes on");
        }, stopAfter: true);
        // Checked only after WithApp returns, so a failure can quote the log.
        Assert.True(away, "losing the focus did not pause the game:\n" + ReadShared(log));
        Assert.True(back, "getting the focus back did not resume the game:\n" + ReadShared(log));
    }

    private static string ReadShared(string path)
    {
        // The app may still be writing the log, so the file is opened with sharing that allows
        // writing and deleting.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(f);
        return reader.ReadToEnd();
    }
}
