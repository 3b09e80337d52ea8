using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class StepOrderTests
{
    /// <summary>Physics-step moment: notes where the step stands and leaves the push for the body's handler.</summary>
    private sealed class StepProbe : Component
    {
        public required RigidBody Ball;
        public required List<string> Journal;
        public float Push;

        protected override void OnPhysicsStep()
        {
            var clock = Runtime.Clock;
            Journal.Add($"moment {clock.PhysicsStepCount}/{Runtime.Physics.StepCount} z={Ball.Position.Z:0.00}");
            Push = clock.PhysicsStepCount == 0 ? 10f : 0f;
        }
    }

    private sealed class GateProbe : Component
    {
        public required RigidBody Ball;
        public required List<string> Journal;

        protected override void OnTriggerEntered(Collider other) =>
            Journal.Add($"enter {Runtime.Clock.PhysicsStepCount}/{Runtime.Physics.StepCount} z={Ball.Position.Z:0.00}");
    }

    [Fact]
    public void A_step_runs_the_moments_then_the_body_handlers_then_the_world_then_the_triggers()
    {
        using var f = new PhysicsFixture();
        var journal = new List<string>();
        var ball = PhysicsFixture.SphereBody(Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        var gate = PhysicsFixture.StaticBox(new Vector3(0, 0, 1), new Vector3(2, 2, 0.2f), name: "gate");
        gate.IsTrigger = true;
        gate.SceneObject.AddComponent(new GateProbe { Ball = ball, Journal = journal });
        var probe = new SceneObject("probe").AddComponent(new StepProbe { Ball = ball, Journal = journal });
        // The handler applies what the physics-step moment of the same step asked for ("clock step/world steps").
        ball.BeforeStep += rb =>
        {
            journal.Add($"before {f.Runtime.Clock.PhysicsStepCount}/{f.World.StepCount} push={probe.Push:0}");
            if (probe.Push > 0f) rb.AddForce(new Vector3(0, 0, probe.Push), ForceMode.VelocityChange);
        };

        f.Steps(8);

        // Step 0: the moment, then the handler sees its push, and the world moves the ball with it in that step.
        Assert.Equal(new[] { "moment 0/0 z=0.00", "before 0/0 push=10", "moment 1/1 z=0.10" }, journal.Take(3));
        // The ball's front (z + 0.25) reaches the gate (z 0.9) in step 6: the enter comes after the world stepped
        // (world count 7, this step's pose) and before the next step's moments.
        int enter = journal.FindIndex(e => e.StartsWith("enter"));
        Assert.True(enter >= 2, string.Join(" | ", journal));
        Assert.Equal(new[] { "moment 6/6 z=0.60", "before 6/6 push=0", "enter 6/7 z=0.70", "moment 7/7 z=0.70" },
            journal.Skip(enter - 2).Take(4));
    }
}
