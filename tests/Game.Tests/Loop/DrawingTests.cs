/*
 * Drives line drawing through simulated pointer input and checks what is recorded, what becomes
 * dominoes and what undo takes back. A test starts a stage, queues finger positions through
 * LandOnStart, HoldAt, Lift or the scripted player, then steps frames so the recorder can consume
 * them. The remaining drag count ties the checks together: a finished line lowers it by one, and
 * the line's dominoes are stored under the lowered count. With 3 drags the first line therefore
 * has key 2 and the second key 1. Input and screen size are shared state, so frames must be run
 * before asserting and a changed screen is set back.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class DrawingTests : LoopTest
{
    /// <summary>
    /// Centre of the start area on the floor; the Y component holds world Z.
    /// </summary>
    private static readonly Vector2 S = new(0f, -2.5f);

    /// <summary>
    /// The goal sits at z = 3.2, beyond the lines these tests draw, apart from the long zigzag that
    /// heads towards it.
    /// </summary>
    private void StartStage(int drags = 1, params string[] more) =>
        Start(Record(drags, [StartAt(S.X, S.Y), GoalAt(0, 3.2f), .. more]));

    /// <summary>Puts the finger down on the start area, waits a frame (the start frame records nothing), then lets it record the landing point.</summary>
    private void LandOnStart()
    {
        Vector2 s = Player.toScreen(S);
        Input.Frame(f => { f.MousePosition = s; f.MouseButtons[0] = true; });
        Input.Frame(f => { f.MousePosition = s; f.MouseButtons[0] = true; });
        Frames(2);
    }

    /// <summary>
    /// Moves the pressed finger to a floor point in a single frame, however far that is, and leaves
    /// it down. A test must call Lift to end the line.
    /// </summary>
    private void HoldAt(Vector2 worldXZ)
    {
        Vector2 s = Player.toScreen(worldXZ);
        Input.Frame(f => { f.MousePosition = s; f.MouseButtons[0] = true; });
        Frames(1);
    }

    private void Lift()
    {
        Input.Frame(static f => f.MouseButtons[0] = false);
        Frames(1);
    }

    [Theory]
    [InlineData(1f, 14)]
    [InlineData(0.1f, 1)]
    [InlineData(0.06f, 0)]
    public void Points_are_spaced_by_the_walk_whatever_the_finger_speed(float distance, int added)
    {
        StartStage();
        LandOnStart();
        Assert.True(Recorder.isStarted);
        Assert.Single(Recorder.dragPoints);
        Vector3 first = Recorder.dragPoints[0];

        HoldAt(S + new Vector2(0, distance));
        Assert.Equal(1 + added, Recorder.dragPoints.Count);
        // For distance 1 the walk sets 13 points 0.0671 apart (0.872 in all) and the 14th where
        // the finger is. The last gap takes the remainder, 1 - 0.872 = 0.128, so it is left out
        // here and checked on its own. The shorter rows have no inner gap and skip this loop.
        for (int i = 1; i < Recorder.dragPoints.Count - 1; i++)
            Assert.Equal(0.0671f, Vector3.Distance(Recorder.dragPoints[i], Recorder.dragPoints[i - 1]), 3);
        if (distance >= 1f)
            Assert.Equal(0.1277f, Vector3.Distance(Recorder.dragPoints[^1], Recorder.dragPoints[^2]), 2);
        if (added == 0)
        {
            // The distance keeps growing from the same recorded point.
            HoldAt(S + new Vector2(0, 0.12f));
            // The finger is now 0.12 from the recorded point but only 0.06 from its last position.
            // A point is added only because the distance is measured from the recorded one.
            Assert.Equal(2, Recorder.dragPoints.Count);
            Assert.Equal(first, Recorder.dragPoints[0]);
        }
    }

    [Fact]
    public void A_finger_that_moves_slowly_records_nothing()
    {
        StartStage();
        LandOnStart();
        Vector2 s0 = Player.toScreen(S);
        // The finger travels 60 px in all, so the line stays at one point only because the gate
        // looks at the movement per frame and not at the total.
        for (int i = 1; i <= 30; i++)
        {
            Vector2 p = s0 + new Vector2(0, 2f * i); // 2 px per frame: below the √5 gate
            Input.Frame(f => { f.MousePosition = p; f.MouseButtons[0] = true; });
        }
        Frames(30);
        Assert.Single(Recorder.dragPoints);
    }

    [Fact]
    public void A_first_line_begun_away_from_the_start_records_nothing_until_it_reaches_the_start()
    {
        StartStage();
        // From the side towards the start area.
        var path = Player.screenPath(Path((1.6f, -2.5f), (0f, -2.5f), (0f, -1.5f)));
        // The drag plays one path point per frame, so the point count of this partial path is the
        // number of frames until the finger reaches x = 0.5, still outside the start area.
        int toStart = Player.screenPath(Path((1.6f, -2.5f), (0.5f, -2.5f))).Count;
        Input.MouseDrag(path);
        Frames(toStart);
        Assert.Empty(Recorder.dragPoints);
        Assert.False(Recorder.isStarted);
        Frames(path.Count - toStart);
        Assert.True(Recorder.isStarted);
        Assert.NotEmpty(Recorder.dragPoints);
        Assert.All(Recorder.dragPoints, p => Assert.True(p.X < 0.4f, $"point {p} recorded before the start area"));
        // Extra frames let the release at the end of the drag arrive; only then is the single drag
        // spent and the count 0.
        Frames(3);
        Assert.Equal(0, DragPointsRecorder.CURRENT_DRAG_COUNT);
    }

    [Fact]
    public void A_line_that_crosses_itself_turns_red_stops_and_still_becomes_dominoes()
    {
        StartStage(2);
        // Up, right, down, then back left across the first leg.
        Vector2[] loop = Path((0f, -2.5f), (0f, -1f), (0.6f, -1f), (0.6f, -1.8f), (-0.6f, -1.8f), (-1.2f, -1.8f));
        var path = Player.screenPath(loop);
        // Frames until x = 0.1 on the way back left, just short of the first leg at x = 0. The
        // line must still be active there and inactive by the end of the path.
        int beforeCross = Player.screenPath(Path((0f, -2.5f), (0f, -1f), (0.6f, -1f), (0.6f, -1.8f), (0.1f, -1.8f))).Count;
        Input.MouseDrag(path);
        Frames(beforeCross);
        Assert.True(Recorder.lineDrawer!.isActive);
        Frames(path.Count - beforeCross);
        Assert.False(Recorder.lineDrawer.isActive);
        Assert.Equal(new Color(1, 0, 0), Recorder.lineDrawer.lineRenderer!.ColorGradient.Evaluate(0.5f) with { A = 1 });
        // Read before the release is processed, because ending a line empties dragPoints. The
        // number must match the dominoes placed, one per recorded point up to the crossing.
        int recorded = Recorder.dragPoints.Count;
        Assert.All(Recorder.dragPoints, p => Assert.True(p.X > -0.2f, $"point {p} recorded after the crossing"));
        Frames(2);
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Equal(recorded, Placement.draggedDominos[1].Count);
    }

    [Fact]
    public void A_line_of_two_points_spends_no_drag_and_places_nothing()
    {
        StartStage(2);
        LandOnStart();
        // A move of 0.1 adds exactly one point to the landing point. Two points are too few for a
        // line, so lifting throws them away and the count stays at 2.
        HoldAt(S + new Vector2(0, 0.1f));
        Assert.Equal(2, Recorder.dragPoints.Count);
        Lift();
        Assert.Equal(2, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Empty(Placement.draggedDominos);
        Assert.Empty(Recorder.dragPoints);
    }

    [Fact]
    public void A_line_ends_on_its_own_past_3000_points_and_the_finger_draws_no_more()
    {
        StartStage(2);
        LandOnStart();
        int up = 0;
        Recorder.onUpCallback.AddListener(() => up++);
        // Back and forth over the floor without crossing: a zigzag of widening rows.
        var pts = new List<Vector2> { S };
        float z = -2.5f;
        // A full row is 3.8 wide and holds at most about 57 points at 0.0671 spacing, so passing
        // 3000 takes some fifty rows or more. The loop allows 90 and stops as soon as the callback
        // has fired.
        for (int row = 0; row < 90 && up == 0; row++)
        {
            float x = row % 2 == 0 ? 1.9f : -1.9f;
            foreach (Vector2 p in Player.screenPath(Path((pts[^1].X, z), (x, z)), 0.5f).Skip(1)) Input.Frame(f => { f.MousePosition = p; f.MouseButtons[0] = true; });
            pts.Add(new Vector2(x, z));
            z += 0.07f;
            // Joins this row to the next, 0.07 further up. Skipping the first point avoids
            // repeating the position where the row ended.
            foreach (Vector2 p in Player.screenPath(Path((x, z - 0.07f), (x, z)), 0.5f).Skip(1)) Input.Frame(f => { f.MousePosition = p; f.MouseButtons[0] = true; });
            pts.Add(new Vector2(x, z));
            while (Input.PendingFrames > 0 && up == 0) Frames(1);
        }
        Assert.Equal(1, up);
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        int placed = Placement.draggedDominos[1].Count;
        Assert.True(placed > 0);
        Assert.Empty(Recorder.dragPoints);
        // The finger has not been lifted since the line ended by itself. Further movement must
        // record nothing, and the later lift must not spend a second drag.
        HoldAt(new Vector2(0f, 0f));
        HoldAt(new Vector2(0.5f, 0f));
        Assert.Empty(Recorder.dragPoints);
        Lift();
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
    }

    [Fact]
    public void Undo_takes_lines_back_one_by_one_and_the_last_undo_rebuilds_the_stage()
    {
        StartStage(3);
        Player.queueLine(Path((0f, -2.5f), (0f, -1.5f)));
        Player.queueLine(Path((0.8f, -1f), (0.8f, 0f)));
        Player.runInput();
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Equal([2, 1], Placement.draggedDominos.Keys.Order().Reverse());
        Domino first = Placement.getFirstDomino()!;
        // This log message serves as the marker of a stage build. It must not appear for the first
        // undo and must appear once more for the undo that removes the last remaining line.
        int rebuilds = Log.Count("Same color, no need for changing");

        // The current count is the key of the newest line: this call removes key 1 and raises the
        // count to 2, and the next removes key 2 and raises it to 3. A further call finds no key
        // 3, logs that and changes nothing.
        Scene.drag.undoLastDrag();
        Assert.Equal(2, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Same(first, Placement.getFirstDomino());
        Assert.Equal(rebuilds, Log.Count("Same color, no need for changing"));

        Scene.drag.undoLastDrag();
        Assert.Equal(3, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Null(Placement.getFirstDomino());
        Assert.Empty(Placement.draggedDominos);
        Assert.Equal(rebuilds + 1, Log.Count("Same color, no need for changing"));

        // Nothing left to undo: the count stays.
        Scene.drag.undoLastDrag();
        Assert.Equal(3, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Equal(1, Log.Count("dictionary does not contain the key 3"));
    }

    [Fact]
    public void Once_the_last_line_is_drawn_the_undo_button_greys_out_and_a_click_on_it_takes_nothing_back()
    {
        StartStage(2);
        Player.queueLine(Path((0f, -2.5f), (0f, -1.5f)));
        Player.queueLine(Path((0.8f, -1f), (0.8f, 0f)));
        // Inactive objects are included because the in-game screen is still hidden behind the
        // title when the button is looked up.
        Button undo = Scene.canvasRoot.GetComponentsInChildren<Button>(true).First(b => b.Name == "UndoButton");
        Player.runInput();
        Frames(20); // the title has gone and the in-game screen is up
        Assert.Equal(0, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.True(Loader.isPushPending);
        int lastLine = Placement.draggedDominos[0].Count;

        // Input is detached now: a line taken back could not be drawn again, so the push must come as drawn.
        Assert.False(undo.Interactable);
        Input.Click(RectTransform.Of(undo.GameObject).ScreenRect.Center);
        Frames(3);
        Assert.Equal(0, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Equal(lastLine, Placement.draggedDominos[0].Count);
        Assert.True(Loader.isPushPending);
    }

    [Fact]
    public void A_last_line_finished_while_the_title_hides_leaves_undo_and_retry_grey_in_play()
    {
        StartStage(1);
        IngameCanvas ingame = Scene.canvasRoot.GetComponentInChildren<IngameCanvas>(true)!;
        Button[] buttons = ingame.GetComponentsInChildren<Button>(true).Where(b => b.Name is "UndoButton" or "RetryButton").ToArray();
        Assert.Equal(2, buttons.Length);
        LandOnStart();
        // Two long jumps give the line enough points within a few frames, so it is finished before
        // the title has gone. The buttons must then come up grey when play begins, although the
        // count reached 0 earlier.
        HoldAt(new Vector2(0f, -2.3f));
        HoldAt(new Vector2(0f, -2.1f));
        Lift();
        Assert.Equal(0, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Equal(GameManager.GAMESTATE.TITLE, CurrentState); // the title is still on its way out

        Frames(60);
        Assert.Equal(GameManager.GAMESTATE.PLAY, CurrentState);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        Assert.True(Loader.isPushPending);
    }

    [Fact]
    public void Before_the_last_line_the_undo_button_takes_the_line_back_with_one_click_sound()
    {
        StartStage(3);
        Player.queueLine(Path((0f, -2.5f), (0f, -1.5f)));
        Player.queueLine(Path((0.8f, -1f), (0.8f, 0f)));
        Button undo = Scene.canvasRoot.GetComponentsInChildren<Button>(true).First(b => b.Name == "UndoButton");
        Player.runInput();
        Frames(20);
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        int clicks = 0;
        // Counts only the button sound, so a click that played it twice would give 2. The handler
        // is kept in a variable because played belongs to the type and not to this test's scene;
        // the same delegate is needed to take it off again.
        Action<string> count = name => { if (name == SoundEvents.Button) clicks++; };
        GameAudio.played += count;
        Assert.True(undo.Interactable);
        Input.Click(RectTransform.Of(undo.GameObject).ScreenRect.Center);
        Frames(3);
        GameAudio.played -= count;
        Assert.Equal(2, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.False(Placement.draggedDominos.ContainsKey(1));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(KeyCode.Z)]
    [InlineData(KeyCode.LeftControl, KeyCode.Z)]
    [InlineData(KeyCode.LeftCommand, KeyCode.Z)]
    public void In_play_z_takes_the_last_line_back_as_the_undo_button_does(params KeyCode[] keys)
    {
        StartStage(3);
        Player.queueLine(Path((0f, -2.5f), (0f, -1.5f)));
        Player.queueLine(Path((0.8f, -1f), (0.8f, 0f)));
        Player.runInput();
        Frames(20);
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        // Holds the keys together for one frame and releases them in the next. The modifier rows
        // must give the same single undo as plain Z: count 1 to 2, with key 1 gone.
        Input.Frame(f => { foreach (KeyCode k in keys) f.Keys[(int)k] = true; })
            .Frame(f => { foreach (KeyCode k in keys) f.Keys[(int)k] = false; });
        Frames(3);
        Assert.Equal(2, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.False(Placement.draggedDominos.ContainsKey(1));
        // The first line is still standing, so this undo needs no rebuild and no fade, unlike the
        // retry below.
        Assert.False(TransitionFade.fadingNow);

        Input.KeyPress(KeyCode.R);
        Frames(3);
        Assert.True(TransitionFade.fadingNow); // the retry rebuilds the stage behind the fade
        Frames(150);
        Assert.Equal(GameManager.GAMESTATE.TITLE, CurrentState);
        Assert.Equal(3, DragPointsRecorder.CURRENT_DRAG_COUNT);
    }

    [Fact]
    public void A_finger_that_goes_down_on_a_button_and_slides_onto_the_floor_draws_nothing()
    {
        StartStage(3);
        Player.queueLine(Path((0f, -2.5f), (0f, -1.5f)));
        Button undo = Scene.canvasRoot.GetComponentsInChildren<Button>(true).First(b => b.Name == "UndoButton");
        Player.runInput();
        Frames(20);
        Assert.Equal(2, DragPointsRecorder.CURRENT_DRAG_COUNT);

        Vector2 onButton = RectTransform.Of(undo.GameObject).ScreenRect.Center;
        // The slide runs from z = -1.5 to -0.05 on open floor, which would do for a second line.
        // It is refused only because the press began on the button, so the stored lines keep key 2
        // alone.
        IEnumerable<Vector2> slide = Enumerable.Range(0, 30).Select(i => Player.toScreen(new Vector2(-0.8f, -1.5f + 0.05f * i)));
        Input.MouseDrag(slide.Prepend(onButton));
        Frames(40);

        Assert.Equal(2, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Equal([2], Placement.draggedDominos.Keys);
        Assert.Empty(Recorder.dragPoints);
    }

    [Fact]
    public void A_line_cannot_start_on_blocking_scenery_and_a_miss_of_the_floor_is_logged()
    {
        StartStage(2, FlatAt(0.8f, -1f));
        // Second line (no start gate) begun on the flat decoration: records nothing.
        Player.queueLine(Path((0f, -2.5f), (0f, -1.5f)));
        Player.runInput();
        Player.queueLine(Path((0.8f, -1f), (0.8f, 0.2f)));
        Player.runInput();
        Assert.Equal(1, DragPointsRecorder.CURRENT_DRAG_COUNT);
        Assert.Single(Placement.draggedDominos);

        // A ray that finds no floor is logged (here the floor's collider is off).
        Scene.floor.GetComponent<BoxCollider>()!.Enabled = false;
        // Raw screen pixels near the middle of the view, where the ray would meet the floor if its
        // collider were on.
        Input.MouseDrag([new Vector2(360, 700), new Vector2(380, 700)]);
        Player.runInput();
        Assert.True(Log.Count("no falor") > 0);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_floor_is_reachable_up_to_the_top_of_the_view(int width, int height)
    {
        // Covers portrait and landscape, since the shape of the view decides how far up the floor
        // the top edge looks.
        Screen.Set(width, height, 0);
        try
        {
            StartStage();
            Vector3 hit = default;
            var ray = new ScreenRaycaster();
            // Probes the left edge, the middle and the right edge, 2 px inside the view. Screen Y
            // grows upwards, so height - 2 is the top. After the loop, hit holds the right-edge
            // result.
            foreach (float x in new[] { 2f, width * 0.5f, width - 2f })
            {
                Input.Frame(f => f.MousePosition = new Vector2(x, height - 2f));
                Frames(1);
                Assert.True(ray.rayToScreen(ref hit, 1 << DragPointsRecorder.FLOOR_LAYER, DragPointsRecorder.RAY_DISTANCE),
                    $"no floor under ({x}, {height - 2}) at {width}x{height}");
            }
            Assert.True(hit.Z > PlayArea.MAX_Z, $"the top of the view meets the floor at {hit}, inside the play area");
        }
        finally { Screen.Set(720, 1280, 0); }
    }

    [Fact]
    public void The_line_drawer_keeps_one_point_per_floor_spot_and_the_texture_scrolls()
    {
        StartStage();
        DragLineDrawer d = Recorder.lineDrawer!;
        d.addPoint(new Vector3(1, 0, 1));
        // Differs from the first point in height alone, so it counts as the same floor spot and is
        // dropped. The kept point lies at height 0.1, not at the 0 it was given.
        d.addPoint(new Vector3(1, 0.3f, 1));
        Assert.Single(d.lrPoints);
        Assert.Equal(0.1f, d.lrPoints[0].Y);
        d.clearAll();

        MaterialSetTextureOffset scroll = Recorder.GetComponent<MaterialSetTextureOffset>()!;
        float x0 = scroll.textureOffset.X;
        Frames(180);
        // The texture moves by -1.5 in 180 frames and wraps by 2 once below -1: from 0 it would
        // reach -1.5 and so read 0.5. The line material must carry the same offset as the
        // component.
        float expected = x0 - 1.5f;
        while (expected < -1f) expected += 2f;
        Assert.Equal(expected, scroll.textureOffset.X, 2);
        Assert.Equal(scroll.textureOffset, GameScene.lineMaterial.MainTextureOffset);
    }
}
