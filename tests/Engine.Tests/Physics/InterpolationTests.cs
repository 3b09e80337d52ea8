using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class InterpolationTests
{
    private sealed class StepProbe : Component
    {
        public RigidBody? Body;
        public float MaxGap;
        protected override void OnPhysicsStep()
        {
            // In the step, the object stands exactly where the simulation has it.
            MaxGap = MathF.Max(MaxGap, Vector3.Distance(Transform.Position, Body!.Position));
        }
    }

    [Fact]
    public void Frames_show_a_pose_between_the_last_two_steps_while_steps_see_the_simulated_pose()
    {
        using var f = new PhysicsFixture();
        f.World.Interpolation = true;
        var o = new SceneObject("glider");
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10); // 0.1 m per step
        var probe = o.AddComponent(new StepProbe { Body = body });
        f.Host.RunFrames(10, 0.01f);

        var zs = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            f.Host.Frame(0.004f); // frames shorter than a step: the pose must still advance every frame
            zs.Add(o.Transform.Position.Z);
        }
        for (int i = 1; i < zs.Count; i++)
        {
            float dz = zs[i] - zs[i - 1];
            Assert.InRange(dz, 0.02f, 0.06f); // 10 m/s x 4 ms = 0.04 m, smoothly, never a 0.1 m jump or a stop
        }
        Assert.True(Vector3.Distance(o.Transform.Position, body.Position) < 0.1f + 1e-4f);
        Assert.True(probe.MaxGap < 1e-4f, $"gap seen in a step: {probe.MaxGap}");

        // A teleport is not smoothed over.
        body.Teleport(new Vector3(50, 0, 0), Quaternion.Identity);
        f.Host.Frame(0.01f);
        Assert.True(MathF.Abs(o.Transform.Position.X - 50f) < 1e-3f);
    }

    [Fact]
    public void Without_smoothing_the_object_stands_at_the_last_step()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("stepper");
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10);
        f.Host.RunFrames(10, 0.01f);
        f.Host.Frame(0.004f);
        Assert.Equal(body.Position, o.Transform.Position);
    }
}
