/*
 * Pins down when a stage is cleared and when it fails. Reaching goals lowers the static
 * EndObj.endObjCount, and at zero a 1.5 s delay leads to CLEARED; the countdown in
 * WinningCondition leads to FAILED unless a fall extends it. Most tests call interact,
 * startCountdown or onFall directly and then step frames of 1/60 s, so that times can be checked
 * almost to the frame. The others topple dominoes or let the scripted player draw.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class WinFailTests : LoopTest
{
    private WinningCondition Countdown => Loader.GetComponent<WinningCondition>()!;

    /// <summary>
    /// Looked up again on each read, because a rebuild puts new goals in place of the old ones.
    /// </summary>
    private EndObj[] Goals => Loader.GetComponentsInChildren<EndObj>();

    /// <summary>
    /// Returns the game time spent waiting: 0 if the state already holds, and about max if it never
    /// comes, so callers must check the range or the state.
    /// </summary>
    private float SecondsUntil(GAMESTATE state, float max = 10f)
    {
        float t0 = Time.Elapsed;
        while (CurrentState != state && Time.Elapsed - t0 < max) Frames(1);
        return Time.Elapsed - t0;
    }

    [Fact]
    public void Two_goals_need_both_and_a_goal_reached_twice_counts_once()
    {
        Start(Record(1, StartAt(0, -2.5f), GoalAt(-1, 3), GoalAt(1, 3)));
        Assert.Equal(2, EndObj.endObjCount);
        EndObj[] goals = Goals;
        goals[0].interact();
        goals[0].interact();
        Assert.Equal(1, EndObj.endObjCount);
        // 150 frames are 2.5 s, longer than the clear delay, so one goal left over really does
        // hold the stage open.
        Frames(150);
        Assert.Equal(GAMESTATE.TITLE, CurrentState);
        goals[1].interact();
        Assert.Equal(0, EndObj.endObjCount);
        // 80 frames are 1.33 s, which leaves about 0.17 s of the delay for the range below.
        Frames(80);
        Assert.Equal(GAMESTATE.TITLE, CurrentState); // 1.5 s of game time have not passed yet
        Assert.InRange(SecondsUntil(GAMESTATE.CLEARED), 0.1f, 0.25f);
    }

    [Fact]
    public void A_reached_goal_reaches_the_goals_and_props_close_by_and_its_flag_wobbles_back()
    {
        // The goals stand at x 0, 0.2 and 1.5, and the prop at -0.2. Reaching the first wakes the
        // two things 0.2 away and not the far goal, so the count drops from 3 to 1.
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 3), GoalAt(0.2f, 3), GoalAt(1.5f, 3)));
        CountingProp prop = Prop(new Vector3(-0.2f, 0, 3));
        Frames(1);
        EndObj[] goals = Goals;
        goals[0].interact();
        Assert.True(goals[1].hasActivated);
        Assert.False(goals[2].hasActivated);
        Assert.Equal(1, prop.count);
        Assert.Equal(1, EndObj.endObjCount);
        Transform flag = goals[0].Transform.Children.Single(c => c.GameObject.Name == "Flag");
        Frames(10);
        Assert.NotEqual(Quaternion.Identity, flag.Rotation);
        // After 70 frames in all, the flag is back within half a degree and the effect has been
        // switched off.
        Frames(60);
        Assert.True(Quat.Angle(flag.Rotation, Quaternion.Identity) < 0.5f);
        Assert.False(goals[0].Transform.Children.Single(c => c.GameObject.Name == "FX").GameObject.ActiveSelf);

        // A rebuild places them afresh: waiting again, flag upright.
        Loader.instantiateLoadedStage();
        Assert.Equal(3, EndObj.endObjCount);
        Assert.All(Goals, g => Assert.False(g.hasActivated));
    }

    [Fact]
    public void No_fall_after_the_push_fails_at_3_52_s_once()
    {
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 3)));
        int failed = 0;
        onGameStateChange(s => { if (s == GAMESTATE.FAILED) failed++; });
        Countdown.startCountdown();
        Assert.Equal(3.52f - 1f / 60f, WinningCondition.FAIL_COUNTDOWN, 4); // the first step is taken at once
        float t = SecondsUntil(GAMESTATE.FAILED);
        // The 3.5033 s left are 210.2 steps, so failure comes after 210 or 211 frames, at 3.500 or
        // 3.517 s, both within the range.
        Assert.InRange(t, 3.5f - 1f / 60f, 3.52f);
        Assert.False(Countdown.isPlaying);
        // Half a second more would show a second FAILED notice if the countdown went on running.
        Frames(30);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void A_goal_reached_after_the_stage_failed_leaves_it_failed()
    {
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 3)));
        Countdown.startCountdown();
        SecondsUntil(GAMESTATE.FAILED);
        Assert.Equal(GAMESTATE.FAILED, CurrentState);
        Goals.Single().interact(); // a slow ball reaches the flag on the failed screen
        // 2.5 s is longer than the clear delay, so a late clear would have shown up by now.
        Frames(150);
        Assert.Equal(GAMESTATE.FAILED, CurrentState);
    }

    [Fact]
    public void A_fall_raises_the_countdown_to_2_2_but_never_lowers_it()
    {
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 3)));
        Countdown.startCountdown();
        Frames(30);
        Loader.onFall.OnNext(Vector3.Zero);
        Assert.InRange(WinningCondition.FAIL_COUNTDOWN, 2.9f, 3.1f); // 3 s left stays
        while (WinningCondition.FAIL_COUNTDOWN > 1f) Frames(1);
        // With less than 1 s left, the fall lifts the countdown at once; no frame runs before the
        // check, so the value is exactly 2.2.
        Loader.onFall.OnNext(Vector3.Zero);
        Assert.Equal(2.2f, WinningCondition.FAIL_COUNTDOWN);
        float t = SecondsUntil(GAMESTATE.FAILED);
        Assert.InRange(t, 2.2f - 1f / 30f, 2.2f + 1f / 30f);
    }

    [Fact]
    public void The_countdown_stands_still_at_time_scale_0_and_stops_on_title()
    {
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 3)));
        Countdown.startCountdown();
        Frames(10);
        float left = WinningCondition.FAIL_COUNTDOWN;
        // TimeScale is static, so the finally block restores it even if a frame throws; otherwise
        // later tests would stand still. At normal speed 600 frames would be 10 s, far beyond the
        // countdown.
        Time.TimeScale = 0f;
        try { Frames(600); }
        finally { Time.TimeScale = 1f; }
        Assert.Equal(left, WinningCondition.FAIL_COUNTDOWN);
        Assert.Equal(GAMESTATE.TITLE, CurrentState);

        // The state is TITLE already, so it passes through PLAY to make the return to TITLE a real
        // change.
        setGameState(GAMESTATE.PLAY);
        setGameState(GAMESTATE.TITLE);
        Assert.False(Countdown.isPlaying);
        Frames(300);
        Assert.Equal(GAMESTATE.TITLE, CurrentState);
    }

    [Fact]
    public void The_last_goal_reached_by_a_fall_clears_before_the_countdown_can_fail()
    {
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 0.1f)));
        // Three dominoes stand before the goal, armed.
        DragPointsRecorder.CURRENT_DRAG_COUNT = 1;
        Loader.setupDragDominos([new(0, 0, -0.05f), new(0, 0, 0.017f), new(0, 0, 0.084f)]);
        Frames(60);
        Placement.enableDominos();
        Countdown.startCountdown();
        while (WinningCondition.FAIL_COUNTDOWN > 0.6f) Frames(1);
        // The goal's sphere reaches back to z -0.02 and so overlaps the last two dominoes.
        // Standing in it must not count as reaching it, or the stage would have cleared by now.
        Assert.Equal(GAMESTATE.TITLE, CurrentState);
        // Late, with too little time left for the 1.5 s clear delay, the chain topples onto the goal.
        Rigidbody rb = Placement.getFirstDomino()!.GetComponent<Rigidbody>()!;
        // The push acts above the domino's centre and towards +Z, so it tips over towards the
        // goal. VelocityChange leaves mass out of the result.
        rb.AddForceAtPosition(Vector3.UnitZ * 2f, rb.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        Assert.Equal(GAMESTATE.CLEARED, Settle());
    }

    private GAMESTATE Settle()
    {
        // Gives up after 400 frames, about 6.7 s, and returns whatever state holds then, so a
        // stage that never settles fails the caller's check.
        for (int i = 0; i < 400 && CurrentState is not (GAMESTATE.CLEARED or GAMESTATE.FAILED); i++) Frames(1);
        return CurrentState;
    }

    [Fact]
    public void The_start_ring_shows_only_while_no_drag_is_spent()
    {
        Start(Record(2, StartAt(0, -2.5f), GoalAt(0, 3)));
        StartObj start = Loader.GetComponentInChildren<StartObj>()!;
        Frames(1);
        Assert.True(start.ring!.ActiveSelf);
        Player.queueLine(Path((0f, -2.5f), (0f, -1.5f)));
        Player.runInput();
        Assert.False(start.ring.ActiveSelf);
        Scene.drag.undoLastDrag();
        // The ring follows the drag count when a frame runs, so the undo shows one frame later.
        Frames(1);
        Assert.True(start.ring.ActiveSelf);
    }

    /// <summary>
    /// The goal count is 0 from the start here, which must not be taken for all goals reached.
    /// </summary>
    [Fact]
    public void A_stage_without_goals_can_only_fail()
    {
        Start(Record(1, StartAt(0, -2.5f)));
        PlayOutcome o = Player.play([Path((0f, -2.5f), (0f, -0.5f))]);
        Assert.Equal(GAMESTATE.FAILED, o.state);
        Assert.True(o.pushed);
        Assert.True(o.pushToOutcomeSeconds > 2.2f);
    }
}
