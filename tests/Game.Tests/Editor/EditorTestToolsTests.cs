/*
 * Checks how a mouse drag acts on the ball and its aiming arrow, and how number keys shift the
 * texture sheet, including the cases where nothing may happen. Drag plays a whole gesture to its
 * end, while Hold and Lift advance a single frame so that the arrow can be inspected in between.
 * Shots are collected by WatchShots and compared with Expected, which works out the velocity from
 * the pull. Open has to come first in each test, because the helper properties read the scene it
 * loads.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>The editor's test shooter and texture-sheet tool, driven by a scripted mouse finger through the touch layer.</summary>
public sealed class EditorTestToolsTests : EditorTest
{
    private TouchControllerV2 Shooter => Scene.shooter;
    private Rigidbody Ball => Scene.ball.GetComponent<Rigidbody>()!;
    /// <summary>
    /// Read from the component, so the expected velocities follow the force set in the scene.
    /// </summary>
    private float Force => Scene.ball.GetComponent<ShootAtDirection>()!._shootForce;
    private ShootIndicator Arrow => Shooter._shootIndicator!;
    /// <summary>
    /// Taken from the material rather than from arrow.fill, so it checks the value that reaches the
    /// drawing.
    /// </summary>
    private float Fill => Arrow._shootFill!._fillMaterial!.CutoffY;

    /// <summary>
    /// P is a toggle: a second call leaves play mode again.
    /// </summary>
    private void Play() => Press(KeyCode.P);

    /// <summary>Counts shots and records the ball's velocity at the moment of each (before physics moves it).</summary>
    private List<Vector3> WatchShots()
    {
        var shots = new List<Vector3>();
        // The list is live and fills as later frames run, so call this after Open and before the
        // gesture. The assignment replaces the handler, so a second call would cut off the earlier
        // list.
        Shooter.onShoot = () => shots.Add(Ball.Velocity);
        return shots;
    }

    private void Drag(Vector2 from, Vector2 to, int points = 12)
    {
        // Run plays at least one frame past the gesture, so the ball may already have moved on
        // return. Use WatchShots for the velocity at launch.
        Input.MouseDrag(ScriptedInput.Line(from, to, points));
        Run();
    }

    // Step-by-step finger for looking at the arrow mid-drag.
    private void Hold(Vector2 p)
    {
        // One frame is queued and one is played, so the queue must be empty beforehand or an older
        // frame would run instead. The button stays down until Lift.
        Input.Frame(f => { f.MousePosition = p; f.MouseButtons[0] = true; });
        Frames(1);
    }

    private void Lift()
    {
        // Sets no position, so the finger is released where the last Hold left it.
        Input.Frame(f => f.MouseButtons[0] = false);
        Frames(1);
    }

    private static Vector3 Expected(Vector2 drag, float strength, float force)
    {
        // The ball goes against the pull, and screen y becomes world z. A drag of (90, -120) is
        // 150 px long and gives the direction (-0.6, 0, 0.8). A zero drag cannot be normalized, so
        // only call this for real pulls.
        Vector2 d = Vector2.Normalize(-drag);
        return new Vector3(d.X, 0f, d.Y) * force * strength;
    }

    /// <summary>
    /// Strength is the pull's length in pixels divided by 500: (-150, 200) is 250 px and gives 0.5,
    /// (300, 400) is 500 px and just reaches 1. The diagonal (20, -20) has a squared length of 800
    /// and stays a tap. Screen density decides whether a pull counts, not its strength: at 400 dpi,
    /// 120 px still gives 0.24.
    /// </summary>
    [Theory]
    // start x, start y, drag x, drag y, screen dpi (-1: unknown), expected strength (null: no shot)
    [InlineData(360, 650, 0, -250, -1, 0.5f)]
    [InlineData(360, 950, 0, -600, -1, 1f)] // past the full-strength length: capped
    [InlineData(360, 650, -150, 200, -1, 0.5f)]
    [InlineData(200, 450, 300, 400, -1, 1f)]
    [InlineData(360, 650, 0, -39, -1, 0.078f)] // just over the tap threshold (39² = 1521)
    [InlineData(360, 650, 0, -38, -1, null)] // just under it (38² = 1444)
    [InlineData(360, 650, 20, -20, -1, null)]
    [InlineData(360, 650, 0, 0, -1, null)]
    [InlineData(360, 650, 0, -120, 800, null)] // a dense screen: 120 pixels are a short swipe
    [InlineData(360, 650, 0, -120, 400, 0.24f)]
    public void A_pulled_back_drag_shoots_the_ball_the_other_way_with_strength_up_to_the_cap(
        float sx, float sy, float dx, float dy, float dpi, float? strength)
    {
        Open();
        Play();
        List<Vector3> shots = WatchShots();
        // The density has to be in place before the drag begins, so its frame is played first. A
        // negative value leaves the scripted input as it is.
        if (dpi >= 0) { Input.Frame(f => f.ScreenDpi = dpi); Run(); }
        Vector3 before = Ball.Transform.Position;
        var drag = new Vector2(dx, dy);
        Drag(new Vector2(sx, sy), new Vector2(sx, sy) + drag);

        // Without a shot the ball must stay kinematic and exactly where it was. The checks further
        // down need a velocity, so the case ends here.
        if (strength is not float s)
        {
            Assert.Empty(shots);
            Assert.False(TouchControllerV2.hasShot);
            Assert.False(Log.Contains("onshot"));
            Assert.True(Ball.IsKinematic);
            Assert.Equal(before, Ball.Transform.Position);
            return;
        }
        Vector3 v = Assert.Single(shots);
        Vector3 expected = Expected(drag, s, Force);
        Assert.True(Vector3.Distance(expected, v) < 1e-3f, $"velocity {v}, expected {expected}");
        Assert.True(TouchControllerV2.hasShot);
        Assert.True(Log.Contains("onshot"));
        Assert.False(Ball.IsKinematic);

        // The ball really rolls that way.
        Frames(20);
        Vector3 moved = Ball.Transform.Position - before;
        Vector3 dir = Vector3.Normalize(expected);
        // The dot product compares floor directions only: above 0.9 of the length means within
        // about 26 degrees of the shot. The minimum distance rejects a ball that hardly moved,
        // even at strength 0.078.
        Assert.True(Vector3.Dot(new Vector3(moved.X, 0f, moved.Z), dir) > 0.9f * new Vector2(moved.X, moved.Z).Length() && moved.Length() > 0.02f,
            $"ball moved {moved}, expected along {dir}");
    }

    [Fact]
    public void The_arrow_shows_only_while_aiming_and_points_and_fills_with_the_strength()
    {
        Open();
        Assert.False(Arrow.GameObject.ActiveSelf);
        Assert.Null(Arrow.Transform.Parent); // taken off the ball so it does not roll with it
        // At its own size, reaching well past the ball.
        Assert.Equal(EditorTestTools.ARROW_LENGTH, Arrow.Transform.TransformVector(Vector3.UnitY * EditorTestTools.ARROW_LENGTH).Length(), 3);
        Play();
        Assert.False(Arrow.GameObject.ActiveSelf);

        var start = new Vector2(360, 700);
        Hold(start);
        Assert.True(Arrow.GameObject.ActiveSelf);
        Vector3 ball = Ball.Transform.Position;
        // The arrow takes x and z from the ball but keeps its own fixed height above the floor.
        Assert.Equal(new Vector3(ball.X, ShootIndicator.FLOOR_OFFSET, ball.Z), Arrow.Transform.Position);
        Assert.Equal(TouchControllerV2.TAP_STRENGTH, Fill, 4);

        // The pulls are 150, 300 and 650 px long, the last one capped. The button is never lifted
        // between them, so one press must follow changes of both direction and strength.
        foreach ((Vector2 drag, float strength) in new[] { (new Vector2(90, -120), 0.3f), (new Vector2(-180, -240), 0.6f), (new Vector2(0, 650), 1f) })
        {
            Hold(start + drag);
            Assert.True(Arrow.GameObject.ActiveSelf);
            Assert.Equal(strength, Fill, 4);
            // The arrow lies flat and points where the ball will go.
            Vector3 tip = Arrow.Transform.TransformDirection(Vector3.UnitY);
            // Strength and force of 1 leave just the direction to compare.
            Vector3 shot = Vector3.Normalize(Expected(drag, 1f, 1f));
            Assert.True(Vector3.Distance(shot, tip) < 1e-4f, $"arrow points {tip}, shot goes {shot}");
        }
        // Back near the start the drag is a tap again.
        Hold(start + new Vector2(10, 10));
        // 10² + 10² = 200, far below the tap threshold.
        Assert.Equal(TouchControllerV2.TAP_STRENGTH, Fill, 4);

        Lift();
        Assert.False(Arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Aiming_allocates_nothing_per_frame()
    {
        Open();
        Play();
        var start = new Vector2(360, 700);
        // Creating the input closures allocates, so frames are queued ahead of the measured
        // stretch. Neither batch releases the button, which makes both of them one long aim.
        void queue(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Vector2 p = start + new Vector2(MathF.Sin(i * 0.1f) * 200f, -MathF.Abs(MathF.Cos(i * 0.07f)) * 300f);
                Input.Frame(f => { f.MousePosition = p; f.MouseButtons[0] = true; });
            }
        }
        queue(60);
        Frames(60); // the arrow shown, every buffer at its size
        queue(120);
        // Read only after the second batch is queued, so that the difference covers nothing but
        // playing those 120 frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without these two checks the test could pass with no aiming going on at all.
        Assert.True(Shooter.isAiming);
        Assert.True(Arrow.GameObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_tap_aims_weakly_and_shoots_nothing_and_the_shooter_stays_armed()
    {
        Open();
        Play();
        List<Vector3> shots = WatchShots();
        var p = new Vector2(360, 700);
        Hold(p);
        // A move of 5 px, well within a tap.
        Hold(p + new Vector2(3, -4));
        Hold(p + new Vector2(3, -4));
        Assert.True(Arrow.GameObject.ActiveSelf);
        Assert.Equal(TouchControllerV2.TAP_STRENGTH, Fill, 4);
        Lift();
        Assert.False(Arrow.GameObject.ActiveSelf);
        Assert.Empty(shots);
        Assert.True(Ball.IsKinematic);
        Assert.False(TouchControllerV2.hasShot);

        // Same play mode, no toggling in between: the tap must not have used up the one shot.
        Drag(p, p + new Vector2(0, -250));
        Assert.Single(shots);
    }

    [Fact]
    public void A_press_that_starts_on_the_editor_panel_neither_aims_nor_shoots()
    {
        Open();
        Play();
        List<Vector3> shots = WatchShots();
        Vector2 onPanel = UiRectCenter(Scene.snapField.GetComponent<RectTransform>()!);
        // Guards the setup: if the layout moved the field, the press would no longer start on the
        // panel and the test would prove nothing.
        Assert.True(TouchInput.PointOverGui(onPanel));
        Hold(onPanel);
        for (int i = 1; i <= 6; i++)
        {
            // The finger leaves the panel while held and ends at (360, 600). Where the press began
            // is what counts, not where it is now.
            Hold(Vector2.Lerp(onPanel, new Vector2(360, 600), i / 6f));
            Assert.False(Arrow.GameObject.ActiveSelf);
        }
        Lift();
        Assert.Empty(shots);
        Assert.False(TouchControllerV2.hasShot);
    }

    [Fact]
    public void The_shooter_does_nothing_outside_play_mode()
    {
        Open();
        List<Vector3> shots = WatchShots();
        Vector3 before = Ball.Transform.Position;
        // The pull is 250 px, which would shoot at half strength in play mode. The ten extra
        // frames give physics time to move a ball that was wrongly released.
        void dragAndCheck()
        {
            Hold(new Vector2(360, 700));
            Hold(new Vector2(360, 450));
            Assert.False(Arrow.GameObject.ActiveSelf);
            Lift();
            Frames(10);
            Assert.Empty(shots);
            Assert.True(Ball.IsKinematic);
            Assert.Equal(before, Ball.Transform.Position);
            Assert.False(Log.Contains("onshot"));
        }
        dragAndCheck();
        Play();
        Play(); // in and out again
        // Checked before the second round, so that it runs with a shooter that was switched on
        // once and off again.
        Assert.False(Shooter.Enabled);
        dragAndCheck();
    }

    [Fact]
    public void One_shot_per_play_mode_even_when_the_callbacks_were_added_twice()
    {
        Open();
        Play();
        Shooter.addCallbacks(); // already registered: must not subscribe again
        // The line is logged on registering, so a second one would mean a second subscription and
        // possibly two shots per drag.
        Assert.Equal(1, Log.Count("touch control ref count: 1"));
        List<Vector3> shots = WatchShots();
        Drag(new Vector2(360, 700), new Vector2(360, 450));
        Vector3 v = Assert.Single(shots);
        Assert.True(Vector3.Distance(Expected(new Vector2(0, -250), 0.5f, Force), v) < 1e-3f, $"velocity {v}");

        // Armed no more: a second drag neither aims nor shoots.
        Hold(new Vector2(300, 700));
        Assert.False(Arrow.GameObject.ActiveSelf);
        Hold(new Vector2(300, 400));
        Lift();
        Assert.Single(shots);

        // Off and on again re-arms the shooter. The handler set by WatchShots stays in place, so
        // the next shot lands in the same list as number two.
        Play();
        Play();
        Assert.False(TouchControllerV2.hasShot);
        Drag(new Vector2(360, 700), new Vector2(500, 700));
        Assert.Equal(2, shots.Count);
    }

    [Fact]
    public void A_finger_already_down_when_play_mode_starts_does_not_shoot()
    {
        Open();
        List<Vector3> shots = WatchShots();
        Hold(new Vector2(360, 700));
        // P while the button is held: play mode starts mid-press.
        Input.Frame(f => { f.MousePosition = new Vector2(360, 650); f.MouseButtons[0] = true; f.Keys[(int)KeyCode.P] = true; });
        Frames(1);
        // Carries the same press on to 200 px from its start, enough for a shot if the press
        // counted.
        Input.Frame(f => { f.MousePosition = new Vector2(360, 500); f.Keys[(int)KeyCode.P] = false; });
        Frames(1);
        // Shows that play mode did start, so the hidden arrow is due to the old press and not to a
        // disabled shooter.
        Assert.True(Shooter.Enabled);
        Assert.False(Arrow.GameObject.ActiveSelf);
        Lift();
        Assert.Empty(shots);
        Assert.True(Ball.IsKinematic);

        // The next real press aims and shoots as usual.
        Drag(new Vector2(360, 700), new Vector2(360, 450));
        Assert.Single(shots);
    }

    [Fact]
    public void Leaving_play_mode_mid_aim_hides_the_arrow()
    {
        Open();
        Play();
        Hold(new Vector2(360, 700));
        Hold(new Vector2(360, 500));
        Assert.True(Arrow.GameObject.ActiveSelf);
        // Called directly instead of through P, and the arrow is checked before another frame
        // runs: leaving play mode must hide it at once.
        Editor.togglePlayMode();
        Assert.False(Arrow.GameObject.ActiveSelf);
        Lift();
        // The 200 px pull was dropped with the aim, so letting go afterwards must not count as a
        // shot.
        Assert.False(TouchControllerV2.hasShot);
    }

    // ---- texture-sheet tool ----

    private UVOffsetController UvTool => GameObject.FindObjectOfType<UVOffsetController>()!;

    [Theory]
    [InlineData(KeyCode.Alpha1, 0, -1)]
    [InlineData(KeyCode.Alpha2, 0, 1)]
    [InlineData(KeyCode.Alpha3, -1, 0)]
    [InlineData(KeyCode.Alpha4, 1, 0)]
    public void A_number_key_moves_the_sheet_by_one_cell(KeyCode key, int cx, int cy)
    {
        Open();
        Mesh mesh = UvTool.mesh!;
        // ToArray takes a copy, so the shift cannot change the values compared against.
        Vector2[] start = mesh.UV.ToArray();
        Press(key);
        Vector2[] now = mesh.UV.ToArray();
        // One cell is 1/16 = 0.0625 of the sheet, so key 3 moves each UV by (-0.0625, 0). That
        // step is exact in binary, which lets the comparison do without a tolerance.
        var step = new Vector2(cx, cy) * UVOffsetController.OFFSET_RATIO;
        for (int i = 0; i < start.Length; i++) Assert.Equal(start[i] + step, now[i]);
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        Assert.True(Log.Contains($"0.0625 and ({now[0].X.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {now[0].Y.ToString(System.Globalization.CultureInfo.InvariantCulture)})"));
    }

    [Fact]
    public void Sixteen_steps_wrap_to_the_same_cell_and_keys_are_ignored_while_typing()
    {
        Open();
        UVOffsetController tool = UvTool;
        Mesh mesh = tool.mesh!;
        Assert.NotSame(Mesh.Quad, mesh); // the tile owns its mesh: shifting must not touch the shared quad
        Vector2[] start = mesh.UV.ToArray();
        Vector2[] quad = Mesh.Quad.UV.ToArray();
        // 16 * 0.0625 = 1, so u grows by exactly one and v stays. The values are not brought back
        // into 0 to 1; the texture's repeat does the wrapping.
        for (int i = 0; i < 16; i++) Press(KeyCode.Alpha4);
        Vector2[] now = mesh.UV.ToArray();
        for (int i = 0; i < start.Length; i++)
        {
            // A whole texture width on: the same texel of a repeating sheet.
            Assert.Equal(start[i].X + 1f, now[i].X);
            Assert.Equal(start[i].Y, now[i].Y);
        }
        Assert.Equal(quad, Mesh.Quad.UV.ToArray());

        // Typing into a field: the number keys go to the text, not the sheet.
        Input.Click(UiRectCenter(Scene.fileNameField.GetComponent<RectTransform>()!));
        Run();
        // Without focus in the field the key presses below would shift the sheet.
        Assert.True(Scene.fileNameField.IsFocused);
        Press(KeyCode.Alpha4);
        Press(KeyCode.Alpha1);
        Assert.Equal(now, mesh.UV.ToArray());

        // Fractions are cut toward zero.
        tool.shiftUVOffset(new Vector2(1.9f, -1.9f));
        Vector2[] cut = mesh.UV.ToArray();
        // 1.9 becomes 1 and -1.9 becomes -1; rounding down would have given -2 for the second.
        Assert.Equal(now[0] + new Vector2(1, -1) * UVOffsetController.OFFSET_RATIO, cut[0]);
        // A NaN added to a UV would stay NaN through later shifts, so the call must leave the mesh
        // untouched.
        tool.shiftUVOffset(new Vector2(float.NaN, 0f));
        Assert.Equal(cut, mesh.UV.ToArray());
    }
}
