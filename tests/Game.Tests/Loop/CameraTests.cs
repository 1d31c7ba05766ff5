/*
 * Checks how the game camera picks its field of view, how zoom and height triggers tween it and
 * how a reset undoes them, plus three small scene components. The tween tests build a bare camera
 * with Rig, call interact on the triggers directly and step frames to sample a tween midway or
 * after its end. One test instead loads a stage and lets falling dominoes reach a trigger.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class CameraTests : LoopTest
{
    /// <summary>
    /// The base of 30 is divided by the aspect: 30 / 0.5 = 60 and 30 / 0.5625 = 53.3. The two
    /// widest shapes use a base 4/3 larger, 40 / 0.6 = 66.7 and 40 / 0.75 = 53.3, so the angle
    /// jumps up somewhere between 0.5625 and 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 66.7f)]
    [InlineData(0.5f, 60f)]
    [InlineData(0.5625f, 53.3f)]
    [InlineData(0.6f, 66.7f)]
    [InlineData(0.75f, 53.3f)]
    public void The_start_up_field_of_view_follows_the_screen_shape(float aspect, float fov)
    {
        SirMovesALot moves;
        using (Runtime.BeginBuild())
        {
            var go = new GameObject("Cam") { Tag = "MainCamera" };
            go.AddComponent<Camera>().Aspect = aspect;
            moves = go.AddComponent<SirMovesALot>();
            moves._originalFov = 30f;
        }
        Assert.Equal(fov, moves.cameraComponent!.FieldOfView, 1);
        Assert.Equal(fov, moves.originalFov, 1);
    }

    /// <summary>
    /// Hangs two triggers of each kind under a camera at (0, 8, -2): field-of-view bases 35 and 45,
    /// height steps 0.5 and 1.5, one second each. The differing values let a test tell from the
    /// result which trigger acted.
    /// </summary>
    private (SirMovesALot moves, ZoomOutFov[] fov, ZoomOutHeight[] height) Rig(float aspect = 0.5625f)
    {
        SirMovesALot moves;
        var fovs = new List<ZoomOutFov>();
        var heights = new List<ZoomOutHeight>();
        using (Runtime.BeginBuild())
        {
            var go = new GameObject("Cam") { Tag = "MainCamera" };
            go.Transform.Position = new Vector3(0, 8, -2);
            go.AddComponent<Camera>().Aspect = aspect;
            moves = go.AddComponent<SirMovesALot>();
            moves._originalFov = 30f;
            for (int i = 0; i < 2; i++)
            {
                var f = new GameObject("Fov" + i) { Layer = 27 };
                f.Transform.SetParent(go.Transform, false);
                f.AddComponent<SphereCollider>().IsTrigger = true;
                ZoomOutFov z = f.AddComponent<ZoomOutFov>();
                z._newFov = 35f + 10f * i;
                z._duration = 1f;
                fovs.Add(z);
                var h = new GameObject("Height" + i) { Layer = 27 };
                h.Transform.SetParent(go.Transform, false);
                h.AddComponent<SphereCollider>().IsTrigger = true;
                ZoomOutHeight zh = h.AddComponent<ZoomOutHeight>();
                zh._additionalHeight = 0.5f + i;
                zh._duration = 1f;
                heights.Add(zh);
            }
        }
        Frames(1);
        return (moves, fovs.ToArray(), heights.ToArray());
    }

    [Fact]
    public void Only_the_first_field_of_view_trigger_takes_effect_even_mid_tween()
    {
        (SirMovesALot moves, ZoomOutFov[] fov, _) = Rig();
        Assert.Equal(35f / 0.5625f, fov[0].newFov, 2);
        fov[0].interact();
        Frames(10);
        // Fires while the first tween is still running. Had it won, the view would end at 45 /
        // 0.5625 = 80 instead of 62.2; its collider is switched off all the same.
        fov[1].interact();
        Frames(120);
        Assert.Equal(35f / 0.5625f, moves.cameraComponent!.FieldOfView, 2);
        Assert.False(fov[1].triggerCollider!.Enabled);
    }

    [Fact]
    public void A_wide_screen_trigger_is_not_scaled_by_the_framing_factor_and_narrows_the_view()
    {
        (SirMovesALot moves, ZoomOutFov[] fov, _) = Rig(0.75f);
        Assert.Equal(53.3f, moves.originalFov, 1);
        // The trigger gets no 4/3 factor: 35 / 0.75 = 46.7 against a start of 40 / 0.75 = 53.3, so
        // the larger base ends in a smaller angle.
        Assert.Equal(46.7f, fov[0].newFov, 1);
    }

    [Fact]
    public void Two_height_triggers_add_up()
    {
        (SirMovesALot moves, _, ZoomOutHeight[] height) = Rig();
        height[0].interact();
        Frames(20);
        height[1].interact();
        height[1].interact(); // spent: its collider is off, but a direct call still moves (no guard)
        Frames(120);
        // The steps move the camera along world Z and leave Y at 8. The sum is 1.5, which holds
        // only if a step begun mid-tween does not cancel the rest of the one before.
        Assert.Equal(-2f + 0.5f + 1.5f + 1.5f, moves.Transform.Position.Z, 3);
        Assert.Equal(8f, moves.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_reset_mid_tween_jumps_back_and_rearms_the_triggers()
    {
        (SirMovesALot moves, ZoomOutFov[] fov, ZoomOutHeight[] height) = Rig();
        float start = moves.originalFov;
        fov[0].interact();
        height[0].interact();
        Frames(20);
        Assert.NotEqual(start, moves.cameraComponent!.FieldOfView);
        moves.resetToDefault();
        Assert.Equal(start, moves.cameraComponent.FieldOfView);
        Assert.Equal(new Vector3(0, 8, -2), moves.Transform.Position);
        // A tween that outlived the reset would pull the camera away again during these frames, so
        // the same values are compared a second time.
        Frames(60);
        Assert.Equal(start, moves.cameraComponent.FieldOfView);
        Assert.Equal(new Vector3(0, 8, -2), moves.Transform.Position);
        Assert.True(fov[0].triggerCollider!.Enabled);
        Assert.True(height[0].triggerCollider!.Enabled);
    }

    [Fact]
    public void A_falling_domino_wakes_a_trigger_under_the_game_camera()
    {
        Start(Record(1, StartAt(0, -2.5f)));
        ZoomOutHeight far = Scene.camera.GetComponentsInChildren<ZoomOutHeight>()[0];
        Vector3 at = far.Transform.Position;
        Vector3 camBefore = Scene.camera.Transform.Position;
        DragPointsRecorder.CURRENT_DRAG_COUNT = 0;
        // Places a line without drawing it: three dominoes 0.067 apart, the last right at the
        // trigger. The count of 0 marks it as the last line, the state in which the loader has a
        // push pending.
        Loader.setupDragDominos([at - new Vector3(0, 0, 0.134f), at - new Vector3(0, 0, 0.067f), at]);
        Player.runUntilOutcome(8f);
        Assert.False(far.triggerCollider!.Enabled);
        Assert.True(Scene.camera.Transform.Position.Z > camBefore.Z + 0.1f);
    }

    [Fact]
    public void Small_camera_utilities()
    {
        Screen.Set(768, 1024, 0);
        ResizeOrthComponent resize;
        InitialPositionSetter ball;
        GameObject turner;
        using (Runtime.BeginBuild())
        {
            var cam = new GameObject("Ortho");
            cam.AddComponent<Camera>().Orthographic = true;
            resize = cam.AddComponent<ResizeOrthComponent>();
            var b = new GameObject("Ball");
            b.AddComponent<SphereCollider>();
            b.AddComponent<Rigidbody>();
            ball = b.AddComponent<InitialPositionSetter>();
            ball._initialPosition = new Vector3(1, 2, 3);
            turner = new GameObject("Turner");
            turner.AddComponent<ConstantRotation>();
        }
        try
        {
            Assert.True(resize.isPad);
            resize.setRatio(5f);
            // Height over width scales the ratio before 0.66 is added: 5 * 1024 / 768 + 0.66 =
            // 7.33.
            Assert.Equal(5f * 1024f / 768f + 0.66f, resize.GetComponent<Camera>()!.OrthographicSize, 4);
            ball.Transform.Position = Vector3.Zero;
            ball.repositionBall();
            Assert.Equal(new Vector3(1, 2, 3), ball.Transform.Position);
            Assert.True(ball.GetComponent<Rigidbody>()!.IsKinematic);
            Frames(60);
            Assert.Equal(30f, Quat.Angle(turner.Transform.Rotation, Quaternion.Identity), 1);
        }
        finally { Screen.Set(720, 1280, 0); }
    }
}
