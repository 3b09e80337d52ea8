using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Track;

/// <summary>
/// The stunt stabiliser of a car, beside its vehicle controller. Idle until a loop's volume hands it the section's
/// waypoint path (<see cref="OnEnter"/>); then, from 25 km/h, it locks the car's yaw and steers it along the path
/// and away from the rails, on top of the player's own steering, until the car leaves a loop volume
/// (<see cref="OnExit"/>). The locks it writes are about the car's own axes, as every car's are.
/// </summary>
public sealed class StuntCarController : StabiliserSteps
{
    protected override void OnStarted() => controllerV3 = GetComponent<VehicleController>();

    /// <summary>Switches on along <paramref name="path"/> from its first waypoint; a path without waypoints is refused.</summary>
    public void OnEnter(WaypointContainer? path)
    {
        if (path == null || path.Count == 0) return;
        pathScript = path;
        wayIndex = 0;
        player = SceneObject;
        // Not advanced: the first advance takes waypoint 0 again, the one after it moves on.
        targetVector = path[0];
        StartMoving = true;
        if (GetComponent<RigidBody>() is { } body) body.Constraints = RigidBodyConstraints.FreezeRotationY;
        Runtime.Log.Write(LogLevel.Debug, $"Stunt stabiliser on: {SceneObject.Name} along {path.SceneObject.Name}");
    }

    /// <summary>
    /// Switches off: no lock, no extra steering. Only an active stabiliser has anything to give back; an exit while
    /// idle (a second volume left, a collider switched off) leaves the car's locks to whoever set them.
    /// </summary>
    public void OnExit()
    {
        if (!StartMoving) return;
        StartMoving = false;
        if (GetComponent<RigidBody>() is { } body) body.Constraints = RigidBodyConstraints.None;
        if ((controllerV3 ?? GetComponent<VehicleController>()) is { } car) car.ExtraSteerInput = 0f;
        Runtime.Log.Write(LogLevel.Debug, $"Stunt stabiliser off: {SceneObject.Name}");
    }
}
