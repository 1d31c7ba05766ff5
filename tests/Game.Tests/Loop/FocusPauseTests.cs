/*
 * Plays the same domino chain twice, once straight through and once with the window losing focus
 * partway, and requires identical final poses. PlayChain does the run and calls back before each
 * chain frame, which is where the second run takes the focus away and returns it. Restart
 * separates the runs so that both begin from a fresh game.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>The window going away mid-chain: the game stands still and, back, goes on exactly where it was.</summary>
public sealed class FocusPauseTests : LoopTest
{
    private const int ChainFrames = 240;

    /// <summary>Draws one long line, waits for the push, then plays the chain for <see cref="ChainFrames"/> frames of game time.</summary>
    private (Vector3 Position, Quaternion Rotation)[] PlayChain(Action<int>? atChainFrame = null)
    {
        // A single drag makes this line the last one, so the push follows without further input.
        Start(Record(1, [StartAt(0f, -2.5f), GoalAt(0f, 3.2f)]));
        Player.queueLine(Path((0f, -2.5f), (0f, 2.4f)));
        Player.runInput();
        // Gives up after 600 frames, so a push that never comes fails the assertion below instead
        // of hanging the run.
        for (int guard = 0; guard < 600 && Loader.isPushPending; guard++) Frames(1);
        Assert.False(Loader.isPushPending, "the chain was never pushed");
        for (int f = 0; f < ChainFrames; f++)
        {
            // Called before the frame is played. Frames that the callback runs itself do not
            // advance f, so time spent away is not counted as chain time.
            atChainFrame?.Invoke(f);
            Frames(1);
        }
        return Placement.draggedDominos.Values.SelectMany(l => l)
            .Select(d => (d.Transform.Position, d.Transform.Rotation)).ToArray();
    }

    [Fact]
    public void A_chain_paused_by_the_window_going_away_ends_exactly_as_one_never_interrupted()
    {
        (Vector3 Position, Quaternion Rotation)[] straight = PlayChain();
        Assert.True(straight.Length > 20, $"{straight.Length} dominoes");
        // The domino's up axis has a Y of 0.7 at a tilt of about 46 degrees, so anything leaning
        // further counts as fallen.
        int fallen = straight.Count(p => Vector3.Transform(Vector3.UnitY, p.Rotation).Y < 0.7f);
        Assert.True(fallen > 5, $"the chain barely moved ({fallen} fallen)"); // else the comparison proves nothing

        Restart();
        (Vector3, Quaternion)[]? atAway = null;
        bool stoodStill = true;
        float scaleWhileAway = -1f;
        (Vector3 Position, Quaternion Rotation)[] paused = PlayChain(f =>
        {
            if (f != 90) return;
            Application.SetFocused(false);
            scaleWhileAway = Time.TimeScale;
            atAway = Placement.draggedDominos.Values.SelectMany(l => l).Select(d => (d.Transform.Position, d.Transform.Rotation)).ToArray();
            Frames(150); // away for 2.5 s of real frames
            (Vector3, Quaternion)[] later = Placement.draggedDominos.Values.SelectMany(l => l).Select(d => (d.Transform.Position, d.Transform.Rotation)).ToArray();
            // Compared inside the callback, before focus returns, because the dominoes move again
            // afterwards.
            stoodStill = later.SequenceEqual(atAway);
            Assert.True(AudioMixer.Current.Paused);
            Application.SetFocused(true);
        });
        Assert.Equal(0f, scaleWhileAway);
        Assert.True(stoodStill, "dominoes moved while the window was away");
        Assert.False(AudioMixer.Current.Paused);
        Assert.Equal(1f, Time.TimeScale);
        // Compares poses in order and without a tolerance, so even a single extra or missing
        // physics step would show.
        Assert.Equal(straight, paused);
    }
}
