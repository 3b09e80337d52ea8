using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Vehicles.Routes;

/// <summary>
/// Moves a target along a route ahead of its vehicle, further ahead the faster it goes, and reports how far along
/// the route the vehicle has come. Race drivers steer at the target; their restart puts the progress back.
/// </summary>
public sealed class RouteFollower : Component
{
    private Vector3 speedSample;
    private bool hasLast;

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

    /// <summary>Distance along the route that the vehicle has reached.</summary>
    public float ProgressDistance { get; set; }

    /// <summary>Number of the last waypoint the vehicle has passed.</summary>
    public int ProgressNum { get; set; }

    /// <summary>Where the vehicle was at the last update.</summary>
    public Vector3 LastPosition { get; set; }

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
        ProgressDistance = 0f;
        ProgressNum = 0;
        LastPosition = Transform.Position;
        hasLast = false;
        Update(0f);
    }

    /// <summary>Puts the progress back to a remembered point (a restarted race car).</summary>
    public void SetProgress(float distance, int waypointNumber, Vector3 lastPosition)
    {
        ProgressDistance = distance;
        ProgressNum = waypointNumber;
        LastPosition = lastPosition;
        hasLast = false;
    }

    protected override void OnPhysicsStep() => Update(Runtime.Clock.PhysicsStep);

    private void Update(float dt)
    {
        if (Route == null || Route.Count == 0 || Target == null) return;
        var pos = Transform.Position;
        if (hasLast && dt > 0f)
        {
            var v = (pos - LastPosition) / dt;
            // A light low-pass so a bump does not throw the target about.
            speedSample = Vector3.Lerp(speedSample, v, 0.2f);
            Speed = speedSample.Length();
        }

        var (targetPos, _) = Route.GetRoutePoint(ProgressDistance + LookAheadForTargetOffset + LookAheadForTargetFactor * Speed);
        var (_, aheadDir) = Route.GetRoutePoint(ProgressDistance + LookAheadForSpeedOffset + LookAheadForSpeedFactor * Speed);
        Target.Transform.SetPositionAndRotation(targetPos, MathUtil.LookRotation(aheadDir, Vector3.UnitY));

        // Move the progress point on while the vehicle is past it (it never goes backwards).
        for (int guard = 0; guard < 64; guard++)
        {
            var (progressPos, progressDir) = Route.GetRoutePoint(ProgressDistance);
            var delta = progressPos - pos;
            if (Vector3.Dot(delta, progressDir) >= 0f) break;
            float step = MathF.Max(0.05f, delta.Length() * 0.5f);
            if (!Route.IsCircuit && ProgressDistance >= Route.Length) break;
            ProgressDistance += step;
        }
        ProgressNum = Route.WaypointIndexAt(ProgressDistance);
        LastPosition = pos;
        hasLast = true;
    }
}
