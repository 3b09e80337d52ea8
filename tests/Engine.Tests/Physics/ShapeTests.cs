/*
 * Checks the size and placement of collider shapes by shooting rays at them, and the effect of
 * world gravity by letting a ball fall. The shape tests cast rays without running a step first, so
 * they also require new colliders and later changes to their properties to be visible to queries
 * at once.
 */
using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class ShapeTests
{
    [Theory]
    // A collider at the origin of an object at (0, 0, 0) scaled by `scale`; rays come in along each axis from 10 m.
    //         kind,      direction, scale, expected half extents along X, Y, Z
    [InlineData("box", 1, 1f, 1f, 0.5f, 1.5f)]
    [InlineData("box", 1, 2f, 2f, 1f, 3f)]
    [InlineData("sphere", 1, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData("sphere", 1, 3f, 1.5f, 1.5f, 1.5f)]
    [InlineData("capsule", 0, 1f, 1.5f, 0.5f, 0.5f)]
    [InlineData("capsule", 1, 1f, 0.5f, 1.5f, 0.5f)]
    [InlineData("capsule", 2, 1f, 0.5f, 0.5f, 1.5f)]
    [InlineData("capsule", 1, 2f, 1f, 3f, 1f)]
    public void Shapes_have_their_size_direction_and_scale(string kind, int direction, float scale, float hx, float hy, float hz)
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject(kind);
        o.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            default:
                var c = o.AddComponent<CapsuleCollider>();
                // Height includes the round caps: with 3 and a radius of 0.5 the capsule reaches
                // 1.5 from its centre along Direction (0 = X, 1 = Y, 2 = Z).
                c.Radius = 0.5f; c.Height = 3f; c.Direction = direction;
                break;
        }
        var half = new Vector3(hx, hy, hz);
        for (int axis = 0; axis < 3; axis++)
        {
            var dir = Vector3.Zero;
            dir[axis] = -1;
            // The ray starts 10 m out on the positive side of the axis and points at the origin,
            // so it meets the surface after 10 minus the half extent. For the box at scale 2 along
            // Z that is 10 - 3 = 7.
            Assert.True(f.World.Raycast(-dir * 10, dir, out var h), $"axis {axis}");
            Assert.Equal(10f - half[axis], h.Distance, 3);
            Assert.True(Vector3.Distance(-dir, h.Normal) < 1e-5f, $"normal {h.Normal}");
        }
    }

    [Fact]
    public void Centre_offsets_and_rotated_objects_place_the_shape()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("turned");
        o.Transform.Position = new Vector3(5, 0, 0);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // local +Z now points to world +X
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(1, 1, 1);
        b.Center = new Vector3(0, 0, 2); // 2 m along local +Z = world +X
        Assert.True(f.World.Raycast(new Vector3(20, 0, 0), -Vector3.UnitX, out var h));
        // The centre lies at x 5 + 2 = 7 and the near face half a metre further out, at 7.5.
        Assert.Equal(20f - 7.5f, h.Distance, 3);
    }

    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-20f)]
    [InlineData(0f)]
    public void World_gravity_sets_the_fall(float g)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = new Vector3(0, g, 0);
        var ball = PhysicsFixture.SphereBody(new Vector3(0, 100, 0), 0.5f);
        ball.AngularDrag = 0;
        f.Steps(1); // Jitter moves a new body from its second step on
        // Measuring from the speed after the first step keeps that step's special behaviour out of
        // the result.
        float v0 = ball.Velocity.Y;
        f.Steps(100);
        // 100 steps of 0.01 s make one second, so the gain in speed has the same number as g.
        Assert.Equal(g, ball.Velocity.Y - v0, 3);
        var noGravity = PhysicsFixture.SphereBody(new Vector3(10, 100, 0), 0.5f);
        noGravity.UseGravity = false;
        f.Steps(10);
        // Compared without a tolerance: a body with gravity off must not pick up any vertical
        // speed.
        Assert.Equal(0f, noGravity.Velocity.Y);
    }
}
