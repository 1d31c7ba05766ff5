/*
 * Checks that the camera's ways of getting between world and screen agree: rays from pixels,
 * pixels from world points, and the matrices. Screen coordinates grow to the right and upward, and
 * their z is the depth along the camera's forward axis. The tests set the screen size first,
 * because the projection depends on it, then place a camera with MakeCamera and compare results
 * within small tolerances. The last ones cover the aspect and field of view settings and the
 * choice of Camera.Main.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Rendering;

public class CameraTests : EngineTest
{
    /// <summary>
    /// Sets the orthographic size and the field of view together, so either mode is framed. The
    /// camera gets the main tag; a test that wants an untagged one changes it afterwards.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        var go = new GameObject("Cam") { Tag = "MainCamera" };
        Camera cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 6;
        cam.FieldOfView = 50;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Portrait and landscape, each in perspective and orthographic, so a swap of width and height
    /// would show.
    /// </summary>
    public static TheoryData<int, int, bool> Screens => new()
    {
        { 720, 1280, false }, { 1280, 720, false }, { 720, 1280, true }, { 1280, 720, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_point_to_ray_and_world_to_screen_point_invert_each_other(int w, int h, bool ortho)
    {
        Screen.Set(w, h, 0);
        Camera cam = MakeCamera(new Vector3(1, 10, -6), new Vector3(0, 0, 2), ortho);
        Vector2[] points = [new(0, 0), new(w / 2f, h / 2f), new(w, h), new(37, h - 91), new(w * 0.8f, h * 0.1f)];
        foreach (Vector2 sp in points)
        {
            Ray ray = cam.ScreenPointToRay(sp);
            // One pixel must come back from each depth on its ray, not just from one.
            foreach (float d in new[] { 0.5f, 3f, 17f })
            {
                Vector3 back = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.Equal(sp.X, back.X, 2);
                Assert.Equal(sp.Y, back.Y, 2);
            }
        }
        // And the other way: a world point's screen position casts a ray through the point.
        Vector3[] worlds = [new(0, 0, 0), new(-3, 0, 4), new(2.5f, 1, 1)];
        foreach (Vector3 p in worlds)
        {
            Vector3 s = cam.WorldToScreenPoint(p);
            Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // Projects the point onto the ray, which needs a direction of unit length; the
            // distance from that spot to the point is then the miss.
            float along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"{p} missed by the ray through {s}");
            // The z is depth along the view, not the straight distance: a point off to the side
            // has a smaller z than its distance from the camera.
            Assert.Equal(Vector3.Dot(p - cam.Transform.Position, cam.Transform.Forward), s.Z, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Projection_matrices_agree_with_screen_math(int w, int h, bool ortho)
    {
        // The GPU draws with the matrices; picking uses the direct math. They must land on the same pixel.
        Screen.Set(w, h, 0);
        Camera cam = MakeCamera(new Vector3(-2, 8, -5), new Vector3(1, 0, 3), ortho);
        Matrix4x4 vp = cam.ViewProjectionMatrix;
        foreach (Vector3 p in new[] { new Vector3(0, 0, 0), new Vector3(3, 0.5f, 6), new Vector3(-4, 2, 1) })
        {
            Vector4 clip = Vector4.Transform(new Vector4(p, 1), vp);
            // Dividing by W gives coordinates from -1 to 1, which the lines below stretch to
            // pixels: x = 0 on a 720 wide screen becomes 360.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Vector3 s = cam.WorldToScreenPoint(p);
            Assert.Equal((ndc.X + 1) / 2 * w, s.X, 2);
            Assert.Equal((ndc.Y + 1) / 2 * h, s.Y, 2);
            // Depth also runs from -1 to 1, as in OpenGL, and not from 0 to 1.
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void World_plus_x_is_screen_right_and_plus_z_is_screen_up_for_a_camera_looking_toward_plus_z()
    {
        Screen.Set(720, 1280, 0);
        Camera level = MakeCamera(new Vector3(0, 1, -10), new Vector3(0, 1, 0));
        Vector3 c = level.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(level.WorldToScreenPoint(new Vector3(1, 1, 0)).X > c.X + 1);
        Assert.True(level.WorldToScreenPoint(new Vector3(0, 2, 0)).Y > c.Y + 1);

        // Looking down at the floor while facing +z: farther along +z is higher on the screen.
        Camera down = MakeCamera(new Vector3(0, 10, -4), new Vector3(0, 0, 2));
        down.GameObject.Tag = "Untagged";
        Vector3 near = down.WorldToScreenPoint(new Vector3(0, 0, 0)), far = down.WorldToScreenPoint(new Vector3(0, 0, 3));
        Assert.True(far.Y > near.Y + 1);
        Assert.True(down.WorldToScreenPoint(new Vector3(2, 0, 0)).X > near.X + 1);
        // The view matrix mirrors (right, up, -forward rows): its determinant is negative, so renderers cull front faces.
        Assert.True(down.WorldToCameraMatrix.GetDeterminant() < 0);
    }

    [Fact]
    public void Floor_rays_hit_where_scripted_fingers_point()
    {
        Screen.Set(720, 1280, 0);
        Camera cam = MakeCamera(new Vector3(0, 12, -7), new Vector3(0, 0, 2));
        Vector3 target = new(1.5f, 0, 3.25f);
        Vector3 s = cam.WorldToScreenPoint(target);
        // A round trip: the floor point goes to a pixel, and the ray through that pixel must meet
        // height 0 at the same point.
        Assert.True(cam.ScreenPointToRay(new Vector2(s.X, s.Y)).IntersectHorizontalPlane(0, out Vector3 hit));
        Assert.True(Vector3.Distance(hit, target) < 1e-3f);
        // A ray that starts above the plane and points up never meets it, so the method must
        // return false.
        Assert.False(new Ray(new Vector3(0, 1, 0), Vector3.UnitY).IntersectHorizontalPlane(0, out _));
    }

    [Fact]
    public void Aspect_follows_the_screen_unless_set_and_fov_changes_the_framing()
    {
        Screen.Set(720, 1280, 0);
        Camera cam = MakeCamera(new Vector3(0, 10, 0), new Vector3(0, 0, 0.001f));
        Assert.Equal(720f / 1280f, cam.Aspect, 5);
        Screen.Set(1000, 500, 0);
        Assert.Equal(2f, cam.Aspect, 5);
        // A set value replaces the screen's 1000 / 500 = 2, and setting 0 goes back to following
        // the screen.
        cam.Aspect = 1.5f;
        Assert.Equal(1.5f, cam.Aspect, 5);
        cam.Aspect = 0;
        Assert.Equal(2f, cam.Aspect, 5);

        Vector3 p = new(2, 0, 0);
        float x50 = cam.WorldToScreenPoint(p).X;
        cam.FieldOfView = 70;
        Assert.True(cam.WorldToScreenPoint(p).X < x50, "a wider view shows the point nearer the centre");
        // NaN is replaced by 60; the previous 70 is not kept.
        cam.FieldOfView = float.NaN;
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void Main_is_the_tagged_live_camera()
    {
        Camera a = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        a.GameObject.Tag = "Untagged";
        Camera b = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(b, Camera.Main);
        b.GameObject.SetActive(false);
        // The tag is a preference, not a condition: with the tagged camera inactive, the untagged
        // one is returned. Once that is disabled too, the result is null.
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
