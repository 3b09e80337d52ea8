using System.Numerics;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Content.Tests.TrackKit;

public class CheckpointChainTests
{
    [Fact]
    public void A_disarmed_gate_does_not_fire_and_each_gate_passed_arms_the_next()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("sandbox"), new TrackMaterials());

        // A car-sized body that floats where it is put, and the chain wired as the sandbox and the autopilot wire it.
        var carObj = new SceneObject("Car");
        carObj.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        var car = carObj.AddComponent<RigidBody>();
        car.UseGravity = false;
        var passed = new List<int>();
        foreach (var cp in root.Checkpoints)
        {
            var probe = cp.Point.AddComponent<CheckpointProbe>();
            probe.Watched = car;
            probe.Arms = root.NextCheckpoint(cp)?.Trigger;
            var order = cp.Order;
            probe.Entered = () => passed.Add(order);
        }
        root.StartPoint!.Arm();

        var away = root.LastKnownPosition!.Transform.Position + new Vector3(0, 150, 0);
        void Visit(CheckpointObjects cp)
        {
            car.Teleport(cp.Target.Transform.Position + Vector3.UnitY, cp.Target.Transform.Rotation);
            host.RunFrames(5);
            car.Teleport(away, Quaternion.Identity);
            host.RunFrames(5);
        }

        // Skipping ahead: the second gate is not armed yet, so driving through it counts for nothing.
        Assert.False(root.Checkpoints[1].IsArmed);
        Visit(root.Checkpoints[1]);
        Assert.Empty(passed);

        // In order every gate fires once and arms its successor; the finish arms nothing.
        foreach (var cp in root.Checkpoints)
        {
            Visit(cp);
            Assert.Equal(cp.Order, passed[^1]);
            if (root.NextCheckpoint(cp) is { } next) Assert.True(next.IsArmed, next.Point.Name);
        }
        Assert.Equal(Enumerable.Range(0, root.Checkpoints.Count), passed);
    }
}
