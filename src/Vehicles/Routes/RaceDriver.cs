using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Vehicles.Routes;

/// <summary>When a race driver slows down.</summary>
public enum BrakeCondition
{
    NeverBrake = 0,
    TargetDirectionDifference = 1,
    TargetDistance = 2,
}

/// <summary>
/// A computer driver: steers its car toward a target that its route follower moves ahead of it, slows for
/// corners and spins by a cautious factor, wanders a little sideways and in its throttle so that a field of
/// drivers does not move as one, and steers away from cars it touches. The race drivers of the game extend it
/// (boost, restarts) through <see cref="ApplyDriveInputs"/> and <see cref="AfterDrivingStep"/>.
/// It drives in its car's input-writing moment of each physics step (<see cref="VehicleController.WritingInputs"/>),
/// with the other writers, so what it writes is used in that step.
/// </summary>
public class RaceDriver : Component
{
    public float m_CautiousSpeedFactor = 0.05f;
    public float m_CautiousMaxAngle = 50f;
    public float m_CautiousMaxDistance = 100f;
    public float m_CautiousAngularVelocityFactor = 30f;
    public float m_SteerSensitivity = 0.05f;
    public float m_AccelSensitivity = 0.04f;
    public float m_BrakeSensitivity = 1f;
    public float m_LateralWanderDistance = 3f;
    public float m_LateralWanderSpeed = 0.1f;
    public float m_AccelWanderAmount = 0.1f;
    public float m_AccelWanderSpeed = 0.1f;
    public BrakeCondition m_BrakeCondition = BrakeCondition.TargetDistance;
    public bool m_Driving;
    public SceneObject? m_Target;
    public bool m_StopWhenTargetReached;
    public float m_ReachTargetThreshold = 2f;

    /// <summary>
    /// Corners are measured on the car's own deck: the target's heading and the car's are compared square to the
    /// car's up, so a loop or a crest that pitches the car is no corner to slow for.
    /// </summary>
    public bool CornersOnTheDeck;

    public float m_RandomPerlin;
    public float m_AvoidOtherCarTime;
    public float m_AvoidOtherCarSlowdown = 1f;
    public float m_AvoidPathOffset;

    /// <summary>The speed (km/h) the driver wanted in its last driving step, after caution and avoidance.</summary>
    public float DesiredSpeed { get; private set; }

    public VehicleController? CarController { get; private set; }
    public RigidBody? CarBody { get; private set; }
    public RouteFollower? Follower { get; private set; }

    private Action<VehicleController>? writeHandler;
    private VehicleController? subscribed;

    protected override void OnCreated()
    {
        CarController = GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>(true);
        CarBody = CarController?.GetComponent<RigidBody>();
        Follower = GetComponent<RouteFollower>() ?? CarController?.GetComponent<RouteFollower>();
        m_RandomPerlin = Runtime.Random.Range(0f, 100f);
        // A computer-driven car: the AI flag, no player input, and its colliders tagged as an opponent's.
        if (CarController != null) VehicleFactory.ApplyRole(CarController.SceneObject, player: false);
        writeHandler = OnWritingInputs;
        subscribed = null;
    }

    protected override void OnEnabled()
    {
        if (CarController == null || subscribed != null) return;
        subscribed = CarController;
        subscribed.WritingInputs += writeHandler;
    }

    protected override void OnDisabled()
    {
        if (subscribed != null) subscribed.WritingInputs -= writeHandler;
        subscribed = null;
    }

    private void OnWritingInputs(VehicleController car)
    {
        if (car == CarController) DrivingStep();
    }

    /// <summary>Gives the driver a target and lets it drive.</summary>
    public void SetTarget(SceneObject? target)
    {
        m_Target = target;
        m_Driving = target != null;
    }

    /// <summary>One physics step of driving: the inputs toward the target, then <see cref="AfterDrivingStep"/>.</summary>
    private void DrivingStep()
    {
        var car = CarController;
        if (car == null) return;
        if (m_Target == null && Follower?.Target != null) SetTarget(Follower.Target);

        if (m_Target == null || !m_Driving)
        {
            car.GasInput = 0f;
            car.SteerInput = 0f;
            car.BrakeInput = 0f;
        }
        else
        {
            DriveTowardTarget(car);
        }
        AfterDrivingStep();
    }

    private void DriveTowardTarget(VehicleController car)
    {
        var target = m_Target!.Transform;
        var me = car.Transform;
        float now = GameTime.Now;
        float maxspeed = car.maxspeed;
        float speed = car.Speed;
        var velocity = CarBody?.Velocity ?? Vector3.Zero;

        var heading = me.Forward;
        if (velocity.Length() > maxspeed * 0.1f) heading = velocity;

        float desiredSpeed = maxspeed;
        float spin = (CarBody?.AngularVelocity.Length() ?? 0f) * m_CautiousAngularVelocityFactor;
        switch (m_BrakeCondition)
        {
            case BrakeCondition.TargetDirectionDifference:
            {
                float corner = CornersOnTheDeck ? DeckAngle(target.Forward, heading, me.Up) : MathUtil.Angle(target.Forward, heading);
                float caution = MathUtil.InverseLerp(0f, m_CautiousMaxAngle, MathF.Max(spin, corner));
                desiredSpeed = MathUtil.Lerp(maxspeed, maxspeed * m_CautiousSpeedFactor, caution);
                break;
            }
            case BrakeCondition.TargetDistance:
            {
                var delta = target.Position - me.Position;
                float distanceCaution = MathUtil.InverseLerp(m_CautiousMaxDistance, 0f, delta.Length());
                float caution = MathF.Max(MathUtil.InverseLerp(0f, m_CautiousMaxAngle, spin), distanceCaution);
                desiredSpeed = MathUtil.Lerp(maxspeed, maxspeed * m_CautiousSpeedFactor, caution);
                break;
            }
        }

        var aim = target.Position;
        if (now < m_AvoidOtherCarTime)
        {
            desiredSpeed *= m_AvoidOtherCarSlowdown;
            aim += target.Right * m_AvoidPathOffset;
        }
        else
        {
            aim += target.Right * ((PerlinNoise.Sample(now * m_LateralWanderSpeed, m_RandomPerlin) * 2f - 1f) * m_LateralWanderDistance);
        }

        DesiredSpeed = desiredSpeed;
        float sensitivity = desiredSpeed < speed ? m_BrakeSensitivity : m_AccelSensitivity;
        float accel = Math.Clamp((desiredSpeed - speed) * sensitivity, -1f, 1f);
        accel *= (1f - m_AccelWanderAmount) + PerlinNoise.Sample(now * m_AccelWanderSpeed, m_RandomPerlin) * m_AccelWanderAmount;

        var local = me.InverseTransformPoint(aim);
        // Our local x points left (right is -X), so the angle to the right is atan2(-x, z).
        float angle = MathF.Atan2(-local.X, local.Z) * MathUtil.Rad2Deg;
        float steer = Math.Clamp(angle * m_SteerSensitivity, -1f, 1f) * (speed >= 0f ? 1f : -1f);

        ApplyDriveInputs(accel, steer);

        if (m_StopWhenTargetReached && Vector3.Distance(me.Position, aim) < m_ReachTargetThreshold) m_Driving = false;
    }

    /// <summary>Degrees between two directions seen from above the car's deck (both flattened square to its up).</summary>
    private static float DeckAngle(Vector3 a, Vector3 b, Vector3 up)
    {
        a -= Vector3.Dot(a, up) * up;
        b -= Vector3.Dot(b, up) * up;
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0f;
        return MathUtil.Angle(a, b);
    }

    /// <summary>Writes the computed pedals and steering into the car; overridden to add boosting.</summary>
    protected virtual void ApplyDriveInputs(float accel, float steer)
    {
        var car = CarController!;
        car.GasInput = accel;
        car.SteerInput = steer;
        car.BrakeInput = 0f;
        car.BoostInput = 1f;
    }

    /// <summary>Runs after every driving step (the game's stuck-in-the-air test).</summary>
    protected virtual void AfterDrivingStep() { }

    protected override void OnCollisionStayed(Collision collision)
    {
        var otherBody = collision.RigidBody;
        if (otherBody == null || CarController == null) return;
        var other = otherBody.GetComponent<VehicleController>();
        if (other == null || other == CarController) return;
        var me = CarController.Transform;
        m_AvoidOtherCarTime = GameTime.Now + 1f;
        var toOther = otherBody.Position - me.Position;
        m_AvoidOtherCarSlowdown = MathUtil.Angle(me.Forward, toOther) < 90f ? 0.5f : 1f;
        var local = me.InverseTransformPoint(otherBody.Position);
        float side = MathF.Atan2(-local.X, local.Z);
        m_AvoidPathOffset = -MathF.Sign(side) * m_LateralWanderDistance;
    }
}
