/*
 * Drives the editor scene with a scripted mouse and keyboard to check the test shot, its aiming
 * arrow and the UV stepping tool. Each test opens the scene in edit mode, switches play mode with
 * P where it needs to, queues input frames and plays them through Run before asserting. Results
 * are read from the ball's Rigidbody, the arrow, the mesh, the log and the static
 * TouchControllerV2.hasShot.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public class EditorShooterTests : EditorTest
{
    private void Drag(Vector2 from, Vector2 to)
    {
        // MouseDrag only queues frames, so nothing has happened to the ball until Run has played
        // them.
        Input.MouseDrag(ScriptedInput.Line(from, to, 12));
        Run();
    }

    [Fact]
    public void In_play_mode_a_pulled_back_drag_shoots_the_ball_once_per_play_mode()
    {
        Open();
        Rigidbody ball = Scene.ball.GetComponent<Rigidbody>()!;
        // Editing: a drag shoots nothing.
        Drag(new Vector2(360, 640), new Vector2(360, 440));
        Assert.True(ball.IsKinematic);

        Press(KeyCode.P);
        Assert.True(Log.Contains("touch control ref count: 1"));
        Drag(new Vector2(360, 640), new Vector2(360, 440));
        Assert.True(Log.Contains("onshot"));
        Assert.True(TouchControllerV2.hasShot);
        Assert.False(ball.IsKinematic);
        // Pulled 200 px down of 500: 0.4 of the full 4 units per second, away from the pull (world +z).
        Vector3 v = ball.Velocity;
        // The pull gives 0.4 * 4 = 1.6 units per second. The bound is looser because frames have
        // already run since the shot.
        Assert.True(v.Z > 0.5f, $"the ball moves along +z ({v})");
        Assert.InRange(MathF.Abs(v.X), 0f, 0.05f);

        // One shot per play mode.
        Log.Clear();
        // The log was cleared first, otherwise the earlier "onshot" would still be found.
        Drag(new Vector2(360, 640), new Vector2(360, 440));
        Assert.False(Log.Contains("onshot"));

        // Off and on again re-arms it; a tap is too short to shoot.
        Press(KeyCode.P);
        Press(KeyCode.P);
        Assert.False(TouchControllerV2.hasShot);
        Input.Click(new Vector2(360, 640));
        Run();
        Assert.False(Log.Contains("onshot"));
        // The tap did not use up the shot, so this pull of about 209 px still fires in the same
        // play mode.
        Drag(new Vector2(360, 640), new Vector2(300, 440));
        Assert.True(Log.Contains("onshot"));
    }

    [Fact]
    public void The_arrow_shows_while_aiming_with_the_strength_of_the_pull()
    {
        Open();
        ShootIndicator arrow = GameObject.FindObjectOfType<ShootIndicator>(true)!;
        Assert.Null(arrow.Transform.Parent);
        Assert.False(arrow.GameObject.ActiveSelf);
        Press(KeyCode.P);

        // A press that has hardly moved aims at 0.1.
        Vector2 start = new(360, 950);
        Input.Frame(f => { f.MousePosition = start; f.MouseButtons[0] = true; });
        // Only the position is set here: the button stays down from the frame before until a later
        // frame clears it.
        Input.Frame(f => f.MousePosition = start + new Vector2(0, -5));
        Run();
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(0.1f, arrow.fill);
        Assert.Equal(ShootIndicator.FLOOR_OFFSET, arrow.Transform.Position.Y, 4);

        // 250 px gives half strength, 600 px full; the arrow points away from the pull.
        Input.Frame(f => f.MousePosition = start + new Vector2(0, -250));
        Run();
        Assert.Equal(0.5f, arrow.fill, 3);
        Assert.Equal(0.5f, arrow._shootFill!._fillMaterial!.GetFloat(Material.CutoffYProperty), 3);
        // 600 / 500 would be 1.2, so this also checks the cap.
        Input.Frame(f => f.MousePosition = start + new Vector2(0, -600));
        Run();
        Assert.Equal(1f, arrow.fill);
        Assert.Equal(0f, arrow.Transform.EulerAngles.Y, 1);

        Input.Frame(f => f.MouseButtons[0] = false);
        Run();
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Sixteen_steps_of_the_uv_tool_bring_the_texture_back_around()
    {
        Open();
        var mesh = Mesh.FromVertices("quad", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2], uv: [new(0, 0), new(1, 0), new(0, 1)]);
        UVOffsetController uv = new GameObject("uv").AddComponent<UVOffsetController>();
        uv.mesh = mesh;
        Press(KeyCode.Alpha4);
        Assert.Equal(0.0625f, mesh.UV[0].X, 5);
        Assert.True(Log.Contains("0.0625 and"));
        // 1.9 is cut to one cell, so the key press and these 15 calls make 16 * 0.0625 = 1.
        for (int i = 0; i < 15; i++) uv.shiftUVOffset(new Vector2(1.9f, 0f));
        Assert.Equal(1f, mesh.UV[0].X, 4);
        Assert.Equal(2f, mesh.UV[1].X, 4);
    }

    [Fact]
    public void A_drag_that_starts_on_the_ui_does_not_shoot()
    {
        Open();
        Press(KeyCode.P);
        // From a free spot this 300 px drag would be long enough to shoot, so only its starting
        // point can stop it.
        Vector2 onPalette = new(360, 100);
        Drag(onPalette, onPalette + new Vector2(0, 300));
        Assert.False(Log.Contains("onshot"));
        Assert.False(TouchControllerV2.hasShot);
    }
}
