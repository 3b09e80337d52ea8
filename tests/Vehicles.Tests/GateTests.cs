/*
 * Drives a car into a trigger volume and checks that the crossing is reported as exactly one enter
 * and one exit, whether the car leaves, is disabled or is destroyed inside. The nested Gate
 * component does the listening: its trigger callbacks pass through Note, which logs only colliders
 * tagged for the player or an opponent.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Vehicles.Tests;

public class GateTests
{
    /// <summary>A gate volume that logs what a level's trigger would react to: the role-tagged colliders.</summary>
    private sealed class Gate : Component
    {
        public readonly List<string> Log = new();
        public VehicleController? Entered;

        protected override void OnTriggerEntered(Collider other)
        {
            // The collider may sit on a child object, so the car is looked up from the root of its
            // hierarchy.
            if (Note("enter", other)) Entered = other.Transform.Root.Object.GetComponent<VehicleController>();
        }

        protected override void OnTriggerExited(Collider other) => Note("exit", other);

        /// <summary>
        /// Returns false and logs nothing for a collider without a role tag, so the car's other
        /// colliders cannot add entries.
        /// </summary>
        private bool Note(string what, Collider other)
        {
            if (other.SceneObject.Tag is not (VehicleFactory.PlayerColliderTag or VehicleFactory.OpponentColliderTag)) return false;
            Log.Add($"{what} {other.SceneObject.Tag}");
            return true;
        }
    }

    public enum Ending { DrivesThrough, DisabledInside, DestroyedInside }

    [Theory]
    [InlineData(true, Ending.DrivesThrough)]
    [InlineData(false, Ending.DrivesThrough)]
    [InlineData(true, Ending.DisabledInside)]
    [InlineData(true, Ending.DestroyedInside)]
    [InlineData(false, Ending.DestroyedInside)]
    public void A_car_crossing_a_gate_raises_one_enter_and_one_exit(bool player, Ending ending)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var gateObject = new SceneObject("Gate");
        gateObject.Transform.Position = new Vector3(0, 1.5f, 20f);
        var volume = gateObject.AddComponent<BoxCollider>();
        volume.Size = new Vector3(6f, 3f, 1f);
        volume.IsTrigger = true;
        var gate = gateObject.AddComponent<Gate>();

        var car = rig.SpawnSettled(2, new Vector3(0, 0.6f, 0));
        // Sets the role whose tag the gate filters on, so it has to come before the drive.
        VehicleFactory.ApplyRole(car.SceneObject, player);
        car.AcceptsPlayerInput = false;
        string tag = player ? VehicleFactory.PlayerColliderTag : VehicleFactory.OpponentColliderTag;

        if (ending == Ending.DrivesThrough)
        {
            // The gate spans z 19.5 to 20.5, so at 35 the whole car is well clear of it.
            rig.RunUntil(() => car.Transform.Position.Z > 35f, 10f, () => car.GasInput = 1f);
        }
        else
        {
            // Stopped with its nose through the gate, then switched off or blown away.
            rig.RunUntil(() => gate.Log.Count > 0, 10f, () => car.GasInput = 1f);
            rig.RunSeconds(0.1f, () => car.GasInput = 0f);
            if (ending == Ending.DisabledInside) car.SceneObject.SetActive(false);
            else Component.Destroy(car.SceneObject);
            // Leaves time for the exit to be raised after the car is gone.
            rig.RunSeconds(0.1f);
        }

        // Compares the whole log in order, so a second enter or a missing exit fails.
        Assert.Equal(new[] { $"enter {tag}", $"exit {tag}" }, gate.Log);
        Assert.Same(car, gate.Entered);
    }
}
