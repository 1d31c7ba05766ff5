/*
 * Projects points of the game world through the real camera and compares them with the window and
 * the screen rectangles of the interface. Tests set the window's shape first, then build the
 * scene, let frames pass for layout and camera, and measure. The shipped-stage test collects
 * start, goal and solution points for a stage and hands them to check, once on the title and once
 * in play. Others cover a change of shape, the field of view, the centring of the start marker,
 * and the overlap test used for framing.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// The diorama camera at every window shape: each shipped stage's start, goals and recorded solution project inside
/// the window and off every HUD element, on the title and in play, through the real camera and the real screens.
/// </summary>
public sealed class FramingTests : LoopTest
{
    /// <summary>
    /// Three upright and three landscape windows, so both ways of framing are covered.
    /// </summary>
    public static readonly (string name, int width, int height)[] Shapes =
    [
        ("9:16", 720, 1280), ("9:19.5", 720, 1560), ("3:4", 768, 1024),
        ("16:9", 1280, 720), ("16:10", 1280, 800), ("21:9", 1680, 720),
    ];

    public static TheoryData<string, int, int> ShapesData()
    {
        var d = new TheoryData<string, int, int>();
        foreach ((string n, int w, int h) in Shapes) d.Add(n, w, h);
        return d;
    }

    protected override void Dispose(bool disposing)
    {
        // The window size is static and would carry over into the next test, so an upright 720 by
        // 1280 is put back before the base class cleans up.
        Screen.Set(720, 1280, 0);
        base.Dispose(disposing);
    }

    [Fact]
    public void A_queued_line_aims_through_the_camera_of_the_frame_it_is_drawn_in()
    {
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        UseStages(stages, ContentTemplates.all());
        Scene = GameScene.Build();
        Frames(3);
        var player = new ScriptedPlayer(Runtime, Input, Scene);
        // Lines are queued in floor coordinates while the window is still upright. If they were
        // turned into pixels now, they would miss the pad after the change below.
        foreach (Vector2[] line in StageSolutions.load(stages[0].name)!.paths) player.queueLine(line);
        // The window takes another shape before the finger lands, and the camera frames the floor anew for it.
        Screen.Set(1280, 720, 0);
        // Clearing the stage proves the aim, since the recorded solution has to land on the floor
        // where it was recorded.
        Assert.Equal(GAMESTATE.CLEARED, player.runUntilOutcome().state);
    }

    [Theory]
    [MemberData(nameof(ShapesData))]
    public void Every_shipped_stage_shows_its_start_goals_and_solution_clear_of_the_hud(string shape, int width, int height)
    {
        Screen.Set(width, height, 0);
        StageText[] stages = StageText.loadFolder(StageAssetManagement.shippedStageFolder);
        UseStages(stages, ContentTemplates.all());
        Scene = GameScene.Build();
        Frames(3);
        // Problems are gathered over all stages before the assertion, so one failure reports up to
        // twenty of them together.
        var problems = new List<string>();
        for (int n = 0; n < stages.Length; n++)
        {
            // The scene comes up with stage 0 in place. Later stages may need several frames, so
            // loadStage is repeated until it returns true.
            if (n > 0)
            {
                while (!Loader.loadStage(n, false)) Frames(1);
                Loader.instantiateLoadedStage();
            }
            // Each stage is measured on the title first and then in play, with 40 frames after
            // each change for the screen and camera to settle.
            setGameState(GAMESTATE.TITLE);
            Frames(40);
            var points = new List<(string what, Vector3 at)>();
            foreach (StartObj s in Loader.GetComponentsInChildren<StartObj>()) points.Add(("start", s.Transform.Position));
            foreach (EndObj g in Loader.GetComponentsInChildren<EndObj>()) points.Add(("goal", g.Transform.Position));
            StageSolution solution = StageSolutions.load(stages[n].name)!;
            foreach (Vector2[] line in solution.paths)
                foreach (Vector2 p in line) points.Add(("solution", new Vector3(p.X, 0f, p.Y)));
            // Guards against an empty measurement: without a goal the checks below could pass
            // having tested too little.
            Assert.Contains(points, p => p.what == "goal");

            check(stages[n].name, "title", Scene.canvasRoot.GetComponentInChildren<TitleCanvas>()!, points, problems);
            setGameState(GAMESTATE.PLAY);
            Frames(40);
            check(stages[n].name, "play", Scene.canvasRoot.GetComponentInChildren<IngameCanvas>()!, points, problems);
        }
        Assert.True(problems.Count == 0, $"{shape}: " + string.Join("\n", problems.Take(20)));
    }

    private void check(string stage, string screen, CanvasRoot root, List<(string what, Vector3 at)> points, List<string> problems)
    {
        var hud = new List<(string name, UiRect rect)>();
        foreach (Graphic g in root.GetComponentsInChildren<Graphic>())
        {
            // Leaves out graphics the player cannot see: inactive ones, nearly transparent ones
            // and texts with no characters. They would cover points only on paper.
            if (!g.GameObject.ActiveInHierarchy || g.Color.A <= 0.01f || g is Text { Value.Length: 0 }) continue;
            if (isStartMarker(g.Transform) || g.GetComponent<TutorialTrace>() != null) continue; // meant to lie over the start and the path
            UiRect r = RectTransform.Of(g.GameObject).ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            hud.Add((g.Name, r));
        }
        // With no rectangles no point could ever be reported as covered, so an empty list is a
        // failure of the test itself.
        Assert.NotEmpty(hud);
        Camera cam = Scene.camera;
        foreach ((string what, Vector3 at) in points)
        {
            Vector3 p = cam.WorldToScreenPoint(at);
            var s = new Vector2(p.X, p.Y);
            // A depth of zero or less means the point is not in front of the camera, and its X and
            // Y say nothing useful. Such a point counts as off the window, and the interface is
            // not consulted for it.
            if (p.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > Screen.Width || s.Y > Screen.Height)
                problems.Add($"{stage} {screen}: {what} {at} at {s} is off the {Screen.Width}x{Screen.Height} window");
            else foreach ((string name, UiRect r) in hud)
                if (r.Contains(s)) problems.Add($"{stage} {screen}: {what} {at} at {s} lies under {name} {r}");
        }
    }

    private static bool isStartMarker(Transform t)
    {
        // Walks up from the graphic through its parents, so the ring and other children of the
        // marker are exempted along with it.
        for (Transform? x = t; x != null; x = x.Parent)
            if (x.GameObject.Name == "StartMarker") return true;
        return false;
    }

    /// <summary>
    /// Swapping width and height turns an upright window into a landscape one and the reverse, so
    /// reframing is tested in both directions.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void A_window_that_changes_shape_is_framed_again_at_once(int width, int height)
    {
        Screen.Set(width, height, 0);
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0, 2.5f)));
        float first = Scene.cameraMovement.originalFov;
        Screen.Set(height, width, 0);
        Frames(2);
        float second = Scene.cameraMovement.originalFov;
        Assert.NotEqual(first, second, 1);
        // The camera must already carry the new framing after two frames, not still be easing
        // towards it.
        Assert.Equal(second, Scene.camera.FieldOfView, 3);
        Span<Vector3> corners = stackalloc Vector3[4];
        CameraFraming.areaCorners(corners);
        foreach (Vector3 c in corners)
        {
            Vector3 v = Scene.camera.WorldToViewportPoint(c);
            // Viewport coordinates run from 0 to 1 across the window, so this says that the corner
            // is visible whatever the pixel size.
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
    }

    /// <summary>
    /// The taller 720 by 1560 window needs a wider angle than 720 by 1280, 65.0 against 53.3, while
    /// the broader 768 by 1024 stays at 53.3.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 53.3f)]
    [InlineData(720, 1560, 65.0f)]
    [InlineData(768, 1024, 53.3f)]
    public void Upright_windows_keep_the_start_up_formula(int width, int height, float fov)
    {
        Screen.Set(width, height, 0);
        Start(Record(1, StartAt(0, -2.5f)));
        Assert.Equal(fov, Scene.cameraMovement.originalFov, 1);
        // A scale of 1 means that no widening was added on top of the formula.
        Assert.Equal(1f, Scene.cameraMovement.fitScale, 3);
    }

    [Fact]
    public void In_landscape_the_view_widens_to_fit_and_a_zoom_trigger_still_widens_it()
    {
        Screen.Set(1280, 720, 0);
        Start(Record(1, StartAt(0, -2.5f)));
        SirMovesALot moves = Scene.cameraMovement;
        // What the formula alone gives at an aspect of about 1.78. The framed view has to exceed
        // it by more than 5 degrees, which shows that the extra fitting took effect.
        float formula = SirMovesALot.framedFov(GameScene.DESIGN_FOV, 1280f / 720f);
        Assert.True(moves.originalFov > formula + 5f, $"{moves.originalFov} vs {formula}");
        ZoomOutFov zoom = Scene.camera.GetComponentsInChildren<ZoomOutFov>()[0];
        // Triggered directly, without a domino reaching it. The zoom must start from the widened
        // view, not fall back to the narrower formula.
        zoom.interact();
        Frames(120);
        Assert.True(Scene.camera.FieldOfView > moves.originalFov, $"{Scene.camera.FieldOfView} after the zoom, {moves.originalFov} framed");
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_start_marker_its_ring_and_the_hand_are_centred_over_the_start(int width, int height)
    {
        // A shipped tutorial stage whose marker, when it sat beside the pad, half covered Retry.
        Screen.Set(width, height, 0);
        UseStages(StageText.loadFolder(StageAssetManagement.shippedStageFolder), ContentTemplates.all());
        Scene = GameScene.Build();
        Frames(3);
        while (!Loader.loadStage(4, false)) Frames(1);
        Loader.instantiateLoadedStage();
        setGameState(GAMESTATE.TITLE);
        Frames(40);
        setGameState(GAMESTATE.PLAY);
        Frames(40);
        IngameCanvas ingame = Scene.canvasRoot.GetComponentInChildren<IngameCanvas>()!;
        RectTransform marker = RectTransform.Of(ingame.GetComponentInChildren<FindStartPos>(true)!.GameObject);
        StartObj start = Loader.GetComponentsInChildren<StartObj>()[0];
        Vector3 p = Scene.camera.WorldToScreenPoint(start.Transform.Position);
        var want = new Vector2(p.X, p.Y);
        // Makes sure the start is on screen, since a marker centred on a point outside the window
        // would be of no use.
        Assert.InRange(want.X, 0, width);
        Assert.InRange(want.Y, 0, height);

        Assert.True(Vector2.Distance(marker.ScreenRect.Center, want) < 1.5f, $"marker {marker.ScreenRect} for a start at {want}");
        RectTransform ring = RectTransform.Of(marker.Transform.Find("Ring")!.GameObject);
        Assert.True(Vector2.Distance(ring.ScreenRect.Center, want) < 1.5f, $"ring {ring.ScreenRect} for a start at {want}");

        // The hand presses on the pad at the start of each round of its trace.
        Button retry = ingame.GetComponentsInChildren<Button>().First(b => b.Name == "RetryButton");
        Assert.False(RectTransform.Of(retry.GameObject).ScreenRect.Contains(want), "the start lies under Retry");
        TutorialTrace hand = marker.GetComponentInChildren<TutorialTrace>()!;
        // Switching the hand off and on starts its round afresh, so the next frame shows it at the
        // beginning of the trace.
        hand.GameObject.SetActive(false);
        hand.GameObject.SetActive(true);
        Frames(1);
        Vector2 tip = RectTransform.Of(hand.GameObject).ScreenPosition;
        Assert.True(Vector2.Distance(tip, want) < 3f, $"fingertip at {tip} for a start at {want}");
    }

    [Fact]
    public void A_convex_quad_and_a_rectangle_overlap_only_when_no_axis_separates_them()
    {
        // The diamond covers the points where |x| + |y| is at most 1, while its bounding box
        // reaches 1 on both axes.
        Vector2[] diamond = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];
        Assert.True(CameraFraming.convexOverlapsRect(diamond, new UiRect(-0.2f, -0.2f, 0.4f, 0.4f))); // inside
        Assert.True(CameraFraming.convexOverlapsRect(diamond, new UiRect(-3, -3, 6, 6))); // around it
        // The nearest corner (0.6, 0.6) sums to 1.2 and is outside the diamond, though inside its
        // bounding box, so only a diagonal axis separates the two. In the next case 0.4 + 0.4 is
        // 0.8, which is inside.
        Assert.False(CameraFraming.convexOverlapsRect(diamond, new UiRect(0.6f, 0.6f, 1, 1))); // in the bounds' corner only
        Assert.True(CameraFraming.convexOverlapsRect(diamond, new UiRect(0.4f, 0.4f, 1, 1)));
    }
}
