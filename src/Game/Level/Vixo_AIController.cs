using StuntDrive.Engine;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Level;

/// <summary>
/// A chase car's waypoint follower (a layout's own computer-driven car, <see cref="Level.smartCarList"/>): it aims
/// the car at the current waypoint, moves on to the next once within <see cref="nextWaypointPassRadius"/>, and
/// after the last one wraps to the first and ends the car's run. It steers by pure pursuit and eases off the
/// throttle for sharp turns.
/// </summary>
public class Vixo_AIController : Component, ISmartCar
{
    public WaypointContainer? waypointsContainer;
    public int currentWaypoint;
    public int nextWaypointPassRadius = 40;
    public int totalWaypointPassed;

    /// <summary>The chase car this follower drives (found on this object or above it when not set).</summary>
    public VehicleController? chaseCar;

    /// <summary>The waypoint the chase car is aimed at.</summary>
    public SceneObject? ChaseTarget { get; private set; }

    /// <summary>The run ended (past the last waypoint): the car stops.</summary>
    public bool RaceEnded { get; private set; }

    /// <summary>Degrees of steering angle per full lock, and the turn at which the throttle is halved.</summary>
    public float FullLockAngle = 25f, SlowTurnAngle = 45f;

    public float startTime { get; private set; }
    public float endTime { get; private set; }

    protected override void OnCreated() => chaseCar ??= GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>(true);

    protected override void OnEnabled()
    {
        startTime = GameTime.Now;
        RaceEnded = false;
        SetTarget();
    }

    protected override void OnDisabled()
    {
        if (chaseCar is { IsDestroyed: false } car) { car.GasInput = 0f; car.SteerInput = 0f; }
    }

    /// <summary>Gives the chase car the current waypoint as its target.</summary>
    public void SetTarget()
    {
        ChaseTarget = waypointsContainer is { Count: > 0 } route && currentWaypoint >= 0 && currentWaypoint < route.Count
            ? route[currentWaypoint]
            : null;
    }

    protected override void OnPhysicsStep()
    {
        var car = chaseCar;
        if (car == null) return;
        if (!RaceEnded && waypointsContainer is { Count: > 0 } route)
        {
            var pos = car.Transform.Position;
            if (System.Numerics.Vector3.Distance(pos, route.GetWaypointPosition(currentWaypoint)) < nextWaypointPassRadius)
            {
                currentWaypoint++;
                totalWaypointPassed++;
                if (currentWaypoint >= route.Count)
                {
                    currentWaypoint = 0;
                    EndRace();
                }
            }
            SetTarget();
        }
        Drive(car);
    }

    private void EndRace()
    {
        RaceEnded = true;
        endTime = GameTime.Now;
    }

    private void Drive(VehicleController car)
    {
        if (RaceEnded || ChaseTarget == null)
        {
            car.GasInput = 0f;
            car.SteerInput = 0f;
            car.HandbrakeInput = RaceEnded;
            return;
        }
        var local = Track.Handedness.LocalPoint(car.Transform, ChaseTarget.Transform.Position);
        float angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        car.SteerInput = Math.Clamp(angle / FullLockAngle, -1f, 1f);
        car.GasInput = MathF.Abs(angle) > SlowTurnAngle ? 0.5f : 1f;
        car.BrakeInput = 0f;
    }
}
