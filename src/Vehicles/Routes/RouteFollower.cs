using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Vehicles.Routes;

/// <summary>
/// Moves a target along a route ahead of its vehicle, further ahead the faster it goes, and reports how far along
/// the route the vehicle has come. Race drivers steer at the target; their restart puts the progress back.
/// </summary>
public sealed class RouteFollower : Component
{
    // Faster than any car can go: a move this large between two steps is a car put back, not driving.
    private const float MaxTrackedSpeed = 150f;

    private Vector3 speedSample;
    private bool hasLast;
    private float progressDistance;
    private int progressNum;
    private Vector3 lastPosition;

    /// <summary>The route to follow.</summary>
    public WaypointContainer? Route;

    /// <summary>The object moved along the route; created beside the vehicle when not set.</summary>
    public SceneObject? Target;

    /// <summary>Look-ahead of the steering target: offset in units plus a factor of the speed (units per second).</summary>
    public float LookAheadForTargetOffset = 6f;
    public float LookAheadForTargetFactor = 0.25f;

    /// <summary>Look-ahead of the target's heading (which the driver reads for corners).</summary>
    public float LookAheadForSpeedOffset = 12f;
    public float LookAheadForSpeedFactor = 0.5f;

    /// <summary>
    /// When above 0, the heading's look-ahead also covers the distance the car needs to slow down at this
    /// deceleration (m/s²): v² / 2a. A fast car then reads a corner early enough to be at its speed when it gets there.
    /// </summary>
    public float LookAheadBrakingDeceleration;

    /// <summary>
    /// The target is laid out on the deck as the driver meets it: from the route's point here, along the chord of the
    /// turn the route takes on the deck up to the look-ahead (<see cref="WaypointContainer.TurnBetween"/>), and
    /// heading as the route will after that turn. On a flat curve that is where the route goes; over a loop or a
    /// ramp, which turn the car over but not its wheels, the target stays ahead on the deck and shows no corner
    /// (the route's own points there lie overhead, where steering at them would flip the car).
    /// </summary>
    public bool FollowsTheDeck;

    /// <summary>Distance along the route that the vehicle has reached. Writing it puts the progress there (a
    /// restart): the next step measures no speed across the jump.</summary>
    public float ProgressDistance
    {
        get => progressDistance;
        set { progressDistance = value; hasLast = false; }
    }

    /// <summary>Number of the last waypoint the vehicle has passed. Writing a waypoint whose leg does not hold the
    /// progress distance moves the progress to that waypoint, so a restart may write the number and the distance in
    /// either order.</summary>
    public int ProgressNum
    {
        get => progressNum;
        set
        {
            progressNum = value;
            if (Route is { Count: > 1 } route && route.WaypointIndexAt(progressDistance) != value)
                progressDistance = route.DistanceOfWaypoint(value);
            hasLast = false;
        }
    }

    /// <summary>Where the vehicle was at the last update.</summary>
    public Vector3 LastPosition
    {
        get => lastPosition;
        set { lastPosition = value; hasLast = false; }
    }

    /// <summary>Speed of the vehicle along its path, measured from its movement.</summary>
    public float Speed { get; private set; }

    protected override void OnStarted()
    {
        if (Target == null)
        {
            Target = new SceneObject(Name + " route target");
        }
        Reset();
    }

    /// <summary>Starts over from the beginning of the route (a new route, a new race).</summary>
    public void Reset()
    {
        progressDistance = 0f;
        progressNum = 0;
        lastPosition = Transform.Position;
        hasLast = false;
        Update(0f);
    }

    /// <summary>Puts the progress back to a remembered point (a restarted race car).</summary>
    public void SetProgress(float distance, int waypointNumber, Vector3 lastPosition)
    {
        progressDistance = distance;
        progressNum = waypointNumber;
        this.lastPosition = lastPosition;
        hasLast = false;
    }

    protected override void OnPhysicsStep() => Update(Runtime.Clock.PhysicsStep);

    private void Update(float dt)
    {
        if (Route == null || Route.Count == 0 || Target == null) return;
        var pos = Transform.Position;
        if (hasLast && dt > 0f && Vector3.Distance(pos, lastPosition) <= MaxTrackedSpeed * dt)
        {
            var v = (pos - lastPosition) / dt;
            // A light low-pass so a bump does not throw the target about.
            speedSample = Vector3.Lerp(speedSample, v, 0.2f);
            Speed = speedSample.Length();
        }

        float targetAhead = LookAheadForTargetOffset + LookAheadForTargetFactor * Speed;
        float headingAhead = LookAheadForSpeedOffset + LookAheadForSpeedFactor * Speed;
        if (LookAheadBrakingDeceleration > 0f) headingAhead += Speed * Speed / (2f * LookAheadBrakingDeceleration);
        if (FollowsTheDeck)
        {
            var (here, along) = Route.GetRoutePoint(progressDistance);
            var up = Route.GetWaypointUp(Route.WaypointIndexAt(progressDistance));
            float toTarget = Route.TurnBetween(progressDistance, progressDistance + targetAhead);
            float toHeading = Route.TurnBetween(progressDistance, progressDistance + headingAhead);
            var chord = Vector3.Transform(along, Quaternion.CreateFromAxisAngle(up, toTarget * 0.5f));
            float chordLength = MathF.Abs(toTarget) > 1e-3f ? targetAhead * MathF.Sin(toTarget * 0.5f) / (toTarget * 0.5f) : targetAhead;
            var heading = Vector3.Transform(along, Quaternion.CreateFromAxisAngle(up, toHeading));
            Target.Transform.SetPositionAndRotation(here + chord * chordLength, MathUtil.LookRotation(heading, up));
        }
        else
        {
            var (targetPos, _) = Route.GetRoutePoint(progressDistance + targetAhead);
            var (_, aheadDir) = Route.GetRoutePoint(progressDistance + headingAhead);
            Target.Transform.SetPositionAndRotation(targetPos, MathUtil.LookRotation(aheadDir, Vector3.UnitY));
        }

        // Move the progress point on while the vehicle is past it (it never goes backwards).
        for (int guard = 0; guard < 64; guard++)
        {
            var (progressPos, progressDir) = Route.GetRoutePoint(progressDistance);
            var delta = progressPos - pos;
            if (Vector3.Dot(delta, progressDir) >= 0f) break;
            float step = MathF.Max(0.05f, delta.Length() * 0.5f);
            if (!Route.IsCircuit && progressDistance >= Route.Length) break;
            progressDistance += step;
        }
        progressNum = Route.WaypointIndexAt(progressDistance);
        lastPosition = pos;
        hasLast = true;
    }
}
