using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Vehicles.Cameras;

/// <summary>
/// The camera rig that follows the car it is handed: behind and above, with a little lag, turning with the car
/// (through loops too) but calmly while it flies, widening its field of view with speed, shaking briefly on hard
/// landings. It never sits inside the scenery: whatever stands between the car and the camera pushes the camera in
/// front of it. It keeps high enough over the road ahead that the car never hides it (a crest), looks down and
/// ahead at the landing while the car flies, and cuts to the car when the car is put somewhere else (a reset, a
/// spawn, a revive) instead of flying there through the scenery. The third-person mode circles the car (the finish).
/// The rig's own object moves; the camera itself sits on a child object (<see cref="CameraObject"/>) that the
/// stunt cameras switch off and on.
/// </summary>
public sealed class ChaseCamera : Component
{
    private Quaternion followRotation = Quaternion.Identity;
    private Vector3 followPosition;
    private Vector3 positionVelocity;
    private float pushedDistance = float.PositiveInfinity;
    private float raise;
    private float airBlend;
    private Vector3 lookAhead;
    private Vector3 lastTargetPosition;
    private float fov;
    private float shakeTime, shakeStrength;
    private float orbitAngle;
    private bool snapNext = true;
    private VehicleController? subscribed;
    private Action<VehicleController, float>? landedHandler;
    private Action<VehicleController>? placedHandler;

    /// <summary>The live rig of the running game's scene, or null.</summary>
    public static ChaseCamera? Instance => LiveInstance<ChaseCamera>.Current;

    /// <summary>The child object holding the camera (created when not set).</summary>
    public SceneObject? CameraObject;

    public float Distance = 6.5f;
    public float Height = 2.3f;

    /// <summary>Height above the car's centre that the camera looks at.</summary>
    public float LookHeight = 0.9f;

    /// <summary>Lag of the position, seconds.</summary>
    public float PositionSmoothTime = 0.09f;

    /// <summary>How quickly the rig turns with the car on the ground and in the air (per second).</summary>
    public float GroundTurnRate = 7f, AirTurnRate = 1.5f;

    /// <summary>How far the rig turns from the car's nose toward its path in a slide (0 nose, 1 path).</summary>
    public float SlideFollow = 0.5f;

    public float BaseFieldOfView = 60f, SpeedFieldOfView = 16f, SpeedForFullFieldOfView = 220f;

    /// <summary>
    /// Whoever owns the camera's field of view for now (a narrowing effect, a cut scene); while it is set the rig
    /// leaves the field of view alone, and it takes it over again smoothly from where the owner left it.
    /// </summary>
    public object? FieldOfViewOwner { get; set; }

    /// <summary>Radius of the sphere swept from the car to the camera: the room the camera keeps from walls.</summary>
    public float CameraRadius = 0.35f;

    /// <summary>Closest to the car the camera is pushed by what stands in between.</summary>
    public float MinDistance = 1.2f;

    /// <summary>How quickly a pushed-in camera goes back out once the way is clear, metres per second.</summary>
    public float ReturnSpeed = 6f;

    /// <summary>Least height of the camera over the road beneath it.</summary>
    public float GroundClearance = 1.2f;

    /// <summary>How far ahead of the car the road must stay in view over the car's roof, and by how much it clears
    /// the roof (on the ground, and for the landing of a jump).</summary>
    public float RoadAheadDistance = 12f, RoofClearance = 0.35f, AirRoofClearance = 1.5f;

    /// <summary>Height of the car's roof above its centre (for keeping the road ahead in view over it).</summary>
    public float CarTop = 0.9f;

    /// <summary>Most the camera rises above its usual height to keep the road ahead in view.</summary>
    public float MaxRaise = 4f;

    /// <summary>While the car flies: how much higher the camera rides, and how far ahead of and below the car it looks.</summary>
    public float AirRaise = 1.6f, AirLookAhead = 7f, AirLookDown = 2.5f;

    /// <summary>A jump of the car between two frames longer than this (beyond its speed) is a put-back: the camera cuts.</summary>
    public float CutDistance = 8f;

    /// <summary>Layers that the camera keeps clear of (the track, props and ground; not the cars).</summary>
    public int ObstacleLayers = LayerMask.All;

    /// <summary>Third-person mode: the camera circles the car.</summary>
    public bool ThirdPersonMode { get; private set; }

    public float OrbitDistance = 9f, OrbitHeight = 3.2f, OrbitSpeed = 24f;

    public VehicleController? Target { get; private set; }

    /// <summary>The camera on <see cref="CameraObject"/>; made on first use, so scene builders can set it up
    /// before the scene runs.</summary>
    public Camera Camera => EnsureCamera();

    private Camera? camera;

    private Camera EnsureCamera()
    {
        if (camera is { IsDestroyed: false }) return camera;
        if (CameraObject == null)
        {
            CameraObject = new SceneObject("Chase Camera View");
            CameraObject.Transform.SetParent(Transform, keepWorldPose: false);
        }
        camera = CameraObject.GetComponent<Camera>() ?? CameraObject.AddComponent<Camera>();
        return camera;
    }

    protected override void OnCreated()
    {
        LiveInstance<ChaseCamera>.Set(this);
        camera = null; // a copied rig finds its own camera
        subscribed = null;
        fov = BaseFieldOfView;
        Camera.FieldOfView = fov;
    }

    protected override void OnDestroyed()
    {
        SetTarget((VehicleController?)null);
        LiveInstance<ChaseCamera>.Clear(this);
    }

    /// <summary>Hands the rig a car to follow; it jumps behind the car at once.</summary>
    public void SetTarget(VehicleController? car)
    {
        landedHandler ??= OnTargetLanded;
        placedHandler ??= OnTargetPlaced;
        if (subscribed != null)
        {
            subscribed.Landed -= landedHandler;
            subscribed.Placed -= placedHandler;
        }
        subscribed = null;
        Target = car;
        ThirdPersonMode = false;
        Cut();
        if (car != null)
        {
            car.Landed += landedHandler;
            car.Placed += placedHandler;
            subscribed = car;
        }
    }

    public void SetTarget(SceneObject? vehicle) =>
        SetTarget(vehicle?.GetComponent<VehicleController>() ?? vehicle?.GetComponentInChildren<VehicleController>(true));

    /// <summary>Jumps to the resting place behind the car in the next late frame, without lag or shake. Happens by
    /// itself when the car is put somewhere with <see cref="VehicleController.PlaceAt"/> or jumps far in one frame.</summary>
    public void Cut() => snapNext = true;

    /// <summary>Switches the finish view (circling the car) on or off.</summary>
    public void SetThirdPersonMode(bool on = true)
    {
        if (on && !ThirdPersonMode && Target != null)
        {
            var back = Transform.Position - Target.Transform.Position;
            orbitAngle = MathF.Atan2(back.X, back.Z) * MathUtil.Rad2Deg;
        }
        ThirdPersonMode = on;
    }

    private void OnTargetLanded(VehicleController car, float downSpeed)
    {
        if (downSpeed < 5f || !CameraComfort.Shake) return;
        shakeStrength = MathF.Min(0.35f, (downSpeed - 5f) * 0.04f + 0.08f);
        shakeTime = 0.35f;
    }

    private void OnTargetPlaced(VehicleController car) => Cut();

    protected override void OnLateFrame()
    {
        var car = Target;
        if (car == null || car.IsDestroyed || !car.SceneObject.ActiveInHierarchy) return;
        float dt = MathF.Max(Runtime.Clock.RealDelta, 1e-4f);
        var carPos = car.Transform.Position;
        var carRot = car.Transform.Rotation;
        var body = car.Body;
        var velocity = body?.Velocity ?? Vector3.Zero;

        // Moved further than it could have driven since the last frame: put somewhere else.
        float travel = velocity.Length() * MathF.Max(Runtime.Clock.FrameDelta, dt) * 2f;
        if (!snapNext && Vector3.Distance(carPos, lastTargetPosition) > CutDistance + travel) snapNext = true;
        lastTargetPosition = carPos;
        bool snap = snapNext;
        snapNext = false;
        if (snap)
        {
            positionVelocity = Vector3.Zero;
            pushedDistance = float.PositiveInfinity;
            raise = 0f;
            airBlend = 0f;
            lookAhead = Vector3.Zero;
            shakeTime = 0f;
        }

        Vector3 rest, pivot, up, lookAt;
        if (ThirdPersonMode)
        {
            orbitAngle += OrbitSpeed * dt;
            float a = orbitAngle * MathUtil.Deg2Rad;
            up = Vector3.UnitY;
            pivot = carPos + up * LookHeight;
            rest = carPos + new Vector3(MathF.Sin(a) * OrbitDistance, OrbitHeight, MathF.Cos(a) * OrbitDistance);
            lookAt = pivot;
            followRotation = carRot;
        }
        else
        {
            // Level with the world on ordinary ground (the body's roll in a corner would tilt the horizon); with
            // the car's own up once the track turns it well over (banking, loops, walls), while it is on its
            // wheels there. A car tumbling through the air or lying on its roof leaves the world's up alone.
            var carUp = Vector3.Transform(Vector3.UnitY, carRot);
            float tilt = MathUtil.Angle(carUp, Vector3.UnitY);
            float useCarUp = car.GroundedWheelCount >= 2 ? MathUtil.Clamp01((tilt - 25f) / 20f) : 0f;
            var wantUp = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, carUp, useCarUp));
            var carFwd = Vector3.Transform(Vector3.UnitZ, carRot);
            var heading = carFwd - wantUp * Vector3.Dot(carFwd, wantUp);
            // In a slide the camera looks half way between the nose and where the car is going, so the player
            // sees the road the car is sliding along.
            var path = velocity - wantUp * Vector3.Dot(velocity, wantUp);
            if (car.GroundedWheelCount >= 2 && path.LengthSquared() > 25f && heading.LengthSquared() > 1e-6f)
            {
                float slide = MathUtil.Angle(path, heading);
                if (slide < 90f)
                    heading = Vector3.Lerp(Vector3.Normalize(heading), Vector3.Normalize(path), SlideFollow * MathUtil.Clamp01((slide - 5f) / 20f));
            }
            var wantRot = MathUtil.LookRotation(heading, wantUp);
            if (snap) followRotation = wantRot;
            float rate = car.IsInAir ? AirTurnRate : GroundTurnRate;
            followRotation = Quaternion.Normalize(Quaternion.Slerp(followRotation, wantRot, 1f - MathF.Exp(-rate * dt)));
            up = Vector3.Transform(Vector3.UnitY, followRotation);
            var fwd = Vector3.Transform(Vector3.UnitZ, followRotation);

            // In the air, after a moment: a little higher, looking down and ahead along the flight at the landing.
            bool flying = car.IsInAir && car.AirTime > 0.15f;
            airBlend = snap ? (flying ? 1f : 0f) : MathUtil.MoveTowards(airBlend, flying ? 1f : 0f, dt / 0.5f);
            // Ahead along the flight while it goes the way the car points; a car dropping backwards off an edge
            // is looked at, not past.
            var flat = velocity - up * Vector3.Dot(velocity, up);
            var ahead = flat.LengthSquared() > 4f ? Vector3.Normalize(flat) : fwd;
            float forwards = MathUtil.Clamp01(Vector3.Dot(ahead, fwd) * 2f - 0.5f);
            if (forwards <= 0f) ahead = fwd;
            var wantLook = (ahead * (AirLookAhead * forwards) - up * AirLookDown) * airBlend;
            lookAhead = snap ? wantLook : Vector3.Lerp(lookAhead, wantLook, 1f - MathF.Exp(-4f * dt));

            pivot = carPos + up * LookHeight;
            float usual = Height + AirRaise * airBlend;
            rest = carPos - fwd * Distance + up * usual;

            // The road ahead stays in view over the roof: at a crest, where it falls away, and in the air, where
            // the landing lies below, the camera rises (on ordinary ground; in a loop "ahead" is the loop itself).
            // The sight line starts as far behind as the camera trails, at speed further than its rest.
            float trail = snap ? Distance : Math.Clamp(Vector3.Dot(carPos - followPosition, ahead), Distance, 2f * Distance);
            float wantRaise = RaiseToSeeAhead(car, carPos, velocity, ahead, up, usual, trail) * (1f - useCarUp);
            raise = snap ? wantRaise : MathUtil.MoveTowards(raise, wantRaise, (wantRaise > raise ? 8f : 3f) * dt);
            rest += up * raise;
            lookAt = pivot + lookAhead;
        }

        // Some room over the road beneath the camera (whatever hangs above it is the sweep's to find).
        if (Runtime.Physics.Raycast(rest + up * 2f, -up, out RaycastHit below, 2f + GroundClearance, ObstacleLayers, QueryTriggers.Ignore, body))
            rest += up * (2f + GroundClearance - below.Distance);

        // The lagging follow point, kept apart from the obstacles: the lag never carries the camera into a wall.
        followPosition = snap ? rest : MathUtil.SmoothDamp(followPosition, rest, ref positionVelocity, PositionSmoothTime, dt);
        var pos = KeepClear(pivot, followPosition, body, dt);

        if (shakeTime > 0f && !CameraComfort.Shake) shakeTime = 0f; // switched off mid-shake
        if (shakeTime > 0f)
        {
            shakeTime -= dt;
            float s = shakeStrength * MathF.Max(0f, shakeTime / 0.35f);
            float t = (float)Runtime.Clock.RealNow * 47f;
            pos += new Vector3(MathF.Sin(t) * s, MathF.Sin(t * 1.37f + 1f) * s, 0f);
        }

        var look = lookAt - pos;
        var rot = look.LengthSquared() > 1e-6f ? MathUtil.LookRotation(look, up) : Transform.Rotation;
        Transform.SetPositionAndRotation(pos, rot);

        var cam = Camera;
        if (FieldOfViewOwner != null)
        {
            fov = cam.FieldOfView; // take over from there once the owner lets go
        }
        else
        {
            float widen = CameraComfort.SpeedFieldOfView ? SpeedFieldOfView : 0f;
            float target = BaseFieldOfView + widen * MathUtil.Clamp01(car.GroundSpeed / MathF.Max(1f, SpeedForFullFieldOfView));
            fov = snap ? target : MathUtil.Lerp(fov, target, 1f - MathF.Exp(-3f * dt));
            cam.FieldOfView = fov;
        }
    }

    /// <summary>
    /// How far the camera must rise above its usual place for the road ahead to show over the car's roof: on the
    /// ground the road <see cref="RoadAheadDistance"/> ahead (at a crest it falls away), in the air the landing.
    /// </summary>
    private float RaiseToSeeAhead(VehicleController car, Vector3 carPos, Vector3 velocity, Vector3 ahead, Vector3 up, float usual, float d)
    {
        var body = car.Body;
        Vector3 point;
        float clearance;
        if (car.IsInAir)
        {
            if (!FindLanding(carPos, velocity, body, out point, 4.5f)) return raise; // nothing found yet: hold
            clearance = AirRoofClearance;
        }
        else
        {
            // Looking for the road, not the ground far below the edge of the deck: only a few metres down.
            var probe = carPos + ahead * RoadAheadDistance + up * 3f;
            if (Runtime.Physics.Raycast(probe, -up, out RaycastHit hit, 10f, ObstacleLayers, QueryTriggers.Ignore, body))
            {
                point = hit.Point;
                clearance = RoofClearance;
            }
            else if (velocity.LengthSquared() > 100f && FindLanding(carPos, velocity, body, out point, 2f))
            {
                // No road ahead at speed: a ramp's lip. Up already for the landing the car is about to fly to.
                clearance = AirRoofClearance;
            }
            else return 0f;
        }
        float a = Vector3.Dot(point - carPos, ahead);
        if (a < 3f) return 0f;
        float road = Vector3.Dot(point - carPos, up);              // relative to the car's centre
        // The sight line from the camera (d behind) to that point passes the roof, plus the clearance, when the
        // camera is at least this high over the car's centre.
        float need = ((CarTop + clearance) * (d + a) - road * d) / a;
        return Math.Clamp(need - usual, 0f, MaxRaise);
    }

    /// <summary>Where a flying car comes down: its flight (gravity only) followed for up to <paramref name="seconds"/>
    /// until it meets something.</summary>
    private bool FindLanding(Vector3 from, Vector3 velocity, RigidBody? body, out Vector3 landing, float seconds)
    {
        var g = Runtime.Physics.Gravity;
        var p = from;
        const float step = 0.15f;
        for (int i = 1; i * step <= seconds; i++)
        {
            float t = i * step;
            var next = from + velocity * t + g * (0.5f * t * t);
            var seg = next - p;
            float len = seg.Length();
            if (len > 1e-4f && Runtime.Physics.Raycast(p, seg / len, out RaycastHit hit, len, ObstacleLayers, QueryTriggers.Ignore, body))
            {
                landing = hit.Point;
                return true;
            }
            p = next;
        }
        landing = default;
        return false;
    }

    /// <summary>
    /// Where the camera may be on the way from the pivot to <paramref name="wanted"/>: in front of the first thing
    /// in between (a sphere swept from the car), pushed in at once and easing back out when the way clears.
    /// </summary>
    private Vector3 KeepClear(Vector3 pivot, Vector3 wanted, RigidBody? body, float dt)
    {
        var toCam = wanted - pivot;
        float len = toCam.Length();
        if (len < 1e-3f) return wanted;
        var dir = toCam / len;
        float free = len;
        if (Runtime.Physics.SphereCast(pivot, CameraRadius, dir, out RaycastHit hit, len, ObstacleLayers, QueryTriggers.Ignore, body))
            free = MathF.Max(MathF.Min(MinDistance, len), hit.Distance);
        pushedDistance = free < pushedDistance ? free : MathF.Min(free, pushedDistance + ReturnSpeed * dt);
        return pivot + dir * MathF.Min(len, pushedDistance);
    }
}
