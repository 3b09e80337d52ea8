using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Track;

/// <summary>
/// The stunt stabiliser's fields and its two repeating steps, shared by the car's stabiliser and the loop
/// controller (which carries a copy of them over its own fields). Each physics step two side rays look for rails
/// and walls; each frame the target waypoint moves on, the steering term is worked out, and above
/// <see cref="LockSpeed"/> the car's yaw is locked and the term goes to its extra steering input. Both steps run
/// only while <see cref="StartMoving"/> is set and a vehicle controller is known.
/// </summary>
public abstract class StabiliserSteps : Component
{
    /// <summary>From this speed (km/h, inclusive) the yaw is locked and the extra steering applied.</summary>
    public const float LockSpeed = 25f;

    /// <summary>A waypoint nearer than this (strictly) is reached.</summary>
    public const float ReachDistance = 2f;

    /// <summary>An obstacle term stronger than this (strictly) overrides the waypoint steering.</summary>
    public const float OverrideStrength = 0.5f;

    /// <summary>The waypoint path of the section being driven.</summary>
    public WaypointContainer? pathScript;

    /// <summary>The waypoint steered at.</summary>
    public SceneObject? targetVector;

    /// <summary>Index of the waypoint that becomes the target at the next advance.</summary>
    public int wayIndex;

    /// <summary>The stabiliser is active.</summary>
    public bool StartMoving;

    /// <summary>The vehicle steered (its position and axes are used).</summary>
    public SceneObject? player;

    public VehicleController? controllerV3;

    /// <summary>Layers the side rays test.</summary>
    public int obstacleLayers = LayerMask.All;

    /// <summary>Length of each side ray, world units.</summary>
    public int sideRayLength = 3;

    /// <summary>Obstacle-avoidance term of the last physics step, -1..+1 (positive steers right).</summary>
    public float rayInput;

    /// <summary>The obstacle term is strong enough to override the waypoint steering.</summary>
    public bool ignoreWaypointNow;

    /// <summary>A side ray found an obstacle in the last physics step (status only).</summary>
    public bool raycasting;

    protected override void OnPhysicsStep()
    {
        if (StartMoving && controllerV3 != null) FixedRaycasts();
    }

    protected override void OnFrame()
    {
        if (StartMoving && controllerV3 != null) SteerStep();
    }

    /// <summary>The side rays: an obstacle on the right steers left, one on the left steers right, harder the nearer it is.</summary>
    public void FixedRaycasts()
    {
        var car = controllerV3;
        if (car == null || player == null) return;
        var t = player.Transform;
        var forward = t.Forward;
        var up = t.Up;
        var pos = t.Position;
        // At the height of the front-left wheel, under or over the car's centre.
        float wheelY = car.Wheels.Length > 0 ? car.GetWheelPosition(0).Y : pos.Y;
        var origin = new Vector3(pos.X, wheelY, pos.Z);
        var body = BodyOf(car);

        float right = 0f, left = 0f;
        bool rightHit = SideHit(origin, Handedness.TurnedRight(forward, up), body, out float dRight);
        if (rightHit) right = MathUtil.Lerp(-1f, 0f, dRight / sideRayLength);
        bool leftHit = SideHit(origin, Handedness.TurnedLeft(forward, up), body, out float dLeft);
        if (leftHit) left = MathUtil.Lerp(1f, 0f, dLeft / sideRayLength);

        raycasting = rightHit || leftHit;
        if (raycasting)
        {
            rayInput = right + left;
            ignoreWaypointNow = MathF.Abs(rayInput) > OverrideStrength;
        }
        else
        {
            rayInput = 0f;
            ignoreWaypointNow = false;
        }
    }

    /// <summary>
    /// A ray that counts: it meets something solid that is not part of the vehicle. Trigger volumes (the loop's own
    /// among them) and the vehicle are looked through, whatever the layers.
    /// </summary>
    private bool SideHit(Vector3 origin, Vector3 direction, RigidBody? body, out float distance)
    {
        distance = 0f;
        if (sideRayLength <= 0) return false;
        if (!Runtime.Physics.Raycast(origin, direction, out var hit, sideRayLength, obstacleLayers, QueryTriggers.Ignore, body)) return false;
        if (hit.IsTrigger || ReferenceEquals(hit.Root, player!.Transform.Root.Object)) return false;
        distance = hit.Distance;
        return true;
    }

    /// <summary>The frame's step: waypoint advance, steering term, yaw lock and extra steering by speed.</summary>
    internal void SteerStep()
    {
        var car = controllerV3!;
        var t = (player ?? car.SceneObject).Transform;
        // The simulated pose, not the drawn one: a window blends a car's pose between physics steps, and steering
        // from the blend would make a run in the window differ from the same run headless (or replayed).
        var body = BodyOf(car);
        bool simulated = body != null && t.Parent == null && ReferenceEquals(body.SceneObject, t.Object);
        var pos = simulated ? body!.Position : t.Position;
        var rot = simulated ? body!.Rotation : t.Rotation;

        var path = pathScript;
        if (path != null && targetVector != null && wayIndex <= path.Count - 1 &&
            Vector3.Distance(pos, targetVector.Transform.Position) < ReachDistance)
        {
            targetVector = path[wayIndex];
            wayIndex++;
        }

        // 2 x the sine of the horizontal angle to the target (at the car's height, x to the car's right).
        float toward = 0f;
        if (targetVector != null)
        {
            var tp = targetVector.Transform.Position;
            var r = simulated ? Handedness.LocalPoint(pos, rot, t.LocalScale, new Vector3(tp.X, pos.Y, tp.Z)) : Handedness.LocalPoint(t, new Vector3(tp.X, pos.Y, tp.Z));
            float len = r.Length();
            if (len > 0f) toward = 2f * r.X / len;
        }
        float s = Math.Clamp(ignoreWaypointNow ? rayInput : toward + rayInput, -1f, 1f);

        if (car.Speed < LockSpeed)
        {
            if (body != null) body.Constraints = RigidBodyConstraints.None;
            car.ExtraSteerInput = 0f;
            return;
        }
        if (body != null) body.Constraints = RigidBodyConstraints.FreezeRotationY;
        // The obstacle term counts inside the clamp and once more after it: up to +-2 in all.
        car.ExtraSteerInput = s + rayInput;
    }

    protected static RigidBody? BodyOf(VehicleController car) => car.Body ?? car.GetComponent<RigidBody>();
}
