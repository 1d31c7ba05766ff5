using System.Numerics;

namespace Tumbletrail.Engine.Tests.Rendering;

public class ShadowFrustumTests : EngineTest
{
    private static Camera GameLikeCamera(Vector3 position)
    {
        Screen.Set(720, 1280, -1);
        Camera cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.FarClipPlane = 100f;
        cam.Transform.Position = position;
        cam.Transform.LookAt(new Vector3(0f, 0f, 0.45f));
        return cam;
    }

    private static Vector3 InMap(in Matrix4x4 view, in Matrix4x4 proj, Vector3 world)
    {
        Vector4 c = Vector4.Transform(new Vector4(world, 1f), view * proj);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    [InlineData(50f, 35f)]
    [InlineData(40f, -40f)]
    [InlineData(85f, 0f)]
    public void EverySeenFloorPointAndTheCastersAboveItLieInsideTheMap(float pitch, float yaw)
    {
        Camera cam = GameLikeCamera(new Vector3(0f, 8.1f, -2.5f));
        Vector3 dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(new Vector3(pitch, yaw, 0f)));
        (Matrix4x4 view, Matrix4x4 proj, float texel) = ShadowFrustum.Fit(cam, dir, 3f, 1024);
        for (float u = 0; u <= 1.001f; u += 0.1f)
            for (float v = 0; v <= 1.001f; v += 0.1f)
            {
                Ray ray = cam.ViewportPointToRay(new Vector2(u, v));
                // The seen floor point, the seen point 3 high on the same ray (the top of a tall prop), and a caster
                // between the floor point and the light.
                Vector3 floor = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
                Vector3 top = ray.Origin + ray.Direction * ((3f - ray.Origin.Y) / ray.Direction.Y);
                foreach (Vector3 p in (Vector3[])[floor, top, floor - dir * (3f / -dir.Y)])
                {
                    Vector3 m = InMap(view, proj, p);
                    Assert.InRange(m.X, -1f, 1f);
                    Assert.InRange(m.Y, -1f, 1f);
                    Assert.InRange(m.Z, 0f, 1f); // the orthographic depth runs 0..1
                }
            }
        // The game's view fits in a map whose texels stay a couple of centimetres wide.
        Assert.InRange(texel, 0.001f, 0.03f);
    }

    [Fact]
    public void ASmallCameraMoveKeepsTheMapOrShiftsItByWholeTexels()
    {
        Camera cam = GameLikeCamera(new Vector3(0f, 8.1f, -2.5f));
        Vector3 dir = Vector3.Normalize(new Vector3(0.3f, -0.7f, 0.5f));
        (Matrix4x4 view0, Matrix4x4 proj0, float texel0) = ShadowFrustum.Fit(cam, dir, 3f, 1024);
        Vector3 a0 = InMap(view0, proj0, Vector3.Zero);
        for (int i = 1; i <= 20; i++)
        {
            cam.Transform.Position = new Vector3(0.003f * i, 8.1f, -2.5f);
            (Matrix4x4 view, Matrix4x4 proj, float texel) = ShadowFrustum.Fit(cam, dir, 3f, 1024);
            Assert.Equal(texel0, texel);
            // A fixed world point moves across the map by a whole number of texels (so edges do not crawl).
            Vector3 a = InMap(view, proj, Vector3.Zero);
            float shiftX = (a.X - a0.X) * 512f, shiftY = (a.Y - a0.Y) * 512f;
            Assert.True(MathF.Abs(shiftX - MathF.Round(shiftX)) < 0.02f && MathF.Abs(shiftY - MathF.Round(shiftY)) < 0.02f,
                $"a {0.003f * i} move shifted the map by {shiftX}, {shiftY} texels");
        }
    }
}
