using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Level;

/// <summary>
/// An opponent's race driver: the package's driver (steering at its route target, slowing by caution, wandering,
/// avoiding cars it touches) with the race's own additions. It takes the boost of booster pads and of the start,
/// and never touches the brake input while it races. A car flying for more than 5 s far from its route is put back
/// on the last reset marker it passed. So that a race is never lost to a wreck, a car that fell into the sea or has
/// made no headway for a while is put back too. It stops after its finish.
/// </summary>
public class CarAIControl : RaceDriver, IRaceOpponent, ISmartCar
{
    /// <summary>Seconds a boost lasts.</summary>
    public const float BoostSeconds = 4f;

    /// <summary>The stuck-in-the-air test: flying longer than this, farther than <see cref="StuckDistance"/> from the target.</summary>
    public const float StuckAirSeconds = 5f, StuckDistance = 20f;

    public const string BoosterTag = "Booster";

    /// <summary>Boosting: 0 off, 2 for a start boost or after a restart, 1 on a booster pad; 1 or more boosts.</summary>
    public int boostInput;

    /// <summary>Boost for the first seconds after the release (only the second opponent is given it).</summary>
    public bool StartWithBoost;

    // Restart data, handed over by the reset markers.
    public SceneObject? resetTarget;
    public float progressDistance;
    public int progressNum;
    public Vector3 lastPosition;

    /// <summary>Seconds without headway along the route after which the car is put back (0: never).</summary>
    public float NoHeadwaySeconds = 6f;

    /// <summary>Metres along the route the car must make within <see cref="NoHeadwaySeconds"/>.</summary>
    public float NoHeadwayMetres = 6f;

    /// <summary>
    /// A boost holds the throttle open whatever comes. With this set the driver lets go of it for as long as the
    /// route ahead asks for less than the car's speed (a corner after a booster pad or a restart), instead of flying
    /// off the track at boost speed.
    /// </summary>
    public bool BoostYieldsToCorners;

    /// <summary>A car on the ground this far from its route target for this long has left the track: it is put back.</summary>
    public float OffTrackMetres = 25f, OffTrackSeconds = 2f;

    private float offTrackTime;

    /// <summary>A car put back without a reset marker goes this far back along its route from where it had come.</summary>
    public float RunUpMetres = 40f;

    /// <summary>Seconds between a fall into the sea and the put-back.</summary>
    public float FallPutBackDelay = 1f;

    /// <summary>
    /// The race's finish (its checkpoint): passing it ends this car's race. Once the player is through, the finish's
    /// trigger is off, so the car tells its finish by its place on the route. Null: the end of the route.
    /// </summary>
    public SceneObject? FinishPoint;

    /// <summary>A spot is taken when another car stands this close to it; a put-back waits for it to clear.</summary>
    public const float ClearRadius = 4f, ClearWaitSeconds = 0.5f;

    public int Laps { get; set; }

    public float startTime { get; private set; }
    public float endTime { get; private set; }

    /// <summary>The race is over for this car: it brakes to a stop and stays.</summary>
    public bool InBrakeZone { get; private set; }

    /// <summary>Why a car was put back.</summary>
    public enum RestartCause { None, InTheAir, Fell, NoHeadway }

    /// <summary>Times the car was put back (in the air, fallen, or without headway), and why the last time.</summary>
    public int Restarts { get; private set; }
    public RestartCause LastRestart { get; private set; }

    /// <summary>Falls into the sea.</summary>
    public int Falls { get; private set; }

    private RestartCause pendingCause = RestartCause.NoHeadway;

    private float headwayMark;
    private float headwayTime;
    private bool fallen;
    private float finishDistance = float.NaN;
    private WaypointContainer? finishRoute;

    /// <summary>Restart data was handed over by a reset marker.</summary>
    public bool HasResetData => resetTarget != null;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        startTime = GameTime.Now;
        headwayTime = 0f;
        headwayMark = Follower?.ProgressDistance ?? 0f;
        if (StartWithBoost)
        {
            boostInput = 2;
            CancelCall(nameof(ResetBoost));
            ScheduleCall(nameof(ResetBoost), BoostSeconds);
        }
    }

    public void ResetBoost() => boostInput = 0;

    public void SetResetData(SceneObject target, float progressDistance, int progressNumber, Vector3 lastPosition)
    {
        resetTarget = target;
        this.progressDistance = progressDistance;
        progressNum = progressNumber;
        this.lastPosition = lastPosition;
    }

    public void EnterBrakeZone()
    {
        InBrakeZone = true;
        m_Driving = false;
        boostInput = 0;
    }

    public void RecordEndTime() => endTime = GameTime.Now;

    protected override void ApplyDriveInputs(float accel, float steer)
    {
        var car = CarController!;
        car.GasInput = accel;
        car.SteerInput = steer;
        car.BrakeInput = 0f;
        if (boostInput >= 1 && !(BoostYieldsToCorners && (DesiredSpeed < car.Speed || car.Speed > car.maxspeed)))
        {
            car.GasInput = 1f;
            car.BoostInput = 2f;
        }
        else
        {
            car.BoostInput = 1f;
        }
    }

    protected override void AfterDrivingStep()
    {
        var car = CarController;
        if (car == null) return;
        if (InBrakeZone)
        {
            // Done racing: brake to a stop, then hold it on the handbrake (a held brake at rest would reverse).
            car.GasInput = 0f;
            car.BoostInput = 1f;
            car.SteerInput = 0f;
            car.BrakeInput = car.ForwardSpeed > 2f ? 1f : 0f;
            car.HandbrakeInput = true;
            return;
        }

        if (Follower?.Route is { } route && Follower.ProgressDistance >= FinishDistance(route))
        {
            if (endTime == 0f) RecordEndTime();
            EnterBrakeZone();
            return;
        }

        if (car.IsInAir && car.AirTime > StuckAirSeconds && m_Target != null &&
            Vector3.Distance(car.Transform.Position, m_Target.Transform.Position) > StuckDistance)
        {
            car.AirTime = 0f;
            RestartInTheAir();
            return;
        }

        if (m_Driving && NoHeadwaySeconds > 0f && Follower != null && !fallen) WatchHeadway();
    }

    /// <summary>Where along the route the race ends for this car: at the finish, else a little before the route's end.</summary>
    private float FinishDistance(WaypointContainer route)
    {
        if (ReferenceEquals(route, finishRoute)) return finishDistance;
        finishRoute = route;
        finishDistance = route.IsCircuit ? float.PositiveInfinity : route.Length - 5f;
        if (FinishPoint == null || route.Count == 0) return finishDistance;
        var at = FinishPoint.Transform.Position;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            float d = Vector3.DistanceSquared(route.GetWaypointPosition(i), at);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        // The waypoint nearest the finish, moved onto the finish along the route.
        var (p, dir) = route.GetRoutePoint(route.DistanceOfWaypoint(best));
        float along = route.DistanceOfWaypoint(best) + Vector3.Dot(at - p, dir);
        if (!route.IsCircuit) finishDistance = Math.Clamp(along, 0f, route.Length - 5f);
        return finishDistance;
    }

    /// <summary>The stuck-in-the-air restart: on the last reset marker with a boost, or lifted at the route target.</summary>
    public void RestartInTheAir()
    {
        Restarts++;
        LastRestart = RestartCause.InTheAir;
        fallen = false;
        CancelCall(nameof(PutBackOnTrack));
        var car = CarController!;
        if (resetTarget != null)
        {
            PutBackOnResetMarker(car);
            return;
        }
        var target = m_Target?.Transform;
        if (target == null) return;
        var pos = car.Transform.Position + Vector3.UnitY * 2.5f;
        if (CarBody != null)
        {
            CarBody.Velocity = Vector3.Zero;
            CarBody.AngularVelocity = Vector3.Zero;
        }
        car.PlaceAt(pos, target.Rotation);
    }

    /// <summary>
    /// Puts a car that cannot go on (fallen, wedged, on its roof) back on the track: on its last reset marker, or
    /// without one at its place on the route, facing along it.
    /// </summary>
    public void PutBackOnTrack()
    {
        var car = CarController;
        if (car == null) return;
        Restarts++;
        LastRestart = pendingCause;
        pendingCause = RestartCause.NoHeadway;
        fallen = false;
        if (resetTarget != null)
        {
            PutBackOnResetMarker(car);
            return;
        }
        if (Follower?.Route is not { Count: > 0 } route) return;
        // A run-up back along the route: what stopped the car (a loop taken too slowly, the corner it flew off) is
        // ahead of it again, with room to take it at speed.
        float at = MathF.Max(0f, Follower.ProgressDistance - RunUpMetres);
        var (pos, dir) = route.GetRoutePoint(at);
        if (!IsClear(pos, car))
        {
            WaitForClearSpot();
            return;
        }
        if (CarBody != null)
        {
            CarBody.Velocity = Vector3.Zero;
            CarBody.AngularVelocity = Vector3.Zero;
        }
        Follower.ProgressDistance = at;
        car.PlaceAt(pos + Vector3.UnitY, MathUtil.LookRotation(dir, Vector3.UnitY));
        Follower.LastPosition = pos;
        RestartHeadway();
    }

    private void PutBackOnResetMarker(VehicleController car)
    {
        var t = resetTarget!.Transform;
        if (!IsClear(t.Position, car))
        {
            WaitForClearSpot();
            return;
        }
        if (CarBody != null) CarBody.Velocity = Vector3.Zero;
        boostInput = 2;
        CancelCall(nameof(ResetBoost));
        ScheduleCall(nameof(ResetBoost), BoostSeconds);
        if (Follower != null)
        {
            Follower.ProgressNum = progressNum;
            Follower.ProgressDistance = progressDistance;
            Follower.LastPosition = resetTarget!.Transform.Position;
        }
        car.PlaceAt(t.Position + Vector3.UnitY, t.Rotation);
        RestartHeadway();
    }

    /// <summary>Another car stands on the spot (two put there at once would be thrown apart): the put-back is tried again soon.</summary>
    private void WaitForClearSpot()
    {
        Restarts--;
        pendingCause = LastRestart;
        CancelCall(nameof(PutBackOnTrack));
        ScheduleCall(nameof(PutBackOnTrack), ClearWaitSeconds);
    }

    private bool IsClear(Vector3 spot, VehicleController me)
    {
        foreach (var other in Runtime.FindObjectsOfType<VehicleController>())
            if (other != me && Vector3.Distance(other.Transform.Position, spot) < ClearRadius) return false;
        return true;
    }

    private void RestartHeadway()
    {
        headwayTime = 0f;
        headwayMark = Follower?.ProgressDistance ?? 0f;
    }

    private void WatchHeadway()
    {
        // Off the track altogether (down on the ground under it, say) while still moving along: no headway either.
        if (m_Target != null && CarController is { IsInAir: false } car &&
            Vector3.Distance(car.Transform.Position, m_Target.Transform.Position) > OffTrackMetres)
        {
            offTrackTime += Runtime.Clock.PhysicsStep;
            if (offTrackTime >= OffTrackSeconds)
            {
                offTrackTime = 0f;
                pendingCause = RestartCause.Fell;
                PutBackOnTrack();
                return;
            }
        }
        else offTrackTime = 0f;

        float progress = Follower!.ProgressDistance;
        if (progress - headwayMark >= NoHeadwayMetres || progress < headwayMark)
        {
            RestartHeadway();
            return;
        }
        headwayTime += Runtime.Clock.PhysicsStep;
        if (headwayTime >= NoHeadwaySeconds) PutBackOnTrack();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(BoosterTag))
        {
            boostInput = 1;
            CancelCall(nameof(ResetBoost));
            ScheduleCall(nameof(ResetBoost), BoostSeconds);
            return;
        }
        var point = other.SceneObject;
        if (point.GetComponent<CheckPoint>() is { isFinishPoint: true } && !InBrakeZone && endTime == 0f)
        {
            // A sprint's finish: this car's race is over.
            RecordEndTime();
            EnterBrakeZone();
            return;
        }
        if (point.GetComponent<FallVolume>() != null && !fallen && !InBrakeZone)
        {
            fallen = true;
            Falls++;
            pendingCause = RestartCause.Fell;
            ScheduleCall(nameof(PutBackOnTrack), FallPutBackDelay);
        }
    }
}
