/*
 * Exercises loading, building, undoing and pushing of stages through the real loader, with small
 * stage records written in the tests. Drawn lines are handed straight to setupDragDominos, which
 * skips pointer input; the tests set the remaining drag count beforehand, because it is the key
 * the line is stored under and a count of 0 makes it the last line, after which the push is due.
 * Loading a stage that is not ready returns false, so callers advance a frame and ask again.
 * Objects come from pools, and many checks concern state that could survive from one use to the
 * next.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class LoaderTests : LoopTest
{
    /// <summary>
    /// Points 0.067 apart along dir, beginning at from itself: three points from z = -2 along Z lie
    /// at -2, -1.933 and -1.866.
    /// </summary>
    private static List<Vector3> Line(int n, Vector3 from, Vector3 dir) =>
        Enumerable.Range(0, n).Select(i => from + dir * (0.067f * i)).ToList();

    [Fact]
    public void A_broken_current_stage_is_reported_once_and_the_game_carries_on_with_the_next_layout()
    {
        // The first record is cut off in the middle of its JSON and cannot be parsed. The second
        // is valid and allows 2 drags, which is how its layout is recognised below.
        Start("{\"data\":[{\"position\":", Record(2, StartAt(0, -2.5f), GoalAt(0, 3)));
        Frames(60);
        Assert.Equal(0, Loader.stageNumber);
        Assert.Equal(2, DragPointsRecorder.MAX_DRAG_COUNT); // the second stage's layout under the first's number
        Assert.Equal(GameManager.GAMESTATE.TITLE, CurrentState);
        // Sixty frames have passed, so a loader that retried the broken record and complained each
        // time would be caught here.
        Assert.Single(Log.Messages(LogLevel.Error));
        Assert.True(Log.Count("Failed to retrieve preloaded data: 0") <= 1);
    }

    [Fact]
    public void Reloading_the_same_stage_rebuilds_at_once_and_dragCount_0_allows_one_line()
    {
        Start(Record(0, StartAt(0, -2.5f), GoalAt(0, 3)));
        Assert.Equal(1, DragPointsRecorder.MAX_DRAG_COUNT);
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        // Placements keep the order of the record, so the goal, its second entry, has index 1.
        ObjectBase goal = Placement.placements[1]!;
        Assert.Equal(1, EndObj.endObjCount);

        // Uses up the drag so that the reload visibly restores it to 1.
        DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        // Succeeds on the first call, because the stage asked for is the one already loaded and no
        // frame has to pass.
        Assert.True(Loader.loadStage(0, false));
        Assert.Equal(1, Log.Count("restart same stage: 0"));
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        // Still 1: the goal taken away and the goal placed again must balance in this static
        // count.
        Assert.Equal(1, EndObj.endObjCount);
        Assert.Same(goal, Placement.placements[1]); // back from its pool: the only one there
        Assert.Equal(1, Log.Count("Same color, no need for changing"));
        Assert.Equal(1, Log.Count("same environment, no need for changing"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_train_gets_its_run_and_cars_and_finds_its_gate_in_either_order(bool gateFirst)
    {
        // The values 4000 and -2000 come out as a destination of (4, 0, -2), the 2 as two cars and
        // the final 7 as the id shared with the gate. The expected duration for 3000 is 3.5.
        string train = EntryWith(OBJ_TYPE.Train0, 500, 1000, 4000, -2000, 3000, 2, 7);
        string gate = EntryWith(OBJ_TYPE.CrossingGate, -500, 0, 7);
        // A second gate with another id, placed before the right one in both orders. Linking the
        // train to the first gate found would therefore fail.
        string other = EntryWith(OBJ_TYPE.CrossingGate, -900, 0, 8);
        Start(gateFirst ? Record(1, other, gate, train) : Record(1, train, other, gate));

        Train t = Loader.GetComponentsInChildren<Train>().Single();
        CrossingGate[] gates = Loader.GetComponentsInChildren<CrossingGate>();
        CrossingGate g7 = gates.Single(x => x.gateID == 7);
        Assert.Same(t, g7.linkedTrain);
        Assert.Null(gates.Single(x => x.gateID == 8).linkedTrain);
        Assert.Equal(new Vector3(4f, 0f, -2f), t.destination);
        Assert.Equal(3.5f, t.duration, 5);
        Assert.Equal(7, t.gateID);
        // The cars hang below the train as children and are told apart from its other children by
        // their type.
        Transform[] cars = t.Transform.Children.Select(c => c).Where(c => c.GetComponent<ObjectBase>()?.type == OBJ_TYPE.Train1).ToArray();
        Assert.Equal([-1.015f, -1.605f], cars.Select(c => MathF.Round(c.LocalPosition.X, 3)));
        Assert.Equal(1, Log.Count("gate id 8 has no partner on stage 0", LogLevel.Warning));

        // The cars are placed objects too: a clean-up returns them with the rest.
        Loader.cleanUp();
        // Both cars must be back in the pool and also detached; otherwise they would move with the
        // pooled train when it is used again.
        Assert.Equal(2, Assets.pooledCount(OBJ_TYPE.Train1));
        Assert.All(cars, c => Assert.Null(c.Parent));
    }

    [Fact]
    public void A_line_blocked_at_its_11th_point_places_10_dominoes_and_pushes_2_15_s_after_release()
    {
        // The eleventh point lies at z = -2.5 + 0.67 = -1.83 and the decoration at -1.635, which
        // is 0.195 away. The tenth point is 0.262 away and still free, so exactly ten dominoes
        // fit.
        Start(Record(1, StartAt(0, -2.5f), FlatAt(0f, -2.5f + 0.067f * 10 + 0.2f - 0.005f)));
        var points = Line(40, new Vector3(0, 0, -2.5f), Vector3.UnitZ);
        // No drags left marks this as the last line, which sets the push going and stores the row
        // under key 0.
        DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        int pops = 0;
        Action<string> countPops = name => { if (name == SoundEvents.Pop) pops++; };
        GameAudio.played += countPops;
        float released = Time.Elapsed;
        Loader.setupDragDominos(points);

        List<Domino> row = Placement.draggedDominos[0];
        Assert.Equal(10, row.Count);
        Assert.Same(row[0], Placement.getFirstDomino());
        Assert.True(Loader.isPushPending);
        Assert.All(row, d => Assert.Equal(Vector3.UnitZ.Z, d.Transform.Forward.Z, 4));

        // The last domino starts rising 9 × 0.025 s after release and is solid once it has popped.
        float pushAt = -1;
        // The row is inspected once, at the first frame after 2.1 s. That is late enough for the
        // last domino to have popped up and just before the push at 2.15 s disturbs the row.
        bool checkedRise = false;
        while (Time.Elapsed - released < 3f)
        {
            if (!checkedRise && Time.Elapsed - released > 2.1f)
            {
                checkedRise = true;
                Assert.All(row, d => Assert.Equal(1f, d.Transform.LocalScale.X, 3));
                Assert.All(row, d => Assert.Equal(StageLoader.RISE_HEIGHT, d.Transform.Position.Y, 2));
                Assert.All(row, d => Assert.False(d.GetComponent<Rigidbody>()!.IsKinematic));
            }
            Frames(1);
            // Keeps the first moment at which the push is no longer pending; later frames leave it
            // alone.
            if (pushAt < 0 && !Loader.isPushPending) pushAt = Time.Elapsed - released;
        }
        // The push can only happen on a frame, so it may come up to 1/60 s late: between 2.15 and
        // about 2.167 s, with a millisecond for rounding.
        Assert.InRange(pushAt, 2.15f - 0.001f, 2.15f + 1f / 60f + 0.001f);
        GameAudio.played -= countPops;
        Assert.Equal(10, pops); // one "Pop" per domino that rose
        Assert.True(WinningConditionOf().isPlaying);
        // A domino that is already falling may have used up its sensor, so a tilt beyond about 26
        // degrees is accepted instead of an armed one.
        Assert.All(row, d => Assert.True(d.GetComponentInChildren<DominoHitDetection>()!.isArmed || d.Transform.Up.Y < 0.9f));
    }

    [Fact]
    public void A_pooled_gate_placed_without_a_partner_has_no_train_left_from_the_stage_before()
    {
        // Stage 0 links gate 7 with its train; the stage is left before the gate opens. Stage 1's gate has no train.
        Start(Record(1, EntryWith(OBJ_TYPE.CrossingGate, -500, 0, 7), EntryWith(OBJ_TYPE.Train0, 500, 1000, 4000, -2000, 3000, 0, 7)),
            Record(1, EntryWith(OBJ_TYPE.CrossingGate, -500, 0, 9)));
        CrossingGate gate = Loader.GetComponentInChildren<CrossingGate>()!;
        Assert.NotNull(gate.linkedTrain);

        // The first request for a stage not yet loaded returns false, and one frame later the same
        // request succeeds.
        Assert.False(Loader.loadStage(1, true));
        Frames(1);
        Assert.True(Loader.loadStage(1, true));

        // The test only means something if the pool hands back the same object, since a new gate
        // could hold no old link.
        Assert.Same(gate, Loader.GetComponentInChildren<CrossingGate>()); // the same pooled gate, placed afresh
        Assert.Equal(9, gate.gateID);
        Assert.Null(gate.linkedTrain);
        // Starting a train would show as a change in this static countdown, so an unchanged value
        // means that no train was set off.
        float before = WinningCondition.FAIL_COUNTDOWN;
        gate.startTrain();
        Assert.Equal(before, WinningCondition.FAIL_COUNTDOWN); // no pooled train of the old stage sets off
    }

    [Fact]
    public void A_drawn_domino_taken_back_while_it_pops_up_comes_back_full_size_as_a_stage_domino()
    {
        // Stage 1 places bread dominoes of its own; on stage 0 a line of the bread skin is taken back mid-pop.
        string[] breads = Enumerable.Range(0, 6).Select(i => Entry(OBJ_TYPE.BreadDomino1, -1000 + 300 * i, 1000)).ToArray();
        Start(Record(3, StartAt(0, -2.5f)), Record(1, [StartAt(0, -2.5f), .. breads]));
        // The skin is static and makes the drawn line use the same kind of domino that stage 1
        // places. It is set back in the finally block so that a failure here cannot affect other
        // tests.
        DominoHelper.CURRENT_SKIN = DOMINO_SKIN.BREAD;
        try
        {
            DragPointsRecorder.CURRENT_DRAG_COUNT = 2;
            Loader.setupDragDominos(Line(30, new Vector3(0, 0, -2f), Vector3.UnitZ));
            // Twelve frames are 0.2 s. With starts 0.025 s apart, the last of 30 dominoes would
            // begin only after 0.725 s, so the line is caught half grown.
            Frames(12); // the first dominoes are growing, the last have not started
            Assert.True(Loader.undoDrag(2));

            Assert.False(Loader.loadStage(1, true));
            Frames(1);
            Assert.True(Loader.loadStage(1, true));
            Domino[] placed = Loader.GetComponentsInChildren<Domino>();
            Assert.Equal(6, placed.Length);
            // A domino returned to the pool in mid-growth must not bring its reduced scale along
            // when the stage places it.
            Assert.All(placed, d => Assert.Equal(Vector3.One, d.Transform.LocalScale));
        }
        finally { DominoHelper.CURRENT_SKIN = DOMINO_SKIN.DEAFULT; }
    }

    [Fact]
    public void A_quick_short_last_line_does_not_push_before_a_long_first_line_has_popped_up()
    {
        Start(Record(2, StartAt(0, -2.5f)));
        // One drag is left after this line, so it does not start a push by itself.
        DragPointsRecorder.CURRENT_DRAG_COUNT = 1;
        Loader.setupDragDominos(Line(60, new Vector3(-1f, 0, -2f), Vector3.UnitZ)); // pops up over 2.1 s
        Frames(12);
        // The second line comes 0.2 s after the first. Counting only its own delay, the push would
        // come at about 1.425 s, while the long line is still rising until 2.1 s.
        DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        Loader.setupDragDominos(Line(3, new Vector3(1f, 0, -2f), Vector3.UnitZ)); // its own push delay is 1.225 s
        while (Loader.isPushPending) Frames(1);

        // At the push every drawn domino stands solid with its sensor armed; none is still rising (kinematic) to be
        // disarmed again when its pop-up ends.
        Domino[] all = Placement.draggedDominos.Values.SelectMany(l => l).ToArray();
        // Sixty from the long line and three from the short one, so no point was blocked and both
        // lines are covered by the checks below.
        Assert.Equal(63, all.Length);
        Assert.All(all, d => Assert.False(d.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.All(all, d => Assert.True(d.GetComponentInChildren<DominoHitDetection>()!.isArmed));
    }

    private WinningCondition WinningConditionOf() => Loader.GetComponent<WinningCondition>()!;

    [Fact]
    public void Rebuilding_the_stage_cancels_a_pending_push()
    {
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 3)));
        DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        Loader.setupDragDominos(Line(20, new Vector3(0, 0, -2.5f), Vector3.UnitZ));
        Domino first = Placement.getFirstDomino()!;
        // Half a second in, the push is scheduled but not yet due.
        Frames(30);
        Assert.True(Loader.isPushPending);
        Loader.instantiateLoadedStage();
        Assert.False(Loader.isPushPending);
        // Four seconds are well beyond the push time of a line like this, so a push that was
        // merely hidden would have happened by now.
        Frames(240);
        Assert.False(WinningConditionOf().isPlaying);
        Assert.False(first.GameObject.ActiveSelf); // back in its pool, never pushed
        Assert.Equal(DragPointsRecorder.MAX_DRAG_COUNT, DragPointsRecorder.CURRENT_DRAG_COUNT);
    }

    [Fact]
    public void Tutorials_show_on_their_own_stage_only()
    {
        Start(Record(1, StartAt(0, -2.5f)), Record(1, StartAt(0, -2.5f)), Record(1, StartAt(0, -2.5f)));
        GameObject[] tutorials = Enumerable.Range(0, 3).Select(i => new GameObject("Tutorial" + i)).ToArray();
        // Put in place after the first build, so the stage is built again below to apply them. The
        // array index is the stage number.
        Loader._tutorials = tutorials;
        Loader.instantiateLoadedStage();
        Assert.Equal([true, false, false], tutorials.Select(t => t.ActiveSelf));
        // The first request finds no preloaded data and logs the warning counted at the end; the
        // one after the next frame finds it.
        Assert.False(Loader.loadStage(2, false));
        Frames(1);
        Assert.True(Loader.loadStage(2, false));
        Loader.instantiateLoadedStage();
        Assert.Equal([false, false, true], tutorials.Select(t => t.ActiveSelf));
        Assert.Equal(1, Log.Count("Failed to retrieve preloaded data: 2", LogLevel.Warning));
    }
}

/// <summary>
/// Checks the two records kept of what stands on the floor: the slots of the stage's own objects
/// and the drawn lines by drag count. The first domino is derived from the drawn lines and has to
/// follow every line added or undone.
/// </summary>
public sealed class PlacementTests : LoopTest
{
    [Fact]
    public void Slots_of_a_large_stage_stay_empty_after_a_small_one_and_the_start_marker_is_found_past_none()
    {
        string[] big = Enumerable.Range(0, 30).Select(i => SolidAt(-1.5f + 0.1f * i, 2)).ToArray();
        // Nine decorations and then the start, so the start has index 9 and the slots from 10 on
        // belong to the larger stage before it.
        string[] small = [.. Enumerable.Range(0, 9).Select(i => FlatAt(-1.5f + 0.3f * i, 1)), StartAt(0, -2.5f)];
        Start(Record(1, big), Record(1, small));
        Assert.Equal(30, Placement.placements.Count);
        // The second call is made only if the first returns false. If both do, the request after
        // the two frames below completes the load.
        Assert.True(Loader.loadStage(1, true) || Loader.loadStage(1, true));
        Frames(2);
        Loader.loadStage(1, true);
        // The list keeps the length of the larger stage, so code that walks it has to expect null
        // slots.
        Assert.Equal(30, Placement.placements.Count);
        Assert.All(Placement.placements.Skip(10), Assert.Null);
        Assert.Equal(OBJ_TYPE.START_POS, Placement.placements[9]!.type);
        Placement.invokeStartPos(); // skips the empty slots without complaint
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_first_domino_follows_the_earliest_line_that_placed_any()
    {
        Start(Record(3, StartAt(0, -2.5f), FlatAt(1f, 0f)));
        // The line begins on the decoration at (1, 0), so it is blocked at its first point and
        // places no domino at all.
        Vector3[] blocked = [new(1f, 0, 0f), new(1f, 0, 0.067f), new(1f, 0, 0.134f)];
        Vector3[] line = [new(0, 0, -2f), new(0, 0, -1.933f), new(0, 0, -1.866f)];
        DragPointsRecorder.CURRENT_DRAG_COUNT = 2;
        Loader.setupDragDominos(blocked);
        Assert.Null(Placement.getFirstDomino());
        DragPointsRecorder.CURRENT_DRAG_COUNT = 1;
        Loader.setupDragDominos(line);
        Domino first = Placement.getFirstDomino()!;
        Assert.Same(Placement.draggedDominos[1][0], first);
        // A line that placed nothing leaves no entry under its key, so undoing it returns false
        // and logs the missing key.
        Assert.False(Loader.undoDrag(2));
        Assert.Equal(1, Log.Count("dictionary does not contain the key 2"));
        Assert.True(Loader.undoDrag(1));
        // Undoing the only line that had dominoes leaves no first domino, and the one it had goes
        // back inactive.
        Assert.Null(Placement.getFirstDomino());
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void Undoing_the_second_line_keeps_the_first_domino_and_undoing_the_first_clears_it()
    {
        Start(Record(3, StartAt(0, -2.5f)));
        // The higher count is the earlier line: it is stored under key 2 and the next one under 1,
        // so the first domino belongs to the highest key that has any.
        DragPointsRecorder.CURRENT_DRAG_COUNT = 2;
        Loader.setupDragDominos([new(0, 0, -2f), new(0, 0, -1.9f), new(0, 0, -1.8f)]);
        Domino first = Placement.getFirstDomino()!;
        DragPointsRecorder.CURRENT_DRAG_COUNT = 1;
        Loader.setupDragDominos([new(1, 0, -2f), new(1, 0, -1.9f), new(1, 0, -1.8f)]);
        Assert.True(Loader.undoDrag(1));
        Assert.Same(first, Placement.getFirstDomino());
        Assert.True(Loader.undoDrag(2));
        Assert.Null(Placement.getFirstDomino());
        // Undone lines are removed with their keys, not left behind as empty lists.
        Assert.Empty(Placement.draggedDominos);
    }
}
