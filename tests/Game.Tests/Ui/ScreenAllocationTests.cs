using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class ScreenAllocationTests : ScreenTest
{
    [Theory]
    [InlineData(GAMESTATE.TITLE)]
    [InlineData(GAMESTATE.PLAY)]
    [InlineData(GAMESTATE.CLEARED)]
    [InlineData(GAMESTATE.BALL)]
    public void A_shown_screen_allocates_nothing_per_frame_once_its_panels_are_in(GAMESTATE state)
    {
        if (state == GAMESTATE.BALL) BallSkins.registerAsset();
        Scene s = BuildScreensScene();
        BallScrollView carousel = s.Screens.ball.GetComponentInChildren<BallScrollView>(true)!;
        FindStartPos.worldToScreen = static p => new System.Numerics.Vector3(360 + p.X * 50, 400 + p.Z * 50, 5);
        DragPointsRecorder.CURRENT_DRAG_COUNT = 3;
        DragPointsRecorder.MAX_DRAG_COUNT = 3;
        setGameState(state);
        if (state == GAMESTATE.PLAY)
        {
            Frames(2);
            DragPointsRecorder.CURRENT_DRAG_COUNT = 2; // pulsing counter, a cell filling
            s.Recorder.onUpCallback.Invoke();
        }
        UiSystem ui = UiSystem.Get();
        for (int i = 0; i < 90; i++) // panels in, first-use growth of every buffer done
        {
            Frames(1);
            ui.BuildDrawList();
        }
        if (state == GAMESTATE.BALL)
        {
            // A scroll to the end and back first, so every cell has been on screen; the measured frames then run another.
            carousel.SelectCell(carousel.Items.Count - 1);
            Frames(30);
            carousel.SelectCell(0);
            Frames(30);
        }
        if (state == GAMESTATE.BALL)
        {
            // The measured run once beforehand, so whatever the runtime sets up on first use (which depends on the
            // tests that ran before) is done before the count starts.
            carousel.SelectCell(3);
            Frames(120);
            carousel.SelectCell(0);
            Frames(60);
            carousel.SelectCell(3); // the new details' texts are made once, here
        }
        var spent = new long[120];
        for (int i = 0; i < spent.Length; i++) // the frame and the renderer's draw list
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(1);
            ui.BuildDrawList();
            spent[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Which frames allocated, and how much: the count alone does not say where to look.
        string where = string.Join(", ", spent.Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"frame {x.i}: {x.b} B"));
        Assert.True(where.Length == 0, where);
    }
}
