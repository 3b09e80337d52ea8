/*
 * Checks how loop volumes switch a car's stunt stabiliser on and off. A volume is a box trigger
 * whose StuntLoopController hands its path to the StuntCarController of a car that enters. Most
 * tests teleport cars into and out of volumes and run a few steps so that the trigger events
 * arrive, then read the stabiliser's StartMoving, path and waypoint index. The last test leaves
 * the car outside and sets the loop's own steering fields instead, with the clock frozen for the
 * frame that matters.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.Track;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Tests.Track;

public class StuntLoopTests
{
    /// <summary>A loop volume (a box trigger) centred at <paramref name="z"/> along the ground, with its own path.</summary>
    private static (StuntLoopController Loop, WaypointContainer Path) Volume(string name, float z, float length)
    {
        var o = new SceneObject(name) { Layer = 10 };
        o.Transform.Position = new Vector3(0f, 1.5f, z);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // 24 units across, wide enough to take in cars placed at x = 6 and x = -6 as well as on
        // the centre line.
        box.Size = new Vector3(24f, 4f, length);
        var path = StabiliserRig.Path(new Vector3(0, 0.8f, z - 1f), new Vector3(0, 0.8f, z + 1f));
        path.SceneObject.Name = name + " path";
        return (o.AddComponent(new StuntLoopController { pathScript = path }), path);
    }

    private static void Move(StabiliserRig s, float z)
    {
        // A teleport, so no volume between the two places is touched. The short run after it is
        // what lets the entry or exit be noticed.
        s.Car.PlaceAt(new Vector3(0f, 0.6f, z), Quaternion.Identity);
        s.Rig.RunSeconds(0.02f);
    }

    private static int LogCount(Runtime rt, string start) => rt.Log.History.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void Overlapping_volumes_restart_on_the_second_path_and_leaving_either_switches_off()
    {
        using var s = new StabiliserRig();
        var (a, pathA) = Volume("A", 20f, 10f);      // 15..25
        var (b, pathB) = Volume("B", 28f, 10f);      // 23..33
        Move(s, 18f);
        Assert.True(s.Stabiliser.StartMoving);
        Assert.Same(pathA, s.Stabiliser.pathScript);
        s.Stabiliser.wayIndex = 2;                   // as if it had driven along
        Move(s, 24f);                                // in both
        Assert.True(s.Stabiliser.StartMoving);
        Assert.Same(pathB, s.Stabiliser.pathScript);
        Assert.Equal(0, s.Stabiliser.wayIndex);
        // The exit from A switches the stabiliser off although B still holds the car, and B does
        // not start it again because the car never left B.
        Move(s, 30f);                                // left A, still in B
        Assert.False(s.Stabiliser.StartMoving);

        // Back into the same volume: from its first waypoint again.
        Move(s, 40f);
        // At 40 the car is outside both volumes, so coming back to 30 is a new entry into B.
        Move(s, 30f);
        Assert.True(s.Stabiliser.StartMoving);
        Assert.Same(pathB, s.Stabiliser.pathScript);
        Assert.Equal(0, s.Stabiliser.wayIndex);
        Assert.Same(pathB[0], s.Stabiliser.targetVector);
        _ = a; _ = b;
    }

    [Fact]
    public void A_collider_switched_off_or_a_car_removed_inside_switches_the_stabiliser_off_once()
    {
        using var s = new StabiliserRig();
        Volume("Loop", 20f, 10f);
        Move(s, 20f);
        Assert.True(s.Stabiliser.StartMoving);
        // Above 25 km/h the stabiliser renews its yaw lock each frame, so finding no constraints
        // after the exit shows that leaving released it.
        s.SetSpeed(40f);
        s.Rig.RunSeconds(0.02f);
        var collider = s.Car.GetComponentsInChildren<Collider>().Single(c => c.ReachesTriggers);
        collider.Enabled = false;
        s.Rig.RunSeconds(0.05f);
        Assert.False(s.Stabiliser.StartMoving);
        Assert.Equal(RigidBodyConstraints.None, s.Body.Constraints);
        // Switching the collider back on inside the volume counts as a new entry, without the car
        // moving.
        collider.Enabled = true;
        s.Rig.RunSeconds(0.05f);
        Assert.True(s.Stabiliser.StartMoving);
        s.Car.SceneObject.SetActive(false);
        s.Rig.RunSeconds(0.05f);
        Assert.False(s.Stabiliser.StartMoving);
        // One message for the collider and one for the deactivated car: each way out is handled
        // once, not on every step.
        Assert.Equal(2, LogCount(s.Runtime, "Stunt stabiliser off"));

        // Removed altogether: nothing is left to switch and nothing goes wrong.
        s.Car.SceneObject.SetActive(true);
        s.Rig.RunSeconds(0.05f);
        Assert.True(s.Stabiliser.StartMoving);
        Component.Destroy(s.Car.SceneObject);
        s.Rig.RunSeconds(0.05f);
        // The runtime counts exceptions raised while stepping, so a failure inside a trigger event
        // would show here.
        Assert.Equal(0, s.Runtime.ExceptionCount);
    }

    [Fact]
    public void Any_car_with_a_stabiliser_reacts_and_anything_else_is_ignored()
    {
        using var s = new StabiliserRig();
        Volume("Loop", 20f, 10f);
        var opponent = s.Rig.SpawnSettled(0, new Vector3(6f, 0.6f, 0f));
        // Gives the car the computer driver's role; the loop reacts to the stabiliser component,
        // not to who drives.
        StuntDrive.Vehicles.Templates.VehicleFactory.ApplyRole(opponent.SceneObject, player: false);
        var opponentStabiliser = opponent.SceneObject.AddComponent<StuntCarController>();
        var plain = s.Rig.SpawnSettled(2, new Vector3(-6f, 0.6f, 0f));      // no stabiliser
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(3f, 1f, 0f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        s.Rig.RunSeconds(0.05f);
        foreach (var v in new[] { opponent, plain })
            v.PlaceAt(v.Transform.Position + new Vector3(0f, 0f, 20f), Quaternion.Identity);
        // Moves the crate into the volume, which spans 15 to 25, along with the two cars. It has a
        // body and a collider but no vehicle or stabiliser to find.
        crate.GetComponent<RigidBody>()!.Teleport(new Vector3(3f, 1f, 20f), Quaternion.Identity);
        s.Rig.RunSeconds(0.05f);
        Assert.True(opponentStabiliser.StartMoving);
        Assert.Equal(0, s.Runtime.ExceptionCount);
        // The rig's own car stayed near z = 0, so an entry switches on only the stabiliser of the
        // car that entered.
        Assert.False(s.Stabiliser.StartMoving);
    }

    [Fact]
    public void The_loops_own_copy_of_the_steps_is_idle_until_a_designer_sets_it_up()
    {
        using var s = new StabiliserRig();
        // Far ahead of the car at z = 60, so no trigger event plays a part.
        var (loop, path) = Volume("Loop", 60f, 10f);
        s.SetSpeed(40f);
        s.Car.ExtraSteerInput = 0f;
        s.FrozenFrame();
        Assert.Equal(0f, s.Car.ExtraSteerInput);
        Assert.Equal(RigidBodyConstraints.None, s.Body.Constraints);

        // Set on the loop itself, it steers that one car (here toward a waypoint on the car's right).
        path[0].Transform.Position = s.Position + new Vector3(-4f, 0f, 4f);
        loop.player = s.Car.SceneObject;
        loop.controllerV3 = s.Car;
        loop.targetVector = path[0];
        loop.StartMoving = true;
        s.FrozenFrame();
        Assert.Equal(RigidBodyConstraints.FreezeRotationY, s.Body.Constraints);
        // The waypoint is 4 right and 4 ahead: the sine is 0.707, doubled 1.41, clamped to 1.
        // Positive means right.
        Assert.Equal(1f, s.Car.ExtraSteerInput, 4);
    }
}
