using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Vehicles.Cameras;

/// <summary>
/// The camera rig that follows the car it is handed: behind and above, with a little lag, turning with the car
/// (through loops too) but calmly while it flies, widening its field of view with speed, shaking briefly on hard
/// landings and never dipping under the track. The third-person mode circles the car (the finish).
/// The rig's own object moves; the camera itself sits on a child object (<see cref="CameraObject"/>) that the
/// stunt cameras switch off and on.
/// </summary>
public sealed class ChaseCamera : Component
{
    private Quaternion followRotation = Quaternion.Identity;
    private Vector3 positionVelocity;
    private float fov;
    private float shakeTime, shakeStrength;
    private float orbitAngle;
    private bool snapNext = true;
    private VehicleController? subscribed;
    private Action<VehicleController, float>? landedHandler;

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

    public float BaseFieldOfView = 60f, SpeedFieldOfView = 16f, SpeedForFullFieldOfView = 220f;

    /// <summary>Closest the camera may come to the track beneath or behind it.</summary>
    public float GroundClearance = 0.6f;

    /// <summary>Layers that the camera keeps clear of.</summary>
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
        if (subscribed != null) subscribed.Landed -= landedHandler;
        subscribed = null;
        Target = car;
        ThirdPersonMode = false;
        snapNext = true;
        if (car != null)
        {
            car.Landed += landedHandler;
            subscribed = car;
        }
    }

    public void SetTarget(SceneObject? vehicle) =>
        SetTarget(vehicle?.GetComponent<VehicleController>() ?? vehicle?.GetComponentInChildren<VehicleController>(true));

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
        if (downSpeed < 5f) return;
        shakeStrength = MathF.Min(0.35f, (downSpeed - 5f) * 0.04f + 0.08f);
        shakeTime = 0.35f;
    }

    protected override void OnLateFrame()
    {
        var car = Target;
        if (car == null || car.IsDestroyed || !car.SceneObject.ActiveInHierarchy) return;
        float dt = MathF.Max(Runtime.Clock.RealDelta, 1e-4f);
        var carPos = car.Transform.Position;
        var carRot = car.Transform.Rotation;
        var body = car.Body;

        Vector3 desired;
        Vector3 lookAt;
        Vector3 up;
        if (ThirdPersonMode)
        {
            orbitAngle += OrbitSpeed * dt;
            float a = orbitAngle * MathUtil.Deg2Rad;
            desired = carPos + new Vector3(MathF.Sin(a) * OrbitDistance, OrbitHeight, MathF.Cos(a) * OrbitDistance);
            lookAt = carPos + Vector3.UnitY * LookHeight;
            up = Vector3.UnitY;
            followRotation = carRot;
        }
        else
        {
            // Level with the world on ordinary ground (the body's roll in a corner would tilt the horizon); with
            // the car's own up once the track turns it well over (banking, loops, walls).
            var carUp = Vector3.Transform(Vector3.UnitY, carRot);
            float tilt = MathUtil.Angle(carUp, Vector3.UnitY);
            float useCarUp = MathUtil.Clamp01((tilt - 25f) / 20f);
            var wantUp = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, carUp, useCarUp));
            var carFwd = Vector3.Transform(Vector3.UnitZ, carRot);
            var wantRot = MathUtil.LookRotation(carFwd - wantUp * Vector3.Dot(carFwd, wantUp), wantUp);
            if (snapNext) followRotation = wantRot;
            float rate = car.IsInAir ? AirTurnRate : GroundTurnRate;
            followRotation = Quaternion.Normalize(Quaternion.Slerp(followRotation, wantRot, 1f - MathF.Exp(-rate * dt)));
            up = Vector3.Transform(Vector3.UnitY, followRotation);
            // On the ground follow the car's heading, stay level with the world unless the track turns it over.
            var fwd = Vector3.Transform(Vector3.UnitZ, followRotation);
            desired = carPos - fwd * Distance + up * Height;
            lookAt = carPos + up * LookHeight;
        }

        // Keep clear of the track: nothing between the car and the camera, and some room under the camera.
        var from = carPos + up * LookHeight;
        var toCam = desired - from;
        float len = toCam.Length();
        var physics = Runtime.Physics;
        if (len > 1e-3f && physics.Raycast(from, toCam / len, out RaycastHit hit, len + GroundClearance, ObstacleLayers, QueryTriggers.Ignore, body))
            desired = from + toCam / len * MathF.Max(0.5f, hit.Distance - GroundClearance);
        if (physics.Raycast(desired + up * GroundClearance, -up, out RaycastHit below, GroundClearance * 2f, ObstacleLayers, QueryTriggers.Ignore, body))
            desired += up * (GroundClearance * 2f - below.Distance);

        Vector3 pos;
        if (snapNext)
        {
            pos = desired;
            positionVelocity = Vector3.Zero;
            snapNext = false;
        }
        else
        {
            pos = MathUtil.SmoothDamp(Transform.Position, desired, ref positionVelocity, PositionSmoothTime, dt);
        }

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

        {
            float target = BaseFieldOfView + SpeedFieldOfView * MathUtil.Clamp01(car.Speed / MathF.Max(1f, SpeedForFullFieldOfView));
            fov = MathUtil.Lerp(fov, target, 1f - MathF.Exp(-3f * dt));
            Camera.FieldOfView = fov;
        }
    }
}
