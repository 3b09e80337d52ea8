/*
 * Checks the scene graph's geometry: world and local poses through a parent chain, Euler
 * conversion, LookAt, RotateAround and the ban on parent cycles. Tests that create scene objects
 * first start a HeadlessHost, because new objects join its active scene. Expected values are
 * worked out by hand and compared through Near, which allows for rounding. Forward is local +Z and
 * a positive yaw swings it towards +X, and the numbers in the tests rest on that convention.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, so eps is an absolute error in world units and not a
    /// share of the value's size.
    /// </summary>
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

        // The child's local (0, 0, 1) is scaled by 2 to (0, 0, 2), yawed to (2, 0, 0) and then
        // moved by the parent's (10, 0, 0), which gives (12, 0, 0). Scale has to come before
        // rotation and rotation before translation.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward);
        // Right is forward cross up, here X cross Y = Z. That makes it the object's local -X side,
        // so TransformDirection(UnitX) points the opposite way.
        Near(Vector3.UnitZ, parent.Transform.Right); // facing +X, the right hand points to +Z
        Near(Vector3.UnitY, parent.Transform.Up);
        // An object's own position is the origin of its local space, so the inverse gives zero and
        // the added vector is all that remains.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions take the rotation but not the scale: the result has length 1 although the
        // parent is scaled by 2.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));

        // moving the parent moves the child; re-parenting keeps the world pose
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        // SetParent keeps the world pose unless told otherwise, so the parent's scale of 2 moves
        // into the child's own LocalScale, and the child becomes a root of the scene.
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
        // The rotations are compared, not the angles, because different angle triples can describe
        // the same turn: 350 degrees may well come back as -10.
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
        // Facing the target leaves the roll open; this rules out an upside-down camera.
        Assert.True(cam.Transform.Up.Y > 0);
        // The view direction (0, 1, 0) is parallel to the world up axis, so their cross product is
        // zero and cannot supply a side axis.
        cam.Transform.LookAt(new Vector3(0, 20, -10)); // straight up: still a valid rotation
        Near(Vector3.UnitY, cam.Transform.Forward);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_descendant()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var a = new SceneObject("a"); var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // With b already under a, this call would close a loop, and a walk up the parents would
        // never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    // A prop circling a target: the distance stays, the angle grows with the degrees, the prop turns with it,
    // and a child object follows the whole turn.
    [Fact]
    public void Rotate_around_swings_the_object_round_a_point_and_turns_it_with_it()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var prop = new SceneObject("prop");
        var lamp = new SceneObject("lamp");
        lamp.Transform.SetParent(prop.Transform, keepWorldPose: false);
        lamp.Transform.LocalPosition = new Vector3(0, 1, 0);
        var centre = new Vector3(5, 2, 5);
        // The prop starts at (5, 2, 15), 10 units from the centre and facing -Z, with the lamp 1
        // unit above it.
        prop.Transform.Position = centre + new Vector3(0, 0, 10);
        prop.Transform.LookAt(centre);

        prop.Transform.RotateAround(centre, Vector3.UnitY, 90f);
        // The same turn Rotate gives about the world vertical: +Z swings to +X.
        Near(centre + new Vector3(10, 0, 0), prop.Transform.Position);
        Near(-Vector3.UnitX, prop.Transform.Forward); // still facing the centre
        Near(centre + new Vector3(10, 1, 0), lamp.Transform.Position);

        // Three more quarter turns complete 360 degrees, so the prop must be back at its starting
        // point.
        for (int i = 0; i < 3; i++) prop.Transform.RotateAround(centre, new Vector3(0, 2, 0), 90f); // axis length does not matter
        Near(centre + new Vector3(0, 0, 10), prop.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(centre - prop.Transform.Position), prop.Transform.Forward) < 1e-4f);

        var before = prop.Transform.Position;
        // A zero vector cannot be normalised; dividing by its length would fill the pose with NaN.
        prop.Transform.RotateAround(centre, Vector3.Zero, 45f); // no axis: nothing moves
        Near(before, prop.Transform.Position);
    }
}
