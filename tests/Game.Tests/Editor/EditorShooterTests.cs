using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public class EditorShooterTests : EditorTest
{
    private void Drag(Vector2 from, Vector2 to)
    {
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
        Assert.True(v.Z > 0.5f, $"the ball moves along +z ({v})");
        Assert.InRange(MathF.Abs(v.X), 0f, 0.05f);

        // One shot per play mode.
        Log.Clear();
        Drag(new Vector2(360, 640), new Vector2(360, 440));
        Assert.False(Log.Contains("onshot"));

        // Off and on again re-arms it; a tap is too short to shoot.
        Press(KeyCode.P);
        Press(KeyCode.P);
        Assert.False(TouchControllerV2.hasShot);
        Input.Click(new Vector2(360, 640));
        Run();
        Assert.False(Log.Contains("onshot"));
        Drag(new Vector2(360, 640), new Vector2(300, 440));
        Assert.True(Log.Contains("onshot"));
    }

    [Fact]
    public void A_drag_that_starts_on_the_ui_does_not_shoot()
    {
        Open();
        Press(KeyCode.P);
        Vector2 onPalette = new(360, 100);
        Drag(onPalette, onPalette + new Vector2(0, 300));
        Assert.False(Log.Contains("onshot"));
        Assert.False(TouchControllerV2.hasShot);
    }
}
