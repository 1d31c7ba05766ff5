/*
 * Pins the conventions of Transform and Quat that scene code builds on: +z is forward, +x is
 * right, +y is up, and a positive yaw turns forward towards +x. Poses are mostly judged by where
 * positions and direction vectors end up, which avoids the trap that a quaternion and its negative
 * describe the same rotation. Near does these comparisons with a small tolerance for float error.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_keeps_or_drops_the_world_pose()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new(2, 2, 2);

        var a = new GameObject("a").Transform;
        a.Position = new(1, 0, 0);
        a.SetParent(parent, worldPositionStays: true);
        Near(new(1, 0, 0), a.Position);
        // To keep its world size under a parent scaled by 2, the child's local scale becomes 1 /
        // 2.
        Near(Vector3.One * 0.5f, a.LocalScale);

        var b = new GameObject("b").Transform;
        b.LocalPosition = new(0, 0, 1);
        b.SetParent(parent, worldPositionStays: false);
        Near(new(0, 0, 1), b.LocalPosition);
        // +z in the parent's frame, turned 90° about y to +x and scaled by 2
        Near(new(12, 0, 0), b.Position);
        Near(new(1, 0, 0), b.Forward);

        parent.Position = new(0, 5, 0);
        // The child was not touched; its world position follows as the parent's (0, 5, 0) plus the
        // same turned and scaled offset (2, 0, 0).
        Near(new(2, 5, 0), b.Position);
    }

    /// <summary>
    /// Each row holds three angles, then the expected forward, then the expected right. In the last
    /// row forward has y = -sin 30° = -0.5 and x = cos 30° × sin 45° = 0.61237.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0)]
    // z first, then x, then y: roll 90 then yaw 90 turns right from +x to +y (roll) which yaw leaves alone.
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(30, 45, 0, 0.61237f, -0.5f, 0.61237f, 0.70711f, 0, -0.70711f)]
    public void Euler_angles_apply_z_then_x_then_y(float x, float y, float z, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new(x, y, z);
        Near(new(fx, fy, fz), t.Forward);
        Near(new(rx, ry, rz), t.Right);
        Vector3 back = t.EulerAngles;
        // Rotations are compared instead of angles, because different Euler triples can describe
        // the same rotation, as happens at a pitch of 90°.
        Assert.True(Quat.Angle(Quat.Euler(back), t.Rotation) < 0.01f, $"round trip gave {back}");
    }

    [Fact]
    public void Euler_getter_reports_angles_in_0_to_360()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new(-10, -90, 0);
        // Negative angles come back wrapped, -10 as 350 and -90 as 270, so code that compares
        // angles must allow for it.
        Assert.Equal(350f, t.EulerAngles.X, 2);
        Assert.Equal(270f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        Quaternion q = Quat.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // straight down with an up of +y must not produce NaN
        Quaternion down = Quat.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        // Only forward is checked, because looking along the up axis leaves the roll undefined.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down));

        var t = new GameObject("t").Transform;
        t.Position = new(0, 1, 0);
        t.LookAt(new(0, 1, -5));
        Near(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Rotate_in_self_and_world_space()
    {
        var t = new GameObject("t").Transform;
        t.Rotation = Quat.Euler(0, 0, 90); // right now points up
        // The roll leaves forward at +z, and 90° about the world's y then takes it to +x. About
        // the object's own up, as below, the same call takes it to +y.
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(new(1, 0, 0), t.Forward);
        var s = new GameObject("s").Transform;
        s.Rotation = Quat.Euler(0, 0, 90);
        s.Rotate(new Vector3(0, 90, 0), Space.Self); // about its own up, which points along world -x
        Near(new(0, 1, 0), s.Forward);
    }

    [Fact]
    public void Version_bumps_for_children_when_a_parent_moves()
    {
        var p = new GameObject("p").Transform;
        var c = new GameObject("c").Transform;
        c.SetParent(p, false);
        int before = c.Version;
        p.Position = new(1, 1, 1);
        // Nothing was written to c, so the change must have travelled down from the parent. Only a
        // difference is required, not a step of one.
        Assert.NotEqual(before, c.Version);
    }
}
