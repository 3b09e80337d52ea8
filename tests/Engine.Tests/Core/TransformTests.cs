using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_values_follow_the_parent_chain()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0); // yaw: forward turns from +Z to +X
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward);
        Near(Vector3.UnitZ, parent.Transform.Right); // facing +X, the right hand points to +Z
        Near(Vector3.UnitY, parent.Transform.Up);
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));

        // moving the parent moves the child; re-parenting keeps the world pose
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        child.Transform.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Null(child.Transform.Parent);
        Assert.Contains(child, host.Runtime.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 120, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), cam.Transform.Forward);
        Assert.True(cam.Transform.Up.Y > 0);
        cam.Transform.LookAt(new Vector3(0, 20, -10)); // straight up: still a valid rotation
        Near(Vector3.UnitY, cam.Transform.Forward);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_descendant()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var a = new SceneObject("a"); var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
