/*
 * Checks the feedback a player gets around drawing by running the built game scene frame by frame.
 * A test builds a stage, queues strokes in world coordinates through the scripted player, lets
 * frames pass and then reads the component that gives the feedback. Sounds are observed through a
 * list subscribed to GameAudio for the life of a test. Results appear only after frames have run,
 * so the order is queue, run input, advance frames, assert. World positions lie on the floor, so a
 * stroke's Y is compared with a world Z throughout.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>What the player is told while drawing: refused strokes, where a later line may begin, the tutorial hand.</summary>
public sealed class FeedbackTests : LoopTest
{
    private static readonly Vector2 S = new(0f, -2.5f);
    /// <summary>
    /// Sound names in the order they were played. Tests that count a sound clear the list first, or
    /// start from the empty list of a new test instance.
    /// </summary>
    private readonly List<string> _played = [];

    /// <summary>
    /// The event is reached through the type, not an instance, so it outlives this test and the
    /// handler has to be taken off again in Dispose.
    /// </summary>
    public FeedbackTests() => GameAudio.played += _played.Add;

    protected override void Dispose(bool disposing)
    {
        // A method group makes a new delegate here, but delegates compare by target and method, so
        // this removes the handler that the constructor added. Without it, sounds of later tests
        // would still be added to this list.
        if (disposing) GameAudio.played -= _played.Add;
        base.Dispose(disposing);
    }

    private StrokeFeedback Feedback => Scene.drag.GetComponent<StrokeFeedback>()!;

    public static TheoryData<string> Refusals() => new() { "off the start area", "on a flat decoration", "no drags left" };

    /// <summary>
    /// The three cases share one stage and differ in what happens before the refused stroke and
    /// where it begins. In each of them the refusal must cost no drag, raise the event once, play
    /// the sound and show the ghost.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_stroke_leaves_a_grey_ghost_and_a_soft_no(string why)
    {
        // Two drags are given so that one is still left after the line drawn below. The flat
        // decoration stands at (1, 0), exactly where the decoration case begins its stroke.
        Start(Record(2, StartAt(S.X, S.Y), GoalAt(0, 2.5f), FlatAt(1f, 0f)));
        int refusals = 0;
        Feedback.refused += () => refusals++;
        // The other two reasons can only be told apart from a bad first start once a valid line
        // lies on the floor. That line begins on the pad and takes the count from 2 to 1.
        if (why != "off the start area")
        {
            Player.queueLine(Path((S.X, S.Y), (S.X, S.Y + 1f)));
            Player.runInput();
            Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        }
        // Set by hand after the valid line, so the stroke that follows meets an exhausted count
        // without a second line having to be drawn.
        if (why == "no drags left") DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        // Taken after the setup above, so it is 2, 1 or 0 depending on the case, and the
        // comparison below concerns the refused stroke alone.
        int before = DragPointsRecorder.CURRENT_DRAG_COUNT;
        Vector2[] stroke = why == "on a flat decoration" ? Path((1f, 0f), (1f, 1f)) : Path((-1f, 0f), (-1f, 1f));
        Player.queueLine(stroke);
        Player.runInput();
        Frames(1);

        Assert.Equal(before, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Equal(1, refusals);
        Assert.Contains(SoundEvents.Refuse, _played);
        LineRenderer ghost = Feedback.ghost!;
        Assert.True(ghost.Enabled && Feedback.ghostShowing);
        Assert.True(ghost.PositionCount >= 5, $"{ghost.PositionCount} ghost points");
        // The ghost has to follow the stroke itself: its first point matches the stroke's
        // beginning and its last point the stroke's end, to one decimal.
        Assert.Equal(stroke[0].X, ghost.GetPosition(0).X, 1);
        Assert.Equal(stroke[^1].Y, ghost.GetPosition(ghost.PositionCount - 1).Z, 1);
        // Grey is tested as a middling red with blue within 0.1 of it; green is not looked at.
        Assert.True(ghost.Material!.Color.R is > 0.3f and < 0.6f && MathF.Abs(ghost.Material.Color.R - ghost.Material.Color.B) < 0.1f, "the ghost is grey");

        // A tenth of a second beyond the ghost's lifetime, so rounding to whole frames cannot
        // leave it showing.
        Seconds(StrokeFeedback.GHOST_SECONDS + 0.1f);
        Assert.False(ghost.Enabled);
    }

    [Fact]
    public void A_drawn_line_and_a_tap_get_no_refusal()
    {
        Start(Record(2, StartAt(S.X, S.Y), GoalAt(0, 2.5f)));
        int refusals = 0;
        Feedback.refused += () => refusals++;
        Player.queueLine(Path((S.X, S.Y), (S.X, S.Y + 1f)));
        Player.runInput();
        // A press without a path, away from the pad. It must be taken as a tap and not as a stroke
        // that began in a wrong place.
        Input.Click(Player.toScreen(new Vector2(-1f, 0f)));
        Player.runInput();
        Frames(2);
        Assert.Equal(0, refusals);
        Assert.DoesNotContain(SoundEvents.Refuse, _played);
    }

    [Fact]
    public void After_a_line_rings_mark_where_the_next_may_begin_and_go_with_the_last_line()
    {
        // Two drags make both halves visible: after the first line one is left and rings appear,
        // after the second none is left and they go.
        Start(Record(2, StartAt(S.X, S.Y), GoalAt(0, 2.5f)));
        setGameState(GAMESTATE.PLAY);
        Frames(30);
        NextStartMarkers next = Scene.canvasRoot.GetComponentInChildren<NextStartMarkers>(true)!;
        Assert.DoesNotContain(next.markers, m => m.GameObject.ActiveSelf); // the first line begins on the pad

        Player.queueLine(Path((S.X, S.Y), (S.X, S.Y + 1f)));
        Player.runInput();
        Seconds(1.2f);
        Assert.True(next.placeCount >= 1, "no place for the next line");
        // Lines are stored under the drag count that remained once they were drawn, so the first
        // of two lines has key 1. Its last domino is the far end of the line.
        Domino last = Placement.draggedDominos[1][^1];
        bool beyondEnd = false;
        foreach (Vector3 p in next.places)
        {
            Assert.True(DragPointsRecorder.canStartAt(p), $"{p} is blocked");
            // One matching place is enough. It must lie within 0.25 of the last domino on the
            // floor and further along Z, the direction in which the line was drawn.
            beyondEnd |= Vector3.Distance(p, last.Transform.Position with { Y = 0f }) < 0.25f && p.Z > last.Transform.Position.Z;
        }
        Assert.True(beyondEnd, "no ring just beyond the line's far end");
        // There may be more marker objects than places, so the active ones are counted instead of
        // the array's length.
        Assert.Equal(next.placeCount, next.markers.Count(m => m.GameObject.ActiveSelf));
        // A ring lies over its place on screen.
        Vector3 screen = Scene.camera.WorldToScreenPoint(next.places[0]);
        // The tolerance is in screen pixels, since both sides are screen positions.
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), next.markers[0].ScreenPosition) < 2f);

        Player.queueLine(Path((1f, 0f), (1f, 1f)));
        Player.runInput();
        Frames(2);
        Assert.DoesNotContain(next.markers, m => m.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_hand_traces_the_recorded_solution_towards_the_first_flag_and_steps_aside_for_a_finger()
    {
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        UseStages(stages, ContentTemplates.all());
        Scene = GameScene.Build();
        Player = new ScriptedPlayer(Runtime, Input, Scene);
        Frames(40);
        // The title, where the first line is drawn, shows the same hand.
        TutorialTrace onTitle = Scene.canvasRoot.GetComponentInChildren<TitleCanvas>(true)!.GetComponentInChildren<TutorialTrace>(true)!;
        Assert.True(onTitle.GameObject.ActiveInHierarchy);
        Assert.True(onTitle.path.Count >= 3);
        setGameState(GAMESTATE.PLAY);
        Frames(30);
        // Passes when the title's hand converts to false as well as when it still exists but is
        // inactive, so it does not depend on what becomes of the title screen.
        Assert.False(onTitle && onTitle.GameObject.ActiveInHierarchy);
        TutorialTrace hand = Scene.canvasRoot.GetComponentInChildren<IngameCanvas>(true)!.GetComponentInChildren<TutorialTrace>(true)!;
        Vector3 start = Loader.GetComponentInChildren<StartObj>()!.Transform.Position;
        Vector3 goal = Loader.GetComponentInChildren<EndObj>()!.Transform.Position;
        Vector2[] line = StageSolutions.forStage(Loader.stageNumber)!.paths.First();
        Assert.True(hand.path.Count >= 3);
        // The first two recorded points must come through unchanged, with X kept as X and the
        // recorded Y used as Z.
        Assert.Equal(line[0].X, hand.path[0].X, 3);
        Assert.Equal(line[1].Y, hand.path[1].Z, 3);
        Assert.True(Vector3.Distance(hand.path[0], start with { Y = 0f }) < 0.4f, "the trace does not begin on the pad");
        // The trace's end must be at least 0.5 nearer to the flag than its beginning, so a path
        // that circles or leads away fails.
        Assert.True(Vector3.Distance(hand.path[^1], goal with { Y = 0f }) < Vector3.Distance(hand.path[0], goal with { Y = 0f }) - 0.5f,
            "the trace does not lead towards the flag");

        // Over one round it moves along the path on screen.
        RectTransform rt = RectTransform.Of(hand.GameObject);
        var seen = new List<Vector2>();
        // One sample per frame at 60 frames a second covers a full period, so the end of the path
        // must turn up among the samples wherever in its round the hand was at the start.
        for (int i = 0; i < (int)(TutorialTrace.PERIOD * 60); i++)
        {
            Frames(1);
            seen.Add(rt.ScreenPosition);
        }
        Vector3 end = Scene.camera.WorldToScreenPoint(hand.path[^1]);
        Assert.Contains(seen, p => Vector2.Distance(p, new Vector2(end.X, end.Y)) < 4f);
        Assert.True(hand.shown > 0.99f);

        // The finger is held down away from the pad. The hand must be hidden in both its own shown
        // value and the alpha that is drawn, and come back after the release.
        Vector2 at = Player.toScreen(new Vector2(-1f, 0f));
        for (int i = 0; i < 20; i++) Input.Frame(f => { f.MousePosition = at; f.MouseButtons[0] = true; });
        Frames(20);
        Assert.Equal(0f, hand.shown);
        Assert.Equal(0f, hand.GetComponent<CanvasGroup>()!.Alpha);
        Input.Frame(f => f.MouseButtons[0] = false);
        Frames(30);
        Assert.True(hand.shown > 0.99f);
    }

    [Fact]
    public void The_tutorial_hand_of_a_stage_without_a_flag_rests_on_the_pad_and_costs_nothing_per_frame()
    {
        // A stage of its own name, so no recorded solution is found for it either.
        UseStages([new StageText("start-only.json", Record(1, StartAt(S.X, S.Y)))], LoopProps());
        Scene = GameScene.Build();
        Player = new ScriptedPlayer(Runtime, Input, Scene);
        Frames(3);
        setGameState(GAMESTATE.PLAY);
        Frames(60);
        TutorialTrace hand = Scene.canvasRoot.GetComponentInChildren<TutorialTrace>(true)!;

        // Three windows of two seconds, each long enough for several looks: a one-off (the services' real-time work
        // landing on this thread) can spoil one of them, a search every quarter second spoils all three.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter belongs to the current thread and only grows, so the difference is what
            // the 120 frames allocated. Keeping the smallest of three means that differences of 0,
            // 4096 and 0 give 0, while a cost that recurs in each window stays above zero.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Vector3 pad = Loader.GetComponentInChildren<StartObj>()!.Transform.Position;
        // Assert.Single returns the one element it finds, so this checks both that the path has a
        // single point and that the point is the pad's position put down to floor height.
        Assert.Equal(new Vector3(pad.X, 0f, pad.Z), Assert.Single(hand.path));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_cleared_marks_pop_in_one_after_another()
    {
        Start(Record(1, StartAt(S.X, S.Y), GoalAt(0, 2.5f)));
        StarPop pop = Scene.canvasRoot.GetComponentInChildren<StarPop>(true)!;
        // Sounds from building the stage would otherwise be counted among the three pops.
        _played.Clear();
        setGameState(GAMESTATE.CLEARED);
        Frames(1);
        Assert.All(pop.stars, s => Assert.Equal(0f, s.LocalScale.X));
        // Long enough for the first star to finish, yet the third must still be at zero. Two
        // further steps then bring the third to full size.
        Seconds(StarPop.FIRST_DELAY + StarPop.DURATION + 0.05f);
        Assert.Equal(1f, pop.stars[0].LocalScale.X, 2);
        Assert.Equal(0f, pop.stars[2].LocalScale.X, 2);
        Seconds(StarPop.STEP * 2 + 0.1f);
        Assert.All(pop.stars, s => Assert.Equal(1f, s.LocalScale.X, 2));
        Assert.Equal(3, _played.Count(n => n == SoundEvents.Pop));
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second, so at least the asked time passes: 0.03 s is 1.8
    /// frames and runs 2.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));
}
